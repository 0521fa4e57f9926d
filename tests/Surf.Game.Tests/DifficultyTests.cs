using Surf.Engine;
using Surf.Game;
using Xunit;
using static Surf.Game.Tests.Play;

namespace Surf.Game.Tests;

/// <summary>The difficulty curve of the shipped data and the light through the day.</summary>
[Collection("Game")]
public class DifficultyTests
{
    /// <summary>A player who never steers meets an aimed rock within seconds, on every seed, and again on
    /// the run after the restart.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(11)]
    public void APlayerWhoDoesNothingFallsWithinSeconds(int seed)
    {
        using var game = GameHost.Create(new GameHostOptions { Seed = seed, Autoplay = true });
        game.Bot.Skill = 0f;
        game.Step(Dt);
        for (int run = 0; run < 2; run++)
        {
            Assert.True(game.RunUntil(() => GameController.isGameStart, 30f), $"run {run} did not start");
            Assert.True(game.RunUntil(() => !GameController.isGameStart, 15f), $"run {run}: still riding after 15 s");
            Assert.InRange(game.Controller.gametime, 1.5f, 12f);
        }
    }

    /// <summary>The first fill leaves the start clear: nothing within 25 units of the surfer.</summary>
    [Fact]
    public void TheFirstFillLeavesTheStartClear()
    {
        for (int seed = 1; seed <= 6; seed++)
        {
            using var game = Running(seed, emptySea: false);
            float z = Surfer.transform.position.Z;
            var pool = BlockManager.Instance!;
            for (int i = pool.NextPlaced(-1); i >= 0; i = pool.NextPlaced(i))
                Assert.True(pool.blocksPool[i].transform.position.Z >= z + 24f, $"seed {seed}: block {pool.blocksPool[i].ID} at {pool.blocksPool[i].transform.position.Z}, surfer at {z}");
        }
    }

    /// <summary>The ride goes faster after each minute, and a restarted run is back at the first pace.</summary>
    [Fact]
    public void ThePaceRisesEachMinuteAndARestartBringsItBack()
    {
        using var game = Running();
        var gc = game.Controller;
        var rows = gc.sectionManager!.paceList;
        Assert.True(rows.Count >= 4, "the shipped curve has a row for each of the first minutes");
        for (int i = 1; i < rows.Count; i++) Assert.True(rows[i].speed > rows[i - 1].speed, $"row {i + 1} is no faster than the one before");

        float Speed()
        {
            float z0 = Surfer.transform.position.Z;
            game.Run(1f);
            return Surfer.transform.position.Z - z0;
        }
        float first = Speed();
        gc.gametime = 61f;
        float second = Speed();
        Assert.Equal(rows[1].speed / (float)rows[0].speed, second / first, 2);

        Assert.Equal(rows[1].speed / 100f, Surfer.paceFactor);
        gc.ReStart();
        Assert.Equal(1f, Surfer.paceFactor);
        Assert.Equal(0f, gc.gametime);
    }

    [Fact]
    public void TheDayTurnsThroughTheRunAndTheMenuIsNoon()
    {
        // The loop closes, and noon is what the renderer draws without the cycle.
        Assert.Equal(DayCycle.Sample(0f), DayCycle.Sample(DayCycle.Length) with { At = 0f });
        using var game = Running();
        var render = game.World.Render;
        var noon = new RenderRegistry();
        Assert.Equal(noon.SkyHorizon, render.SkyHorizon);
        var gc = game.Controller;
        Color Horizon(string time)
        {
            gc.gametime = DayCycle.TimeOf(time);
            game.Step(Dt);
            return render.SkyHorizon;
        }
        var seen = new[] { Horizon("noon"), Horizon("sunset"), Horizon("night"), Horizon("dawn") };
        Assert.Equal(4, seen.Distinct().Count());
        // The night is dark: sky, light and sea.
        Horizon("night");
        Assert.True(render.SkyHorizon.R + render.SkyHorizon.G + render.SkyHorizon.B < 0.8f);
        Assert.True(render.Ambient < 0.3f);
        Assert.True(gc._mainCame!.fogColor.B < 0.5f);
        // Back in the menu after the restart: noon again.
        gc.ReStart();
        game.Step(Dt);
        Assert.Equal(noon.SkyHorizon, render.SkyHorizon);
        Assert.Equal(noon.Ambient, render.Ambient);
    }

    /// <summary>The islands change with the distance ridden, blending over a few seconds, and a new run is
    /// back among the palm islands at once.</summary>
    [Fact]
    public void TheIslandsChangeWithDistanceAndANewRunStartsAmongThePalms()
    {
        Assert.Equal(0, SceneryStages.StageAt(0f));
        Assert.Equal(1, SceneryStages.StageAt(1500f));
        Assert.Equal(3, SceneryStages.StageAt(5000f));
        Assert.Equal(0, SceneryStages.StageAt(SceneryStages.Lap + 10f));
        using var game = Running();
        var stages = game.World.Find("Background")!.GetComponent<SceneryStages>()!;
        game.Step(Dt);
        var hill = stages.Part(0);
        Assert.Equal(stages.ColourAt(0, 0), hill.material.color);
        var p = Surfer.transform.localPosition;
        Surfer.transform.localPosition = p with { Z = 1300f };
        game.Run(0.5f);
        Assert.Equal(1, stages.CurrentStage);
        Assert.NotEqual(stages.ColourAt(0, 1), hill.material.color);
        game.Run(3f);
        Assert.Equal(stages.ColourAt(0, 1), hill.material.color);
        Assert.NotEqual(stages.ColourAt(0, 0), stages.ColourAt(0, 1));
        game.Controller.ReStart();
        game.Step(Dt);
        Assert.Equal(0, stages.CurrentStage);
        Assert.Equal(stages.ColourAt(0, 0), hill.material.color);
    }
}
