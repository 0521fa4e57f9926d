/*
 * Checks when the player's preferences reach disk, by running real game hosts against a temporary
 * folder and reading the file back. Each test plays one or more launches on the same folder, so a
 * later host proves what an earlier one wrote. The game keeps its values in statics, so hosts run
 * one after another, and each is disposed before the next is created.
 */
using Surf.Engine;
using Surf.Game;
using Xunit;

namespace Surf.Game.Tests;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which the static game
/// state needs.
/// </summary>
[Collection("Game")]
public class ProfileFlushTests
{
    [Fact]
    public void What_changed_in_a_run_is_in_the_file_the_frame_the_run_ends()
    {
        Log.ToConsole = false;
        var dir = Directory.CreateTempSubdirectory("surf-flush").FullName;
        string file = Path.Combine(dir, Preferences.FileName);
        try
        {
            // Two hosts on one folder, one run each: the second reads what the first wrote.
            for (int launch = 1; launch <= 2; launch++)
            {
                using var game = GameHost.Create(new GameHostOptions { Seed = 7, DataDirectory = dir });
                game.Step(Play.Dt);
                UIStartPanel.instance!.onStartBtnClick();
                Assert.True(game.RunUntil(() => GameController.isGameStart, 5f), "the ready ride did not end");
                // A missing key reads as 0, so launch 1 expects 0 and launch 2 expects the 1
                // stored by the first.
                Assert.Equal(launch - 1, game.World.Preferences.GetInt("flushprobe"));
                game.Run(0.5f);
                game.World.Preferences.SetInt("flushprobe", launch);
                game.Step(Play.Dt);
                // Still dirty after a full frame: a change made during a run is held in memory
                // until the run ends.
                Assert.True(game.World.Preferences.IsDirty, "written in the middle of a run");

                GameController.Instance.onRoleDead();
                game.Step(Play.Dt);
                Assert.False(game.World.Preferences.IsDirty, "not written when the run ended");
                // Spaces are stripped so that the match does not depend on how the JSON is laid
                // out.
                Assert.Contains($"\"flushprobe\":{launch}", File.ReadAllText(file).Replace(" ", ""));
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Coins_taken_in_a_run_survive_closing_the_game_in_the_middle_of_it()
    {
        Log.ToConsole = false;
        var dir = Directory.CreateTempSubdirectory("surf-close").FullName;
        try
        {
            // Two launches on one folder, each closed in the middle of a run with coins taken in it.
            for (int launch = 1; launch <= 2; launch++)
            {
                // The braces matter: disposing the host is what closes the game, and the file is
                // read only after that.
                using (var game = GameHost.Create(new GameHostOptions { Seed = 7, DataDirectory = dir }))
                {
                    game.Step(Play.Dt);
                    // Each launch adds one coin worth 10, so launch 1 starts at 0 and launch 2 at
                    // 10.
                    Assert.Equal(10 * (launch - 1), GameController.money);
                    UIStartPanel.instance!.onStartBtnClick();
                    Assert.True(game.RunUntil(() => GameController.isGameStart, 5f), "the ready ride did not end");
                    Play.EmptySea();
                    Play.PlaceAhead(1014, 2f);
                    Assert.True(game.RunUntil(() => GameController.money == 10 * launch, 1f), "the coin was not taken");
                    // Proves the run is still going, so the write checked below comes from closing
                    // and not from a run's end.
                    Assert.True(GameController.isGameStart);
                }
                Assert.Contains($"\"money\":{10 * launch}", File.ReadAllText(Path.Combine(dir, Preferences.FileName)).Replace(" ", ""));
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Closing_before_the_profile_was_read_leaves_the_file_as_it_was()
    {
        Log.ToConsole = false;
        var dir = Directory.CreateTempSubdirectory("surf-close-splash").FullName;
        try
        {
            using (var game = GameHost.Create(new GameHostOptions { Seed = 7, DataDirectory = dir }))
            {
                game.Step(Play.Dt);
                GameController.money = 500;
                UIController.save();
            }
            // Closed on the splash: nothing of the main scene has read the profile yet.
            using (var splash = GameHost.Create(new GameHostOptions { Seed = 7, DataDirectory = dir, Splash = true }))
            {
                splash.Step(Play.Dt);
                Assert.False(UIController.ProfileLoaded);
            }
            // A third host reads the file; a splash launch that saved its unread defaults would
            // have replaced the 500.
            using var again = GameHost.Create(new GameHostOptions { Seed = 7, DataDirectory = dir });
            again.Step(Play.Dt);
            Assert.Equal(500, GameController.money);
        }
        finally { Directory.Delete(dir, true); }
    }
}
