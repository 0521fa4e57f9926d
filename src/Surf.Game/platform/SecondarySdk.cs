namespace Surf.Game;

// The callback objects of the secondary advertising SDK (our simulator speaks them).

public interface ISecondaryInitCallback
{
    void OnInitSuccess();
    void OnInitFailed(int code, string message);
}

/// <summary>A rewarded video's handlers. Besides shown, clicked, show failed, completed and reward earned,
/// our SDK also reports the close, so that a video that ends without its reward is heard of.</summary>
public interface ISecondaryVideoCallback
{
    void OnVideoAdShow();
    void OnVideoAdClick();
    void OnVideoAdShowFailed(int code, string message);
    void OnVideoAdComplete();
    void OnVideoAdReward();
    void OnVideoAdClose();
}

public interface ISecondaryInterstitialCallback
{
    void OnInterstitialAdShow();
    void OnInterstitialAdShowFailed(int code, string message);
    void OnInterstitialAdClick();
    void OnInterstitialAdClose();
}

/// <summary>Our simulator of the secondary advertising SDK: initialisation and show-by-position. There is
/// no preloading: each show request fetches its advertisement (after the configured latency) and plays it
/// on the overlay, or reports a show failure. Handlers are called on the main thread.</summary>
public static class SecondaryAdSdk
{
    public static int InitCalls { get => Session.Current.Ads.secondaryInitCalls; private set => Session.Current.Ads.secondaryInitCalls = value; }
    public static string? AppKey { get => Session.Current.Ads.secondaryAppKey; private set => Session.Current.Ads.secondaryAppKey = value; }
    /// <summary>The ad positions of the show requests, oldest first; the latest 64 are kept.</summary>
    public static List<int> ShowRequests => Session.Current.Ads.secondaryShowRequests;

    static AdSimConfig Config => AdSimulator.Config;

    public static void Init(object? applicationContext, string appKey, ISecondaryInitCallback callback)
    {
        InitCalls++;
        AppKey = appKey;
        AdSimulator.Post(Config.LoadSeconds, true, callback.OnInitSuccess);
    }

    public static void ShowVideoAd(int adPosition, ISecondaryVideoCallback callback)
    {
        if (ShowRequests.Count == 64) ShowRequests.RemoveAt(0);
        ShowRequests.Add(adPosition);
        bool fills = AdSimulator.Fills();
        AdSimulator.Post(Config.LoadSeconds, true, () =>
        {
            var video = new Video(callback);
            if (!fills || !AdOverlay.Play(new AdShow(AdKind.RewardVideo, video, Config.VideoSeconds, skipAfter: 0f)))
                callback.OnVideoAdShowFailed(Config.ErrorCode, Config.ErrorMessage);
        });
    }

    public static void ShowInterstitialAd(int adPosition, ISecondaryInterstitialCallback callback)
    {
        if (ShowRequests.Count == 64) ShowRequests.RemoveAt(0);
        ShowRequests.Add(adPosition);
        bool fills = AdSimulator.Fills();
        AdSimulator.Post(Config.LoadSeconds, true, () =>
        {
            var ad = new Interstitial(callback);
            if (!fills || !AdOverlay.Play(new AdShow(AdKind.Interstitial, ad, Config.VideoSeconds, Config.SkipAfterSeconds)))
                callback.OnInterstitialAdShowFailed(Config.ErrorCode, Config.ErrorMessage);
        });
    }

    static void Post(Action call) => AdSimulator.Post(0f, true, call);

    sealed class Video(ISecondaryVideoCallback cb) : IAdPlayback
    {
        public void Shown() => Post(cb.OnVideoAdShow);
        public void Clicked() => Post(cb.OnVideoAdClick);
        public void Skipped() { }
        public void Closed() => Post(cb.OnVideoAdClose);
        public void Failed() => Post(() => cb.OnVideoAdShowFailed(Config.ErrorCode, "playback broke off"));

        public void Completed()
        {
            Post(cb.OnVideoAdComplete);
            Post(cb.OnVideoAdReward);
        }
    }

    sealed class Interstitial(ISecondaryInterstitialCallback cb) : IAdPlayback
    {
        public void Shown() => Post(cb.OnInterstitialAdShow);
        public void Clicked() => Post(cb.OnInterstitialAdClick);
        public void Skipped() { }
        public void Completed() { }
        public void Closed() => Post(cb.OnInterstitialAdClose);
        public void Failed() => Post(() => cb.OnInterstitialAdShowFailed(Config.ErrorCode, "playback broke off"));
    }
}
