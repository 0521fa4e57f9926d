/*
 * Checks the lookup of staged moments through Moment.Names and Moment.Create, then plays "menu" in
 * two hosts, one after the other in the same process, and compares how many frames each took.
 */
using Surf.Engine;
using Surf.Game;
using Xunit;

namespace Surf.Game.Tests;

/// <summary>Staged moments are made by name for one launch and keep their own progress.</summary>
[Collection("Game")]
public class MomentTests
{
    [Fact]
    public void Every_moment_is_made_by_its_one_name_and_a_name_without_one_is_refused()
    {
        var names = Moment.Names.ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        foreach (var name in names) Assert.Equal(name, Moment.Create(name).Name);
        var e = Assert.Throws<ArgumentException>(() => Moment.Create("no-such-moment"));
        Assert.Contains("no moment named 'no-such-moment'", e.Message);
    }

    [Fact]
    public void A_second_launch_stages_its_moment_again_from_the_start()
    {
        Log.ToConsole = false;
        var frames = new List<int>();
        for (int launch = 0; launch < 2; launch++)
        {
            using var game = GameHost.Create(new GameHostOptions { Seed = 7 });
            int n = 0;
            // The cap of 600 ends a moment that never finishes, and the range check below then
            // fails because it stops at 599.
            while (!Showcase.Step(game, "menu") && n < 600) { game.Step(1f / 60f); n++; }
            Assert.InRange(n, 60, 599);
            frames.Add(n);
        }
        Assert.Equal(frames[0], frames[1]);
    }
}
