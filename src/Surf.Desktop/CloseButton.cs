using Raylib_cs;

namespace Surf.Desktop;

/// <summary>The window's close button, kept once it has been pressed. The window library forgets a close request
/// at its next look at the window's events, and it looks at them in every frame's EndDrawing as well as in the
/// frame pacer's waits: a close that came while a frame was drawn was gone after the pacer's first look, and the
/// game played on with its close button dead. So whatever reads the window's events looks here right after.</summary>
public sealed class CloseButton
{
    public bool Pressed { get; private set; }

    /// <summary>Right after anything that read the window's events (EndDrawing, PollInputEvents).</summary>
    public void Look()
    {
        if (Raylib.WindowShouldClose()) Pressed = true;
    }
}
