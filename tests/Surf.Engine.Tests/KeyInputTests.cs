using Surf.Engine;
using Xunit;

namespace Surf.Engine.Tests;

public class KeyInputTests
{
    // Key events fed before a frame ("D" down, "U" up), then what the game reads in that frame and the next.
    [Theory]
    [InlineData("D", "down held", "held")]
    [InlineData("DU", "down held", "up")]             // a tap within one frame: held for it, let go on the next
    [InlineData("DUD", "down held", "held")]          // let go and pressed again: still held
    [InlineData("DUDU", "down held", "up")]
    public void Every_press_reaches_the_game_however_short(string events, string firstFrame, string secondFrame)
    {
        var world = new World(1);
        foreach (char e in events)
            if (e == 'D') world.Input.KeyDown(Key.Enter); else world.Input.KeyUp(Key.Enter);
        world.Step(1 / 60f);
        Assert.Equal(firstFrame, Seen(world.Input));
        world.Step(1 / 60f);
        Assert.Equal(secondFrame, Seen(world.Input));
        // Once let go, a second tap reads as a first one does.
        world.Input.KeyUp(Key.Enter);
        world.Step(1 / 60f);
        world.Input.KeyTap(Key.Enter);
        world.Step(1 / 60f);
        Assert.Equal("down held", Seen(world.Input));
        world.Step(1 / 60f);
        Assert.Equal("up", Seen(world.Input));
    }

    static string Seen(Input input) => string.Join(' ', new[]
    {
        input.GetKeyDown(Key.Enter) ? "down" : null,
        input.GetKey(Key.Enter) ? "held" : null,
        input.GetKeyUp(Key.Enter) ? "up" : null,
    }.Where(s => s != null));
}
