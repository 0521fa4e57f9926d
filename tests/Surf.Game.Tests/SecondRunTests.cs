using System.Numerics;
using Surf.Engine;
using Surf.Game;
using Xunit;
using static Surf.Game.Tests.Play;

namespace Surf.Game.Tests;

/// <summary>What a wipe-out may leave behind for the run after it: a pose, a flag.</summary>
[Collection("Game")]
public class SecondRunTests
{
    static readonly Vector3 SkeletonRest = new(0, SurferTemplates.RideHeight, 0);

    /// <summary>Rides into a rock and lets the wipe-out play to its end.</summary>
    static void WipeOut(GameHost game)
    {
        PlaceAhead(1005, 1.5f);
        // The two waits depend on their order: without first seeing the dead state, the wait for
        // its end would succeed at once and prove nothing.
        Assert.True(game.RunUntil(() => Surfer.isDeadState, 2f), "the rock did not kill");
        Assert.True(game.RunUntil(() => !Surfer.isDeadState, 3f), "the wipe-out did not end");
    }

    /// <summary>The next run, the way each button of the end and start panels begins it.</summary>
    static void NextRun(GameHost game, string how)
    {
        var gc = GameController.Instance;
        switch (how)
        {
            case "restart":
                UIEndPanel.instance!.onRestartBtnClick();
                break;
            case "revive":
                gc.Play2();
                break;
            case "home":
                gc.ReStart();
                // The panels are swapped by hand here, and the start button then begins a ready
                // ride, so this route alone has to wait for isGameStart.
                UIController.Instance!.ClosePanel(UiPanel.EndPanel);
                UIController.Instance!.OpenPanel(UiPanel.StartPanel);
                UIStartPanel.instance!.onStartBtnClick();
                Assert.True(game.RunUntil(() => GameController.isGameStart, 5f), "the ready ride did not end");
                break;
            default: throw new ArgumentException(how);
        }
        // Done before time advances, so that the 0.2 s in which the new run settles are not spent
        // hitting another obstacle.
        EmptySea();
        game.Run(0.2f);
    }

    [Theory]
    [InlineData("restart")]
    [InlineData("revive")]
    [InlineData("home")]
    public void TheSkeletonIsBackAtRestInTheRunAfterAWipeOut(string how)
    {
        using var game = Running();
        var bip = Surfer.transform.Find("Bip001")!;
        WipeOut(game);
        // The tumble lays the body down on the water: lower than at rest and turned over.
        Assert.True(bip.localPosition.Y < SkeletonRest.Y - 0.05f, "the wipe-out should have laid the skeleton down");
        Assert.True(Quaternion.Dot(Quaternion.Identity, bip.localRotation) < 0.9f, "the wipe-out should have turned the skeleton over");

        NextRun(game, how);
        Assert.Equal("walk", Surfer.GetComponent<Animator>()!.CurrentState);
        Assert.True(Vector3.Distance(SkeletonRest, bip.localPosition) < 1e-4f, $"Bip001 at {bip.localPosition}");
        Assert.True(Quaternion.Dot(Quaternion.Identity, bip.localRotation) > 0.9999f, $"Bip001 turned {bip.localRotation}");

        // And a second wipe-out and run come back the same way.
        WipeOut(game);
        NextRun(game, how);
        Assert.True(Vector3.Distance(SkeletonRest, bip.localPosition) < 1e-4f, $"second time: Bip001 at {bip.localPosition}");
    }

    /// <summary>Ways a jump could begin without its clip ever ending it.</summary>
    public static TheoryData<string, string> LeftoverJumps => new()
    {
        { "trick key during the wipe-out", "restart" },
        { "trick key during the wipe-out", "revive" },
        { "trick key at the end of the ready ride", "none" },
        { "ramp and rock in the same frame", "restart" },
        { "ramp and rock in the same frame", "home" },
    };

    [Theory]
    [MemberData(nameof(LeftoverJumps))]
    public void NoJumpOutlivesItsRunAndSteeringWorksInTheNext(string cause, string how)
    {
        using var game = cause.Contains("ready") ? NewGame() : Running();
        switch (cause)
        {
            case "trick key during the wipe-out":
                PlaceAhead(1005, 1.5f);
                Assert.True(game.RunUntil(() => Surfer.isDeadState, 2f));
                game.Input.KeyTap(Key.A);
                game.Step(Dt);
                game.RunUntil(() => !Surfer.isDeadState, 3f);
                break;
            case "trick key at the end of the ready ride":
                UIStartPanel.instance!.onStartBtnClick();
                // The ride ends at z -10, 30 units a second: a press 0.3 s before its end.
                Assert.True(game.RunUntil(() => Surfer.transform.localPosition.Z < -1f, 5f));
                game.Input.KeyTap(Key.A);
                game.Step(Dt);
                Assert.True(game.RunUntil(() => GameController.isGameStart, 2f));
                EmptySea();
                break;
            case "ramp and rock in the same frame":
                PlaceAhead(1015, 1.5f);
                // Full size: the rock's random size must not decide whether it reaches the surfer's line.
                PlaceAhead(1005, 1.5f, dx: 0.3f).SetLocalScale(1f);
                Assert.True(game.RunUntil(() => Surfer.isDeadState, 2f), "the rock did not kill");
                Assert.False(GameController.isJumpState, "a dead surfer is not in the air");
                game.RunUntil(() => !Surfer.isDeadState, 3f);
                break;
        }
        if (how != "none") NextRun(game, how);

        Assert.False(GameController.isJumpState);
        float x = SurferPos.X;
        PressAt(game, SurferScreenX() + 100);
        game.Run(0.5f);
        Assert.True(SurferPos.X - x > 3f, $"steering moved the surfer {SurferPos.X - x:0.00} in half a second");
    }

    [Fact]
    public void TheTrickKeyActsOnlyWhileTheSurferCanPlay()
    {
        using var game = NewGame();
        // In the menu, before any surfer rides.
        game.Input.KeyTap(Key.A);
        game.Step(Dt);
        Assert.False(GameController.isJumpState);

        UIStartPanel.instance!.onStartBtnClick();
        Assert.True(game.RunUntil(() => GameController.isGameStart, 5f));
        EmptySea();
        // The same tap is tried paused and then resumed, so the final jump shows that the key
        // works and that the pause was what held it back.
        GameController.Instance.Pause();
        game.Input.KeyTap(Key.A);
        game.Step(Dt);
        Assert.False(GameController.isJumpState, "a paused run does not jump");
        GameController.Instance.Resume();
        game.Input.KeyTap(Key.A);
        game.Step(Dt);
        Assert.True(GameController.isJumpState, "a running surfer does");
    }
}
