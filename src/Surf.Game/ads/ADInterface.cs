using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.ExceptionServices;
using Surf.Engine;

namespace Surf.Game;

/// <summary>The broker over the primary advertising SDK: the splash advertisement, the rewarded video
/// shown for a reward tag, and the full-screen video. Its listeners (ADInterface.Listeners.cs) hold what
/// loads, pay the reward and load the next video. One rewarded video shows at a time; its tag is bound to
/// that video, paid at most once and only when verified (also when the report comes shortly after the close
/// or a playback error), and every show ends in exactly one outcome.</summary>
public sealed partial class ADInterface : Component
{
    // Slot settings: two sets of one value each; only the second is read. They come from the settings
    // with the first request, after start-up has read (and reported) the settings together.
    public string appid = "", kaiping = "", jili = "", banner = "";
    public string appida = "", kaipinga = "", jilia = "", bannera = "";

    public AdNative? adNative;
    public RewardVideoAd? rewardAd;
    public FullScreenVideoAd? fullScreenVideoAd;
    public SplashAd? splashAd;
    public HostActivity? activity;
    public PrimarySplashManager? mSplashAdManager;

    public static int mainThreadId { get => Session.Current.Ads.mainThreadId; set => Session.Current.Ads.mainThreadId = value; }
    public static bool callbackOnMainThread { get => Session.Current.Ads.callbackOnMainThread; set => Session.Current.Ads.callbackOnMainThread = value; }
    /// <summary>The tag of the rewarded video on screen; empty when none is.</summary>
    public static string rewardadcanshu { get => Session.Current.Ads.rewardadcanshu; set => Session.Current.Ads.rewardadcanshu = value; }
    public const int SPLASH_TIME_OUT = 3000;

    /// <summary>Real seconds a rewarded video that broke off or was closed unpaid waits for a late verified
    /// report before it ends unpaid: the SDK may tell of a watched video after its close or its error.</summary>
    public const float LateRewardGrace = 2f;

    /// <summary>One show of a rewarded video for a tag, and its one outcome (paid or unpaid).</summary>
    sealed class RewardShow(RewardVideoAd ad, string tag)
    {
        public readonly RewardVideoAd Ad = ad;
        public readonly string Tag = tag;
        public bool Settled;
        /// <summary>Real time at which the show ends unpaid unless a verified report comes first; never while it plays on.</summary>
        public float UnpaidAt = float.PositiveInfinity;
    }

    /// <summary>The rewarded video on screen, and the last one closed while it waits out its grace.</summary>
    RewardShow? _shown, _closed;

    public bool IsShowingRewardAd => _shown != null;

    /// <summary>Set by the first splash request of the launch: the splash scene's, or the main scene's when the
    /// program opens straight on the menu. A player sees one splash advertisement per launch, not two back to back.</summary>
    public static bool splashAskedThisLaunch { get => Session.Current.Ads.splashAskedThisLaunch; set => Session.Current.Ads.splashAskedThisLaunch = value; }

    void ReadSlots()
    {
        if (appida.Length > 0) return;
        appid = appida = Deployment.AdAppId;
        kaiping = kaipinga = Deployment.AdSplashSlot;
        jili = jilia = Deployment.AdRewardSlot;
        banner = bannera = Deployment.AdFullscreenSlot;
    }

    protected override void Awake() => mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>The primary SDK starts only when it is the chosen backend.</summary>
    protected override void Start()
    {
        if (!GameGlobal.flag233) PrimaryAdSdk.Init(callbackmethod);
    }

    public void callbackmethod(bool success, string message) => Log.Info("ad sdk init: " + success + " " + message);

    public void init()
    {
        adNative ??= PrimaryAdSdk.CreateAdNative();
        PrimaryAdSdk.RequestPermissionIfNecessary();
    }

    public AdNative AdNative
    {
        get
        {
            ReadSlots();
            init();
            return adNative!;
        }
    }

    /// <summary>Whether the caller is on the main thread: the one that runs the frames, and before the first
    /// frame the one that built the scene.</summary>
    internal static string OnMain => Environment.CurrentManagedThreadId == MainThread ? "True" : "False";

