/*
 * Tests the block pool and what surrounds the surfer: blocks, water strips, camera, board effects,
 * message boxes and speed lines. Blocks are looked up by ID in blocksPool, where a copy is either
 * active on the sea or idle and ready to be handed out again, and much of the checking concerns
 * that flag staying in step with the pool's own bookkeeping. The short tests place objects or set
 * positions by hand and step a frame or more; the long ones let autoplay ride through many runs
 * with a fixed seed, so that they repeat.
 */
using System.Numerics;
using Surf.Engine;
using Surf.Game;
using Xunit;
using static Surf.Game.Tests.Play;

namespace Surf.Game.Tests;

[Collection("Game")]
public class PoolAndSceneryTests
{
    [Fact]
    public void PoolReusesTheOldestIdleCopyAndRecyclesBehindTheCamera()
    {
        using var game = Running();
        var pool = BlockManager.Instance!;
        // The count before any placement; the pool may grow from here but must not shrink, as
        // recycled copies stay in the list.
        int copies = pool.blocksPool.Count;
        pool.CreateBlock(1014, 0, 200);
        pool.CreateBlock(1014, 2, 210);
        var placed = pool.blocksPool.Where(b => b.ID == 1014 && b.IsActive).ToList();
        Assert.Equal(2, placed.Count);
        // With every copy idle again, the next request for 1014 has to take the first one in list
        // order, which is the copy looked up below.
        pool.StopBlocks();
        Assert.Equal(0, pool.ActiveCount);
        pool.CreateBlock(1014, 0, 200);
        var first = pool.blocksPool.First(b => b.ID == 1014);
        Assert.True(first.IsActive);
        Assert.True(pool.blocksPool.Count >= copies);

        // Level with the camera is behind it.
        var camZ = GameController.Instance._mainCame!.transform.position.Z;
        game.Step(Dt);
        camZ = GameController.Instance._mainCame.transform.position.Z;
        var coin = PlaceAhead(1014, 30f);
        // Places the coin 0.1 ahead of where the camera stands before the step. The camera rides
        // forward during the step, and the coin must be recycled within that same frame.
        coin.transform.position = new Vector3(5, 1, camZ + 0.1f);
        game.Step(Dt);
        Assert.False(coin.IsActive);
        Assert.Equal("Money_1014", BlockManager.Instance!.blocksDic[1014].gameObject.name);
    }

    /// <summary>The pool's walk over the placed copies, its count and its pick of an idle copy agree with the
    /// copies' own flags through bot play with deaths, restarts, revive clearings and copies made mid-run.</summary>
    [Fact]
    public void ThePlacedWalkAndTheIdlePickAgreeWithTheCopiesFlagsOverSeveralRuns()
    {
        Log.ToConsole = false;
        using var game = GameHost.Create(new GameHostOptions { Seed = 5, Autoplay = true });
        var pool = BlockManager.Instance!;
        int deaths = 0, clearings = 0, copiesMade = 0;
        bool was = false;
        // Covers 480 seconds. Within each block of 1200 frames (20 s) a clearing falls on frame
        // 600 and a forced new copy on frame 900, both only while a run is on. The comparison
        // happens every 30 frames, so it also falls on those two frames, right after the change.
        for (int frame = 0; frame < 60 * 480; frame++)
        {
            game.Step(Dt);
            if (was && !GameController.isGameStart) deaths++;
            was = GameController.isGameStart;
            if (frame % 1200 == 600 && GameController.isGameStart) { pool.clearenemy50(); clearings++; }
            if (frame % 1200 == 900 && GameController.isGameStart)
            {
                // Every idle copy of one kind placed, and one more: the pool makes a copy in the middle of a run.
                float z = Surfer.transform.position.Z + 120f;
                // GetBlockByTypeID only picks a copy; SetStartPos is what puts it on the sea.
                // Without that call the same idle copy would come back each time and the loop
                // would not end. The list grows once no copy of 1015 is idle.
                int made = pool.blocksPool.Count;
                while (pool.blocksPool.Count == made) pool.GetBlockByTypeID(1015)!.SetStartPos(-8f, z);
                copiesMade++;
            }
            if (frame % 30 != 0) continue;

            var walked = new List<int>();
            // The walk starts from -1 and ends on a negative index. It must give the active
            // indexes in ascending order, just as the plain scan over the flags does.
            for (int i = pool.NextPlaced(-1); i >= 0; i = pool.NextPlaced(i)) walked.Add(i);
            var flagged = Enumerable.Range(0, pool.blocksPool.Count).Where(i => pool.blocksPool[i].IsActive).ToList();
            Assert.Equal(flagged, walked);
            Assert.Equal(flagged.Count, pool.ActiveCount);
            foreach (var id in pool.blocksDic.Keys)
            {
                // The pick must be the first idle copy in list order. A kind with no idle copy is
                // left out, because asking for one would add a copy and change the pool under
                // test.
                var firstIdle = pool.blocksPool.FirstOrDefault(b => b.ID == id && !b.IsActive);
                if (firstIdle != null) Assert.Same(firstIdle, pool.GetBlockByTypeID(id));
            }
        }
        // Guards against an empty success: without deaths, clearings and added copies the
        // comparisons above would have covered a single quiet run.
        Assert.True(deaths >= 2, $"the test wants a second run and more; deaths {deaths}");
        Assert.True(clearings >= 2 && copiesMade >= 2);
    }

