/*
 * Turns the ad SDK's callbacks for rewarded, full-screen and splash ads into log lines and calls
 * on the ADInterface passed to each listener. A load listener receives a finished ad, attaches the
 * playback and download listeners to it, then gives it to the broker. From there the playback
 * listeners drive the flow: a rewarded video reports its close, error or verification to the
 * broker, a full-screen video disposes itself on close, and a splash takes its view down. State is
 * shared through the broker, whose fullScreenVideoAd and splashAd fields are written directly from
 * here.
 */
using Surf.Engine;

namespace Surf.Game;

/// <summary>The listeners the broker hands the primary SDK: where its callbacks become the game's
/// reactions. Most events only write their log line, labelled with whether they run on the main thread.</summary>
public sealed partial class ADInterface
{
    /// <summary>
    /// The format must hold {0}, which becomes the value of OnMain when the callback runs. Text
    /// that comes from the SDK, such as an error message, is logged through Log directly, because a
    /// stray brace in it would make string.Format throw.
    /// </summary>
    static void Info(string format) => Log.Info(string.Format(format, OnMain));
    static void Error(string format) => Log.Error(string.Format(format, OnMain));

    /// <summary>
    /// The prefix must already end in "expireTimestamp=", since only the value is appended to it.
    /// With expireTimestamp 1700 and no preload key, the line ends in
    /// "expireTimestamp=1700,materialMetaIsFromPreload=(absent)".
    /// </summary>
    static string MediaExtraLine(string prefix, Dictionary<string, object> extra)
    {
        // A missing key gives "(absent)" while a key holding null gives an empty string, so the
        // log tells the two apart. The invariant culture keeps numbers the same on machines of any
        // locale.
        string Value(string key) => extra.TryGetValue(key, out var v) ? Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "" : "(absent)";
        return prefix + Value("expireTimestamp") + ",materialMetaIsFromPreload=" + Value("materialMetaIsFromPreload");
    }

    /// <summary>The broker every "load the next video" goes to: the main scene's, else this one.</summary>
    static ADInterface MainBroker(ADInterface fallback) => GameGlobal.InstanceOrNull?.adinter ?? fallback;

    /// <summary>
    /// Receives the result of a rewarded video load. A failed load is only logged: nothing here
    /// asks for another one.
    /// </summary>
    public sealed class RewardVideoAdListener(ADInterface example) : IRewardVideoAdListener
    {
        public readonly ADInterface example = example;

        public void OnError(int code, string message) => Log.Error($"OnRewardError: {message}  on main thread: {OnMain}");

        /// <summary>
        /// The listeners are attached before HoldRewardVideo hands the ad to the broker, so a held
        /// ad already reports its playback. The interaction listener is made anew for this ad and
        /// carries it, which lets the broker match later reports to the right video.
        /// </summary>
        public void OnRewardVideoAdLoad(RewardVideoAd ad)
        {
            Log.Info(MediaExtraLine("OnRewardVideoAdLoad info:  expireTimestamp=", ad.GetMediaExtraInfo()));
            Info("OnRewardVideoAdLoad on main thread: {0}");
            ad.SetRewardAdInteractionListener(new RewardAdInteractionListener(example, ad), callbackOnMainThread);
            ad.SetAgainRewardAdInteractionListener(new RewardAgainAdInteractionListener(example), callbackOnMainThread);
            ad.SetDownloadListener(new AppDownloadListener(example), callbackOnMainThread);
            example.HoldRewardVideo(ad);
        }

        public void OnRewardVideoCached() => Info("OnRewardVideoCached  on main thread: {0}");
        /// <summary>
        /// An express ad is ignored: it gets no listeners and is not held by the broker.
        /// </summary>
        public void OnExpressRewardVideoAdLoad(RewardVideoAd ad) { }
        public void OnRewardVideoCached(RewardVideoAd ad) => Info("OnRewardVideoCached RewardVideoAd ad on main thread: {0}");
    }