    static int MainThread => World.HasCurrent && World.Current.FrameThreadId != 0 ? World.Current.FrameThreadId : mainThreadId;

    public void LoadSplashAd()
    {
        if (splashAskedThisLaunch)
        {
            Log.Info("splash advertisement already asked for in this launch; not again");
            return;
        }
        splashAskedThisLaunch = true;
        Log.Info("loadadsplashexp");
        ReadSlots();
        var slot = new AdSlot.Builder().SetCodeId(kaipinga).SetImageAcceptedSize(1080, 1920)
            .SetExpressViewAcceptedSize(Screen.width, Screen.height).Build();
        var loader = AdNative;
        var act = GetActivity();
        var manager = GetSplashAdManager();
        loader.LoadSplashAd(slot, new SplashAdListener(this, act, manager), callbackOnMainThread);
    }

    public void LoadSplashAd33()
    {
        Log.Info("loadadsplash");
        ReadSlots();
        var slot = new AdSlot.Builder().SetCodeId(kaipinga).SetImageAcceptedSize(1080, 1920).Build();
        var loader = AdNative;
        loader.LoadSplashAd(slot, new SplashAdListener(this, GetActivity(), GetSplashAdManager()), callbackOnMainThread, SPLASH_TIME_OUT);
    }

    public void LoadRewardAd()
    {
        if (rewardAd != null)
        {
            Log.Error("广告已经加载");
            return;
        }
        ReadSlots();
        var slot = new AdSlot.Builder().SetCodeId(jilia).SetImageAcceptedSize(1080, 1920).SetSupportDeepLink(true)
            .SetUserID("user123").SetMediaExtra("media_extra").SetOrientation(AdOrientation.Horizontal).Build();
        AdNative.LoadRewardVideoAd(slot, new RewardVideoAdListener(this), callbackOnMainThread);
    }

    public bool isReady()
    {
        if (rewardAd != null) return true;
        LoadRewardAd();
        return false;
    }

    public void ShowRewardAd(string canshu)
    {
        if (_shown != null)
        {
            // A second press while a video plays would show it twice and pay twice.
            Log.Error($"a rewarded video is already showing: the request for '{canshu}' is refused");
            return;
        }
        if (rewardAd == null)
        {
            Log.Error("请先加载广告");
            EffLayer.instance.msgbox("Advertisement not ready");
            AdRewards.Unpaid(canshu);
            LoadRewardAd();
            return;
        }
        rewardadcanshu = canshu;
        _shown = new RewardShow(rewardAd, canshu);
        rewardAd.ShowRewardVideoAd();
    }

    /// <summary>Two loads in flight: the video that arrives last is held, and the one it replaces is
    /// disposed unless it is the one on screen.</summary>
    internal void HoldRewardVideo(RewardVideoAd ad)
    {
        if (rewardAd != null && rewardAd != ad && rewardAd != _shown?.Ad) rewardAd.Dispose();
        rewardAd = ad;
    }

    RewardShow? ShowOf(RewardVideoAd ad) => _shown?.Ad == ad ? _shown : _closed?.Ad == ad ? _closed : null;

    /// <summary>A reward report of the video <paramref name="ad"/>: paid for the tag it was shown for, once, when
    /// verified, while it is on screen or within the grace after its close or its error.</summary>
    internal void RewardReported(RewardVideoAd ad, bool verified)
    {
        var show = ShowOf(ad);
        if (show == null || show.Settled) { Log.Info("reward report for a video no longer on screen, or already settled: nothing paid"); return; }
        if (!verified) { Log.Error($"reward for '{show.Tag}' not verified by the advertising SDK: nothing paid"); return; }
        show.Settled = true;
        if (show == _closed) _closed = null;
        AdRewards.Pay(show.Tag);
    }

    /// <summary>The video on screen broke off: unless a verified report still comes within the grace, it ends unpaid.</summary>
    internal void RewardVideoFailed(RewardVideoAd ad)
    {
        if (_shown?.Ad != ad || _shown.Settled) return;
        if (float.IsPositiveInfinity(_shown.UnpaidAt)) _shown.UnpaidAt = Time.unscaledTime + LateRewardGrace;
    }

