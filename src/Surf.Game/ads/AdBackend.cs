using Surf.Engine;

namespace Surf.Game;

/// <summary>The one place that picks the advertising backend by <see cref="GameGlobal.flag233"/>, so the panels
/// ask for a rewarded or full-screen video without knowing which backend serves it.</summary>
public static class AdBackend
{
    /// <summary>Shows a rewarded video whose reward goes to the receiver of <paramref name="tag"/>.</summary>
    public static void ShowRewardAd(string tag)
    {
        var global = GameGlobal.instance;
        if (GameGlobal.flag233 && global.adinter233 != null) global.adinter233.ShowRewardAd(tag);
        else if (!GameGlobal.flag233 && global.adinter != null) global.adinter.ShowRewardAd(tag);
        else NoBackend(tag);
    }

    /// <summary>Asks for the full-screen video shown on some returns to the menu.</summary>
    public static void LoadFullScreenVideoAd()
    {
        var global = GameGlobal.instance;
        if (GameGlobal.flag233) global.adinter233?.LoadFullScreenVideoAd();
        else global.adinter?.LoadFullScreenVideoAd();
    }

    /// <summary>Sets <see cref="GameGlobal.flag233"/> from the settings file; no code changes it after. The
    /// settings are read together first, so the missing ones are still named in one line.</summary>
    public static void ReadSwitch()
    {
        Deployment.ReadAll();
        GameGlobal.flag233 = Deployment.AdSecondBackend;
    }

    /// <summary>The splash scene's part: the backend switch read (the splash asks for its advertisement only
    /// with the first backend), its broker on the splash object, and the overlay that shows the advertisement.</summary>
    public static ADInterface AddToSplashScene(World world, GameObject splashObject)
    {
        ReadSwitch();
        AddOverlay(world);
        return splashObject.GetComponent<ADInterface>() ?? splashObject.AddComponent<ADInterface>();
    }

    /// <summary>A run is under way (the ready ride, riding or paused): no advertisement may cover it.</summary>
    public static bool RunInProgress =>
        GameController.HasInstance && GameController.Instance.Phase is GameStateType.Ready or GameStateType.Start or GameStateType.Pause;

    /// <summary>Adds the advertising overlay to a scene. No advertisement covers a run under way: full-screen ones
    /// wait for the next menu, and a rewarded video asked for at a menu that arrives once a run has started is
    /// dropped, its request answered as not paid (what it was for, a menu's offer, is gone).</summary>
    public static AdOverlay AddOverlay(World world)
    {
        var overlay = AdOverlay.AddTo(world);
        overlay.holdBack = show => show.Kind is AdKind.FullScreenVideo or AdKind.Interstitial && RunInProgress;
        overlay.dropIf = show => show.Kind == AdKind.RewardVideo && RunInProgress;
        return overlay;
    }

    /// <summary>Without a backend nothing can pay: a waiting end panel hears that its video ended unpaid.</summary>
    static void NoBackend(string tag)
    {
        Log.Error($"no advertising backend: the video for '{tag}' cannot be shown");
        AdRewards.Unpaid(tag);
    }
}
