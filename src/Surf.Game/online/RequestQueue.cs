using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Surf.Engine;

namespace Surf.Game;

/// <summary>One client's queues and its two workers. The send worker makes one exchange at a time, in the
/// order queued; the receive worker hands each finished exchange to the frame loop in arrival order. Each
/// client has its own stop signal, so a second client in one process sends as well as the first, and a
/// stopped client sends nothing more. Locks, outer to inner: received, callbacks, send; none is held
/// during an exchange.</summary>
public sealed class RequestQueue : IDisposable
{
    readonly List<MyRequest> _sendRequests = new();
    readonly object _sendLock = new();
    readonly List<MyResponse> _received = new();
    readonly object _receiveLock = new();
    readonly List<MyNetCallback> _callbacks = new();
    readonly object _callbackLock = new();
    readonly CancellationTokenSource _stop = new();
    // Made on the send worker by the first exchange: building the HTTP stack would cost the frame loop
    // milliseconds at launch, and an offline game never needs it.
    readonly Lazy<HttpClient> _http;
    readonly Loom _loom;
    readonly Thread _sendThread, _receiveThread;
    readonly Func<Task>? _startServer;
    volatile bool _threadover;

    /// <summary>The base address every path is appended to; null means no server to talk to.</summary>
    public readonly Uri? BaseUri;
    public readonly TimeSpan Timeout;

    /// <summary>Exchanges begun, for tests and the log.</summary>
    public int Sent;

