/*
 * Turns playback events from the advertisement overlay into listener callbacks for rewarded,
 * full-screen and splash advertisements. The game sets its listeners first, then shows the
 * advertisement; the show wraps it in an AdShow for AdOverlay.Play, and the IAdPlayback methods
 * post the matching callbacks through AdSimulator.Post. An event raised while no listener is set
 * is dropped, not kept for later. The two videos show themselves and can be used once, while a
 * splash goes through PrimarySplashManager, which holds the view so that the game can take it down
 * again.
 */
using Surf.Engine;

namespace Surf.Game;

/// <summary>A loaded rewarded video of the primary SDK. Shown on the advertisement overlay; its playback
/// events reach the registered listeners through the simulator's clock.</summary>
public sealed class RewardVideoAd : IAdPlayback
{
    public readonly AdSlot Slot;
    IRewardAdInteractionListener? _listener, _again;
    IAppDownloadListener? _download;
    /// <summary>
    /// The two thread flags travel with their own listeners, because play-again may ask for a
    /// different thread. _completed records that the video ran to its end, which Closed needs to
    /// decide on a late reward.
    /// </summary>
    bool _main = true, _againMain = true, _completed;
    public bool WasShown { get; private set; }
    public bool Disposed { get; private set; }

    public RewardVideoAd(AdSlot slot) => Slot = slot;

    public void SetRewardAdInteractionListener(IRewardAdInteractionListener l, bool callbackOnMainThread) { _listener = l; _main = callbackOnMainThread; }
    public void SetAgainRewardAdInteractionListener(IRewardAdInteractionListener l, bool callbackOnMainThread) { _again = l; _againMain = callbackOnMainThread; }
    public void SetDownloadListener(IAppDownloadListener l, bool callbackOnMainThread) => _download = l;
    public IAppDownloadListener? DownloadListener => _download;

    public Dictionary<string, object> GetMediaExtraInfo() => AdMediaExtra.Make();

    public void ShowRewardVideoAd()
    {
        if (Disposed || WasShown) { Log.Error("rewarded video: this advertisement was already shown or disposed"); return; }
        // Set before the overlay is asked, so a show that the overlay refuses still uses the
        // advertisement up; another try needs a newly loaded one.
        WasShown = true;
        var config = AdSimulator.Config;
        if (!AdOverlay.Play(new AdShow(AdKind.RewardVideo, this, config.VideoSeconds, config.SkipAfterSeconds)))
        {
            // A refused show reports an error and then a close, so a game that resumes on
            // OnAdClose is not left waiting. No reward follows, since _completed is still false.
            Failed();
            Closed();
        }
    }

    public void Dispose() => Disposed = true;

    void Send(Action<IRewardAdInteractionListener> call)
    {
        // The listener is taken when the event happens, not when the posted call runs, so
        // replacing it in between does not redirect callbacks already queued.
        var l = _listener;
        if (l != null) AdSimulator.Post(0f, _main, () => call(l));
    }

    public void Shown() => Send(l => l.OnAdShow());
    public void Clicked() => Send(l => l.OnAdVideoBarClick());
    public void Skipped() => Send(l => l.OnVideoSkip());
    public void Failed() => Send(l => l.OnVideoError());

    public void Completed()
    {
        _completed = true;
        Send(l => l.OnVideoComplete());
        // With RewardAfterClose off, the posting order is complete, verify, arrived, close; with
        // it on, it is complete, close, verify, arrived. Game code has to cope with both.
        if (!AdSimulator.Config.RewardAfterClose) Reward(Send);
    }

    public void Closed()
    {
        Send(l => l.OnAdClose());
        // The _completed test keeps a video that was closed early from paying out.
        if (_completed && AdSimulator.Config.RewardAfterClose) Reward(Send);
    }

