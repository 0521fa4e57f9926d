/*
 * Lets the autoplay bot ride for long stretches of game time to show that the game raises no hook
 * exceptions, that a seed fully decides a run, and that an unreadable section file is logged
 * without stopping play. Steps have a fixed length, so results do not depend on the speed of the
 * machine.
 */
using Surf.Engine;
using Surf.Game;
using Xunit;

namespace Surf.Game.Tests;

[Collection("Game")]
public class LongRunTests
{
    static (int best, int money, int deaths, int exceptions) TenMinutes(int seed)
    {
        Log.ToConsole = false;
        using var game = GameHost.Create(new GameHostOptions { Seed = seed, Autoplay = true });
        int deaths = 0;
        bool was = false;
        // 60 × 600 = 36,000 steps of 1/60 s make 600 s of game time.
        for (int i = 0; i < 60 * 600; i++)
        {
            game.Step(1f / 60f);
            // A death is counted on the step where isGameStart falls from true to false.
            if (was && !GameController.isGameStart) deaths++;
            was = GameController.isGameStart;
        }
        // The larger value is taken so that a run still going at the last step counts too.
        return (Math.Max(UIEndPanel.highscore, GameController.score), GameController.money, deaths, game.World.HookExceptions);
    }

    [Fact]
    public void TenMinutesOfBotPlayRunCleanAndTheSameSeedPlaysTheSameGame()
    {
        var first = TenMinutes(21);
        Assert.Equal(0, first.exceptions);
        Assert.True(first.best > 500, $"the bot should ride a while; best {first.best}");
        var second = TenMinutes(21);
        Assert.Equal(first, second);
    }

    [Fact]
    public void ABrokenDataFileIsReportedAndTheGameKeepsRunning()
    {
        Log.ToConsole = false;
        var dir = Directory.CreateTempSubdirectory("surf-data").FullName;
        File.WriteAllText(Path.Combine(dir, "section.json"), "{ \"sectionDataList\": [ { \"id\": \"one\" } ] }");
        using var game = GameHost.Create(new GameHostOptions { Seed = 3, Autoplay = true, GameDataDirectory = dir });
        game.Run(20f);
        Assert.Equal(0, game.World.HookExceptions);
        Assert.Contains(Log.Recent(), l => l.Level == LogLevel.Error && l.Text.Contains("section.json"));
        Assert.True(GameController.isGameStart || UIEndPanel.instance!.gameObject.activeSelf, "a run goes on over an empty sea");
    }
}