    /// <summary>Playback of one rewarded video: it knows the video it was registered on, so a report of
    /// another (earlier) video can never pay the one on screen.</summary>
    public sealed class RewardAdInteractionListener(ADInterface example, RewardVideoAd ad) : IRewardAdInteractionListener
    {
        public readonly ADInterface example = example;
        readonly RewardVideoAd _ad = ad;

        public void OnAdShow() => Info("rewardVideoAd show  on main thread: {0}");
        public void OnAdVideoBarClick() => Info("rewardVideoAd bar click  on main thread: {0}");

        /// <summary>
        /// The close is reported for this listener's own video first, and only then is the next one
        /// requested, so the broker has dealt with the old video before a new load begins. The load
        /// may go to a different broker than the one told of the close.
        /// </summary>
        public void OnAdClose()
        {
            Info("rewardVideoAd close  on main thread: {0}");
            example.RewardVideoClosed(_ad);
            MainBroker(example).LoadRewardAd();
        }

        public void OnVideoComplete() => Info("rewardVideoAd complete  on main thread: {0}");
        public void OnVideoSkip() => Info("rewardVideoAd skip  on main thread: {0}");

        /// <summary>
        /// An error is passed to the broker for this video, but no new load is requested here,
        /// unlike after a close or a verification.
        /// </summary>
        public void OnVideoError()
        {
            Error("rewardVideoAd error  on main thread: {0}");
            example.RewardVideoFailed(_ad);
        }

        /// <summary>
        /// Only the rewardVerify flag reaches the broker; the amount, name, type and propose values
        /// do not affect what it is told. A video that is both verified and closed calls
        /// LoadRewardAd twice, once from each callback.
        /// </summary>
        public void OnRewardVerify(bool rewardVerify, int rewardAmount, string rewardName, int rewardType, float rewardPropose)
        {
            Log.Info("rewardVideoAd verify:" + rewardVerify + " amount:" + rewardAmount + " name:" + rewardName + " on main thread: " + OnMain);
            example.RewardReported(_ad, rewardVerify);
            MainBroker(example).LoadRewardAd();
        }

        /// <summary>
        /// Only logged. The report that reaches the broker is the one in OnRewardVerify, so
        /// handling the reward here as well would count one video twice.
        /// </summary>
        public void OnRewardArrived(bool isRewardValid, int rewardType, RewardBundle extraInfo) =>
            Log.Info("OnRewardArrived verify:" + isRewardValid + " rewardType:" + rewardType + " extraInfo:" + extraInfo + " on main thread: " + OnMain);
    }

    /// <summary>The play-again extension of a rewarded video: log lines only, it pays nothing.</summary>
    public sealed class RewardAgainAdInteractionListener(ADInterface example) : IRewardAdInteractionListener
    {
        public readonly ADInterface example = example;

        public void OnAdShow() => Info("again rewardVideoAd show  on main thread: {0}");
        public void OnAdVideoBarClick() => Info("again rewardVideoAd bar click  on main thread: {0}");
        public void OnAdClose() { }
        public void OnVideoComplete() => Info("again rewardVideoAd complete  on main thread: {0}");
        public void OnVideoSkip() => Info("again rewardVideoAd skip  on main thread: {0}");
        public void OnVideoError() => Error("again rewardVideoAd error  on main thread: {0}");

        /// <summary>
        /// Does not call RewardReported, even when rewardVerify is true.
        /// </summary>
        public void OnRewardVerify(bool rewardVerify, int rewardAmount, string rewardName, int rewardType, float rewardPropose) =>
            Log.Info("again rewardVideoAd verify:" + rewardVerify + " amount:" + rewardAmount + " name:" + rewardName + " on main thread: " + OnMain);

        public void OnRewardArrived(bool isRewardValid, int rewardType, RewardBundle extraInfo) =>
            Log.Info("again OnRewardArrived verify:" + isRewardValid + " rewardType:" + rewardType + " extraInfo:" + extraInfo + " on main thread: " + OnMain);
    }

    public sealed class FullScreenVideoAdListener(ADInterface example) : IFullScreenVideoAdListener
    {
        public readonly ADInterface example = example;

        public void OnError(int code, string message) => Log.Error($"OnFullScreenError: {message}  on main thread: {OnMain}");

