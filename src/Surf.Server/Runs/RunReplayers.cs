using System.Diagnostics;
using System.Globalization;
using System.Text;
using Surf.Game;

namespace Surf.Server.Runs;

/// <summary>Plays a reported run again and says what it gives.</summary>
public interface IRunReplayer
{
    ReplayResult Replay(RunRecord record);
}

/// <summary>Replays in this process, on the calling thread, on a game host of that thread's own: replays on
/// other threads run beside it. A thread that carries a running game of its own (the desktop program's) must
/// not call it, since a new host replaces the one its thread had; such a process replays elsewhere.</summary>
public sealed class InProcessReplayer : IRunReplayer
{
    public ReplayResult Replay(RunRecord record) => RunReplay.Verify(record);
}

/// <summary>Replays in a child process (a program that answers "--verify-run": the record on its standard input,
/// one line on its standard output), for a server hosted inside a running game.</summary>
public sealed class ChildProcessReplayer(string fileName, IReadOnlyList<string> arguments, TimeSpan timeout) : IRunReplayer
{
    public ReplayResult Replay(RunRecord record)
    {
        var start = new ProcessStartInfo(fileName)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in arguments) start.ArgumentList.Add(a);
        using var child = Process.Start(start) ?? throw new InvalidOperationException($"{fileName} did not start");
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        child.StandardInput.Write(record.ToJson());
        child.StandardInput.Close();
        var line = child.StandardOutput.ReadLineAsync();
        if (!line.Wait(timeout))
        {
            try { child.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            return ReplayResult.Refused("the replay took too long");
        }
        child.WaitForExit(1000);
        return VerifyRunLine.Read(line.Result);
    }
}

/// <summary>The one line a "--verify-run" process answers: "reproduced SCORE DISTANCE_BITS STEPS" or "refused WHY".</summary>
public static class VerifyRunLine
{
    public static string Write(ReplayResult r) => r.Reproduced
        ? string.Create(CultureInfo.InvariantCulture, $"reproduced {r.Score} {BitConverter.SingleToInt32Bits(r.Distance)} {r.Steps}")
        : "refused " + (r.Why ?? "").Replace('\n', ' ');

    public static ReplayResult Read(string? line)
    {
        if (line == null) return ReplayResult.Refused("the replay gave no answer");
        if (line.StartsWith("refused ", StringComparison.Ordinal)) return ReplayResult.Refused(line[8..]);
        var parts = line.Split(' ');
        if (parts.Length == 4 && parts[0] == "reproduced" &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int score) &&
            int.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int bits) &&
            int.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out int steps))
            return new ReplayResult(true, null, score, BitConverter.Int32BitsToSingle(bits), steps, []);
        return ReplayResult.Refused("the replay gave an answer that is no verdict");
    }

    /// <summary>The "--verify-run" program: a record on standard input, its verdict on standard output.</summary>
    public static int Run(TextReader input, TextWriter output)
    {
        var text = new StringBuilder();
        var buffer = new char[8192];
        int n;
        while ((n = input.Read(buffer, 0, buffer.Length)) > 0)
        {
            text.Append(buffer, 0, n);
            if (text.Length > RunRecord.MaxBytes) { output.WriteLine("refused the run record is too large"); return 0; }
        }
        var record = RunRecord.Parse(text.ToString(), out string why);
        output.WriteLine(record == null ? "refused the run record " + why : Write(RunReplay.Verify(record)));
        return 0;
    }
}
