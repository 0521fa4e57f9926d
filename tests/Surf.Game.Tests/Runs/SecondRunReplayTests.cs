/*
 * Plays two bot runs on one host, going back to the menu between them, and then verifies both
 * records once that host is disposed. The second run starts with whatever the first left behind,
 * so its replay fails if the outcome depends on anything the record does not carry.
 */
using Surf.Engine;
using Surf.Game;
using Xunit;

namespace Surf.Game.Tests;

/// <summary>A run begun from the menu after an earlier run of the launch (the same surfer, ridden again) replays to its
/// outcome on a fresh host, as the server replays it.</summary>
[Collection("Game")]
public class SecondRunReplayTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    public void The_second_run_of_a_launch_after_Home_replays_on_a_fresh_host(int seed)
    {
        Log.ToConsole = false;
        var ended = new List<RunRecord>();
        using (var game = GameHost.Create(new GameHostOptions { Seed = seed }))
        {
            game.Tape.RunEnded += r => ended.Add(RunRecord.Parse(r.ToJson(), out _)!);
            game.Step();
            for (int run = 0; run < 2; run++)
            {
                Assert.True(game.RunUntil(() => UIStartPanel.instance is { IsShown: true }, 10f));
                game.Bot.Skill = 0f;
                game.Bot.Enabled = true;
                UIStartPanel.instance!.onStartBtnClick();
                Assert.True(game.RunUntil(() => UIEndPanel.instance is { IsShown: true }, 120f), "the run did not end");
                game.Bot.Enabled = false;
                game.Run(1f);
                var end = UIEndPanel.instance!;
                // An open revive offer has to be declined, otherwise the Home button is pressed;
                // either way the next pass waits for the start panel.
                if (end.IsOfferingRevive) end.fuhuonobutClick();
                else end.onGoMianPanelBtnClick();
                game.Run(0.5f);
            }
        }
        // Exactly one record per run, so i + 1 in the message below names the right run.
        Assert.Equal(2, ended.Count);
        foreach (var (record, i) in ended.Select((r, i) => (r, i)))
        {
            var again = RunReplay.Verify(record);
            Assert.True(again.Reproduced, $"run {i + 1} of seed {seed} ({record.Steps} steps): {again.Why}");
        }
    }
}

