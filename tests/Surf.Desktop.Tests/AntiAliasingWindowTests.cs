using Surf.Desktop.Rendering;
using Xunit;

namespace Surf.Desktop.Tests;

/// <summary>The window is opened multisampled, so every edge is smoothed, except where OpenGL is drawn in
/// software (there it would double a frame's time) unless asked for; --no-msaa opens it without.</summary>
public class AntiAliasingWindowTests : IDisposable
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    readonly string _dir = Path.Combine(Path.GetTempPath(), "surf-msaa-tests-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    // The window tests' display is drawn in software (LIBGL_ALWAYS_SOFTWARE=1).
    [WindowTheory]
    [InlineData(null, "anti-aliasing: off, as OpenGL is drawn in software (--msaa turns it on)")]
    [InlineData("--msaa", "anti-aliasing: 4 samples a pixel, drawn in software by llvmpipe")]
    [InlineData("--no-msaa", "anti-aliasing: off")]
    public void The_window_smooths_edges_where_it_can_afford_to_and_as_asked(string? option, string said)
    {
        var args = new List<string> { "--data-dir", _dir, "--seed", "3", "--frames", "5" };
        if (option != null) args.Add(option);
        var r = DesktopProgram.Run(Timeout, new Dictionary<string, string?> { ["LIBGL_ALWAYS_SOFTWARE"] = "1" }, args.ToArray());
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        Assert.Contains(said, r.Stderr);
    }

    public static TheoryData<string?, string?, bool, bool, bool> Guesses => new()
    {
        // LIBGL_ALWAYS_SOFTWARE, GALLIUM_DRIVER, Linux, a device under /dev/dri, software expected
        { null, null, true, true, false },
        { "1", null, true, true, true },
        { "true", null, false, true, true },
        { "0", null, true, true, false },
        { "false", null, true, true, false },
        { null, "llvmpipe", true, true, true },
        { null, " Softpipe ", true, true, true },
        { null, "radeonsi", true, true, false },
        { null, null, true, false, true },   // no GPU at all
        { null, null, false, false, false }, // elsewhere the driver has a GPU
    };

    [Theory]
    [MemberData(nameof(Guesses))]
    public void Software_drawing_is_guessed_from_what_Mesa_is_told_and_the_machine_has(string? forced, string? driver, bool linux, bool dri, bool expected)
    {
        string? Env(string name) => name switch { "LIBGL_ALWAYS_SOFTWARE" => forced, "GALLIUM_DRIVER" => driver, _ => null };
        Assert.Equal(expected, SoftwareGl.Expected(Env, linux, () => dri));
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("", false)]
    public void The_renderer_name_tells_software_apart(string renderer, bool software) => Assert.Equal(software, SoftwareGl.IsSoftware(renderer));
}
