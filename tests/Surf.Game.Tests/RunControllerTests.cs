/*
 * Drives whole runs through GameController and the surfer: the ready ride, steering, scoring,
 * pausing, death, revival and restart. Most tests start from Running, which gives a run already
 * under way, or from NewGame when the ready ride itself matters. They then press, step the game by
 * fixed frames and compare positions and counters with the expected speeds. Score, money and the
 * started flag are static on GameController, so the tests read them without holding an instance.
 */
using System.Numerics;
using Surf.Engine;
using Surf.Game;
using Xunit;
using static Surf.Game.Tests.Play;

namespace Surf.Game.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another, which the static game state needs: two
/// games at once would overwrite each other's score and money.
/// </summary>
[Collection("Game")]
public class RunControllerTests
{
    [Fact]
    public void ReadyRideEndsOnceAtMinusTenThenTheRunStarts()
    {
        using var game = NewGame();
        UIStartPanel.instance!.onStartBtnClick();
        var surfer = Surfer;
        int ends = 0;
        var original = surfer.PlayReadyAnimEndCall!;
        // Wraps the callback instead of replacing it, so the calls are counted while the work the
        // callback does still happens.
        surfer.PlayReadyAnimEndCall = () => { ends++; original(); };
        Assert.Equal(60f, surfer.transform.localPosition.Z);
        Assert.Equal(GameStateType.Ready, GameController.Instance.Phase);

        float zBefore = 0;
        while (!GameController.isGameStart)
        {
            // Keeps the position from just before the latest step. When the loop ends, that value
            // is still above -10 and the current one is at or below it, so the run began on the
            // very step that crossed the line.
            zBefore = surfer.transform.localPosition.Z;
            game.Step(Dt);
        }
        Assert.True(zBefore > -10f);
        Assert.True(surfer.transform.localPosition.Z <= -10f + 0.01f);
        Assert.Equal(1, ends);
        Assert.Null(surfer.PlayReadyAnimEndCall);
        Assert.True(surfer._isCanPlay);
        Assert.True(UIPlayPanel.instance!.butnode!.activeSelf);
        Assert.Equal(Quaternion.Identity, surfer.transform.localRotation);
        Assert.True(GameController.Instance.enemycreatdis >= 300);
        // One more second of play shows that the callback does not fire again.
        game.Run(1f);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void ScoreCountsTenPerSecondOfPlayOnly()
    {
        using var game = Running();
        var gc = GameController.Instance;
        Assert.Equal(0, GameController.score);
        // 141 frames of 1/60 s: 2.35 s.
        for (int i = 0; i < 141; i++) game.Step(Dt);
        // 2.35 s at ten points a second is 23.5, cut to 23. Stopping halfway between two points
        // keeps small rounding errors in the frame time from changing the result.
        Assert.Equal(23, GameController.score);

        gc.Pause();
        game.Run(3f);
        Assert.Equal(23, GameController.score);
        Assert.Equal(GameStateType.Pause, gc.Phase);
        gc.Resume();
        game.Run(1f);
        // The half point survives the pause: 3.35 s of play make 33.5, shown as 33. Had the 3 s of
        // pause counted, the score would be 30 higher.
        Assert.Equal(33, GameController.score);
    }

    [Fact]
    public void PressesDuringPauseReadyRideOrDeathChangeNothing()
    {
        using var game = NewGame();
        var gc = GameController.Instance;
        UIStartPanel.instance!.onStartBtnClick();
        gc.onPalyScreenBtnDown(0);
        Assert.False(Surfer._isPlayLeft || Surfer._isPlayRight);
        Assert.True(game.RunUntil(() => GameController.isGameStart, 5f));
        EmptySea();

        gc.Pause();
        gc.onPalyScreenBtnDown(0);
        Assert.False(gc._isPutDown);
        Assert.False(Surfer._isPlayLeft);
        gc.Resume();

        PlaceAhead(1005, 2f);
        // The result is not checked here because the Dead phase asserted next fails if the surfer
        // survived.
        game.RunUntil(() => Surfer.isDeadState, 2f);
        Assert.Equal(GameStateType.Dead, gc.Phase);
        gc.onPalyScreenBtnDown(0);
        Assert.False(Surfer._isPlayLeft);
    }

    [Fact]
    public void SteeringFollowsThePressSideAndStopsAtTheEdges()
    {
        using var game = Running();
        var gc = GameController.Instance;
        // A press exactly at the surfer's screen x steers right.
        PressAt(game, SurferScreenX());
        Assert.True(Surfer._isPlayRight);
        float x0 = SurferPos.X;
        game.Run(1f);
        // Sideways speed is 7 units a second, and the other steering tests build on that figure.
        Assert.InRange(SurferPos.X - x0, 6.9f, 7.1f);
        gc.onPalyScreenBtnUp();
        Assert.True(Surfer._isPalyWalk);

        // Held left until the edge: it stops there but keeps riding forward.
        PressAt(game, SurferScreenX() - 100);
        // Four seconds allow 28 units of travel, well over the distance from here to the left
        // edge, so the surfer is certainly held by the edge when measured.
        game.Run(4f);
        Assert.InRange(SurferPos.X, -9.2f, -9f);
        float z = SurferPos.Z;
        game.Run(1f);
        Assert.InRange(SurferPos.X, -9.2f, -9f);
        Assert.InRange(SurferPos.Z - z, 9.9f, 10.1f);
    }

    [Fact]
    public void PressingTheScreenSteersThroughTheInterface()
    {
        // Sends pointer events to the input instead of calling onPalyScreenBtnDown, so the press
        // has to get past the interface to reach the steering. Each event takes effect on the
        // following step.
        using var game = Running();
        float x = SurferScreenX();
        game.Input.PointerDown(x + 200, 600);
        game.Step(Dt);
        Assert.True(Surfer._isPlayRight);
        game.Input.PointerUp(x + 200, 600);
        game.Step(Dt);
        Assert.True(Surfer._isPalyWalk);
        game.Input.PointerDown(x - 200, 300);
        game.Step(Dt);
        Assert.True(Surfer._isPlayLeft);
    }

    [Fact]
    public void ArrowKeysSteerAndTheTrickKeyJumpsWithInk()
    {
        using var game = Running();
        game.Input.KeyDown(Key.Right);
        game.Step(Dt);
        Assert.True(Surfer._isPlayRight);
        // Left pressed while Right is still held steers left; letting Left go returns to the held Right.
        game.Input.KeyDown(Key.Left);
        game.Step(Dt);
        Assert.True(Surfer._isPlayLeft);
        game.Input.KeyUp(Key.Left);
        game.Step(Dt);
        Assert.True(Surfer._isPlayRight);
        game.Input.KeyUp(Key.Right);
        game.Step(Dt);
        Assert.True(Surfer._isPalyWalk);

        game.Input.KeyTap(Key.A);
        game.Step(Dt);
        Assert.True(GameController.isJumpState);
        Assert.NotNull(EffLayer.instance!.Effects.Find("Fx_Mozhi"));
    }

    [Fact]
    public void ReversalSwapsSidesAndParalysisHalvesTheSidewaysSpeed()
    {
        using var game = Running();
        var surfer = Surfer;
        surfer._isHeadReverse = true;
        // Set by hand along with the flag; 5 s outlasts the half second measured below.
        surfer._timeReverseCount = 5f;
        PressAt(game, SurferScreenX() + 100);
        float x0 = SurferPos.X;
        game.Run(0.5f);
        // The press is to the right, yet the surfer moves left by 7 x 0.5 = 3.5 units.
        Assert.InRange(SurferPos.X - x0, -3.6f, -3.4f);
        Assert.True(surfer.yuneff!.activeSelf);

        // The press is still held, so with the reversal gone the surfer heads right again, at half
        // speed: 3.5 units in a whole second.
        surfer._isHeadReverse = false;
        surfer.mabi();
        x0 = SurferPos.X;
        game.Run(1f);
        Assert.InRange(SurferPos.X - x0, 3.4f, 3.6f);
    }

    [Fact]
    public void ReviveKeepsTheRunRestartZeroesItButKeepsMoney()
    {
        using var game = Running();
        var gc = GameController.Instance;
        game.Run(2f);
        // Distinct non-zero values are planted so that a reset is visible: the revival must keep
        // both, the restart only the money.
        GameController.addScore = 500;
        GameController.money = 70;
        PlaceAhead(1003, 1.5f);
        Assert.True(game.RunUntil(() => !GameController.isGameStart, 2f));
        // Taken once the run has stopped, so these are the final figures that Play2 must carry on
        // from.
        int score = GameController.score;
        float meter = GameController._totalMeter;
        // Waits for the death state to pass before reviving.
        game.RunUntil(() => !Surfer.isDeadState, 3f);

        gc.Play2();
        Assert.True(GameController.isGameStart);
        Assert.Equal(score, GameController.score);
        Assert.Equal(500, GameController.addScore);
        Assert.Equal(meter, GameController._totalMeter, 1);
        Assert.Equal(70, GameController.money);

        gc.ReStart();
        Assert.Equal(0, GameController.score);
        Assert.Equal(0, GameController.addScore);
        Assert.Equal(0f, GameController.powerPercent);
        Assert.Equal(0f, GameController._totalMeter);
        Assert.Equal(0f, gc.gametime);
        Assert.Equal(70, GameController.money);
        Assert.Equal(0f, SurferPos.Z);
    }

    [Fact]
    public void ChoosingTheSameRoleOrBoardKeepsThemAnotherRebuilds()
    {
        using var game = Running();
        var gc = GameController.Instance;
        var surfer = gc._roleController;
        var board = surfer!.currentSurf;
        // Assigning the number already in use must not rebuild anything, so the same objects are
        // expected afterwards.
        gc.CurrentRoleNumber = 0;
        gc.CurrentSurfNumber = 0;
        Assert.Same(surfer, gc._roleController);
        Assert.Same(board, surfer.currentSurf);

        // A different number drops the old board at once and leaves the reference null, and the
        // role behaves likewise. The new pair exists only after ReStart and PlayReady, and the
        // object names then carry the chosen numbers.
        gc.CurrentSurfNumber = 12;
        Assert.Null(surfer.currentSurf);
        gc.CurrentRoleNumber = 2;
        Assert.Null(gc._roleController);
        game.Step(Dt);
        gc.ReStart();
        gc.PlayReady();
        Assert.Equal("Role2", gc._roleController!.gameObject.name);
        Assert.NotNull(gc._roleController.currentSurf);
        Assert.Equal("Surf12", gc._roleController.currentSurf!.gameObject.name);
    }

    [Fact]
    public void RibbonsShowOncePerRunAndNeverInTheFirstRun()
    {
        using var game = Running();
        var gc = GameController.Instance;
        // One second scores about 10 and so passes 5, yet the first run must show no ribbons even
        // with a record beaten.
        UIEndPanel.highscore = 5;
        game.Run(1f);
        Assert.True(GameController.score > 5);
        Assert.DoesNotContain(EffLayerChildren(), n => n == "Fx_Caidai");

        gc.ReStart();
        gc.Play();
        EmptySea();
        Assert.False(gc.lihuaflag);
        int shown = 0;
        // 90 frames are 1.5 s, or about 15 points, enough to pass the record of 5 and leave time
        // for a second showing to be noticed.
        for (int i = 0; i < 90; i++)
        {
            game.Step(Dt);
            // Counts appearances, not frames: it adds one only when the ribbons are there now and
            // were not there on the previous frame.
            shown += EffLayerChildren().Count(n => n == "Fx_Caidai") > 0 && !wasShown ? 1 : 0;
            wasShown = EffLayerChildren().Any(n => n == "Fx_Caidai");
        }
        Assert.Equal(1, shown);
        Assert.True(gc.lihuaflag);
    }

    /// <summary>
    /// Whether the ribbons were present on the previous frame; it starts false for each test
    /// because xUnit makes a new instance.
    /// </summary>
    bool wasShown;

    /// <summary>
    /// Takes a snapshot of the names of the effects directly under the layer at this moment, so it
    /// has to be called again after each step.
    /// </summary>
    static List<string> EffLayerChildren()
    {
        var layer = EffLayer.instance!.Effects;
        var names = new List<string>();
        for (int i = 0; i < layer.childCount; i++) names.Add(layer.GetChild(i).name);
        return names;
    }

    [Fact]
    public void AfterPauseAndResumeSteeringScoringAndSpawningGoOn()
    {
        using var game = Running(emptySea: false);
        var gc = GameController.Instance;
        gc.isTestMode = true; // nothing on the sea may end this run
        gc.Pause();
        game.Run(1f);
        gc.Resume();
        // Read after resuming, so that the later comparisons measure only what happens once play
        // goes on.
        int spawnPoint = gc.enemycreatdis, score = GameController.score;
        float x = SurferPos.X;
        PressAt(game, SurferScreenX() + 50);
        game.Run(0.5f);
        Assert.True(SurferPos.X > x, "steering works again");
        gc.onPalyScreenBtnUp();
        game.Run(30f);
        Assert.True(GameController.isGameStart);
        // 30 s of riding are worth 300 points, and the half second of steering before it adds
        // about 5 more as slack.
        Assert.True(GameController.score >= score + 300);
        Assert.True(gc.enemycreatdis > spawnPoint, "the spawner tops up again");
    }
}
