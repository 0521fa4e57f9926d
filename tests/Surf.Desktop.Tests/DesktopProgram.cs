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

    /// <summary>The program, started and still running.</summary>
    public sealed class Running(Process process, Task<string> stdout, Task<string> stderr)
    {
        public bool HasExited => process.HasExited;

        /// <summary>Sends the program a signal by name ("TERM", "INT").</summary>
        public void Signal(string name)
        {
            using var kill = Process.Start("kill", ["-" + name, process.Id.ToString()])!;
            kill.WaitForExit();
        }

        public Result Finish(TimeSpan timeout)
        {
            if (!process.WaitForExit(timeout))
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
                // What it said last tells where it stopped.
                string said = stderr.Result;
                Assert.Fail($"the desktop program did not finish within {timeout.TotalSeconds} s; its last words:\n{said[Math.Max(0, said.Length - 3000)..]}");
            }
            process.WaitForExit();
            var r = new Result(process.ExitCode, stdout.Result, stderr.Result);
            process.Dispose();
            return r;
        }
    }

    public static Running Start(IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        // SURF_DESKTOP_PROGRAM runs these tests against another build of the program, such as a published one.
        string? published = Environment.GetEnvironmentVariable("SURF_DESKTOP_PROGRAM");
        string program = string.IsNullOrEmpty(published) ? "dotnet" : published;
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Run from a background shell (`./test.sh &`, nohup), the tests ignore SIGINT and SIGHUP, and so would the
        // program, as a program started that way should: the quit-signal tests want the program as a terminal starts it.
        if (QuitSignalsIgnored())
        {
            psi.FileName = "env";
            psi.ArgumentList.Add("--default-signal=HUP,INT,QUIT");
            psi.ArgumentList.Add(program);
        }
        if (environment != null)
            foreach (var (name, value) in environment)
                if (value == null) psi.Environment.Remove(name); else psi.Environment[name] = value;
        if (string.IsNullOrEmpty(published)) psi.ArgumentList.Add(DllPath());
        foreach (var a in args) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        // Each stream is drained by a thread of its own: with the test host's pool busy (many window tests at
        // once), a pipe left full would stop the program at its next line of log, whatever it was doing.
        return new Running(p, Drain(p.StandardOutput), Drain(p.StandardError));
    }

    /// <summary>Whether this process ignores SIGHUP, SIGINT or SIGQUIT, which a program it starts would inherit.</summary>
    static bool QuitSignalsIgnored()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            foreach (string line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
                    return (Convert.ToUInt64(line[7..].Trim(), 16) & 0b111) != 0;
        }
        catch (IOException) { }
        return false;
    }

    static Task<string> Drain(StreamReader reader)
    {
        var done = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        new Thread(() =>
        {
            try { done.SetResult(reader.ReadToEnd()); }
            catch (Exception e) { done.SetException(e); }
        }) { IsBackground = true, Name = "child output" }.Start();
        return done.Task;
    }

    public static Result Run(TimeSpan timeout, params string[] args) => Run(timeout, null, args);

    /// <summary>Runs the program with some environment variables changed (a null value removes one).</summary>
    public static Result Run(TimeSpan timeout, IReadOnlyDictionary<string, string?>? environment, params string[] args) =>
        Start(environment, args).Finish(timeout);
}

/// <summary>A test that needs a window: skipped with a reason when there is no display to open one on.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() => Skip = WindowTheoryAttribute.WhyNot(false);

    /// <summary>The test starts a virtual display of its own.</summary>
    public bool NeedsXvfb
    {
        get => _needsXvfb;
        set { _needsXvfb = value; Skip = WindowTheoryAttribute.WhyNot(value); }
    }
    bool _needsXvfb;
}

/// <summary>A table of cases that need a window: skipped with a reason when there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = WhyNot(false);

    internal static string? WhyNot(bool needsXvfb)
    {
        if (DesktopProgram.WhyNoDisplay is { } why) return $"no window can be opened here ({why}): run ./test.sh, which starts a private Xvfb";
        if (needsXvfb && VirtualDisplay.Missing) return "Xvfb is not installed: run ./test.sh, which installs it";
        return null;
    }
}