    /// <summary>The pool's note of a copy going on the sea costs nothing, also for the last copy of a pool
    /// nothing was placed from yet: its room was made when the copy joined the pool.</summary>
    [Fact]
    public void NotingAnyCopyPlacedAllocatesNothing()
    {
        using var game = NewGame();
        var pool = BlockManager.Instance!;
        // The last copy has the highest index, so it is the one most likely to need bookkeeping
        // room that was not made beforehand.
        var last = pool.blocksPool[^1];
        Assert.False(last.IsActive);
        // The counter covers this thread alone, and nothing but NotePlaced runs between the two
        // readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        pool.NotePlaced(last, true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Asking from the last index but one must give the last: in a pool of 50, NextPlaced(48)
        // gives 49. The note is taken back afterwards, as the copy itself was not activated.
        Assert.Equal(pool.blocksPool.Count - 1, pool.NextPlaced(pool.blocksPool.Count - 2));
        pool.NotePlaced(last, false);
    }

    /// <summary>The pool is made big enough for what the tables can put on the sea: minutes of the densest
    /// section, over several runs, never make a copy in the middle of a run.</summary>
    [Fact]
    public void TheDensestSectionRidesOnThePoolMadeAtTheStart()
    {
        Log.ToConsole = false;
        using var game = GameHost.Create(new GameHostOptions { Seed = 11, Autoplay = true });
        game.Step(Dt);
        var pool = BlockManager.Instance!;
        // Counted after the first step, so copies made during start-up belong to the baseline.
        int made = pool.blocksPool.Count;
        int deaths = 0;
        bool was = false;
        for (int frame = 0; frame < 60 * 600; frame++)
        {
            // Set again before each step, so that the game's own progress cannot lead away from
            // this section during the ten minutes (36,000 frames).
            GameController.Instance.curDataId = 10;
            game.Step(Dt);
            if (was && !GameController.isGameStart) deaths++;
            was = GameController.isGameStart;
        }
        Assert.True(deaths >= 2, $"the test wants several runs; deaths {deaths}");
        Assert.Equal(made, pool.blocksPool.Count);
    }

    [Fact]
    public void RocksGetAYawAndASizeOthersKeepTheirs()
    {
        using var game = Running();
        var pool = BlockManager.Instance!;
        for (int i = 0; i < 30; i++)
        {
            // The rocks lie 5 apart in Z, from 300 to 445. Thirty placements sample the range of
            // sizes and turns where a single one could pass by luck.
            pool.CreateBlock(1005, i, 300 + i * 5);
            var rock = pool.blocksPool.Last(b => b.ID == 1005 && b.IsActive);
            float s = rock.transform.localScale.X;
            Assert.InRange(s, 0.5f, 1f);
            float yaw = rock.transform.localEulerAngles.Y;
            // The yaw is a whole number of degrees, but it is read back from the stored rotation,
            // so a small rounding error is allowed.
            Assert.True(MathF.Abs(yaw - MathF.Round(yaw)) < 0.02f || MathF.Abs(yaw - 360f) < 0.02f, $"yaw {yaw}");
        }
        pool.CreateBlock(1015, 0, 500);
        var ramp = pool.blocksPool.Last(b => b.ID == 1015 && b.IsActive);
        Assert.Equal(Vector3.One, ramp.transform.localScale);
        Assert.Equal(Quaternion.Identity, ramp.transform.localRotation);
    }

