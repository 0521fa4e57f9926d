using Surf.Engine;

namespace Surf.Game;

/// <summary>The shell's values: the settings, the host activity, the loader's folders and archives, the
/// translations remembered, the captures written and the audio.</summary>
public sealed class ShellValues
{
    public GameSettings settings = new();
    public HostActivity? host;
    public readonly ResManager.Folders resources = new();
    public readonly LanguageSwitch.Tables language = new();
    public readonly List<UIText> translatedTexts = new();
    public readonly List<UIImage> translatedImages = new();
    public readonly HashSet<string> capturesWritten = new(StringComparer.Ordinal);
    public readonly HashSet<string> refusedProfileKeys = new(StringComparer.Ordinal);
    public AudioManager? audio;
}
