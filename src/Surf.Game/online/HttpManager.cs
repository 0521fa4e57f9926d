using System.Runtime.InteropServices;
using Surf.Engine;

namespace Surf.Game;

/// <summary>The game's client of its own server: a scene object owning one <see cref="RequestQueue"/> (the
/// send and receive workers), the token rule, the start-up chain and the identity the client reports.</summary>
public sealed partial class HttpManager : Component
{
    public const string ApiPath = "/api/v1/marlo/";

    /// <summary>The scene's HttpManager; asking in a scene without one throws, naming it.</summary>
    public static HttpManager instance { get => Session.Current.Get<HttpManager>(); set => Session.Current.Register(value); }
    static OnlineValues O => Session.Current.Online;
    public static long gettokentime { get => O.gettokentime; set => O.gettokentime = value; }
    public static string? token { get => O.token; set => O.token = value; }
    public static int tokenouttime { get => O.tokenouttime; set => O.tokenouttime = value; }
    public static string? playerid { get => O.playerid; set => O.playerid = value; }
    /// <summary>The base address of the game API ("" when no server is set).</summary>
    public static string bigurl { get => O.bigurl; set => O.bigurl = value; }
    public static string? userSource { get => O.userSource; set => O.userSource = value; }
    public static string guojia { get => O.guojia; set => O.guojia = value; }
    public static string difang { get => O.difang; set => O.difang = value; }
    /// <summary>Set by a program that hosts its own server: the first exchange starts it (the task ends once it
    /// is up, or could not start) and waits for it.</summary>
    public static Func<Task>? serverStarting { get => O.serverStarting; set => O.serverStarting = value; }

    static object TokenLock => O.tokenLock;
    static Random _random { get => O.random; set => O.random = value; }
    // The latest name and score that could not reach the server; sent after the next good login.
    static bool _nameUnsent { get => O.nameUnsent; set => O.nameUnsent = value; }
    static bool _scoreUnsent { get => O.scoreUnsent; set => O.scoreUnsent = value; }

    RequestQueue? _queue;
    public RequestQueue? Queue => _queue;

    // Messages waiting for one shared login (no fresh token, or the server refused the one held).
    readonly List<(MyRequest Request, MyNetCallback Callback)> _waitingForLogin = new();
    bool _loginPending;
    // Refusals in a row with no message accepted in between: each round waits longer before its login,
    // so two copies of the game on one device do not take the token from each other in a tight loop.
    int _refusalsInARow;

    /// <summary>The token as the send worker reads it, never half written.</summary>
    internal static string? CurrentToken { get { lock (TokenLock) return token; } }

    public static bool NameUnsent => _nameUnsent;
    public static bool ScoreUnsent => _scoreUnsent;

    protected override void Awake()
    {
        Session.Current.Register(this);
        Loom.Initialize();
    }

    /// <summary>On the first frame, once the settings have been read: the workers start, then the start-up
    /// chain logs in and either logs the known player into the game or finds where this player is and
    /// creates it on the server.</summary>
    protected override void Start()
    {
        var baseUri = ApiBase(Deployment.ServerUrl);
        bigurl = baseUri?.ToString() ?? "";
        _queue = new RequestQueue(baseUri, TimeSpan.FromSeconds(Deployment.ServerTimeoutSeconds), Loom.Initialize(), serverStarting);
        sendLogin(_ =>
        {
            if (UISettingPanel.creatroleflag != 0) sendLoginGame();
            else getsheng();
        });
    }