    public RequestQueue(Uri? baseUri, TimeSpan timeout, Loom loom, Func<Task>? startServer)
    {
        BaseUri = baseUri;
        Timeout = timeout;
        _loom = loom;
        _startServer = startServer;
        // Redirects are followed by hand, so the token never goes to another origin.
        _http = new Lazy<HttpClient>(() => new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false, ConnectTimeout = timeout })
        {
            Timeout = System.Threading.Timeout.InfiniteTimeSpan,
            MaxResponseContentBufferSize = 1 << 20,
        });
        // The workers act for the game that made them: they see its session (its token, its dispatcher).
        _sendThread = new Thread(new ThreadStart(Session.Carry(RunSendThread))) { IsBackground = true, Name = "HttpManager send" };
        _receiveThread = new Thread(new ThreadStart(Session.Carry(RunReceiveThread))) { IsBackground = true, Name = "HttpManager receive" };
        _sendThread.Start();
        _receiveThread.Start();
    }

    public bool Stopped => _threadover;

    public void AddCallback(MyNetCallback callback, string name)
    {
        callback.protocalName = name;
        lock (_callbackLock) _callbacks.Add(callback);
    }

    public void AddRequest(MyRequest request)
    {
        if (_threadover) return;
        lock (_sendLock) _sendRequests.Add(request);
    }

    public int PendingCallbacks { get { lock (_callbackLock) return _callbacks.Count; } }

    void RunSendThread()
    {
        bool serverAsked = false;
        while (!_threadover)
        {
            MyRequest? request = null;
            lock (_sendLock) if (_sendRequests.Count > 0) request = _sendRequests[0];
            if (request != null)
            {
                if (!serverAsked)
                {
                    // The program's own server is started by the first exchange, on this worker: the frame never waits for it.
                    serverAsked = true;
                    WaitForServer();
                }
                MyResponse response;
                string? token = null;
                try { response = Exchange(request, out token); }
                catch (Exception e)
                {
                    Log.Error("client runSendThread=" + e);
                    response = new MyResponse(request.msgId, request.type);
                }
                response.sentToken = token;
                lock (_sendLock) _sendRequests.RemoveAt(0);
                if (_threadover) break;
                lock (_receiveLock) _received.Add(response);
            }
            Thread.Sleep(10);
        }
    }

    void WaitForServer()
    {
        if (_startServer == null) return;
        try { _startServer().Wait(TimeSpan.FromSeconds(20), _stop.Token); }
        catch (Exception e) when (e is OperationCanceledException or AggregateException or ObjectDisposedException) { }
    }

    void RunReceiveThread()
    {
        while (!_threadover)
        {
            try
            {
                lock (_receiveLock)
                {
                    if (_received.Count > 0)
                    {
                        var response = _received[0];
                        _received.RemoveAt(0);
                        NotifyCallback(response);
                    }
                }
            }
            catch (Exception e) { Log.Error($"{e.StackTrace}\n{e.Message}"); }
            Thread.Sleep(10);
        }
    }

    /// <summary>Hands the response to its handler on the frame loop; the callback leaves the list at once,
    /// so a handler runs exactly once.</summary>
    void NotifyCallback(MyResponse response)
    {
        MyNetCallback? found = null;
        lock (_callbackLock)
        {
            int i = _callbacks.FindIndex(c => c.callbackId == response.msgId);
            if (i >= 0) { found = _callbacks[i]; _callbacks.RemoveAt(i); }
        }
        if (found == null) { Log.Error($"no handler waits for message {response.msgId}"); return; }
        _loom.Queue(() =>
        {
            if (_threadover) return;
            Log.Info($"reponse>>> {found.protocalName}  {response.msgId}=============================={response.code}");
            found.action(response);
        });
    }

    /// <summary>One blocking exchange: a POST of the JSON body, with the bearer token on every message but the
    /// login, a short time-out, and at most one redirect, followed only within the same origin.</summary>
    MyResponse Exchange(MyRequest r, out string? sentToken)
    {
        sentToken = null;
        Interlocked.Increment(ref Sent);
        if (BaseUri == null) return new MyResponse(r.msgId, r.type);
        var target = new Uri(BaseUri, r.url);
        Log.Info($"url={target}");
        // The login body is the device's credential: it stays out of the log.
        Log.Info(r.type == MessageCatalogue.Login ? "canshu=(login body not logged)" : "canshu=" + r.canshu);
        byte[] body = Encoding.UTF8.GetBytes(r.canshu);
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        timeout.CancelAfter(Timeout);
        try
        {
            for (int redirects = 0; ; redirects++)
            {
                using var message = new HttpRequestMessage(HttpMethod.Post, target) { Content = new ByteArrayContent(body) };
                message.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
                if (r.type != MessageCatalogue.Login)
                {
                    string? token = HttpManager.CurrentToken;
                    sentToken = token;
                    if (token != null) message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                }
                using var answer = _http.Value.Send(message, HttpCompletionOption.ResponseContentRead, timeout.Token);
                int status = (int)answer.StatusCode;
                if (status is 307 or 308 && answer.Headers.Location is Uri next && redirects == 0)
                {
                    next = next.IsAbsoluteUri ? next : new Uri(target, next);
                    if (!SameOrigin(next, BaseUri))
                    {
                        Log.Error($"Exception Err: message {r.name} was redirected to another origin; not followed");
                        return new MyResponse(r.msgId, r.type, status);
                    }
                    target = next;
                    continue;
                }
                if (status < 200 || status > 299)
                {
                    Log.Error($"Exception Err: message {r.name} answered HTTP {status}");
                    return new MyResponse(r.msgId, r.type, status);
                }
                using var reader = new StreamReader(answer.Content.ReadAsStream(timeout.Token), Encoding.UTF8);
                string text = reader.ReadToEnd();
                return new MyResponse(r.msgId, text, r.type, status);
            }
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or InvalidOperationException)
        {
            string why = e is OperationCanceledException ? (_stop.IsCancellationRequested ? "stopped" : $"no answer within {Timeout.TotalSeconds:0.#} s") : e.Message;
            Log.Error($"Exception Err: message {r.name}: {why}");
            return new MyResponse(r.msgId, r.type);
        }
    }

    static bool SameOrigin(Uri a, Uri b) =>
        a.Scheme == b.Scheme && string.Equals(a.IdnHost, b.IdnHost, StringComparison.OrdinalIgnoreCase) && a.Port == b.Port;

    /// <summary>A plain-http address carries the token in the clear: allowed only to this machine.</summary>
    public static bool IsSafeBase(Uri uri) =>
        uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && (uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip))));

    /// <summary>Stops both workers at their next loop and aborts an exchange in flight; unsent requests are dropped.</summary>
    public void Stop()
    {
        if (_threadover) return;
        _threadover = true;
        _stop.Cancel();
    }

    public void Dispose()
    {
        Stop();
        _sendThread.Join(TimeSpan.FromSeconds(2));
        _receiveThread.Join(TimeSpan.FromSeconds(2));
        if (_http.IsValueCreated) _http.Value.Dispose();
        _stop.Dispose();
    }
}
