namespace Surf.Engine;

/// <summary>Built-in resources by path: object templates registered by code ("Effects/Fx/Fx_Mozhi",
/// "1" … "40") and loaders for data files ("section").</summary>
public sealed class Resources
{
    readonly Dictionary<string, Func<object?>> _loaders = new(StringComparer.Ordinal);
    readonly Dictionary<string, object?> _cache = new(StringComparer.Ordinal);

    /// <summary>The data folder shipped beside the program.</summary>
    public static string ShippedDataDirectory => Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>The folder that holds the shipped data files (sprites, fonts, the data asset).</summary>
    public string DataDirectory = ShippedDataDirectory;

    public void Register(string path, object resource)
    {
        _loaders[path] = () => resource;
        _cache.Remove(path);
    }

    /// <summary>A resource made on first load and kept.</summary>
    public void Register(string path, Func<object?> loader)
    {
        _loaders[path] = loader;
        _cache.Remove(path);
    }

    public bool Has(string path) => _loaders.ContainsKey(path);

    public T? Load<T>(string path) where T : class
    {
        if (!_cache.TryGetValue(path, out var value))
        {
            if (!_loaders.TryGetValue(path, out var loader))
            {
                Log.Error($"resource not found: \"{path}\"");
                return null;
            }
            value = loader();
            _cache[path] = value;
        }
        if (value is T t) return t;
        if (value != null) Log.Error($"resource \"{path}\" is a {value.GetType().Name}, not a {typeof(T).Name}");
        return null;
    }

    /// <summary>Forgets a cached value so the next load runs the loader again.</summary>
    public void Unload(string path) => _cache.Remove(path);

    public string DataPath(string relative) => Path.Combine(DataDirectory, relative);

    public IEnumerable<string> Paths => _loaders.Keys;
}
