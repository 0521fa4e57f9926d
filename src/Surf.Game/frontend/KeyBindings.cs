using Surf.Engine;

namespace Surf.Game;

/// <summary>The moves of a run that the player may put on other keys.</summary>
public enum PlayAction { SteerLeft, SteerRight, Trick, Pause }

/// <summary>The keyboard keys of the run's moves, chosen in settings and kept in the profile. The menus keep their
/// fixed keys (arrows, Tab, Enter, Space, Escape), which no move may take; a gamepad steers with its d-pad or
/// stick and pauses with Start whatever the keyboard's keys are.</summary>
public static class KeyBindings
{
    public static readonly PlayAction[] Actions = [PlayAction.SteerLeft, PlayAction.SteerRight, PlayAction.Trick, PlayAction.Pause];
    static readonly Key[] Defaults = [Key.Left, Key.Right, Key.A, Key.P];
    /// <summary>The preference keys, one per move.</summary>
    public static readonly string[] PrefKeys = ["key_left", "key_right", "key_trick", "key_pause"];
    /// <summary>The moves' names as the interface writes them (translated like every text).</summary>
    public static readonly string[] Labels = ["Steer left", "Steer right", "Trick", "Pause"];
    // Made once, so a save during a run allocates nothing.
    static readonly string[] KeyNames = Enum.GetNames<Key>();

    static Key[] _keys => Session.Current.Profile.keys;

    /// <summary>A fresh copy of the default keys, one move after another.</summary>
    public static Key[] DefaultKeys() => (Key[])Defaults.Clone();

    public static Key Get(PlayAction action) => _keys[(int)action];

    public static Key Default(PlayAction action) => Defaults[(int)action];

    /// <summary>Keys the menus, the window or the pad already use, which no move may take.</summary>
    public static bool IsReserved(Key key) => key is Key.None or Key.Enter or Key.Escape or Key.Tab or Key.Space
        or Key.Backspace or Key.Home or Key.F11 or Key.F12 or Key.Pause
        or Key.LeftShift or Key.RightShift or Key.LeftControl or Key.RightControl or Key.LeftAlt or Key.RightAlt;

    /// <summary>Puts a move on a key; the move that had that key takes this move's old one, so no key does two
    /// moves. False, and nothing changes, for a reserved key.</summary>
    public static bool Set(PlayAction action, Key key)
    {
        if (IsReserved(key)) return false;
        int i = (int)action;
        int other = Array.IndexOf(_keys, key);
        if (other >= 0 && other != i) _keys[other] = _keys[i];
        _keys[i] = key;
        return true;
    }

    public static void ResetAll() => Array.Copy(Defaults, _keys, _keys.Length);

    /// <summary>The key's name as settings show it and the profile keeps it.</summary>
    public static string Name(Key key) => KeyNames[(int)key];

    /// <summary>Whether the move's key is held: the keyboard's chosen key, or for steering the pad's d-pad or stick.</summary>
    public static bool Held(Input input, PlayAction action) =>
        input.GetKey(Get(action), KeySource.Keyboard) || PadKey(action) is { } pad && input.GetKey(pad, KeySource.Pad | KeySource.Stick);

    /// <summary>Whether the move's key went down in this frame (Start on a pad pauses too).</summary>
    public static bool Pressed(Input input, PlayAction action) =>
        input.GetKeyDown(Get(action), KeySource.Keyboard) || PadKey(action) is { } pad && input.GetKeyDown(pad, KeySource.Pad | KeySource.Stick);

    static Key? PadKey(PlayAction action) => action switch
    {
        PlayAction.SteerLeft => Key.Left,
        PlayAction.SteerRight => Key.Right,
        PlayAction.Pause => Key.Pause,
        _ => null,
    };

    /// <summary>Reads the keys from the profile. A name that is no key, a reserved key, or two moves on one key (a
    /// hand edit) puts that move back on its own key, with one line in the log.</summary>
    public static void Load(Preferences p) => Load(p, new HashSet<string>(StringComparer.Ordinal));

    /// <summary>As <see cref="Load(Preferences)"/>, saying each bad value only if <paramref name="said"/> does
    /// not hold its key yet (start-up reads the profile twice).</summary>
    public static void Load(Preferences p, HashSet<string> said)
    {
        ResetAll();
        for (int i = 0; i < Actions.Length; i++)
        {
            if (!p.TryGetString(PrefKeys[i], out var name)) continue;
            if (!Enum.TryParse<Key>(name, ignoreCase: false, out var key) || !Enum.IsDefined(key) || IsReserved(key) || Array.IndexOf(_keys, key, 0, i) >= 0)
            {
                if (said.Add(PrefKeys[i]))
                    Log.Error($"profile: \"{PrefKeys[i]}\" is \"{(name.Length > 40 ? name[..40] + "…" : name)}\", which cannot be that move's key; using {Name(Defaults[i])}");
                continue;
            }
            _keys[i] = key;
        }
        // A move left on its own key may now share it with one read after it.
        for (int i = 0; i < Actions.Length; i++)
            for (int j = i + 1; j < Actions.Length; j++)
                if (_keys[i] == _keys[j])
                {
                    if (said.Add("two moves on one key")) Log.Error($"profile: two moves on the key {Name(_keys[i])}; every move back on its own key");
                    ResetAll();
                    return;
                }
    }

    public static void Save(Preferences p)
    {
        for (int i = 0; i < Actions.Length; i++) p.SetString(PrefKeys[i], KeyNames[(int)_keys[i]]);
    }
}
