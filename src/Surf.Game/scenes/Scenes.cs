using Surf.Engine;

namespace Surf.Game;

/// <summary>The game's two scenes by name. A load asked for during a frame happens once that frame has
/// ended (as a frame must never lose the objects it is walking): the world is cleared and the named scene
/// built in its place. "TestScene" is built at most once per launch.</summary>
public static class Scenes
{
    public const string Splash = SplashScene.Name;
    public const string Main = TestScene.Name;

    static string? _pending { get => Session.Current.Run.pendingScene; set => Session.Current.Run.pendingScene = value; }

    /// <summary>The scene the world holds now; null before the first is built.</summary>
    public static string? Active { get => Session.Current.Run.activeScene; private set => Session.Current.Run.activeScene = value; }

    /// <summary>The scene that will replace the active one when this frame ends; null when none.</summary>
    public static string? Pending => _pending;

    public static bool Exists(string name) => name is Splash or Main;

    /// <summary>Asks for <paramref name="name"/> to replace the active scene at the end of this frame. Asking
    /// again in the same frame, or for the scene already shown, changes nothing.</summary>
    public static void Load(string name)
    {
        if (!Exists(name)) throw new ArgumentException($"there is no scene named '{name}' (the scenes are '{Splash}' and '{Main}')", nameof(name));
        if (name == Active || name == _pending) return;
        Log.Info("load scene " + name);
        _pending = name;
    }

    /// <summary>Builds a scene into an empty world (the host's first scene).</summary>
    internal static void Build(World world, string name)
    {
        if (!Exists(name)) throw new ArgumentException($"there is no scene named '{name}'", nameof(name));
        Active = name;
        if (name == Main) TestScene.Build(world);
        else SplashScene.Build(world);
    }

    /// <summary>Called by the host between frames: replaces the scene when a load was asked for.</summary>
    internal static bool SwitchIfAsked(World world)
    {
        if (_pending == null) return false;
        string name = _pending;
        _pending = null;
        world.Clear();
        Build(world, name);
        return true;
    }
}
