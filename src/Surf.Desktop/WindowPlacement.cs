using System.Text.Json;
using System.Text.Json.Nodes;

namespace Surf.Desktop;

/// <summary>The window's size and the full-screen choice, remembered between launches in "window.json" in
/// the user data folder. A missing file means a first launch; a damaged one gives the defaults
/// with one log line, and the next save replaces it.</summary>
public sealed class WindowPlacement
{
    public const string FileName = "window.json";
    const int ReferenceWidth = 1280, ReferenceHeight = 720;

    /// <summary>The windowed size; 0 when none is remembered yet (the display then decides).</summary>
    public int Width, Height;
    public bool Fullscreen;

    public bool HasSize => Width > 0 && Height > 0;

    /// <summary>Reads the remembered placement. <paramref name="problem"/> says why the file was not used
    /// (for the log, which opens later), or is null.</summary>
    public static WindowPlacement Load(string dataDir, out string? problem)
    {
        problem = null;
        string path = Path.Combine(dataDir, FileName);
        if (!File.Exists(path)) return new WindowPlacement();
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(path));
            if (node is JsonObject o &&
                o["width"] is JsonValue w && w.TryGetValue(out int width) &&
                o["height"] is JsonValue h && h.TryGetValue(out int height) &&
                o["fullscreen"] is JsonValue f && f.TryGetValue(out bool fullscreen) &&
                width is >= DesktopOptions.MinWindowWidth and <= DesktopOptions.MaxWindowSide &&
                height is >= DesktopOptions.MinWindowHeight and <= DesktopOptions.MaxWindowSide)
                return new WindowPlacement { Width = width, Height = height, Fullscreen = fullscreen };
            problem = $"the window file '{path}' does not hold a usable size: opening at the default size";
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            problem = $"the window file '{path}' cannot be read ({e.Message}): opening at the default size";
        }
        return new WindowPlacement();
    }

    /// <summary>Writes the placement atomically: a half-written file never replaces a good one.</summary>
    public void Save(string dataDir)
    {
        string path = Path.Combine(dataDir, FileName);
        string temp = path + ".tmp";
        var json = new JsonObject { ["width"] = Width, ["height"] = Height, ["fullscreen"] = Fullscreen };
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            // Written by the node itself: no serializer found by reflection, which a trimmed build lacks.
            using (var writer = new Utf8JsonWriter(stream)) json.WriteTo(writer);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>The size a window opens at on a display of this size: 1280x720 where that takes no more
    /// than three quarters of it, larger steps of 16:9 on large displays, and on a small one the largest
    /// 16:9 size that leaves a margin for the task bar and the title bar.</summary>
    public static (int Width, int Height) DefaultSize(int displayWidth, int displayHeight)
    {
        if (displayWidth <= 0 || displayHeight <= 0) return (ReferenceWidth, ReferenceHeight);
        (int W, int H)[] steps = [(3840, 2160), (3200, 1800), (2560, 1440), (1920, 1080), (1600, 900), (1280, 720)];
        foreach (var (w, h) in steps)
            if (w * 4 <= displayWidth * 3 && h * 4 <= displayHeight * 3) return (w, h);
        // Too small for the reference size: whole multiples of 16:9 within nine tenths of the display.
        int k = Math.Min(displayWidth * 9 / 10 / 16, displayHeight * 9 / 10 / 9);
        k = Math.Max(k, DesktopOptions.MinWindowHeight / 9 + 1);
        return (16 * k, 9 * k);
    }

    /// <summary>A size asked for that is larger than the display, made as large as the display allows with
    /// its shape kept: a window beyond the screen shows nothing more and costs every frame its pixels.</summary>
    /// <summary>The size the window will most likely be drawn at, before it is open: as it is opened, for a
    /// display the size of the screen (where that is not known, the asked or remembered size, or the reference
    /// one).</summary>
    public static (int Width, int Height) Likely((int Width, int Height)? asked, WindowPlacement remembered, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0)
            return asked ?? (remembered.HasSize ? (remembered.Width, remembered.Height) : (ReferenceWidth, ReferenceHeight));
        if (asked is var (w, h)) return FitDisplay(w, h, screenWidth, screenHeight);
        return remembered.SizeFor(screenWidth, screenHeight);
    }

    public static (int Width, int Height) FitDisplay(int width, int height, int displayWidth, int displayHeight)
    {
        if (displayWidth <= 0 || displayHeight <= 0 || (width <= displayWidth && height <= displayHeight)) return (width, height);
        double scale = Math.Min((double)displayWidth / width, (double)displayHeight / height);
        return (Math.Max(DesktopOptions.MinWindowWidth, (int)(width * scale)), Math.Max(DesktopOptions.MinWindowHeight, (int)(height * scale)));
    }

    /// <summary>A remembered size that no longer fits the display (moved to a smaller one) gives way to
    /// the default; one that fits is kept.</summary>
    public (int Width, int Height) SizeFor(int displayWidth, int displayHeight)
    {
        if (!HasSize) return DefaultSize(displayWidth, displayHeight);
        bool fits = displayWidth <= 0 || (Width <= displayWidth && Height <= displayHeight);
        return fits ? (Width, Height) : DefaultSize(displayWidth, displayHeight);
    }
}
