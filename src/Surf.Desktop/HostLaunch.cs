using System.Runtime.ExceptionServices;
using Surf.Desktop.Rendering;
using Surf.Engine;
using Surf.Game;

namespace Surf.Desktop;

/// <summary>Builds the game's scene, gathers the interface texts, reads the fonts and the cached glyph
/// atlases and runs the first frame's start-up hooks on worker threads (and welds the scene's meshes on
/// another) while the main thread opens the window and its GL context: neither needs the other, and each
/// takes about as long. Nothing of the game is touched on the main thread before <see cref="Finish"/>.</summary>
public sealed class HostLaunch
{
    /// <summary>The first frame's length, which the launch's start-up hooks are run for.</summary>
    public const float FirstFrame = 1f / 60f;

    readonly GameHostOptions _options;
    readonly Task<DesktopAudio?>? _audio;
    readonly bool _startAhead;
    readonly Thread _worker;
    GameHost? _host;
    string _texts = "";
    /// <summary>The text drawing whose fonts and cached atlases the launch reads ahead (no GL work): the renderer
    /// takes it over and unloads it.</summary>
    public readonly TextDrawing Text;
    ExceptionDispatchInfo? _failure;

    HostLaunch(GameHostOptions options, Task<DesktopAudio?>? audio, bool startAhead)
    {
        _options = options;
        _audio = audio;
        _startAhead = startAhead;
        // The glyph atlases of the first texts are kept in the player's data folder between starts.
        Text = new TextDrawing(options.DataDirectory != null ? Path.Combine(options.DataDirectory, "cache") : null);
        _worker = new Thread(Build) { Name = "scene build", IsBackground = true };
    }

    /// <summary>Starts the build for a screen of the options' size (the size the window is asked for). The
    /// start-up hooks wait for <paramref name="audio"/>, the device being opened: the menu's sounds start there.
    /// Without <paramref name="startAhead"/> they are left to the first frame, for a caller that prepares the
    /// host before it.</summary>
    public static HostLaunch Begin(GameHostOptions options, Task<DesktopAudio?>? audio = null, bool startAhead = true)
    {
        var launch = new HostLaunch(options, audio, startAhead);
        launch._worker.Start();
        return launch;
    }

    void Build()
    {
        try
        {
            // The scene's models are read while the rest of it is built. Their threads are started here, not by
            // the window's thread, which has the window to open.
            ModelArt.ReadAhead(_options.GameDataDirectory ?? Resources.ShippedDataDirectory);
            // The glyph atlases need only the data's texts: they are read (or built) while the scene builds.
            Task? fonts = null;
            _options.ResourcesReady = resources =>
            {
                // Every text the data holds, before any start-up hook has changed one: the cached atlases are
                // the same at every start.
                string texts = _texts = InterfaceTexts.All(resources);
                StartupTrace.Mark("interface texts");
                fonts = OwnThread.Run("fonts", () => Text.ReadAhead(texts));
            };
            _host = GameHost.Create(_options);
            // A scene built again for another size reads no fonts again.
            _options.ResourcesReady = null;
            StartupTrace.Mark("scene built");
            // The start-up hooks log in. Their message is made once here first: that makes a first launch's
            // install id (from the system's random source, whose library takes milliseconds to load) and brings
            // in the JSON writer's escaping tables, off the frame loop's thread when the hooks are left to it.
            MessageCatalogue.Body(MessageCatalogue.Login);
            // The scene's meshes are known now; they are welded beside the rest of the launch.
            FlatMeshWelder.WeldAhead(SceneMeshes(_host));
            StartupTrace.Mark("login message, welding begun");
            // The first frame's start-up hooks (the pool's copies, the start panel) run here, with the sound
            // device they play into.
            if (_startAhead)
            {
                if (_audio?.GetAwaiter().GetResult() is { } audio) _host.World.Audio = audio;
                _host.StartAhead(FirstFrame);
                StartupTrace.Mark("start-up hooks run");
            }
            fonts?.GetAwaiter().GetResult();
            StartupTrace.Mark("fonts read");
        }
        catch (Exception e) { _failure = ExceptionDispatchInfo.Capture(e); }
    }

    /// <summary>The meshes of the scene's renderers, each once: the ones the first frames upload.</summary>
    static List<MeshData> SceneMeshes(GameHost host)
    {
        var meshes = new List<MeshData>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in host.World.Render.Meshes)
            if (seen.Add(r.mesh) && MeshLibrary.Get(r.mesh) is { } mesh) meshes.Add(mesh);
        return meshes;
    }

    /// <summary>Waits for the build. A window that opened at another size than asked for gets a scene built
    /// again for its real size, as the camera's distance is chosen from the screen width at creation; that
    /// one runs its start-up hooks in its first frame. Either way the first frame must be <see cref="FirstFrame"/> long.</summary>
    public GameHost Finish(int screenWidth, int screenHeight, out string interfaceTexts)
    {
        _worker.Join();
        _failure?.Throw();
        var host = _host!;
        if (screenWidth != _options.ScreenWidth || screenHeight != _options.ScreenHeight)
        {
            _options.ScreenWidth = screenWidth;
            _options.ScreenHeight = screenHeight;
            // Made on the worker; this thread's new host would not replace it.
            host.Dispose();
            host = GameHost.Create(_options);
            _texts = InterfaceTexts.All(host);
        }
        interfaceTexts = _texts;
        // The main thread reads the game from here on.
        host.MakeCurrent();
        return host;
    }
}