        /// <summary>
        /// A full-screen video is shown as soon as it loads. ShowFullScreenVideoAd is given no ad,
        /// so ReplaceFullScreenVideo has to hand the new one to the broker first.
        /// </summary>
        public void OnFullScreenVideoAdLoad(FullScreenVideoAd ad)
        {
            Log.Info(MediaExtraLine("OnFullScreenAdLoad info:  expireTimestamp=", ad.GetMediaExtraInfo()));
            Info("OnFullScreenAdLoad  on main thread: {0}");
            ad.SetFullScreenVideoAdInteractionListener(new FullScreenAdInteractionListener(example, ad), callbackOnMainThread);
            ad.SetDownloadListener(new AppDownloadListener(example), callbackOnMainThread);
            example.ReplaceFullScreenVideo(ad);
            example.ShowFullScreenVideoAd();
        }

        public void OnFullScreenVideoCached() => Info("OnFullScreenVideoCached  on main thread: {0}");
        public void OnExpressFullScreenVideoAdLoad(FullScreenVideoAd ad) { }
        public void OnFullScreenVideoCached(FullScreenVideoAd ad) => Info("OnFullScreenVideoCached FullScreenVideoAd ad  on main thread: {0}");
    }

    public sealed class FullScreenAdInteractionListener(ADInterface example, FullScreenVideoAd ad) : IFullScreenVideoAdInteractionListener
    {
        public readonly ADInterface example = example;
        readonly FullScreenVideoAd _ad = ad;

        public void OnAdShow() => Info("fullScreenVideoAd show  on main thread: {0}");
        public void OnAdVideoBarClick() => Info("fullScreenVideoAd bar click  on main thread: {0}");

        /// <summary>
        /// The closed ad is disposed in any case, but the broker's field is cleared only if it
        /// still holds this ad. If a newer video has taken its place, a late close of the old one
        /// leaves the newer one alone.
        /// </summary>
        public void OnAdClose()
        {
            Info("fullScreenVideoAd close  on main thread: {0}");
            _ad.Dispose();
            if (example.fullScreenVideoAd == _ad) example.fullScreenVideoAd = null;
        }

        public void OnVideoComplete() => Info("fullScreenVideoAd complete  on main thread: {0}");
        public void OnSkippedVideo() => Info("fullScreenVideoAd OnSkippedVideo  on main thread: {0}");
        public void OnVideoError() => Info("fullScreenVideoAd OnVideoError  on main thread: {0}");
    }

    /// <summary>
    /// Receives the result of a splash load. The activity and the splash manager are both needed to
    /// put the splash on screen; with either one null the ad is loaded and kept but not shown from
    /// here.
    /// </summary>
    public sealed class SplashAdListener : ISplashAdListener
    {
        public readonly ADInterface example;
        public readonly HostActivity? activity;
        public readonly PrimarySplashManager? splashAdManager;
        /// <summary>
        /// Compared with the ad's interaction type at load and with the type passed to a click, so
        /// both must use the same numbering.
        /// </summary>
        public const int INTERACTION_TYPE_DOWNLOAD = 4;

        public SplashAdListener(ADInterface example, HostActivity? activity, PrimarySplashManager? splashAdManager)
        {
            this.example = example;
            this.activity = activity;
            this.splashAdManager = splashAdManager;
        }

        public SplashAdListener(ADInterface example) : this(example, null, null) { }

        /// <summary>
        /// Clears the broker's splash, including one left from an earlier successful load.
        /// </summary>
        public void OnError(int code, string message)
        {
            Log.Error("splash load OnError:" + code + ":" + message + " on main thread: " + OnMain);
            example.splashAd = null;
        }

