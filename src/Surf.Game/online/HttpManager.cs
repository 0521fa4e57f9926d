namespace Surf.Game;

/// <summary>The online client's shared values used across the game.</summary>
public sealed partial class HttpManager
{
    public static string guojia = "uninit";
    public static string difang = "uninit";

    static Random _random = new();

    internal static void ResetStatics()
    {
        guojia = "uninit";
        difang = "uninit";
        _random = new Random();
    }

    /// <summary>A uniform integer in 0 … n−1 from the shared generator (thread-safe).</summary>
    public static int getRandom(int n)
    {
        lock (_random) return _random.Next(n);
    }

    /// <summary>Seeds the shared generator, so a seeded game names its player the same way twice.</summary>
    public static void Seed(int seed)
    {
        lock (_random) _random = new Random(seed);
    }

    public static long currentTimeMillis() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
}
