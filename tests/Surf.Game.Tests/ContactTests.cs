using System.Numerics;
using Surf.Engine;
using Surf.Game;
using Xunit;
using static Surf.Game.Tests.Play;

namespace Surf.Game.Tests;

[Collection("Game")]
public class ContactTests
{
    [Fact]
    public void EveryKindOfContactDoesItsThing()
    {
        using var game = Running();
        var surfer = Surfer;

        // Money: +10, and the coin stays.
        var coin = PlaceAhead(1014, 2f);
        game.RunUntil(() => GameController.money == 10, 1f);
        Assert.Equal(10, GameController.money);
        Assert.True(coin.IsActive);

        // Power bottle: fills the gauge and leaves the sea.
        var bottle = PlaceAhead(1016, 2f);
        game.RunUntil(() => !bottle.IsActive, 1f);
        Assert.False(bottle.IsActive);
        // The play panel turns a full gauge into the fast state on the next frame.
        game.Step(Dt);
        Assert.True(surfer.isFastState);
        Assert.Equal(0f, GameController.powerPercent);
        surfer.recoverFastState();

        // Score gem: the bonus, and it leaves the sea.
        int before = GameController.addScore;
        var gem = PlaceAhead(1017, 2f);
        game.RunUntil(() => !gem.IsActive, 1f);
        Assert.Equal(before + 50, GameController.addScore);

        // Dizzy shell: steering reversed for 5 s, the shell gone.
        var shell = PlaceAhead(1018, 2f);
        game.RunUntil(() => surfer._isHeadReverse, 1f);
        Assert.False(shell.IsActive);
        Assert.Equal(5f, surfer._timeReverseCount, 0.2f);
        game.Run(5.1f);
        Assert.False(surfer._isHeadReverse);

        // Octopus: ink over the screen.
        PlaceAhead(1012, 1.5f);
        game.RunUntil(() => EffLayer.instance!.Effects.Find("Fx_Mozhi") != null, 1f);
        Assert.NotNull(EffLayer.instance!.Effects.Find("Fx_Mozhi"));

        // Jellyfish: paralysis with one spark effect; a second touch restarts the 5 s and adds none.
        // (The octopus goes first: it outranks the jellyfish and would sweep it away.)
        BlockManager.Instance!.StopBlocks();
        PlaceAhead(1023, 1.5f, dx: 0);
        game.RunUntil(() => surfer.mabiflag, 1f);
        Assert.True(surfer.mabiflag);
        var spark = surfer.mabixg;
        game.Run(2f);
        PlaceAhead(1023, 1.5f);
        game.RunUntil(() => surfer.mabitime > 4.5f, 1f);
        Assert.Same(spark, surfer.mabixg);
        Assert.Equal(1, CountChildren(surfer.transform, "Fx_Light"));
    }

    static int CountChildren(Transform t, string name)
    {
        int n = 0;
        for (int i = 0; i < t.childCount; i++) if (t.GetChild(i).name == name && !t.GetChild(i).gameObject.destroyed) n++;
        return n;
    }

    [Theory]
    [InlineData(0f, 2f)]     // head-on
    [InlineData(2.2f, 1.2f)]  // steered into from its left, meeting it just past its middle
    [InlineData(-2.2f, 1.2f)] // ... from its right
    [InlineData(2.2f, 1.8f)]  // ... level with it
    [InlineData(2.6f, 1.5f)]
    public void AChestPaysWhicheverWayItIsEntered(float dx, float dz)
    {
        using var game = Running();
        var chest = PlaceAhead(1020, dz, dx);
        // Steer into it (or ride straight at it).
        if (dx != 0f) PressAt(game, SurferScreenX() + (dx > 0 ? 100 : -100));
        Assert.True(game.RunUntil(() => !chest.IsActive, 1f), "the chest was never touched");
        Assert.Equal(10, GameController.money);
        // Second time through: another chest pays again.
        GameController.Instance.onPalyScreenBtnUp();
        chest = PlaceAhead(1020, dz, dx);
        if (dx != 0f) PressAt(game, SurferScreenX() + (dx > 0 ? 100 : -100));
        Assert.True(game.RunUntil(() => !chest.IsActive, 1f), "the second chest was never touched");
        Assert.Equal(20, GameController.money);
    }