        /// <summary>
        /// The ad is stored and given its listeners before the checks that can return early. A
        /// splash that is not shown, for want of a manager or because a run is in progress,
        /// therefore still stays in example.splashAd.
        /// </summary>
        public void OnSplashAdLoad(SplashAd ad)
        {
            example.splashAd = ad;
            Info("splash load OnSuccess:  on main thread: {0}");
            ad.SetSplashInteractionListener(new SplashAdInteractionListener(example, activity, splashAdManager));
            if (ad.GetInteractionType() == INTERACTION_TYPE_DOWNLOAD)
            {
                Log.Info("splash is download type ");
                ad.SetDownloadListener(new AppDownloadListener(example));
            }
            Log.Info("loadadsplashover");
            if (splashAdManager == null || activity == null) return;
            if (AdBackend.RunInProgress)
            {
                // A splash is a greeting at launch: one that arrives after a run has begun is dropped.
                Log.Info("splash advertisement arrived during a run: dropped");
                return;
            }
            // The method is found by its name and JVM signature: a Context and a SplashAd in, void
            // out. The argument array must keep that order, and a rename or a changed parameter on
            // the manager has to be matched in these strings.
            CallJavaMethod(splashAdManager, "ShowSplashAd", "(Landroid/content/Context;Lcom/ads/SplashAd;)V", new object?[] { activity, ad.GetAndroidObject() });
        }

        /// <summary>
        /// A timeout leaves example.splashAd as it is; only OnError clears it.
        /// </summary>
        public void OnTimeout() => Info("splash OnTimeout  on main thread: {0}");

        public sealed class SplashAdInteractionListener : ISplashAdInteractionListener
        {
            public readonly ADInterface example;
            public readonly HostActivity? activity;
            public readonly PrimarySplashManager? splashAdManager;

            public SplashAdInteractionListener(ADInterface example, HostActivity? activity, PrimarySplashManager? splashAdManager)
            {
                this.example = example;
                this.activity = activity;
                this.splashAdManager = splashAdManager;
            }

            public SplashAdInteractionListener(ADInterface example) : this(example, null, null) { }

            /// <summary>
            /// With type 4 the view stays after the click; with another type, say 3, it is removed
            /// at once.
            /// </summary>
            public void OnAdClicked(int type)
            {
                Log.Info($"splash Ad OnAdClicked type {type}   on main thread: {OnMain}");
                // An app download keeps its view up while it runs.
                if (type != INTERACTION_TYPE_DOWNLOAD) DestorySplash();
            }

            public void OnAdShow(int type) => Info("splash Ad OnAdShow  on main thread: {0}");
            /// <summary>
            /// Skip, time over and close each remove the view, so one splash can reach
            /// DestorySplash more than once, for example by a skip followed by a close.
            /// </summary>
            public void OnAdSkip() { Info("splash Ad OnAdSkip  on main thread: {0}"); DestorySplash(); }
            public void OnAdTimeOver() { Info("splash Ad OnAdTimeOver  on main thread: {0}"); DestorySplash(); }
            public void OnAdClose() { Info("splash Ad OnAdClose  on main thread: {0}"); DestorySplash(); }

            /// <summary>
            /// Removes the view only when both the manager and the activity were given; otherwise
            /// it just logs. The broker's splashAd field is not touched.
            /// </summary>
            public void DestorySplash()
            {
                Info("Destory Splash  on main thread: {0}");
                if (splashAdManager != null && activity != null) splashAdManager.RemoveSplashView(activity);
            }
        }
    }

    /// <summary>
    /// Shared by the rewarded, full-screen and splash ads. Download progress only goes to the log,
    /// without the byte counts or names, and a failure is the one state written as an error.
    /// </summary>
    public sealed class AppDownloadListener(ADInterface example) : IAppDownloadListener
    {
        public readonly ADInterface example = example;

        public void OnIdle() { }
        public void OnDownloadActive(long totalBytes, long currBytes, string fileName, string appName) => Info("下载中，点击下载区域暂停  on main thread: {0}");
        public void OnDownloadPaused(long totalBytes, long currBytes, string fileName, string appName) => Info("下载暂停，点击下载区域继续  on main thread: {0} ");
        public void OnDownloadFailed(long totalBytes, long currBytes, string fileName, string appName) => Error("下载失败，点击下载区域重新下载  on main thread: {0}");
        public void OnDownloadFinished(long totalBytes, string fileName, string appName) => Info("下载完成  on main thread: {0}");
        public void OnInstalled(string fileName, string appName) => Info("安装完成，点击下载区域打开  on main thread: {0}");
    }
}
