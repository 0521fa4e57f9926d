using System.Diagnostics;
using Xunit;

namespace Surf.Desktop.Tests;

/// <summary>Runs the built desktop program as a child process.</summary>
static class DesktopProgram
{
    public static bool DisplayAvailable =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>The program's own build output, next to its sources, of the same configuration as these tests.</summary>
    public static string DllPath()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        string configuration = here.Parent?.Name ?? "Release"; // bin/<configuration>/<framework>/
        string framework = here.Name;
        for (var d = here; d != null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "EndlessSurf.slnx"))) continue;
            string dll = Path.Combine(d.FullName, "src", "Surf.Desktop", "bin", configuration, framework, "Surf.Desktop.dll");
            if (File.Exists(dll)) return dll;
            throw new FileNotFoundException("the desktop program is not built", dll);
        }
        throw new DirectoryNotFoundException("cannot find the repository root above " + here.FullName);
    }

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static Result Run(TimeSpan timeout, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(DllPath());
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the desktop program did not finish within {timeout.TotalSeconds} s: {string.Join(' ', args)}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}

/// <summary>A test that needs a window: skipped with a reason when there is no display to open one on.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DesktopProgram.DisplayAvailable) Skip = "no display (DISPLAY is unset): run ./test.sh, which starts a private Xvfb";
    }
}
