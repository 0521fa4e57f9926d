/*
 * Checks the crash reports in two ways: by calling CrashReports directly on a temporary folder,
 * and by running the real program on such a folder. A launch is played as Start, then
 * ReportPrevious, then Closed, and several launches share one folder so that what one leaves
 * behind is found by the next. The running mark, the unseen mark and the crash files in the logs
 * folder carry that state between launches.
 */
using Surf.Engine;
using Xunit;

namespace Surf.Desktop.Tests;

/// <summary>Reports of launches that ended badly: written from the last log lines when a launch left its
/// running mark behind, or from the exception; free of tokens, ids and names; named once by the next launch.</summary>
public class CrashReportTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "surf-crash-tests-" + Guid.NewGuid().ToString("N"));
    string Logs => Path.Combine(_dir, "logs");

    public CrashReportTests() => Directory.CreateDirectory(Path.Combine(_dir, "logs"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The same constants are planted in the log lines and searched for by AssertClean, so a
    /// changed value stays covered by both.
    /// </summary>
    const string Token = "q8ZrT0kXb3Vw9Lm2Np5Rs7Tu1Wx4Yz6Ab8Cd0Ef2Gh4";
    const string PlayerId = "9c1683bb8d1245e1b86f6cf4ad46e3b2";
    const string DeviceId = "desktop_0123456789abcdef0123456789abcdef";

    /// <summary>Log lines of a launch that went wrong: each holds something a report must leave out.</summary>
    static readonly string[] Secrets =
    [
        $"2027-01-02 06:00:00.000 I content = {{\"return_code\":0,\"data\":{{\"token\":\"{Token}\",\"playerId\":\"{PlayerId}\"}}}}",
        $"2027-01-02 06:00:00.001 I server: login player={PlayerId} os=Linux",
        "2027-01-02 06:00:00.002 I canshu={\"name\":\"Kai Wave\",\"avatar\":0}",
        $"2027-01-02 06:00:00.003 I Authorization: Bearer {Token}",
        "2027-01-02 06:00:00.004 I welcome back, Kai Wave",
        $"2027-01-02 06:00:00.005 I device {DeviceId} asked",
    ];

    /// <summary>
    /// Builds the folder as a launch that never called Closed leaves it: a log, a running mark and
    /// a device id. It must run before the launch under test starts, because Start belongs to the
    /// launch that finds these files.
    /// </summary>
    void LeaveCrashedLaunch()
    {
        File.WriteAllLines(Path.Combine(Logs, "game.log"), [.. Secrets, "2027-01-02 06:00:01.000 I the last line before the fault"]);
        // A process id that no running program has.
        File.WriteAllText(Path.Combine(Logs, CrashReports.RunningMark), "1.0.0 2147483600\n");
        File.WriteAllText(Path.Combine(_dir, "device-id"), DeviceId + "\n");
    }

    /// <summary>
    /// Letter case is ignored, so a secret that was merely upper-cased or lower-cased in the report
    /// still fails.
    /// </summary>
    static void AssertClean(string report)
    {
        foreach (string secret in new[] { Token, PlayerId, DeviceId, "Kai Wave" })
            Assert.DoesNotContain(secret, report, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_launch_that_left_its_mark_is_reported_from_its_log_and_named_once()
    {
        LeaveCrashedLaunch();
        var first = CrashReports.Start(_dir);
        // Supplies the names to leave out. It is set before ReportPrevious, which writes the
        // report.
        first.Private = () => ["Kai Wave"];
        first.ReportPrevious();
        Assert.NotNull(first.Unseen);
        string report = File.ReadAllText(first.Unseen!);
        Assert.Contains("version: " + BuildVersion.Number, report);
        Assert.Contains("platform: " + BuildVersion.Platform, report);
        Assert.Contains("ended without closing", report);
        Assert.Contains("the last line before the fault", report);
        AssertClean(report);
        // Closing takes the running mark away; with the mark still there the second launch below
        // would count as following a crash.
        first.Closed();
        Assert.False(File.Exists(Path.Combine(Logs, CrashReports.RunningMark)));

        // The launch after it closed well: nothing new to report, nothing to name again.
        var second = CrashReports.Start(_dir);
        second.ReportPrevious();
        Assert.Null(second.Unseen);
        second.Closed();
        // Still one report after two launches: the second wrote none of its own.
        Assert.Single(Directory.GetFiles(Logs, "crash-*.txt"));
    }

    [Fact]
    public void An_exception_is_reported_without_secrets_and_the_next_launch_names_it_once()
    {
        File.WriteAllText(Path.Combine(_dir, "device-id"), DeviceId);
        var crashed = CrashReports.Start(_dir);
        crashed.Private = () => ["Kai Wave"];
        // The exception's text carries a name and a token itself, so the message has to be
        // scrubbed as well as the log lines passed with it.
        string? path = crashed.Write("an exception nobody caught",
            $"System.InvalidOperationException: no board for Kai Wave ({Token})\n   at Surf.Game.Somewhere()", Secrets);
        Assert.NotNull(path);
        string report = File.ReadAllText(path!);
        Assert.Contains("System.InvalidOperationException", report);
        Assert.Contains("at Surf.Game.Somewhere()", report);
        AssertClean(report);
        // This launch closes properly after writing, so the next one has no running mark to go by
        // and must learn of the report from what Write left.
        crashed.Closed();

        var next = CrashReports.Start(_dir);
        next.ReportPrevious();
        Assert.Equal(path, next.Unseen);
        next.Closed();
        // The launch before has already named the report, so this one has nothing to name although
        // the file was never deleted.
        var after = CrashReports.Start(_dir);
        after.ReportPrevious();
        Assert.Null(after.Unseen);
        after.Closed();
    }

    [Fact]
    public void A_hostile_unseen_mark_names_nothing_outside_the_logs_folder()
    {
        // The mark's text climbs out of the logs folder; ReportPrevious must leave Unseen null and
        // not take it as a report's path.
        File.WriteAllText(Path.Combine(Logs, CrashReports.UnseenMark), "../../etc/passwd\n");
        var reports = CrashReports.Start(_dir);
        reports.ReportPrevious();
        Assert.Null(reports.Unseen);
        reports.Closed();
    }

    /// <summary>
    /// A removed value becomes a quoted string even where it was a bare number, as with the id 42,
    /// while the score 7 beside it stays. In key=value text the removal stops at the next space, so
    /// os=Linux survives. Numbers in an ordinary sentence are left alone.
    /// </summary>
    [Theory]
    [InlineData("{\"token\":\"abc.def\"}", "{\"token\":\"(removed)\"}")]
    [InlineData("login player=1234 os=Linux", "login player=(removed) os=Linux")]
    [InlineData("{\"id\": 42, \"score\": 7}", "{\"id\": \"(removed)\", \"score\": 7}")]
    [InlineData("score 2045 in 300 s", "score 2045 in 300 s")]
    public void Scrub_takes_out_the_values_and_keeps_the_rest(string line, string expected)
    {
        Assert.Equal(expected, CrashReports.Scrub(line));
    }

    [WindowFact]
    public void The_program_says_once_where_the_report_of_a_crashed_launch_is()
    {
        LeaveCrashedLaunch();
        // The player's name, which the report leaves out wherever the log wrote it.
        File.WriteAllText(Path.Combine(_dir, "prefs.json"), "{\"playname\": \"Kai Wave\"}");
        // The frame count makes the program end by itself, so this launch closes normally while
        // reporting the one before.
        var first = DesktopProgram.Run(TimeSpan.FromSeconds(120), "--data-dir", _dir, "--frames", "2");
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}\n{first.Stderr}");
        Assert.Contains("The last launch crashed. A report is in " + Logs, first.Stderr);
        Assert.False(File.Exists(Path.Combine(Logs, CrashReports.RunningMark)), "a launch that closed left its running mark");

        var second = DesktopProgram.Run(TimeSpan.FromSeconds(120), "--data-dir", _dir, "--frames", "2");
        Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}\n{second.Stderr}");
        Assert.DoesNotContain("The last launch crashed", second.Stderr);
        // Single also shows that the second run added no report.
        AssertClean(File.ReadAllText(Directory.GetFiles(Logs, "crash-*.txt").Single()));
    }
}
