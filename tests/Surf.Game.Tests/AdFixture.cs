using System.Numerics;
using Surf.Engine;
using Surf.Game;

namespace Surf.Game.Tests;

/// <summary>A fresh game whose advertisements fill, and the moves a viewer makes on the overlay.</summary>
static class Ads
{
    public const float Dt = 1f / 60f;

    public static GameHost NewGame(Action<GameSettings>? settings = null, Action<AdSimConfig>? config = null, bool pastSplash = true, int width = 1280)
    {
        Log.ToConsole = false;
        var game = GameHost.Create(new GameHostOptions { Seed = 7, ScreenWidth = width, ScreenHeight = 720, ConfigureSettings = settings });
        var c = AdSimConfig.Current;
        c.FillRate = 1; c.LoadSeconds = 0.5f; c.VideoSeconds = 4f; c.SplashSeconds = 3f; c.SkipAfterSeconds = 2f;
        config?.Invoke(c);
        game.Step(Dt);
        if (pastSplash && !GameGlobal.flag233)
        {
            // The launch's splash advertisement runs its course first.
            game.RunUntil(() => Overlay.IsShowing, 2f);
            game.RunUntil(() => !Overlay.IsShowing, 6f);
            game.Run(0.6f);
        }
        Log.ClearHistory();
        return game;
    }

    public static AdOverlay Overlay => AdOverlay.instance!;
    public static ADInterface Broker => GameGlobal.instance!.adinter!;

    public static int Count(string fragment) => Log.Recent().Count(l => l.Text.Contains(fragment, StringComparison.Ordinal));

    public static void WaitForVideo(GameHost game) => game.RunUntil(() => Broker.rewardAd != null, 3f);

    /// <summary>Plays the card on screen to its end, plus a frame for the SDK's callbacks.</summary>
    public static void WatchToEnd(GameHost game)
    {
        game.RunUntil(() => Overlay.Finished, 30f);
        game.Run(3 * Dt);
    }

    public static void PressEscape(GameHost game)
    {
        game.Input.KeyTap(Key.Escape);
        game.Run(3 * Dt);
    }

    /// <summary>Clicks an overlay button where the player sees it.</summary>
    public static void Click(GameHost game, Button button)
    {
        var p = ScreenCentre(button);
        game.Input.PointerMove(p.X, p.Y);
        game.Input.PointerDown(p.X, p.Y);
        game.Input.PointerUp(p.X, p.Y);
        game.Run(3 * Dt);
    }

    public static Vector2 ScreenCentre(Component c)
    {
        c.gameObject.GetComponent<UIRect>()!.GetCanvasRect(out var min, out var max);
        return Overlay.canvas!.ToScreen((min + max) / 2);
    }
}
