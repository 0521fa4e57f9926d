namespace Surf.Engine;

/// <summary>The running world's clock. Frame time is scaled by <see cref="timeScale"/> (0 pauses).</summary>
public static class Time
{
    public static float deltaTime => World.Current.deltaTime;
    public static float unscaledDeltaTime => World.Current.unscaledDeltaTime;
    public static float time => World.Current.time;
    public static float unscaledTime => World.Current.unscaledTime;
    public static int frameCount => World.Current.frameCount;

    public static float timeScale
    {
        get => World.Current.timeScale;
        set => World.Current.timeScale = value < 0f ? 0f : value;
    }
}

/// <summary>Screen size in pixels, as the backend reports it.</summary>
public static class Screen
{
    public static int width => World.Current.ScreenWidth;
    public static int height => World.Current.ScreenHeight;
}
