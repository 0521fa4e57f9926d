/*
 * Feeds hand-made pad states to one GamepadInput and checks which keys the world's input reports.
 * The reader and the world live through the whole test, so each look is judged against the one
 * before it, and the order of the looks matters.
 */
using Surf.Engine;
using Xunit;

namespace Surf.Desktop.Tests;

/// <summary>The desktop's pad reader turns each look at a pad into presses and releases of the game's input.</summary>
public class GamepadInputTests
{
    static PadState Pad(float x = 0, float y = 0, params PadButton[] held)
    {
        var s = new PadState { Connected = true, StickX = x, StickY = y };
        foreach (var b in held) s.Press(b);
        return s;
    }

    [Fact]
    public void Presses_releases_and_the_stick_arrive_as_keys_and_a_lost_pad_lets_go()
    {
        var world = new World(1);
        var pad = new GamepadInput();
        // One look is one frame: the pad is fed first, so that the step takes it in before the
        // asserts read the keys.
        void Look(PadState s) { pad.Feed(world.Input, s); world.Step(1 / 60f); }

        Look(Pad(held: PadButton.A));
        Assert.True(world.Input.GetKeyDown(Key.Enter));
        Look(Pad(held: PadButton.A));
        Assert.True(world.Input.GetKey(Key.Enter) && !world.Input.GetKeyDown(Key.Enter), "a held button pressed again");
        Look(Pad());
        Assert.True(world.Input.GetKeyUp(Key.Enter));

        Look(Pad(held: PadButton.Start));
        Assert.True(world.Input.GetKeyDown(Key.Pause));
        Look(Pad(-0.8f, 0));
        Assert.True(world.Input.GetKey(Key.Left, KeySource.Stick));
        Assert.True(world.Input.GetKeyUp(Key.Pause));

        // Unplugged while leaning left with B held: everything is let go.
        Look(Pad(-0.8f, 0, PadButton.B));
        Assert.True(world.Input.GetKey(Key.Escape));
        // A default PadState has Connected false, which stands for the unplugged pad.
        Look(default);
        Assert.False(world.Input.GetKey(Key.Left) || world.Input.GetKey(Key.Escape), "the lost pad still holds keys");
        // A second look without a pad must not repeat the release.
        Look(default);
        Assert.False(world.Input.GetKeyDown(Key.Left) || world.Input.GetKeyUp(Key.Left));
    }
}
