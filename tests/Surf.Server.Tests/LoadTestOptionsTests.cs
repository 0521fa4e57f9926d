/*
 * Starts the load test as a separate process with one set of arguments and checks the exit code
 * and which stream carries the answer: 0 with the usage on standard output, or 2 with a named
 * error on standard error.
 */
using System.Diagnostics;
using Xunit;

namespace Surf.Server.Tests;

/// <summary>The load test's own command line: --help shows the options, a wrong one is named.</summary>
public class LoadTestOptionsTests
{
    [Theory]
    [InlineData(0, "--help")]
    [InlineData(2, "--bogus")]
    [InlineData(2, "--reports", "many")]
    [InlineData(2, "--store", "mysql")]
    public async Task The_load_test_answers_its_options_without_running(int exit, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Surf.Load.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both reads start before the wait, so the child can't block on a full pipe.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // A wrongly accepted option would start a real load run. After 30 seconds the process tree
        // is killed and the test fails.
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        try { await p.WaitForExitAsync(limit.Token); }
        catch (OperationCanceledException) { p.Kill(true); Assert.Fail("the load test ran instead of answering its options"); }
        Assert.Equal(exit, p.ExitCode);
        if (exit == 0) Assert.StartsWith("Usage: ", await stdout);
        else
        {
            // Errors must leave standard output empty, so a script that reads it gets no stray
            // text.
            Assert.Equal("", await stdout);
            Assert.StartsWith("Surf.Load: ", await stderr);
        }
    }
}