    [Fact]
    public void RampsLaunchAJumpAddPowerAndIgnoreAnAirborneSurfer()
    {
        using var game = Running();
        var surfer = Surfer;
        GameController.powerPercent = 90;
        PlaceAhead(1015, 2.5f);
        game.RunUntil(() => GameController.isJumpState, 1f);
        Assert.True(surfer._isFly);
        Assert.Equal(110f, GameController.powerPercent);
        Assert.Equal(100, GameController.addScore);
        Assert.Contains(Log.Recent(), l => l.Level == LogLevel.Error && l.Text == "renid=0tiaofen=100");
        // The full gauge would start the fast state next frame; keep this jump at normal speed.
        GameController.powerPercent = 0;
        // Airborne, the volume is off: nothing touches, air steering advances twice as fast.
        game.Step(Dt);
        Assert.False(surfer.currentCollider!.enabled);
        PressAt(game, SurferScreenX() + 100);
        Assert.True(surfer.jumpright);
        float z = SurferPos.Z;
        game.Run(0.5f);
        Assert.InRange(SurferPos.Z - z, 9.6f, 10.2f);
        GameController.Instance.onPalyScreenBtnUp();
        Assert.True(surfer.jumpright);
        game.RunUntil(() => !GameController.isJumpState, 2f);
        Assert.True(surfer._isPalyWalk);
        Assert.False(surfer.jumpright);
        game.Step(Dt);
        Assert.True(surfer.currentCollider.enabled);
        // A full gauge is left as it is by a ramp (fast already, so the panel does not empty it).
        surfer.PlayFast();
        GameController.powerPercent = 100;
        PlaceAhead(1015, 2.5f);
        game.RunUntil(() => GameController.isJumpState, 1f);
        Assert.Equal(100f, GameController.powerPercent);
    }

    [Theory]
    [InlineData(3, 36, true, 340, 170)]
    [InlineData(3, 36, false, 170, 85)]
    [InlineData(1, 13, false, 100, 65)]
    [InlineData(1, 13, true, 200, 130)]
    [InlineData(0, 0, false, 100, 50)]
    [InlineData(0, 12, false, 110, 50)]
    [InlineData(0, 35, false, 150, 75)]
    [InlineData(2, 24, false, 130, 50)]
    [InlineData(4, 30, false, 120, 75)]
    public void BonusesDependOnSurferBoardAndFastState(int role, int board, bool fast, int ramp, int gem)
    {
        Assert.Equal(ramp, RoleController.RampBonus(role, board, fast));
        Assert.Equal(gem, RoleController.ScorePickupBonus(role, board, fast));
    }

    [Fact]
    public void KillersKillUnlessFastOrInTestMode()
    {
        using var game = Running();
        var surfer = Surfer;
        surfer.PlayFast();
        PlaceAhead(1004, 2f);
        game.Run(0.5f);
        Assert.True(surfer._isCanPlay);

        surfer.recoverFastState();
        GameController.Instance.isTestMode = true;
        PlaceAhead(1004, 2f);
        game.Run(0.5f);
        Assert.True(surfer._isCanPlay);

        GameController.Instance.isTestMode = false;
        PlaceAhead(1004, 2f);
        game.RunUntil(() => surfer.isDeadState, 1f);
        Assert.False(surfer._isCanPlay);
        Assert.False(GameController.isGameStart);
        Assert.True(UIEndPanel.instance!.gameObject.activeSelf);
        Assert.False(UIPlayPanel.instance!.gameObject.activeSelf);
        // The death animation ends by itself and clears the dead state.
        game.RunUntil(() => !surfer.isDeadState, 3f);
        Assert.False(surfer.isDeadState);
        // A ramp after death does nothing.
        int add = GameController.addScore;
        PlaceAhead(1015, 0.5f);
        game.Run(0.3f);
        Assert.Equal(add, GameController.addScore);
    }

    [Fact]
    public void FastStateRunsItsTimerTicksAndCameraFlag()
    {
        using var game = Running();
        var surfer = Surfer;
        GameController.currentRoleNumber = 3;
        GameController.currentSurfNumber = 36;
        surfer.addscoretime = 0;
        surfer.PlayFast();
        Assert.Equal(12.5f, surfer._timeFastCount);
        Assert.True(MainCamController.jiasuflag);
        Assert.NotNull(EffLayer.instance!.suduxian);
        float z = SurferPos.Z;
        game.Run(1f);
        Assert.InRange(SurferPos.Z - z, 14.9f, 15.1f);

        // A tick of 14 in the first frame past 0.2 s; the excess is dropped.
        int add = GameController.addScore;
        surfer.addscoretime = 0;
        for (int i = 0; i < 12; i++) game.Step(Dt);
        Assert.Equal(add, GameController.addScore);
        game.Step(Dt);
        Assert.Equal(add + 14, GameController.addScore);
        Assert.Equal(0f, surfer.addscoretime);

        // The camera starts easing back before the state ends.
        surfer._timeFastCount = 0.6f;
        game.Run(0.2f);
        Assert.False(MainCamController.jiasuflag);
        Assert.True(surfer.isFastState);
        game.Run(0.6f);
        Assert.False(surfer.isFastState);
        Assert.Equal(1f, surfer._speedCount);
        Assert.Null(EffLayer.instance.suduxian);
    }
}