    /// <summary>
    /// Overlaps are settled during the step, not on placement. The rock (10) gives way to the ramp
    /// (30), while two sharks of order 20 only 0.5 apart both stay. An ID without an order of its
    /// own, such as 9999, counts as 10.
    /// </summary>
    [Fact]
    public void HigherOverlapOrderRemovesTheLowerEqualOrdersStay()
    {
        using var game = Running();
        var pool = BlockManager.Instance!;
        pool.CreateBlock(1001, 0, 100);
        var rock = pool.blocksPool.Last(b => b.ID == 1001 && b.IsActive);
        pool.CreateBlock(1015, 0, 100);  // a ramp (30) over a rock (10)
        pool.CreateBlock(1011, 6, 150);  // two sharks (20) side by side
        pool.CreateBlock(1011, 6.5f, 150);
        game.Step(Dt);
        Assert.False(rock.IsActive);
        Assert.Equal(2, pool.blocksPool.Count(b => b.ID == 1011 && b.IsActive));
        Assert.Equal(20, BlockBase.OverlapOrder(1021));
        Assert.Equal(30, BlockBase.OverlapOrder(1017));
        Assert.Equal(10, BlockBase.OverlapOrder(9999));
    }

    [Fact]
    public void ReviveClearsFiftyUnitsAroundTheSurferAndNoMore()
    {
        using var game = Running();
        var pool = BlockManager.Instance!;
        // The two coins and ramps straddle the limit at 49.5 and 50.5 ahead. The third block
        // stands 12 to the side, which shows that clearing is not confined to the surfer's own
        // line.
        var near = PlaceAhead(1014, 49.5f);
        var far = PlaceAhead(1017, 50.5f);
        var side = PlaceAhead(1016, 10f, dx: 12f);
        pool.clearenemy50();
        Assert.False(near.IsActive);
        Assert.False(side.IsActive);
        Assert.True(far.IsActive);
    }

    [Fact]
    public void AStarFollowsOnlyAfterItIsTouched()
    {
        using var game = Running();
        // Placed 1.5 ahead, the star is reached within the second allowed. After that it keeps 0.1
        // in front of the surfer, compared to two decimals.
        var star = (Block_Star)PlaceAhead(1022, 1.5f);
        game.RunUntil(() => star.IsFollowing, 1f);
        game.Run(1f);
        var head = Surfer.transform.position;
        Assert.Equal(head.Z + 0.1f, star.transform.position.Z, 2);
        Assert.True(Surfer.mabiflag);
        star.Recycle();
        // The recycled star comes back as the same object, so a follow flag left set would show
        // here. At 30 ahead and 8 to the side it cannot be touched in half a second.
        var again = (Block_Star)PlaceAhead(1022, 30f, dx: 8f);
        Assert.Same(star, again);
        game.Run(0.5f);
        Assert.False(again.IsFollowing);
    }

    [Fact]
    public void BirdsDropBombsAndSharksSwimAtTheSurfer()
    {
        using var game = Running();
        GameController.Instance.isTestMode = true;
        var bird = PlaceAhead(1013, 40f, dx: 5f);
        var shark = PlaceAhead(1011, 60f, dx: -6f);
        float sharkZ = shark.transform.position.Z;
        game.Step(Dt);
        // One step brings the shark more than a unit closer in Z, towards the surfer.
        Assert.InRange(sharkZ - shark.transform.position.Z, 1.1f, 1.25f);
        Assert.True(game.RunUntil(() => BlockManager.Instance!.blocksPool.Any(b => b is Block_Bomb { IsActive: true, IsDropping: true }), 3f));
        var bomb = BlockManager.Instance!.blocksPool.OfType<Block_Bomb>().First(b => b.IsActive);
        // Height is compared across one further step: the bomb must start above the water and then
        // sink.
        float y = bomb.transform.position.Y;
        Assert.True(y > 0f, $"the bomb starts at the bird, not below the sea ({y})");
        game.Step(Dt);
        Assert.True(bomb.transform.position.Y < y);
    }