    /// <summary>
    /// Takes the sender as a parameter so that normal playback and play-again share one reward
    /// report, each reaching its own listener on its own thread.
    /// </summary>
    static void Reward(Action<Action<IRewardAdInteractionListener>> send)
    {
        // Read once, so both callbacks carry the same verdict. OnRewardArrived is posted even when
        // this is false, so a listener must check the flag before granting the 10 coins.
        bool verified = AdSimulator.Config.RewardVerified;
        var bundle = new RewardBundle(10, "coins");
        send(l => l.OnRewardVerify(verified, bundle.Amount, bundle.Name, 0, 1f));
        send(l => l.OnRewardArrived(verified, 0, bundle));
    }

    /// <summary>The SDK's play-again extension: a second video whose whole playback, reward report included,
    /// goes to the play-again listener only.</summary>
    public void PlayAgain()
    {
        // Without a play-again listener nothing happens at all; the main listener is not used
        // instead.
        var l = _again;
        if (l == null) return;
        void Again(Action<IRewardAdInteractionListener> call) => AdSimulator.Post(0f, _againMain, () => call(l));
        Again(a => a.OnAdShow());
        Again(a => a.OnVideoComplete());
        // The reward is posted before the close here whatever RewardAfterClose says. The sequence
        // is posted directly, without the overlay, and leaves WasShown and _completed untouched.
        Reward(Again);
        Again(a => a.OnAdClose());
    }
}

/// <summary>A loaded full-screen video of the primary SDK.</summary>
public sealed class FullScreenVideoAd : IAdPlayback
{
    public readonly AdSlot Slot;
    IFullScreenVideoAdInteractionListener? _listener;
    IAppDownloadListener? _download;
    bool _main = true;
    public bool WasShown { get; private set; }
    public bool Disposed { get; private set; }

    public FullScreenVideoAd(AdSlot slot) => Slot = slot;

    public void SetFullScreenVideoAdInteractionListener(IFullScreenVideoAdInteractionListener l, bool callbackOnMainThread) { _listener = l; _main = callbackOnMainThread; }
    public void SetDownloadListener(IAppDownloadListener l, bool callbackOnMainThread) => _download = l;
    public IAppDownloadListener? DownloadListener => _download;
    public Dictionary<string, object> GetMediaExtraInfo() => AdMediaExtra.Make();

    public void ShowFullScreenVideoAd()
    {
        if (Disposed || WasShown) { Log.Error("full-screen video: this advertisement was already shown or disposed"); return; }
        // As with the rewarded video, a refused show counts as the one use and ends in an error
        // followed by a close.
        WasShown = true;
        var config = AdSimulator.Config;
        if (!AdOverlay.Play(new AdShow(AdKind.FullScreenVideo, this, config.VideoSeconds, config.SkipAfterSeconds)))
        {
            Failed();
            Closed();
        }
    }

    public void Dispose() => Disposed = true;

    void Send(Action<IFullScreenVideoAdInteractionListener> call)
    {
        var l = _listener;
        if (l != null) AdSimulator.Post(0f, _main, () => call(l));
    }

    public void Shown() => Send(l => l.OnAdShow());
    public void Clicked() => Send(l => l.OnAdVideoBarClick());
    public void Completed() => Send(l => l.OnVideoComplete());
    public void Skipped() => Send(l => l.OnSkippedVideo());
    public void Closed() => Send(l => l.OnAdClose());
    public void Failed() => Send(l => l.OnVideoError());
}

/// <summary>A loaded splash advertisement of the primary SDK; the splash manager shows its view.</summary>
public sealed class SplashAd
{
    public readonly AdSlot Slot;
    readonly int _interactionType;
    internal ISplashAdInteractionListener? Listener;
    internal IAppDownloadListener? Download;
    /// <summary>
    /// Made once with the advertisement, so repeated GetAndroidObject calls return the same view,
    /// and the manager's Show handle stays with it.
    /// </summary>
    readonly SplashView _view;

    public SplashAd(AdSlot slot, int interactionType)
    {
        Slot = slot;
        _interactionType = interactionType;
        _view = new SplashView(this);
    }

    public void SetSplashInteractionListener(ISplashAdInteractionListener l) => Listener = l;
    public void SetDownloadListener(IAppDownloadListener l) => Download = l;
    public int GetInteractionType() => _interactionType;

