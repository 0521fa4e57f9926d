using Surf.Engine;
using Surf.Game;
using Xunit;
using static Surf.Game.Tests.Play;

namespace Surf.Game.Tests;

/// <summary>Helpers that bring the panels to the moment a test needs, the way a player would get there.</summary>
public static class PanelSteps
{
    public static UIStartPanel Start => UIStartPanel.instance!;
    public static UIPlayPanel Hud => UIPlayPanel.instance!;
    public static UIEndPanel End => UIEndPanel.instance!;
    public static UIController Registry => UIController.Instance!;

    /// <summary>The panels on screen, by identifier.</summary>
    public static UiPanel[] Shown() => Registry.uiPanelsDic.Where(p => p.Value.IsShown).Select(p => p.Key).OrderBy(p => p).ToArray();

    /// <summary>Rides on with the score held at <paramref name="score"/> into a rock, until the end panel opens.</summary>
    public static void DieWithScore(GameHost game, int score)
    {
        var gc = GameController.Instance;
        EmptySea();
        PlaceAhead(1005, 4f);
        bool died = game.RunUntil(() =>
        {
            gc.gametime = 0;
            GameController.addScore = score;
            return End.IsShown || !GameController.isGameStart;
        }, 5f);
        Assert.True(died, "the surfer did not meet the rock");
        Assert.Equal(score, GameController.score);
    }

    /// <summary>Lets the wipe-out play out, so the end card's buttons come up.</summary>
    public static void SettleDeath(GameHost game) =>
        Assert.True(game.RunUntil(() => !Surfer.isDeadState && End.goContent!.activeSelf, 5f), "the wipe-out did not end");

    public static void Key(GameHost game, Surf.Engine.Key key)
    {
        game.Input.KeyTap(key);
        game.Step(Dt);
    }

    public static bool Visible(Component? c) => c != null && c.gameObject.activeInHierarchy;
}