    /// <summary>
    /// Four strips of 100 cover 0 to 400. When the surfer is past a strip by enough, that strip
    /// jumps four lengths ahead: strip 0 goes from 0 to 400, strip 1 from 100 to 500. At 74 the
    /// first must still lie in place and at 75.5 it must have moved, which pins the limit between
    /// them.
    /// </summary>
    [Fact]
    public void WaterStripsLeapfrogAndComeBackOnRestart()
    {
        using var game = Running();
        var strips = WaterManager.Instance!._waterPoolArr;
        Assert.Equal([0f, 100f, 200f, 300f], strips.Select(s => s.transform.position.Z));
        var surfer = Surfer;
        surfer.transform.localPosition = new Vector3(0, 0, 74f);
        game.Step(Dt);
        Assert.Equal(0f, strips[0].transform.position.Z);
        surfer.transform.localPosition = new Vector3(0, 0, 75.5f);
        game.Step(Dt);
        Assert.Equal(400f, strips[0].transform.position.Z);
        surfer.transform.localPosition = new Vector3(0, 0, 175.5f);
        game.Step(Dt);
        Assert.Equal(500f, strips[1].transform.position.Z);

        // Ends the run by hand before ReStart, so the restart begins from the same state as after
        // a death.
        GameController.isGameStart = false; // as after a death
        GameController.Instance.ReStart();
        Assert.Equal([0f, 100f, 200f, 300f], strips.Select(s => s.transform.position.Z));
        // During the ready ride nothing moves, nor does the background.
        var bg = GameController.Instance.go_Clouds!.transform.parent!;
        GameController.Instance.PlayReady();
        // Read after PlayReady, so the exact comparison a second later covers only the ready ride
        // itself.
        float bgZ = bg.position.Z;
        game.Run(1f);
        Assert.Equal([0f, 100f, 200f, 300f], strips.Select(s => s.transform.position.Z));
        Assert.Equal(bgZ, bg.position.Z);
    }

    /// <summary>
    /// The wider screen brings the camera closer: 11 units behind at 1280 pixels, 9.5 at 1920.
    /// </summary>
    [Theory]
    [InlineData(1280, 11f)]
    [InlineData(1920, 9.5f)]
    public void CameraFollowsBehindByScreenWidthAtAFixedHeight(int width, float behind)
    {
        using var game = Running(width: width);
        var cam = GameController.Instance._mainCame!.transform;
        float height = cam.position.Y;
        // Presses 80 pixels right of the surfer so that X changes from frame to frame; on a
        // straight ride the sideways check would prove little.
        PressAt(game, SurferScreenX() + 80);
        for (int i = 0; i < 60; i++)
        {
            game.Step(Dt);
            var s = Surfer.transform.position;
            Assert.Equal(s.X, cam.position.X, 4);
            Assert.Equal(s.Z - behind, cam.position.Z, 3);
            Assert.Equal(height, cam.position.Y);
        }
        // The fast state eases 5 units further back.
        Surfer.PlayFast();
        // Three seconds give the easing time to come within 0.1 of the full 5 units; the upper
        // bound allows hardly any overshoot.
        game.Run(3f);
        var sp = Surfer.transform.position;
        Assert.InRange(sp.Z - cam.position.Z, behind + 4.9f, behind + 5.01f);
    }

    [Fact]
    public void BoardJetsAndWakeFollowTheSurfersState()
    {
        using var game = NewGame();
        // Chosen before the start click, because the board with its jets is in place as soon as
        // that click returns.
        GameController.Instance.CurrentSurfNumber = 20; // two jets
        UIStartPanel.instance!.onStartBtnClick();
        var board = Surfer.currentSurf!;
        var row = GameController.Instance.sectionManager!.thinglockmsgList[25];
        Assert.True(row.pennum >= 2);
        var jet = SurfComp.ParseJet(row.penpos);
        Assert.Equal(jet, board.effpen0!.transform.localPosition);
        // The second jet mirrors the first in Y alone: a jet at (0.1, 0.25, -0.9) puts its partner
        // at (0.1, -0.25, -0.9).
        Assert.Equal(new Vector3(jet.X, -jet.Y, jet.Z), board.effpen1!.transform.localPosition);
        game.RunUntil(() => GameController.isGameStart, 5f);
        // With the sea emptied, no block can set off a jump or a fast state, so the effects below
        // follow only from the calls made here.
        EmptySea();
        game.Step(Dt);
        Assert.True(board.efflang!.activeSelf);
        Assert.False(board.effpen0.activeSelf);
        // Follows one state after another: plain riding shows the wake alone, the fast state adds
        // both jets and doubles the wake's width, a jump hides the wake, and landing brings it
        // back.
        Surfer.PlayFast();
        game.Step(Dt);
        Assert.True(board.effpen0.activeSelf && board.effpen1.activeSelf);
        Assert.Equal(2f, board.efflang.transform.localScale.X);
        Surfer.PlayJump();
        game.Step(Dt);
        Assert.False(board.efflang.activeSelf);
        game.RunUntil(() => !GameController.isJumpState, 2f);
        game.Step(Dt);
        Assert.True(board.efflang.activeSelf);
        // The board rides with the surfer's bones.
        Assert.Equal(board.transBipRoot!.localPosition, board.transBip!.localPosition);
        Assert.Equal(board.transPropRoot!.localRotation, board.transProp!.localRotation);
    }

