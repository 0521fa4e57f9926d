using Raylib_cs;
using Surf.Engine;

namespace Surf.Desktop;

/// <summary>Sprite pictures loaded once from their files and kept by the renderer that owns them, until its
/// Dispose; a file that fails is logged once and its images are drawn as plain panels of their tint.</summary>
public sealed class SpriteTextures : IDisposable
{
    readonly Dictionary<string, Texture2D> _loaded = new();
    readonly HashSet<string> _failed = new();

    public Texture2D? Get(Sprite sprite)
    {
        var path = sprite.FilePath;
        if (path == null) return null;
        if (_loaded.TryGetValue(path, out var t)) return t;
        if (_failed.Contains(path)) return null;
        if (File.Exists(path))
        {
            t = Raylib.LoadTexture(path);
            if (t.Id != 0)
            {
                Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
                _loaded[path] = t;
                return t;
            }
        }
        _failed.Add(path);
        Log.Error($"sprite '{sprite.name}' could not be loaded from '{path}'; drawn as a plain panel");
        return null;
    }

    public void Dispose()
    {
        foreach (var t in _loaded.Values) Raylib.UnloadTexture(t);
        _loaded.Clear();
        _failed.Clear();
    }
}
