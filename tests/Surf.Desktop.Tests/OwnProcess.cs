using System.Diagnostics;
using System.Reflection;
using Xunit;

namespace Surf.Desktop.Tests;

/// <summary>Runs the body of a test that opens a window inside a child process of its own (this test
/// assembly started again, see <see cref="TestProgram"/>), so a native fault in the window library fails
/// that one test with its output instead of taking the test host and every later test with it.</summary>
static class OwnProcess
{
    public const string Flag = "--run-in-window";
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    /// <summary>Runs <paramref name="body"/>, a static method of a test class, in a child process; a throw
    /// or a crash there fails the calling test.</summary>
    public static void Run(Action body) => Run(body, null);

    /// <summary>As <see cref="Run(Action)"/>, with some environment variables changed (null removes one).</summary>
    public static void Run(Action body, IReadOnlyDictionary<string, string?>? environment)
    {
        var method = body.Method;
        if (!method.IsStatic || method.DeclaringType == null || method.DeclaringType.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
            throw new ArgumentException("a test body run in its own process must be a named static method of a test class", nameof(body));

        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(OwnProcess).Assembly.Location);
        psi.ArgumentList.Add(Flag);
        psi.ArgumentList.Add(method.DeclaringType.FullName!);
        psi.ArgumentList.Add(method.Name);
        if (environment != null)
            foreach (var (name, value) in environment)
                if (value == null) psi.Environment.Remove(name); else psi.Environment[name] = value;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Timeout))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{method.Name} did not finish within {Timeout.TotalSeconds} s in its own process");
        }
        p.WaitForExit();
        string output = $"\n--- standard error ---\n{stderr.Result}\n--- standard output ---\n{stdout.Result}";
        if (p.ExitCode == 0) return;
        // A process ended by a signal shows as 128 + the signal's number.
        if (p.ExitCode > 128) Assert.Fail($"{method.Name} crashed its process (signal {p.ExitCode - 128}){output}");
        Assert.Fail($"{method.Name} failed in its own process (exit {p.ExitCode}){output}");
    }

    /// <summary>The child's side: runs one named static method; 0 when it returns, 1 when it throws.</summary>
    public static int RunHere(string typeName, string methodName)
    {
        var type = typeof(OwnProcess).Assembly.GetType(typeName);
        var method = type?.GetMethod(methodName, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (method == null) { Console.Error.WriteLine($"no test body {typeName}.{methodName}"); return 2; }
        try
        {
            method.Invoke(null, null);
            return 0;
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            Console.Error.WriteLine(e.InnerException.ToString());
            return 1;
        }
    }
}

/// <summary>The entry point of this test assembly when it is started as a program: only to run one test
/// body in its own process.</summary>
public static class TestProgram
{
    public static int Main(string[] args)
    {
        if (args.Length == 3 && args[0] == OwnProcess.Flag) return OwnProcess.RunHere(args[1], args[2]);
        Console.Error.WriteLine("this assembly holds tests: run them with dotnet test");
        return 2;
    }
}
