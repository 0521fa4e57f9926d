using System.Runtime.ExceptionServices;
using Surf.Desktop.Rendering;
using Surf.Engine;
using Surf.Game;

namespace Surf.Desktop;

/// <summary>Builds the game's scene, gathers the interface texts and reads the fonts and the cached glyph
/// atlases on a worker thread (and welds the scene's meshes on another) while the main thread opens the
/// window and its GL context: neither needs the other, and each takes about as long. Nothing of the game
/// is touched on the main thread before <see cref="Finish"/>.</summary>
public sealed class HostLaunch
{
    readonly GameHostOptions _options;
    readonly Thread _worker;
    GameHost? _host;
    string _texts = "";
    ExceptionDispatchInfo? _failure;

    HostLaunch(GameHostOptions options)
    {
        _options = options;
        _worker = new Thread(Build) { Name = "scene build", IsBackground = true };
    }

    /// <summary>Starts the build for a screen of the options' size (the size the window is asked for).</summary>
    public static HostLaunch Begin(GameHostOptions options)
    {
        var launch = new HostLaunch(options);
        launch._worker.Start();
        return launch;
    }

    void Build()
    {
        try
        {
            _host = GameHost.Create(_options);
            // The first frame logs in. Its message is made once here first: that makes a first launch's install
            // id (from the system's random source, whose library takes milliseconds to load) and brings in the
            // JSON writer's escaping tables, off the frame loop's thread.
            MessageCatalogue.Body(MessageCatalogue.Login);
            // The scene's meshes are known now; they are welded beside the rest of the launch.
            FlatMeshWelder.WeldAhead(SceneMeshes(_host));
            _texts = InterfaceTexts.All(_host);
            // The glyph atlases of these texts are kept in the player's data folder between starts.
            if (_options.DataDirectory != null) TextDrawing.CacheFolder = Path.Combine(_options.DataDirectory, "cache");
            TextDrawing.ReadAhead(_texts);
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
    /// again for its real size, as the camera's distance is chosen from the screen width at creation.</summary>
    public GameHost Finish(int screenWidth, int screenHeight, out string interfaceTexts)
    {
        _worker.Join();
        _failure?.Throw();
        var host = _host!;
        if (screenWidth != _options.ScreenWidth || screenHeight != _options.ScreenHeight)
        {
            _options.ScreenWidth = screenWidth;
            _options.ScreenHeight = screenHeight;
            host = GameHost.Create(_options);
            _texts = InterfaceTexts.All(host);
        }
        interfaceTexts = _texts;
        return host;
    }
}
