using Microsoft.Extensions.Hosting;

namespace Surf.Server;

/// <summary>The lifetime of a server hosted inside another program: it takes none of the process's signals
/// (the console lifetime would swallow a SIGTERM meant for the program, stop the server under it and leave
/// the program running), and is started and stopped by its host alone.</summary>
sealed class HostedInsideLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