    /// <summary>The view object the splash manager shows.</summary>
    public object GetAndroidObject() => _view;
}

/// <summary>The view of a splash advertisement on the overlay: its events go to the splash's listeners.</summary>
public sealed class SplashView(SplashAd ad) : IAdPlayback
{
    public readonly SplashAd Ad = ad;
    /// <summary>
    /// The overlay entry of the latest show, set by the splash manager, which needs it to remove
    /// the view.
    /// </summary>
    internal AdShow? Show;

    static void Post(Action call) => AdSimulator.Post(0f, true, call);

    public void Shown() { if (Ad.Listener is { } l) Post(() => l.OnAdShow(Ad.GetInteractionType())); }
    public void Skipped() { if (Ad.Listener is { } l) Post(l.OnAdSkip); }
    public void Completed() { if (Ad.Listener is { } l) Post(l.OnAdTimeOver); }
    public void Closed() { if (Ad.Listener is { } l) Post(l.OnAdClose); }
    public void Failed() { }

    public void Clicked()
    {
        if (Ad.Listener is { } l) Post(() => l.OnAdClicked(Ad.GetInteractionType()));
        // Only interaction type 4 with a download listener goes on to the download; other clicks
        // end with OnAdClicked.
        if (Ad.GetInteractionType() != 4 || Ad.Download is not { } d) return;
        // An app-download advertisement: the download runs its course while the view stays.
        const long size = 48_000_000;
        // Progress is reported once, at a third: 16,000,000 of 48,000,000 bytes.
        Post(() => d.OnDownloadActive(size, size / 3, "surf-extras.pkg", "Endless Surf extras"));
        AdSimulator.Post(1f, true, () => d.OnDownloadFinished(size, "surf-extras.pkg", "Endless Surf extras"));
        // Both delays count from the click, so the install is reported half a second after the
        // download finishes.
        AdSimulator.Post(1.5f, true, () => d.OnInstalled("surf-extras.pkg", "Endless Surf extras"));
    }
}

/// <summary>The primary SDK's splash manager: shows a splash view over the activity and removes it.</summary>
public sealed class PrimarySplashManager
{
    /// <summary>The SDK's static accessor.</summary>
    public static PrimarySplashManager Get() => Session.Current.Own<PrimarySplashManager>();

    public int ShowCalls { get; private set; }
    public int RemoveCalls { get; private set; }
    SplashView? _shown;

    public void ShowSplashAd(HostActivity context, object splashAd)
    {
        // Counted before the argument is checked, so a call that throws is included.
        ShowCalls++;
        // Expects the object from SplashAd.GetAndroidObject; passing the SplashAd itself throws.
        if (splashAd is not SplashView view) throw new ArgumentException("not a splash advertisement's view", nameof(splashAd));
        var config = AdSimulator.Config;
        view.Show = new AdShow(AdKind.Splash, view, config.SplashSeconds, skipAfter: 0.01f) { RemovedByGame = true };
        // Remembered only if the overlay accepts it; after a refusal _shown still points at the
        // view shown before, if there was one.
        if (AdOverlay.Play(view.Show)) _shown = view;
    }

    public void RemoveSplashView(HostActivity activity)
    {
        RemoveCalls++;
        if (_shown?.Show != null) AdOverlay.Remove(_shown.Show);
        // Cleared so that a second removal only raises the count and does not reach the overlay.
        _shown = null;
    }
}

/// <summary>
/// Builds a fresh dictionary per call, with the expiry reckoned from that moment: 30 minutes ahead,
/// in Unix milliseconds. The values are boxed as long and bool, so a reader must cast to exactly
/// those types.
/// </summary>
static class AdMediaExtra
{
    /// <summary>What a loaded video says about itself: when it expires and whether it came preloaded.</summary>
    public static Dictionary<string, object> Make() => new()
    {
        ["expireTimestamp"] = DateTimeOffset.UtcNow.AddMinutes(30).ToUnixTimeMilliseconds(),
        ["materialMetaIsFromPreload"] = false,
    };
}