    /// <summary>The viewer closed <paramref name="ad"/>: it is disposed and its tag forgotten; a show not yet paid
    /// waits out the grace for a late report, then ends unpaid.</summary>
    internal void RewardVideoClosed(RewardVideoAd ad)
    {
        if (rewardAd == ad)
        {
            rewardAd.Dispose();
            rewardAd = null;
        }
        if (_shown?.Ad != ad) return;
        var show = _shown;
        _shown = null;
        rewardadcanshu = "";
        if (show.Settled) return;
        // An earlier show still in its grace ends now: one waits at a time.
        if (_closed != null) EndUnpaid(_closed);
        show.UnpaidAt = Time.unscaledTime + LateRewardGrace;
        _closed = show;
    }

    void EndUnpaid(RewardShow show)
    {
        if (show == _closed) _closed = null;
        if (show.Settled) return;
        show.Settled = true;
        AdRewards.Unpaid(show.Tag);
    }

    public void LoadFullScreenVideoAd()
    {
        Log.Info("loadadfullh");
        ReplaceFullScreenVideo(null);
        ReadSlots();
        var slot = new AdSlot.Builder().SetCodeId(bannera).SetImageAcceptedSize(1080, 1920).SetSupportDeepLink(true)
            .SetOrientation(AdOrientation.Horizontal).Build();
        AdNative.LoadFullScreenVideoAd(slot, new FullScreenVideoAdListener(this), callbackOnMainThread);
    }

    /// <summary>A held full-screen video that is replaced (or forgotten) is disposed, unless it is on screen.</summary>
    internal void ReplaceFullScreenVideo(FullScreenVideoAd? next)
    {
        var old = fullScreenVideoAd;
        if (old != null && old != next && !old.WasShown) old.Dispose();
        fullScreenVideoAd = next;
        _fullScreenWaiting = false;
    }

    bool _fullScreenWaiting;

    /// <summary>Shows the held full-screen video; while a run is under way it is held for the next menu.</summary>
    public void ShowFullScreenVideoAd()
    {
        if (fullScreenVideoAd == null) { Log.Error("请先加载广告"); return; }
        _fullScreenWaiting = AdBackend.RunInProgress;
        if (_fullScreenWaiting) { Log.Info("full-screen video loaded during a run: it waits for the next menu"); return; }
        fullScreenVideoAd.ShowFullScreenVideoAd();
    }

    protected override void Update()
    {
        if (_fullScreenWaiting && !AdBackend.RunInProgress) ShowFullScreenVideoAd();
        float now = Time.unscaledTime;
        if (_shown != null && !_shown.Settled && now >= _shown.UnpaidAt) EndUnpaid(_shown);
        if (_closed != null && now >= _closed.UnpaidAt) EndUnpaid(_closed);
    }

    public void DisposeAds()
    {
        rewardAd = null;
        fullScreenVideoAd = null;
        splashAd = null;
    }

    public HostActivity? GetActivity() => activity ??= HostActivity.Current;

    public PrimarySplashManager GetSplashAdManager() => mSplashAdManager ??= PrimarySplashManager.Get();

    /// <summary>Calls a method without result on a host-side object by name; a failure inside it reaches the
    /// caller after the converted arguments are released. The method is looked up on the caller's static
    /// type, whose public methods a trimmed or natively compiled build then keeps.</summary>
    public static void CallJavaMethod<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] T>(T javaObject, string methodName, string signature, object?[] obs)
        where T : notnull
    {
        var method = typeof(T).GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .FirstOrDefault(m => m.Name == methodName && m.GetParameters().Length == obs.Length)
            ?? throw new MissingMethodException($"{javaObject.GetType().Name} has no method {methodName}{signature}");
        var converted = (object?[])obs.Clone();
        try { method.Invoke(javaObject, converted); }
        catch (TargetInvocationException e) when (e.InnerException != null) { ExceptionDispatchInfo.Throw(e.InnerException); }
        finally { Array.Clear(converted); }
    }
}
