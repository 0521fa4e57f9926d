namespace Surf.Engine;

/// <summary>The device: a persistent identifier, the model string, vibration and the browser.
/// On the desktop a vibration becomes a short screen shake that the backend adds when it draws.</summary>
public sealed class Device
{
    public string Model = Environment.OSVersion.Platform + " desktop";
    public string? Identifier;
    public int Vibrations { get; private set; }

    /// <summary>Remaining shake time in seconds, read and decayed by the backend.</summary>
    public float ShakeTime;

    /// <summary>Opens a web page; the backend sets this. Headless, the address is only logged.</summary>
    public Action<string> OpenUrl = url => Log.Info("open url: " + url);

    public void Vibrate()
    {
        Vibrations++;
        ShakeTime = 0.25f;
    }

    /// <summary>A screen shake with no vibration (a hit the player should feel); a longer one already under way wins.</summary>
    public void Shake(float seconds) => ShakeTime = MathF.Max(ShakeTime, seconds);
}
