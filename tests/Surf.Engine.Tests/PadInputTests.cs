/*
 * Checks that gamepad buttons and the stick arrive as key presses, with keyboard, pad and stick
 * tracked as separate sources. Each test feeds events into the world's input, steps the world one
 * frame, and only then reads the keys. Asking for a key without a source combines the sources,
 * while naming one answers for that source alone.
 */
using Surf.Engine;
using Xunit;

namespace Surf.Engine.Tests;

/// <summary>A gamepad arrives through the same keys the keyboard presses, and the two never let go of each other's keys.</summary>
public class PadInputTests
{
    [Theory]
    [InlineData(PadButton.Up, Key.Up)]
    [InlineData(PadButton.Down, Key.Down)]
    [InlineData(PadButton.Left, Key.Left)]
    [InlineData(PadButton.Right, Key.Right)]
    [InlineData(PadButton.A, Key.Enter)]
    [InlineData(PadButton.B, Key.Escape)]
    [InlineData(PadButton.Start, Key.Pause)]
    public void Each_button_presses_its_key_and_a_tap_reads_like_a_key_tap(PadButton button, Key key)
    {
        var world = new World(1);
        // The second round shows that the first tap left nothing behind that would hide a new
        // press.
        for (int tap = 1; tap <= 2; tap++)
        {
            // One call feeds both press and release, yet the key reads as held for a whole frame
            // and as released in the next.
            world.Input.PadTap(button);
            world.Step(1 / 60f);
            Assert.True(world.Input.GetKeyDown(key) && world.Input.GetKey(key), $"tap {tap}: no press of {key}");
            Assert.True(world.Input.GetKeyDown(key, KeySource.Pad));
            Assert.False(world.Input.GetKeyDown(key, KeySource.Keyboard));
            world.Step(1 / 60f);
            Assert.True(world.Input.GetKeyUp(key), $"tap {tap}: no release of {key}");
            Assert.False(world.Input.GetKey(key));
        }
    }

    [Fact]
    public void A_key_held_by_the_keyboard_and_the_pad_is_held_until_both_let_go()
    {
        var world = new World(1);
        var input = world.Input;
        input.KeyDown(Key.Left);
        world.Step(1 / 60f);
        input.PadDown(PadButton.Left);
        world.Step(1 / 60f);
        Assert.False(input.GetKeyDown(Key.Left), "a second source pressing a held key is not a new press");
        input.KeyUp(Key.Left);
        world.Step(1 / 60f);
        Assert.True(input.GetKey(Key.Left), "the keyboard's release let go of the pad's press");
        Assert.False(input.GetKey(Key.Left, KeySource.Keyboard));
        // The key counts as released only when its last source lets go, which happens at the PadUp
        // below.
        Assert.False(input.GetKeyUp(Key.Left));
        input.PadUp(PadButton.Left);
        world.Step(1 / 60f);
        Assert.True(input.GetKeyUp(Key.Left));
        Assert.False(input.GetKey(Key.Left));
    }

    /// <summary>Stick positions fed one frame after another, and which arrow keys are held after each.</summary>
    [Theory]
    [InlineData("0.6,0", "Right")]
    [InlineData("0.6,0 0.4,0", "Right Right")]          // inside the press line but not back to the release line: still held
    [InlineData("0.6,0 0.2,0", "Right -")]
    [InlineData("-0.9,0.1 -0.9,0.7", "Left Left+Up")]
    [InlineData("0,-1 NaN,NaN", "Down -")]                // a broken reading lets go
    [InlineData("0.45,0 0.49,0", "- -")]
    public void The_stick_presses_the_arrows_with_a_margin_against_chatter(string positions, string held)
    {
        // One world serves the whole row, because a reading depends on the one before: 0.4 keeps
        // Right held after 0.6, while 0.45 and 0.49 from rest press nothing.
        var world = new World(1);
        var expected = held.Split(' ');
        // Positions and expectations pair up by index, one frame each; "-" stands for no arrow
        // held.
        var steps = positions.Split(' ');
        for (int i = 0; i < steps.Length; i++)
        {
            // The invariant culture reads "0.6" with a decimal point on any machine, and accepts
            // "NaN".
            var xy = steps[i].Split(',').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            world.Input.PadStick(xy[0], xy[1]);
            world.Step(1 / 60f);
            // The order of this array fixes the order of the names in the expected text, such as
            // "Left+Up".
            var seen = new[] { Key.Left, Key.Right, Key.Up, Key.Down }.Where(k => world.Input.GetKey(k, KeySource.Stick)).Select(k => k.ToString());
            string shown = string.Join('+', seen);
            Assert.Equal(expected[i], shown.Length == 0 ? "-" : shown);
        }
    }

    [Fact]
    public void The_first_keyboard_press_of_a_frame_is_what_a_key_chooser_sees_and_the_pad_is_not()
    {
        var world = new World(1);
        // Button A presses Enter, but as a pad press, so the chooser still gets Key.None.
        world.Input.PadTap(PadButton.A);
        world.Step(1 / 60f);
        Assert.Equal(Key.None, world.Input.FirstKeyboardPress());
        world.Input.KeyTap(Key.J);
        world.Step(1 / 60f);
        Assert.Equal(Key.J, world.Input.FirstKeyboardPress());
        // With no new event the press is gone after one frame.
        world.Step(1 / 60f);
        Assert.Equal(Key.None, world.Input.FirstKeyboardPress());
    }
}