    /// <summary>The game API's base address from "server_url", given either as the server ("http://host:port")
    /// or with the API path; null (offline) when unset, malformed, or plain http to another machine.</summary>
    public static Uri? ApiBase(string serverUrl)
    {
        string root = serverUrl.Trim();
        if (root.Length == 0)
        {
            Log.Info("no game server address is set (server_url): the leaderboards keep their built-in rows");
            return null;
        }
        if (!Uri.TryCreate(root, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Error($"server_url \"{root}\" is not an http or https address: the game stays offline");
            return null;
        }
        if (!RequestQueue.IsSafeBase(uri))
        {
            Log.Error($"server_url \"{root}\" is plain http to another machine: the token would travel in the clear, so the game stays offline (use https)");
            return null;
        }
        string path = uri.AbsolutePath.TrimEnd('/');
        if (!path.EndsWith(ApiPath.TrimEnd('/'), StringComparison.Ordinal)) path += ApiPath.TrimEnd('/');
        return new UriBuilder(uri) { Path = path + "/", Query = "", Fragment = "" }.Uri;
    }

    /// <summary>The server itself, without the API path ("" when offline): its location endpoints live there.</summary>
    static string ServerRoot => bigurl.Length == 0 ? "" : bigurl[..^ApiPath.Length];

    protected override void OnDestroy()
    {
        Log.Info("destory");
        _queue?.Dispose();
        _queue = null;
        Session.CurrentOrNull?.Unregister(this);
    }

    /// <summary>Sends without the token rule.</summary>
    void sendMessage2(MyRequest request, MyNetCallback callback)
    {
        if (_queue == null) return;
        Log.Info("sendMessage2" + request.name);
        _queue.AddCallback(callback, request.name);
        _queue.AddRequest(request);
    }

    /// <summary>Sends at once while the token is fresh; otherwise logs in first, one login for every message
    /// that waits at that moment. When that login fails each message's own handler runs its failure path, so
    /// every message ends in exactly one handler call.</summary>
    void sendMessage(MyRequest request, MyNetCallback callback)
    {
        if (TokenIsFresh(currentTimeMillis()))
        {
            sendMessage2(request, callback);
            return;
        }
        AfterLogin(request, callback, 0);
    }

    void AfterLogin(MyRequest request, MyNetCallback callback, long delayMillis)
    {
        _waitingForLogin.Add((request, callback));
        if (_loginPending) return;
        _loginPending = true;
        if (delayMillis <= 0 || !gameObject.activeInHierarchy) LoginForTheWaiting();
        else StartCoroutine(LoginLater(currentTimeMillis() + delayMillis));
    }

    IEnumerator<object?> LoginLater(long at)
    {
        yield return new UntilMillis(at);
        LoginForTheWaiting();
    }

    void LoginForTheWaiting()
    {
        sendLogin(code =>
        {
            _loginPending = false;
            var waiting = _waitingForLogin.ToArray();
            _waitingForLogin.Clear();
            foreach (var (request, callback) in waiting)
            {
                if (code == 0) sendMessage2(request, callback);
                else callback.action(new MyResponse(request.msgId, request.type));
            }
        });
    }

    /// <summary>The seconds a re-login waits after <paramref name="refusals"/> refusals in a row: none for
    /// the first, then 1, 2, 4 … up to a minute.</summary>
    public static long RefusalBackOffMillis(int refusals) =>
        refusals <= 1 ? 0 : Math.Min(60_000, 1000L << Math.Min(refusals - 2, 6));

    /// <summary>A message with the token rule whose answer is watched for the server's refusal of the token
    /// (401: revoked by another login of this device, or a server that no longer knows it). Such a message
    /// drops the token, waits for one new login, and goes once more; a second refusal runs its handler.</summary>
    void SendWithToken(Func<int, MyRequest> build, netAction handler)
    {
        MyRequest? request = null;
        MyNetCallback? callback = null;
        bool again = false;
        callback = new MyNetCallback(r =>
        {
            if (r.status == 401 && !again && instance == this && _queue != null)
            {
                again = true;
                TokenRefused(request!, callback!, r.sentToken);
                return;
            }
            if (r.status != 401 && r.code == 0) _refusalsInARow = 0;
            handler(r);
        });
        request = build(callback.callbackId);
        sendMessage(request, callback);
    }

    void TokenRefused(MyRequest request, MyNetCallback callback, string? refusedToken)
    {
        // A login since this message went out already brought a new token: only the message goes again.
        if (refusedToken == null || refusedToken == CurrentToken || _loginPending)
        {
            if (!_loginPending)
            {
                _refusalsInARow++;
                Log.Error($"the server refused the token for {request.name}: logging in again");
            }
            lock (TokenLock) gettokentime = 0;
            AfterLogin(request, callback, RefusalBackOffMillis(_refusalsInARow));
            return;
        }
        sendMessage(request, callback);
    }

    sealed class UntilMillis(long at) : IWait
    {
        public bool KeepWaiting => currentTimeMillis() < at;
    }

    /// <summary>Fresh up to and including the moment of expiry; the lifetime is multiplied in 64 bits.</summary>
    public static bool TokenIsFresh(long now)
    {
        lock (TokenLock) return playerid != null && gettokentime + tokenouttime * 1000L >= now;
    }

    static void KeepToken(string newToken, string newPlayerId, int lifetimeSeconds)
    {
        lock (TokenLock)
        {
            token = newToken;
            playerid = newPlayerId;
            tokenouttime = lifetimeSeconds;
            gettokentime = currentTimeMillis();
        }

    }

    /// <summary>A uniform integer in 0 … n−1 from the shared generator (thread-safe).</summary>
    public static int getRandom(int n)
    {
        lock (_random) return _random.Next(n);
    }

    /// <summary>Seeds the shared generator, so a seeded game names its player the same way twice.</summary>
    public static void Seed(int seed)
    {
        lock (_random) _random = new Random(seed);
    }

    public static long currentTimeMillis() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    public static string getDeviceId() => InstallId.Get();

    public static string getDeviceInfo()
    {
        var host = HostActivity.Current;
        string info = host != null && host.Has("getDeviceInfo") ? host.Call<string>("getDeviceInfo") ?? "" : World.Current.Device.Model;
        return Cut(info, 120);
    }

    /// <summary>The real system the game runs on ("Linux", "Windows", "macOS") with its version.</summary>
    public static string getPlatform()
    {
        string family = OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : OperatingSystem.IsLinux() ? "Linux" : "Desktop";
        return Cut($"{family} {Environment.OSVersion.Version} {RuntimeInformation.OSArchitecture}", 60);
    }

    public static string getUserSource()
    {
        if (userSource != null) return userSource;
        string source = Deployment.UserSource;
        var host = HostActivity.Current;
        if (host != null && host.Has("getUserSource"))
        {
            try { source = host.Call<string>("getUserSource") ?? source; }
            catch (Exception e) { Log.Error($"getUserSource failed: {e.Message}"); }
        }
        return userSource = Cut(source, 60);
    }

    static string Cut(string s, int max) => s.Length <= max ? s : s[..max];
}
