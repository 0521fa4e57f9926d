/*
 * Checks that logging outlives a standard error whose writes throw: console output switches itself
 * off, while the lines still reach the log file.
 */
using System.Text;
using Surf.Engine;
using Xunit;

namespace Surf.Engine.Tests;

public class LogTests
{
    /// <summary>Standard error once its terminal is gone: every write fails, as it does after a hang-up.</summary>
    sealed class GoneTerminal : TextWriter
    {
        public override Encoding Encoding => Encoding.UTF8;
        /// <summary>
        /// Overriding this one overload is enough, because the base class's other writes end up
        /// here by default.
        /// </summary>
        public override void Write(char value) => throw new IOException("Input/output error");
    }

    [Fact]
    public void A_terminal_that_went_away_stops_the_console_lines_but_not_the_caller_or_the_log_file()
    {
        string dir = Path.Combine(Path.GetTempPath(), "surf-log-tests-" + Guid.NewGuid().ToString("N"));
        // Both settings are process-wide, so they are kept here and put back in the finally block
        // even when an assert fails.
        var error = Console.Error;
        bool toConsole = Log.ToConsole;
        Console.SetError(new GoneTerminal());
        Log.ToConsole = true;
        Log.OpenFile(dir);
        try
        {
            Log.Info("the first line after the hang-up");
            Log.Error("and one more");
            Assert.False(Log.ToConsole);
        }
        finally
        {
            Log.CloseFile();
            Console.SetError(error);
            Log.ToConsole = toConsole;
        }
        string text = File.ReadAllText(Path.Combine(dir, "game.log"));
        Assert.Contains("the first line after the hang-up", text);
        Assert.Contains("and one more", text);
        Directory.Delete(dir, true);
    }
}
