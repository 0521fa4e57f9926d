/*
 * Adds one made-up obstacle row to the standard table and follows it through the game. Buoy builds
 * the row, With returns a table holding it, and GameHostOptions hands that table to a host, where
 * the pool, the placing of obstacles, the bot and the surfer's contact all meet it. Preset
 * checking and the refusal of bad rows are tested on the tables alone, without a host.
 */
using System.Numerics;
using Surf.Engine;
using Surf.Game;
using Xunit;
using static Surf.Game.Tests.Play;

namespace Surf.Game.Tests;

/// <summary>A kind of obstacle is one row: a row added here, and nowhere else, is built into the pool,
/// placed, allowed in presets, weighed by the bot and touched by the surfer.</summary>
[Collection("Game")]
public class ObstacleKindTests
{
    /// <summary>Counts its touches and does nothing else.</summary>
    sealed class CountTouches : TouchRule
    {
        public int Touches;
        public override void TouchedBy(RoleController surfer, BlockBase block) => Touches++;
    }

    const int BuoyId = 1100;

    /// <summary>
    /// A null touch is let through so that the refusal of a row without a rule can be tested. The
    /// one danger number fills both arguments of BotDanger.
    /// </summary>
    static ObstacleKind Buoy(TouchRule? touch, float danger = 0f) => new()
    {
        Id = BuoyId, Name = "Buoy", Type = BlockType.Money, OverlapRank = 40, PoolCopies = 3, Danger = new BotDanger(danger, danger), Touch = touch,
        Build = kind =>
        {
            var root = ObstacleTemplates.Make<BlockBase>(kind, 0.5f);
            Collider.Sphere(root, 0.8f);
            return root;
        },
    };

    [Fact]
    public void ATestOnlyKindIsPooledPlacedAndTouchedWithoutTouchingTheGame()
    {
        var touch = new CountTouches();
        Log.ToConsole = false;
        using var game = GameHost.Create(new GameHostOptions { Seed = 7, ObstacleKinds = ObstacleKinds.Standard.With(Buoy(touch)) });
        game.Step(Dt);
        var pool = BlockManager.Instance!;
        Assert.Equal("Money_1100", pool.blocksDic[BuoyId].gameObject.name);
        // The pool holds the row's PoolCopies times the manager's own prewarmCopies, so with a
        // prewarmCopies of 2 it would hold six buoys.
        Assert.Equal(3 * pool.prewarmCopies, pool.blocksPool.Count(b => b.ID == BuoyId));

        UIStartPanel.instance!.onStartBtnClick();
        Assert.True(game.RunUntil(() => GameController.isGameStart, 5f));
        EmptySea();
        int money = GameController.money;
        var buoy = PlaceAhead(BuoyId, 3f);
        // The height comes from the 0.5 given to Make in the row's Build.
        Assert.Equal(0.5f, buoy.transform.position.Y);
        Assert.True(game.RunUntil(() => touch.Touches > 0, 2f), "the surfer rode through the buoy without touching it");
        Assert.Equal(1, touch.Touches);
        Assert.True(GameController.isGameStart && !Surfer.isDeadState);
        // The row has the type Money, yet the touch pays nothing: the effect comes from the touch
        // rule and not from the type.
        Assert.Equal(money, GameController.money);
        // Its overlap rank is above a coin's: a coin placed on it gives way.
        var coin = PlaceAhead(1014, 60f);
        // The coin was placed first at the same distance, so rank decides here and not the order
        // of placing.
        var over = PlaceAhead(BuoyId, 60f);
        game.Step(Dt);
        Assert.False(coin.IsActive);
        Assert.True(over.IsActive);
        // The standard table is not changed by a host given another.
        Assert.Null(ObstacleKinds.Standard.Find(BuoyId));
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(10f, false)]
    public void The_bot_steers_by_the_kinds_danger(float danger, bool ridesThrough)
    {
        var touch = new CountTouches();
        Log.ToConsole = false;
        using var game = GameHost.Create(new GameHostOptions { Seed = 7, Autoplay = true, ObstacleKinds = ObstacleKinds.Standard.With(Buoy(touch, danger)) });
        Assert.True(game.RunUntil(() => GameController.isGameStart, 8f), "the bot did not start a run");
        EmptySea();
        // The sea is cleared and the bot rides for a second before the buoy appears, so that the
        // buoy is what it has to react to.
        game.Run(1f);
        PlaceAhead(BuoyId, 30f);
        game.Run(4f);
        // With danger 0 the bot keeps its line and touches the buoy; with 10 it must steer round
        // it, leaving the count at zero.
        Assert.Equal(ridesThrough, touch.Touches > 0);
    }

    [Fact]
    public void PresetsMayNameTheKindsOfTheirTableOnly()
    {
        var m = GameSectionManager.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "section.json")), "section.json");
        // Only the parsed copy in memory changes. The same altered preset is then checked against
        // two tables, so the table alone makes the difference.
        m.presetDataList[0].obstacle1 = BuoyId;
        string unknown = $"\"obstacle1\" {BuoyId} is not a known obstacle";
        Assert.Contains(m.Check(), p => p.EndsWith(unknown, StringComparison.Ordinal));
        Assert.Empty(m.Check(ObstacleKinds.Standard.With(Buoy(TouchRule.Nothing))));
    }

    [Fact]
    public void AKindWithoutATouchRuleOrWithATakenIdIsRefusedWithASentence()
    {
        var noTouch = Assert.Throws<InvalidOperationException>(() => ObstacleKinds.Standard.With(Buoy(null)));
        Assert.Equal("obstacle kind 1100 \"Buoy\" has no touch rule: say in its row what touching it does (TouchRule.Nothing for nothing)", noTouch.Message);
        // This row has a touch rule, so the taken id is the only ground for refusing it. Sharing
        // the type Money with other kinds is allowed, as Buoy itself shows.
        var taken = Assert.Throws<InvalidOperationException>(() => ObstacleKinds.Standard.With(new ObstacleKind
        {
            Id = 1014, Name = "Buoy", Type = BlockType.Money, Danger = default, Touch = TouchRule.Nothing, Build = ObstacleTemplates.Coin,
        }));
        Assert.Equal("obstacle kind 1014 \"Buoy\" has the id of obstacle kind 1014 \"Coin\": every kind needs its own id", taken.Message);
    }
}
