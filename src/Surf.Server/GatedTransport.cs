using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.Options;

namespace Surf.Server;

/// <summary>Kestrel's socket transport with a cap on the sockets it holds: once the cap is reached it stops
/// accepting, and further callers wait in the system's listen queue, which costs the process nothing,
/// until a connection closes. Refusing after an accept is not enough: a flood arrives faster than the
/// refused sockets close, and a process out of file descriptors aborts.</summary>
sealed class GatedTransport(IOptions<SocketTransportOptions> options, ILoggerFactory logs, ConnectionLimits limits) : IConnectionListenerFactory
{
    readonly SocketTransportFactory _sockets = new(options, logs);

    public async ValueTask<IConnectionListener> BindAsync(EndPoint endpoint, CancellationToken cancellationToken = default) =>
        new Listener(await _sockets.BindAsync(endpoint, cancellationToken), limits);

    sealed class Listener(IConnectionListener inner, ConnectionLimits limits) : IConnectionListener
    {
        readonly CancellationTokenSource _unbound = new();

        public EndPoint EndPoint => inner.EndPoint;

        public async ValueTask<ConnectionContext?> AcceptAsync(CancellationToken cancellationToken = default)
        {
            using var either = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, _unbound.Token);
            try { await limits.Sockets.WaitAsync(either.Token); }
            catch (OperationCanceledException) { return null; }
            ConnectionContext? connection;
            try { connection = await inner.AcceptAsync(cancellationToken); }
            catch { limits.Sockets.Release(); throw; }
            if (connection == null) { limits.Sockets.Release(); return null; }
            connection.ConnectionClosed.Register(static s => ((SemaphoreSlim)s!).Release(), limits.Sockets);
            return connection;
        }

        public ValueTask UnbindAsync(CancellationToken cancellationToken = default)
        {
            _unbound.Cancel();
            return inner.UnbindAsync(cancellationToken);
        }

        public async ValueTask DisposeAsync()
        {
            _unbound.Cancel();
            await inner.DisposeAsync();
            _unbound.Dispose();
        }
    }
}
