using System.Diagnostics;
using Xunit;

namespace Surf.Desktop.Tests;

/// <summary>xdotool, for the window tests that type, click and drag as a person would (./test.sh installs it).</summary>
static class XdotoolRunner
{
    /// <summary>Runs xdotool with <paramref name="args"/> and gives what it printed.</summary>
    public static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(30000)) { p.Kill(); Assert.Fail("xdotool " + string.Join(' ', args) + " hung"); }
        return output;
    }
}
