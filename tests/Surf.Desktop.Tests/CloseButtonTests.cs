using Raylib_cs;
using Xunit;

namespace Surf.Desktop.Tests;

/// <summary>The close button works whenever it is pressed: during a frame's drawing as during the wait for the next.</summary>
public class CloseButtonTests
{
    [WindowFact]
    public void A_close_that_comes_while_a_frame_is_drawn_outlives_the_pacers_wait() => OwnProcess.Run(Close_during_drawing);

    static void Close_during_drawing()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(320, 180, "close test");
        try
        {
            using var x = new FakeX();
            var close = new CloseButton();
            var pacer = new FramePacer(30, close);
            ulong window = x.FindWindow("close test");
            Assert.True(window != 0, "the test's window was not found on the display");
            void Frame(bool closeWhileDrawing)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                if (closeWhileDrawing) x.CloseWindow(window);
                // The frame's end reads the window's events, and with them the close.
                Raylib.EndDrawing();
                close.Look();
                // The wait reads them again, and the window library forgets the close there.
                pacer.WaitForNextFrame(() => { });
            }
            for (int i = 0; i < 5; i++) Frame(false);
            Assert.False(close.Pressed);
            Frame(true);
            Assert.False(Raylib.WindowShouldClose(), "the window library kept the close itself: this test shows nothing");
            Assert.True(close.Pressed, "the close pressed during the frame was lost");
        }
        finally { Raylib.CloseWindow(); }
    }
}