    /// <summary>
    /// Any count other than three gives the zero vector without an exception: two numbers are not
    /// padded and a fourth is not dropped.
    /// </summary>
    [Theory]
    [InlineData("0.1,0.25,-0.9", 0.1f, 0.25f, -0.9f)]
    [InlineData("0.1,0.25", 0f, 0f, 0f)]
    [InlineData("", 0f, 0f, 0f)]
    [InlineData("1,2,3,4", 0f, 0f, 0f)]
    public void JetPositionsNeedExactlyThreeNumbers(string penpos, float x, float y, float z) =>
        Assert.Equal(new Vector3(x, y, z), SurfComp.ParseJet(penpos));

    [Fact]
    public void MessageBoxShowsChineseAndGoesAfterASecondAndARewardComesAtOnceWithItsIcon()
    {
        using var game = NewGame();
        EffLayer.instance!.msgbox("Network error");
        var box = EffLayer.instance.transform.Find("Image")!;
        Assert.Equal("网络异常", box.gameObject.GetComponentInChildren<UIText>()!.text);
        // The box is found by its name below EffLayer, so a null lookup after 1.1 s means it has
        // left the layer, not merely turned invisible.
        game.Run(1.1f);
        Assert.Null(EffLayer.instance.transform.Find("Image"));

        // A reward comes at once, with the coin icon, and stays long enough to read.
        GameGlobal.lan = 0;
        EffLayer.instance.msgbox2("+120");
        game.Step(Dt);
        box = EffLayer.instance.transform.Find("Image")!;
        Assert.Equal("+120", box.gameObject.GetComponentInChildren<UIText>()!.text);
        Assert.Equal("$", box.Find("Icon/Glyph")!.gameObject.GetComponent<UIText>()!.text);
        // The reward must still be up after 2.2 s and gone by 2.7 s, well beyond the second a
        // plain message gets.
        game.Run(2.2f);
        Assert.NotNull(EffLayer.instance.transform.Find("Image"));
        game.Run(0.5f);
        Assert.Null(EffLayer.instance.transform.Find("Image"));
        // The pooled box used again for a message: its own icon, not the coin.
        EffLayer.instance.msgbox("Network error");
        Assert.Equal("i", EffLayer.instance.transform.Find("Image")!.Find("Icon/Glyph")!.gameObject.GetComponent<UIText>()!.text);
    }

    /// <summary>
    /// A second addsuduxian keeps the lines already there instead of stacking new ones. The blur
    /// comes with them only after onBtnPauseClick has switched it on, and delsuduxian takes it away
    /// again.
    /// </summary>
    [Fact]
    public void SpeedLinesOnceAndTheBlurOnlyWhenSwitchedOn()
    {
        using var game = Running();
        var eff = EffLayer.instance!;
        eff.addsuduxian();
        var lines = eff.suduxian;
        eff.addsuduxian();
        Assert.Same(lines, eff.suduxian);
        Assert.False(eff.cam!.blur);
        eff.delsuduxian();
        eff.onBtnPauseClick();
        eff.addsuduxian();
        Assert.True(eff.cam.blur);
        eff.delsuduxian();
        Assert.False(eff.cam.blur);
        // The static flag has to fall with the lines, or it would still be set for whatever reads
        // it next.
        Assert.False(MainCamController.jiasuflag);
    }
}
