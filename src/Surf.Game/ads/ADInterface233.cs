using Surf.Engine;

namespace Surf.Game;

/// <summary>The backend over the secondary advertising SDK: a rewarded video for a reward tag and an
/// interstitial after runs, each asked of the SDK when it is to be shown. One rewarded video is in flight
/// at a time; the tag travels with its request, and every request ends in exactly one outcome: paid on the
/// reward, unpaid on a show failure or a close without the reward (which also ends a revive wait).</summary>
public sealed class ADInterface233 : Component
{
    /// <summary>The application key and the two ad positions, from the settings when first needed.</summary>
    public string AppKey => _appKey ??= Deployment.AdSecondAppKey;
    public int rewardAdPosition => _rewardPosition ??= Deployment.AdSecondRewardPosition;
    public int interstitialAdPosition => _interstitialPosition ??= Deployment.AdSecondInterstitialPosition;
    string? _appKey;
    int? _rewardPosition, _interstitialPosition;
    public static bool IsSDKInited { get => Session.Current.Ads.secondSdkInited; set => Session.Current.Ads.secondSdkInited = value; }

    VideoRequest? _inFlight;

    public bool IsShowingRewardAd => _inFlight != null;

    public void init() => SecondaryAdSdk.Init(GetApplicationContext(), AppKey, new InitCallback());

    /// <summary>Nothing to preload: the SDK fetches a video when one is shown.</summary>
    public void LoadRewardAd() { }

    public void ShowRewardAd(string rewardadcanshu)
    {
        if (_inFlight != null)
        {
            // A double press would play two videos and pay twice; the one in flight gives the outcome.
            Log.Error($"a rewarded video is already showing: the request for '{rewardadcanshu}' is refused");
            return;
        }
        Log.Info("call ShowVideoAd method");
        _inFlight = new VideoRequest(this, rewardadcanshu);
        SecondaryAdSdk.ShowVideoAd(rewardAdPosition, _inFlight);
    }

    /// <summary>Shows an interstitial; one that arrives during a run waits on the overlay for the next menu.</summary>
    public void LoadFullScreenVideoAd()
    {
        Log.Info("call ShowInterstitialAd method");
        SecondaryAdSdk.ShowInterstitialAd(interstitialAdPosition, new InterstitialCallback());
    }

    public static HostActivity? GetCurrentActivity() => HostActivity.Current;

    public static object? GetApplicationContext()
    {
        var activity = GetCurrentActivity();
        if (activity == null) return null;
        return activity.Has("getApplicationContext") ? activity.Call("getApplicationContext") : activity;
    }

    void Settled(VideoRequest request)
    {
        if (_inFlight == request) _inFlight = null;
    }

    sealed class InitCallback : ISecondaryInitCallback
    {
        public void OnInitSuccess()
        {
            Log.Info("init success result= ok");
            IsSDKInited = true;
        }

        public void OnInitFailed(int code, string message)
        {
            Log.Info("init error result=" + code + ",msg=" + message);
            IsSDKInited = false;
        }
    }

    /// <summary>One rewarded-video request with its own tag and its one outcome.</summary>
    sealed class VideoRequest(ADInterface233 owner, string tag) : ISecondaryVideoCallback
    {
        bool _settled;

        public void OnVideoAdShow() => Log.Info("call ShowVideoAd methodshow video Ad success.");
        public void OnVideoAdClick() => Log.Info("call ShowVideoAd methodclick video Ad.");
        public void OnVideoAdComplete() => Log.Info("call ShowVideoAd methodvideo Ad show completed.");

        public void OnVideoAdShowFailed(int code, string message)
        {
            Log.Info($"call ShowVideoAd methodshow video Ad failed, code={code}, msg={message}");
            if (!_settled) { _settled = true; AdRewards.Unpaid(tag); }
            owner.Settled(this);
        }

        public void OnVideoAdReward()
        {
            Log.Info("call ShowVideoAd methodGet Ad reward done.");
            if (_settled) { Log.Info($"reward for '{tag}' already settled: nothing paid"); return; }
            _settled = true;
            AdRewards.Pay(tag);
        }

        public void OnVideoAdClose()
        {
            Log.Info("call ShowVideoAd methodvideo Ad closed.");
            if (!_settled) { _settled = true; AdRewards.Unpaid(tag); }
            owner.Settled(this);
        }
    }

    sealed class InterstitialCallback : ISecondaryInterstitialCallback
    {
        public void OnInterstitialAdShow() => Log.Info("call ShowInterstitialAd methodinterstitial ad show");
        public void OnInterstitialAdShowFailed(int code, string message) => Log.Info("call ShowInterstitialAd methodinterstitial ad show fail " + code + " " + message);
        public void OnInterstitialAdClick() => Log.Info("call ShowInterstitialAd methodinterstitial ad click");
        public void OnInterstitialAdClose() => Log.Info("call ShowInterstitialAd methodinterstitial ad close");
    }
}
