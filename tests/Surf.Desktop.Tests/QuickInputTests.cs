/*
 * Sends a press and its release so close together that one poll of the window's events takes in
 * both, and checks that the game still gets a press, a one-frame hold and a release. Each fact
 * hands a named static body to OwnProcess.Run, which finds it by name in a child process, so the
 * bodies take no parameters. There a local Frame polls the window, feeds DesktopInput into the
 * world and steps it, and the checks read world.Input after each frame.
 */
using Raylib_cs;
using Surf.Engine;
using Xunit;

namespace Surf.Desktop.Tests;

/// <summary>A key pressed and released between two frames, as a quick tap or a scripted key sends it.</summary>
public class QuickInputTests
{
    [WindowFact]
    public void A_key_pressed_and_released_between_two_frames_reaches_the_game() => OwnProcess.Run(Quick_taps_in_window);

    [WindowFact]
    public void A_click_pressed_and_released_between_two_frames_reaches_the_game() => OwnProcess.Run(Quick_clicks_in_window);

    static void Quick_clicks_in_window()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(320, 240, "click test");
        var world = new World(1);
        world.MakeCurrent();
        using var input = new DesktopInput();
        try
        {
            // Declared inside the try, so it is disposed before the finally block closes the
            // window.
            using var x = new FakeX();
            var at = Raylib.GetWindowPosition();
            // The pointer moves in screen coordinates: with the window at (100, 50) it goes to
            // (260, 170), which the game must report as (160, 120), the middle of the window.
            x.MovePointer((int)at.X + 160, (int)at.Y + 120);
            void Frame()
            {
                Raylib.BeginDrawing();
                Raylib.EndDrawing();
                // Feed comes after EndDrawing, which polls the events, and before Step, so a press
                // counts in the frame that polled it.
                input.Feed(world.Input);
                world.Step(1 / 60f);
            }
            for (int i = 0; i < 10; i++) Frame();

            for (int click = 1; click <= 3; click++)
            {
                x.Click();
                Thread.Sleep(50);                          // press and release both wait for the next look
                Frame();
                // Raylib already sees the button up here, so reading only its current state would
                // miss the click.
                Assert.False(Raylib.IsMouseButtonDown(MouseButton.Left), "the button was still down: not a quick click");
                var events = world.Input.PointerEvents;
                Assert.True(events.Count == 1 && events[0].Kind == PointerEventKind.Down, $"click {click}: the press did not reach the game");
                Assert.True(world.Input.PointerHeld, $"click {click}: not held for its frame");
                Assert.Equal(new System.Numerics.Vector2(160, 120), events[0].Position);
                Frame();
                // This reads the list taken before the frame, so it relies on PointerEvents being
                // one list that is refilled.
                Assert.True(events.Count == 1 && events[0].Kind == PointerEventKind.Up, $"click {click}: no release on the next frame");
                Frame();
                // An empty third frame shows the release is not repeated and lets the next click
                // start clean.
                Assert.Empty(world.Input.PointerEvents);
            }
        }
        finally
        {
            Raylib.CloseWindow();
            World.ClearCurrent(world);
        }
    }

    static void Quick_taps_in_window()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(320, 240, "input test");      // shown: only a shown window takes keys
        var world = new World(1);
        world.MakeCurrent();
        var input = new DesktopInput();
        try
        {
            using var x = new FakeX();
            var at = Raylib.GetWindowPosition();
            x.MovePointer((int)at.X + 160, (int)at.Y + 120);
            void Frame()
            {
                Raylib.BeginDrawing();
                Raylib.EndDrawing();                       // one look at the window's events
                input.Feed(world.Input);
                world.Step(1 / 60f);
            }
            for (int i = 0; i < 10; i++) Frame();

            // Twice: the second tap must work as well as the first.
            for (int tap = 1; tap <= 2; tap++)
            {
                x.Tap(FakeX.Return);
                Thread.Sleep(50);                          // both events are waiting before the next look
                Frame();
                // Proves that press and release fell into one poll; otherwise the checks below
                // would pass for an ordinary, longer key press.
                Assert.False(Raylib.IsKeyDown(KeyboardKey.Enter), "the key was still down: not a quick tap");
                Assert.True(world.Input.GetKeyDown(Key.Enter), $"tap {tap}: the press did not reach the game");
                Assert.True(world.Input.GetKey(Key.Enter), $"tap {tap}: not held for its frame");
                Frame();
                Assert.True(world.Input.GetKeyUp(Key.Enter), $"tap {tap}: no release on the next frame");
                Assert.False(world.Input.GetKey(Key.Enter));
                Frame();
                // Down, up and held must all be clear by the third frame, or the second tap could
                // pass on leftovers of the first.
                Assert.False(world.Input.GetKeyDown(Key.Enter) || world.Input.GetKeyUp(Key.Enter) || world.Input.GetKey(Key.Enter));
            }
        }
        finally
        {
            Raylib.CloseWindow();
            World.ClearCurrent(world);
        }
    }
}
