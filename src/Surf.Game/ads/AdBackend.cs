namespace Surf.Game;

/// <summary>The one place that picks the advertising backend by <see cref="GameGlobal.flag233"/>, so the panels
/// ask for a rewarded or full-screen video without knowing which backend serves it.</summary>
public static class AdBackend
{
    /// <summary>Shows a rewarded video whose reward goes to the receiver of <paramref name="tag"/>.</summary>
    public static void ShowRewardAd(string tag)
    {
        var global = GameGlobal.instance;
        if (GameGlobal.flag233 && global?.adinter233 != null) global.adinter233.ShowRewardAd(tag);
        else if (!GameGlobal.flag233 && global?.adinter != null) global.adinter.ShowRewardAd(tag);
        else NoBackend(tag);
    }

    /// <summary>Asks for the full-screen video shown on some returns to the menu.</summary>
    public static void LoadFullScreenVideoAd()
    {
        var global = GameGlobal.instance;
        if (GameGlobal.flag233) global?.adinter233?.LoadFullScreenVideoAd();
        else global?.adinter?.LoadFullScreenVideoAd();
    }

    /// <summary>Without a backend nothing can pay: a waiting end panel hears that its video ended unpaid.</summary>
    static void NoBackend(string tag)
    {
        Surf.Engine.Log.Error($"no advertising backend: the video for '{tag}' cannot be shown");
        if (tag == "fuhuoend") UIEndPanel.instance?.lookadnofuhuo();
    }
}
