/*
 * Steps the splash scene frame by frame and checks when it gives way to the main scene: by
 * waiting, by a click, by a key or with the bot playing. Each launch has its own host, disposed
 * before the next is made. The tests count frames exactly, so they use a fixed tick whose sums
 * have no rounding error.
 */
using Surf.Engine;
using Surf.Game;
using Xunit;

namespace Surf.Game.Tests;

/// <summary>The splash scene: three seconds of our logo, a click or a key to skip, then "TestScene" once.</summary>
[Collection("Game")]
public sealed class SplashTests
{
    // A sixteenth of a second adds up to exactly 3.0 in 48 frames.
    const float Tick = 1f / 16f;

    static GameHost LaunchWithSplash(bool autoplay = false)
    {
        Log.ToConsole = false;
        // The log outlives a host, and a test below counts its scene-loading lines; without this,
        // lines of earlier launches would be counted too.
        Log.ClearHistory();
        return GameHost.Create(new GameHostOptions { Seed = 7, Splash = true, Autoplay = autoplay });
    }

    /// <summary>
    /// Counts all instances, since looking for the first one would not reveal a scene built twice.
    /// </summary>
    static int Count<T>(GameHost game) where T : class
    {
        var found = new List<T>();
        game.World.FindAll(found);
        return found.Count;
    }

    [Fact]
    public void TheMainSceneComesInTheFirstFrameAfterThreeSecondsOnEveryLaunch()
    {
        // The second launch shows that the first leaves nothing behind that would shorten or skip
        // the splash.
        for (int launch = 0; launch < 2; launch++)
        {
            using var game = LaunchWithSplash();
            Assert.Equal(Scenes.Splash, Scenes.Active);
            for (int i = 0; i < 48; i++) game.Step(Tick);
            // Exactly three seconds is not yet more than three.
            Assert.Equal(3f, game.World.FindFirst<Splash>()!.delay);
            Assert.Equal(Scenes.Splash, Scenes.Active);
            Assert.False(GameController.HasInstance);
            // The bar is already full in the last splash frame, one frame before the scene
            // changes.
            Assert.Equal(1f, game.World.Find("Canvas/Logo/Bar/Fill")!.GetComponent<UIImage>()!.fillAmount);

            // Frame 49 brings the delay to 3.0625, the first value above three.
            game.Step(Tick);
            Assert.Equal(Scenes.Main, Scenes.Active);
            Assert.Null(game.World.Find("Splash"));
            game.Step(Tick);
            Assert.True(UIStartPanel.instance!.gameObject.activeSelf);
            Assert.Equal(1, Count<GameController>(game));

            // Later frames never build it again.
            game.Run(4f);
            // Four more seconds is longer than the whole splash, so a timer that fired again would
            // show up here.
            Assert.Equal(1, Count<GameController>(game));
            Assert.Equal(1, Count<GameGlobal>(game));
            Assert.Equal(0, game.World.HookExceptions);
        }
    }

    [Theory]
    [InlineData("click")]
    [InlineData("Enter")]
    [InlineData("Space")]
    [InlineData("Escape")]
    [InlineData("click at the three seconds")]
    public void AClickOrAKeySkipsTheRestAndTheMainSceneIsBuiltOnce(string how)
    {
        using var game = LaunchWithSplash();
        // Ten frames are 0.625 seconds, well inside the splash. After 48, the next frame ends the
        // wait by itself while the pointer is still held, so the click's release arrives when the
        // main scene is already loaded and must not load it again.
        int frames = how.EndsWith("seconds") ? 48 : 10;
        for (int i = 0; i < frames; i++) game.Step(Tick);
        Assert.Equal(Scenes.Splash, Scenes.Active);

        if (how.StartsWith("click"))
        {
            game.Input.PointerDown(300, 500);
            game.Input.PointerUp(300, 500);
            // A click within one frame is held for that frame; its release, and so the click, is the next.
            game.Step(Tick);
            // Only the early click can be checked here; in the late case the timer has already
            // changed the scene in this frame.
            if (how == "click") Assert.Equal(Scenes.Splash, Scenes.Active);
        }
        else game.Input.KeyTap(Enum.Parse<Key>(how));
        // A key acts in this first step, a click in this its second.
        game.Step(Tick);

        Assert.Equal(Scenes.Main, Scenes.Active);
        // Single fails on none as well as on two, so this proves one load however the skip came
        // about.
        Assert.Single(Log.Recent(), l => l.Text == "load scene TestScene");
        game.Step(Tick);
        Assert.True(UIStartPanel.instance!.gameObject.activeSelf);
        Assert.Equal(1, Count<GameController>(game));
        Assert.Equal(0, game.World.HookExceptions);
    }

    [Fact]
    public void TheBotWaitsOutTheSplashAndPlays()
    {
        using var game = LaunchWithSplash(autoplay: true);
        // The 12 seconds must cover the three of the splash, the menu and the ride before the
        // start.
        Assert.True(game.RunUntil(() => GameController.isGameStart, 12f), "the bot never started a run after the splash");
        Assert.Equal(0, game.World.HookExceptions);
    }

    [Fact]
    public void TheSplashTextsAreShownInChinese()
    {
        using var game = LaunchWithSplash();
        game.Step(Tick);
        // Objects are found by their path, so renaming one ends this test with a null reference
        // and not a failed comparison.
        Assert.Equal("无尽冲浪", game.World.Find("Canvas/Logo/Title")!.GetComponent<UIText>()!.text);
        Assert.Equal("点击跳过", game.World.Find("Canvas/Logo/Hint")!.GetComponent<UIText>()!.text);
    }

    [Fact]
    public void OnlyTheGamesOwnScenesCanBeLoaded()
    {
        using var game = Play.NewGame();
        var e = Assert.Throws<ArgumentException>(() => Scenes.Load("Menu"));
        Assert.Contains("no scene named 'Menu'", e.Message);
        // The scene already shown is not built a second time.
        Scenes.Load(Scenes.Main);
        // Asking for the scene already shown leaves nothing waiting to be loaded.
        Assert.Null(Scenes.Pending);
    }
}
