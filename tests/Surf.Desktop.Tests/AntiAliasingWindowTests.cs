using Xunit;

namespace Surf.Desktop.Tests;

/// <summary>The window is opened multisampled, so every edge is smoothed; --no-msaa opens it without.</summary>
public class AntiAliasingWindowTests : IDisposable
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    readonly string _dir = Path.Combine(Path.GetTempPath(), "surf-msaa-tests-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [WindowTheory]
    [InlineData(false, "anti-aliasing: 4 samples a pixel")]
    [InlineData(true, "anti-aliasing: off")]
    public void The_window_draws_four_samples_a_pixel_unless_told_not_to(bool off, string said)
    {
        var args = new List<string> { "--data-dir", _dir, "--seed", "3", "--frames", "5" };
        if (off) args.Add("--no-msaa");
        var r = DesktopProgram.Run(Timeout, args.ToArray());
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.Contains(said, r.Stderr);
    }
}
