/*
 * Defines the callbacks through which the simulated SDK reports to the game. AdNative answers a
 * request through a load listener, and the loaded advertisement then reports its playback, reward
 * or download through the interaction and download listeners.
 */
namespace Surf.Game;

// The listener interfaces of the primary advertising SDK (our simulator speaks them), operations in slot order.

public interface IRewardVideoAdListener
{
    void OnError(int code, string message);
    void OnRewardVideoAdLoad(RewardVideoAd ad);
    /// <summary>
    /// After a filled load, AdNative calls OnRewardVideoAdLoad, this method and then the overload
    /// taking the ad, so code reacting to both overloads acts twice.
    /// </summary>
    void OnRewardVideoCached();
    void OnExpressRewardVideoAdLoad(RewardVideoAd ad);
    void OnRewardVideoCached(RewardVideoAd ad);
}

public interface IRewardAdInteractionListener
{
    void OnAdShow();
    void OnAdVideoBarClick();
    void OnAdClose();
    void OnVideoComplete();
    void OnVideoSkip();
    void OnVideoError();
    /// <summary>
    /// Being called is no proof of a reward: check rewardVerify, which can be false.
    /// </summary>
    void OnRewardVerify(bool rewardVerify, int rewardAmount, string rewardName, int rewardType, float rewardPropose);
    void OnRewardArrived(bool isRewardValid, int rewardType, RewardBundle extraInfo);
}

public interface IFullScreenVideoAdListener
{
    void OnError(int code, string message);
    void OnFullScreenVideoAdLoad(FullScreenVideoAd ad);
    void OnFullScreenVideoCached();
    void OnExpressFullScreenVideoAdLoad(FullScreenVideoAd ad);
    void OnFullScreenVideoCached(FullScreenVideoAd ad);
}

public interface IFullScreenVideoAdInteractionListener
{
    void OnAdShow();
    void OnAdVideoBarClick();
    void OnAdClose();
    void OnVideoComplete();
    void OnSkippedVideo();
    void OnVideoError();
}

public interface ISplashAdListener
{
    void OnError(int code, string message);
    void OnSplashAdLoad(SplashAd ad);
    /// <summary>
    /// Replaces the other two answers when the load would outlast the limit: a 3-second latency
    /// with timeoutMs 2000 ends here after 2 seconds.
    /// </summary>
    void OnTimeout();
}

public interface ISplashAdInteractionListener
{
    void OnAdClicked(int type);
    void OnAdShow(int type);
    void OnAdSkip();
    void OnAdTimeOver();
    void OnAdClose();
}

public interface IAppDownloadListener
{
    void OnIdle();
    void OnDownloadActive(long totalBytes, long currBytes, string fileName, string appName);
    void OnDownloadPaused(long totalBytes, long currBytes, string fileName, string appName);
    void OnDownloadFailed(long totalBytes, long currBytes, string fileName, string appName);
    void OnDownloadFinished(long totalBytes, string fileName, string appName);
    void OnInstalled(string fileName, string appName);
}

/// <summary>The reward details a rewarded video reports with its arrival.</summary>
public sealed record RewardBundle(int Amount, string Name)
{
    /// <summary>
    /// Doubled braces print as single ones, giving {amount=10, name=coins}.
    /// </summary>
    public override string ToString() => $"{{amount={Amount}, name={Name}}}";
}
