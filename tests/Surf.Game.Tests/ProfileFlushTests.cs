/*
 * Checks when changed preferences reach the disk: they stay in memory as dirty during a run and
 * are written in the frame after the surfer dies.
 */
using Surf.Engine;
using Surf.Game;
using Xunit;

namespace Surf.Game.Tests;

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
                // The first launch finds no key and reads 0; the second must read the 1 that the
                // first one wrote.
                Assert.Equal(launch - 1, game.World.Preferences.GetInt("flushprobe"));
                game.Run(0.5f);
                game.World.Preferences.SetInt("flushprobe", launch);
                game.Step(Play.Dt);
                Assert.True(game.World.Preferences.IsDirty, "written in the middle of a run");

                GameController.Instance.onRoleDead();
                game.Step(Play.Dt);
                Assert.False(game.World.Preferences.IsDirty, "not written when the run ended");
                // Spaces are stripped so the match does not depend on how the JSON is laid out.
                Assert.Contains($"\"flushprobe\":{launch}", File.ReadAllText(file).Replace(" ", ""));
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
