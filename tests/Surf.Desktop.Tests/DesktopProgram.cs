using System.Diagnostics;
using Xunit;

namespace Surf.Desktop.Tests;

/// <summary>Runs the built desktop program as a child process.</summary>
static class DesktopProgram
{
    static readonly Lazy<string?> NoDisplay = new(DisplayProbe.WhyNoDisplay);

    /// <summary>Null when a window can be opened here, otherwise why not (asked once per test run).</summary>
    public static string? WhyNoDisplay => NoDisplay.Value;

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

    public static Result Run(TimeSpan timeout, params string[] args) => Run(timeout, null, args);

    /// <summary>Runs the program with some environment variables changed (a null value removes one).</summary>
    public static Result Run(TimeSpan timeout, IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (environment != null)
            foreach (var (name, value) in environment)
                if (value == null) psi.Environment.Remove(name); else psi.Environment[name] = value;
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
        if (DesktopProgram.WhyNoDisplay is { } why) Skip = $"no window can be opened here ({why}): run ./test.sh, which starts a private Xvfb";
    }
}
