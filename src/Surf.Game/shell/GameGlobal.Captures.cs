using Surf.Engine;

namespace Surf.Game;

/// <summary>Picture captures: the share picture drawn by the camera under <see cref="otherroot"/>, and the
/// screen capture on Home (or F12).</summary>
public sealed partial class GameGlobal
{
    public const int SharePictureSize = 1000;
    /// <summary>Frames a capture waits for the renderer before it gives up (headless, nothing draws).</summary>
    const int ReadbackFrames = 30;

    /// <summary>The scene object whose camera draws the share picture.</summary>
    public GameObject? otherroot;
    /// <summary>Where the share picture goes; set by the share capture.</summary>
    public string mainResourcePath = "";
    /// <summary>The last share picture written, for handing to the host.</summary>
    public string? lastSharePicture;

    static HashSet<string> _capturesWritten => Session.Current.Shell.capturesWritten;

    /// <summary>The screen capture key went down this frame, and no text field takes the key for its caret.</summary>
    static bool CaptureKeyPressed(World world)
    {
        var input = world.Input;
        bool home = input.GetKeyDown(Key.Home) && !UIRankListPanel.TakesHomeKey;
        if (!home && !input.GetKeyDown(Key.F12)) return false;
        return world.Pointer.FocusedField == null;
    }

    void CheckCaptureKey()
    {
        var world = World.Current;
        if (CaptureKeyPressed(world)) StartCoroutine(CutScreenCapture(0, 0, world.ScreenWidth, world.ScreenHeight));
    }

    /// <summary>Renders the share card into a 1000 × 1000 picture and writes it as "Screenshot.png" in the
    /// "Assets" folder of the user data folder, replacing an earlier one.</summary>
    public IEnumerator<object?> fenxiang(string objpath)
    {
        yield return WaitForEndOfFrame.Instance;
        string? userFolder = UserDataFolder;
        if (userFolder == null) { Log.Error("share picture: the game keeps no files, so there is nowhere to write it"); yield break; }
        mainResourcePath = userFolder + "/Assets/";
        var camera = otherroot == null ? null : FindCamera(otherroot.transform);
        if (camera == null) { Log.Error("share picture: no camera under the share root"); yield break; }

        var target = new RenderTarget(SharePictureSize, SharePictureSize, "share");
        otherroot!.SetActive(true);
        ShareCard.Fill(otherroot);
        camera.targetTexture = target;
        camera.enabled = true;
        var readback = new Readback(World.Current);
        yield return readback;
        camera.targetTexture = null;
        camera.enabled = false;
        otherroot.SetActive(false);
        if (target.Pixels == null || !readback.Served)
        {
            Log.Error("share picture: nothing drew the share camera");
            yield break;
        }
        var texture = new TextureData(SharePictureSize, SharePictureSize, TextureFormat.RGB24) { name = "Screenshot" };
        texture.ReadPixels(target.Pixels, target.Width, target.Height, 0, 0);
        texture.Apply();
        string path = Path.Combine(mainResourcePath, "Screenshot.png");
        if (WritePicture(path, texture, "share picture")) lastSharePicture = path;
    }

    /// <summary>Writes the screen rectangle as a PNG named by the capture prefix and the time in
    /// milliseconds; a second capture in the same millisecond gets its own name.</summary>
    public static IEnumerator<object?> CutScreenCapture(int scrX, int scrY, int width, int height)
    {
        yield return WaitForEndOfFrame.Instance;
        var readback = new Readback(World.Current);
        yield return readback;
        if (!readback.Served || width <= 0 || height <= 0) { Log.Error("screen capture: nothing was drawn to capture"); yield break; }
        int w = Math.Min(width, readback.Width - scrX), h = Math.Min(height, readback.Height - scrY);
        if (scrX < 0 || scrY < 0 || w <= 0 || h <= 0) { Log.Error("screen capture: the rectangle lies outside the screen"); yield break; }
        var texture = new TextureData(w, h, TextureFormat.RGB24) { name = "screencapture" };
        texture.ReadPixels(readback.Pixels!, readback.Width, readback.Height, scrX, scrY);
        texture.Apply();
        string? prefix = CapturePrefix();
        if (prefix == null) { Log.Error("screen capture: the game keeps no files, so there is nowhere to write it"); yield break; }
        string path = UniqueCaptureName(prefix, currentTimeMillis());
        if (WritePicture(path, texture, "screen capture")) Log.Info("screen capture written to " + path);
    }

    /// <summary>The "capture_prefix" setting, else "captures/screencapture" in the user data folder.</summary>
    static string? CapturePrefix() => Deployment.CapturePrefix;

    internal static string UniqueCaptureName(string prefix, long millis)
    {
        string path = prefix + millis + ".png";
        for (int n = 1; File.Exists(path) || _capturesWritten.Contains(path); n++) path = prefix + millis + "-" + n + ".png";
        _capturesWritten.Add(path);
        return path;
    }

    static bool WritePicture(string path, TextureData texture, string what)
    {
        try
        {
            AtomicFile.Write(path, texture.EncodeToPNG());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"{what}: cannot write '{path}': {e.Message}");
            return false;
        }
    }

    static string? UserDataFolder
    {
        get
        {
            var file = World.Current.Preferences.FilePath;
            return file == null ? null : Path.GetDirectoryName(Path.GetFullPath(file));
        }
    }

    static Camera? FindCamera(Transform t)
    {
        var own = t.gameObject.GetComponent<Camera>();
        if (own != null) return own;
        for (int i = 0; i < t.childCount; i++)
            if (FindCamera(t.GetChild(i)) is { } found) return found;
        return null;
    }

    /// <summary>Waits for the renderer to read this frame's picture (and every render target drawn in it) back.</summary>
    sealed class Readback : IWait
    {
        int _framesLeft = ReadbackFrames;
        public bool Served;
        public int Width, Height;
        public byte[]? Pixels;

        public Readback(World world) => world.Render.ReadbackRequests.Enqueue((w, h, pixels) =>
        {
            Served = true; Width = w; Height = h; Pixels = pixels;
        });

        public bool KeepWaiting => !Served && _framesLeft-- > 0;
    }
}

public sealed partial class GameGlobal
{
    protected override void Update()
    {
        CheckCaptureKey();
        TellLostProgress();
    }

    /// <summary>Makes the share picture and hands it to the host's "shareImage", which reports back with
    /// <see cref="revice_Share"/>.</summary>
    public void Share(int shareType)
    {
        StartCoroutine(ShareRoutine(shareType));
    }

    IEnumerator<object?> ShareRoutine(int shareType)
    {
        lastSharePicture = null;
        yield return StartCoroutine(fenxiang(""));
        if (lastSharePicture == null) { EffLayer.instance.msgbox("Could not make the share picture"); yield break; }
        string content = $"{ShareCard.SharedScore} points in Endless Surf";
        var host = HostActivity.Current;
        if (host != null && host.Has("shareImage")) host.Call("shareImage", shareType, lastSharePicture, content);
        else Log.Error("share: the host cannot share pictures");
    }
}
