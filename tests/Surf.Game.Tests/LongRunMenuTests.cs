using System.Numerics;
using Surf.Engine;
using Surf.Game;
using Xunit;
using static Surf.Game.Tests.Play;

namespace Surf.Game.Tests;

/// <summary>What the menu and the next run see after a long run: the camera, the sea and the islands at the start again.</summary>
[Collection("Game")]
public class LongRunMenuTests
{
    /// <summary>Rides <paramref name="seconds"/> over an empty sea, then into a rock, and lets the wipe-out end.</summary>
    static void LongRunThenWipeOut(GameHost game, float seconds)
    {
        game.Run(seconds);
        Assert.True(Surfer.transform.position.Z > 200f, $"the surfer only reached z {Surfer.transform.position.Z}");
        PlaceAhead(1005, 1.5f);
        Assert.True(game.RunUntil(() => Surfer.isDeadState, 2f), "the rock did not kill");
        Assert.True(game.RunUntil(() => !Surfer.isDeadState, 3f), "the wipe-out did not end");
    }

    /// <summary>The strips lie ahead of the camera within its far plane, and the islands too.</summary>
    static void AssertSeaInView(string when)
    {
        var cam = GameController.Instance._mainCame!;
        float camZ = cam.transform.position.Z;
        Assert.True(MathF.Abs(camZ) < 30f, $"{when}: the camera stayed at z {camZ}");
        foreach (var strip in WaterManager.Instance!._waterPoolArr)
        {
            float ahead = strip.transform.position.Z - camZ;
            Assert.True(ahead > -2 * strip.waterWide && ahead < cam.farClipPlane, $"{when}: a strip {ahead} units from the camera");
        }
        float islands = GameController.Instance._background!.transform.position.Z - camZ;
        Assert.True(islands > 0 && islands < cam.farClipPlane, $"{when}: the islands {islands} units ahead of the camera");
    }

    [Theory]
    [InlineData("decline")]
    [InlineData("restart")]
    public void AfterALongRunTheSeaIsInFrontOfTheCameraAgain(string how)
    {
        using var game = Running();
        for (int time = 1; time <= 2; time++)
        {
            LongRunThenWipeOut(game, 40f);
            var end = UIEndPanel.instance!;
            if (how == "decline")
            {
                Assert.True(end.IsOfferingRevive, "a 400-point run should be offered a revive");
                end.fuhuonobutClick1();
                game.Run(0.5f);
                Assert.True(UIStartPanel.instance!.IsShown, "declining should lead home");
                AssertSeaInView($"menu after run {time}");
                // The menu shows the sea as at the first launch, not the wiped-out surfer lying in it.
                Assert.False(Surfer.gameObject.activeInHierarchy, $"menu after run {time}: the run's surfer still lies in the water");
                UIStartPanel.instance.onStartBtnClick();
                Assert.True(Surfer.gameObject.activeInHierarchy, $"run after {time}: the surfer was not shown again");
                Assert.True(game.RunUntil(() => GameController.isGameStart, 5f), "the ready ride did not end");
            }
            else
            {
                // The end card's restart button (straight calls left the card open, and its offer ran out behind
                // the run and took it home).
                end.onRestartBtnClick();
                game.Run(0.2f);
                AssertSeaInView($"restarted run {time}");
            }
            EmptySea();
            float followed = Surfer.transform.position.Z - GameController.Instance._mainCame!.transform.position.Z;
            game.Run(0.2f);
            Assert.True(MathF.Abs(followed - GameController.Instance._mainCame!.GetComponent<MainCamController>()!.offZ) < 1f,
                $"run after {time}: the camera {followed} units behind the surfer");
        }
    }
}

/// <summary>The interface draws in the order of its objects: effects first, then the panels with the heads-up display
/// and their dialogs, then the message boxes.</summary>
[Collection("Game")]
public class InterfaceLayerTests
{
    static int Order(Transform t)
    {
        // Depth-first position of t among everything under the interface's root.
        var root = t;
        while (root.parent != null) root = root.parent;
        int n = 0, found = -1;
        void Walk(Transform x) { if (x == t) found = n; n++; for (int i = 0; i < x.childCount; i++) Walk(x.GetChild(i)); }
        Walk(root);
        return found;
    }

    [Fact]
    public void Ribbons_ink_and_speed_lines_draw_beneath_the_HUD_and_the_pause_dialog_and_messages_above()
    {
        using var game = Running();
        var eff = EffLayer.instance!;
        eff.addcaidai();
        eff.addmozhi();
        eff.addsuduxian();
        eff.msgbox("Network error");
        UIPlayPanel.instance!.onPauseBtnClick();
        game.Step(Dt);
        var dialog = UIPlayPanel.instance.goPauseTip!.transform;
        var score = UIPlayPanel.instance.txtScore!.transform;
        foreach (var fx in new[] { "Fx_Caidai", "Fx_Mozhi", "Fx_suduxian" })
        {
            var t = eff.Effects.Find(fx);
            Assert.True(t != null, fx + " was not made in the effects layer");
            Assert.True(Order(t) < Order(score), fx + " draws over the score");
            Assert.True(Order(t) < Order(dialog), fx + " draws over the pause dialog");
        }
        Assert.True(Order(eff.transform.Find("Image")!) > Order(dialog), "the message box draws beneath the pause dialog");
    }
}
