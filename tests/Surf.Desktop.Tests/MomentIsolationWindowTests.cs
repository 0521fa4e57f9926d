/*
 * Launches the real program as a child process through DesktopProgram.Run and judges it by its
 * exit code, its error output and the files it leaves. The first test builds a pretend player's
 * home whose settings point at a Watched port, takes a Snapshot of the profile, plays several
 * staged moments and then compares profile, pictures folder and connection count. The second
 * starts the game on damaged profile and settings files and counts the messages. Both keep their
 * files under one temporary folder, which Dispose removes.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Xunit;

namespace Surf.Desktop.Tests;

/// <summary>Staged moments set a best score, money and a name and report them: they play in a scratch folder
/// with a server of their own, and never touch the player's profile, the server the player's settings name,
/// or the services they name.</summary>
public sealed class MomentIsolationWindowTests : IDisposable
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the tests do not share this
    /// folder.
    /// </summary>
    readonly string _dir = Directory.CreateTempSubdirectory("surf-moment-isolation").FullName;

    public void Dispose()
    {
        // A folder that cannot be removed because of an IOException must not turn a passed test
        // into a failed one.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>A loopback port that counts who connects to it: the player's server and services.</summary>
    sealed class Watched : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port; the real number is known once the listener has
        /// started, which the constructor does before anyone can read Port.
        /// </summary>
        readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        /// <summary>
        /// A field, not a property, because Interlocked.Increment needs a reference to it: the
        /// accept loop counts on pool threads while the test thread reads.
        /// </summary>
        public int Connections;
        public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

        public Watched()
        {
            _listener.Start();
            // Runs in the background until Stop makes the pending accept throw, which ends the
            // loop quietly. Each client is closed as soon as it is counted, without an answer.
            _ = Task.Run(async () =>
            {
                try
                {
                    while (true)
                    {
                        using var client = await _listener.AcceptTcpClientAsync();
                        Interlocked.Increment(ref Connections);
                    }
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
            });
        }

        public void Dispose() => _listener.Stop();
    }

    /// <summary>
    /// Maps full paths to contents, subfolders included, so comparing keys finds added or removed
    /// files and comparing values finds changed ones.
    /// </summary>
    static Dictionary<string, byte[]> Snapshot(string folder) =>
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.ReadAllBytes);

    [WindowFact]
    public void A_staged_moment_leaves_the_players_profile_server_and_services_alone()
    {
        using var watched = new Watched();
        string xdg = Path.Combine(_dir, "xdg"), home = Path.Combine(_dir, "home");
        string real = Path.Combine(xdg, "endless-surf");
        Directory.CreateDirectory(real);
        // Created up front so that listing it at the end finds an empty folder instead of throwing
        // for a missing one.
        Directory.CreateDirectory(Path.Combine(home, "Pictures"));
        File.WriteAllText(Path.Combine(real, "prefs.json"), """{"highscore": 37, "money": 10, "playname": "Kai", "creatrole": 1}""");
        string at = $"http://127.0.0.1:{watched.Port}";
        // With two dollar signs, double braces insert the address and single braces stay plain
        // JSON. The server and the three services share one port, so a single count covers them.
        File.WriteAllText(Path.Combine(real, "settings.json"),
            $$"""{"server_url": "{{at}}/api/v1/marlo/", "ipinfo_url": "{{at}}/ip", "geo_url": "{{at}}/geo", "weather_url": "{{at}}/weather"}""");
        var before = Snapshot(real);
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home, ["XDG_PICTURES_DIR"] = Path.Combine(home, "Pictures") };

        foreach (var moment in new[] { "ranklist-world", "record", "settings", "share" })
        {
            // The picture goes outside both the profile and the pictures folder, so it cannot
            // upset the comparisons after the loop.
            string shot = Path.Combine(_dir, moment + ".png");
            var r = DesktopProgram.Run(Timeout, env, "--seed", "3", "--moment", moment, "--screenshot", shot);
            Assert.True(r.ExitCode == 0, $"{moment}: exit {r.ExitCode}\n{r.Stderr}");
            Assert.True(File.Exists(shot), moment + ": no picture");
            var scratch = Regex.Match(r.Stderr, "staging the moment in the scratch folder (\\S+),");
            Assert.True(scratch.Success, moment + ": no scratch folder named\n" + r.Stderr);
            // Checked after the program has exited, so its own clean-up must have run by then.
            Assert.False(Directory.Exists(scratch.Groups[1].Value), moment + ": the scratch folder was left behind");
            Assert.Contains("game server started on http://127.0.0.1:", r.Stderr);
            // Shows that this moment did get a leaderboard reply, so the zero connections asserted
            // later do not come from a game that never asked.
            if (moment == "ranklist-world") Assert.Contains("reponse>>> player/leaderboard ", r.Stderr);
        }

        // Nothing of the player's changed, nothing was added, nothing reached the servers they name.
        Assert.Equal(before.Keys.Order(), Snapshot(real).Keys.Order());
        // The key sets were found equal first, so every file read here exists.
        foreach (var (file, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(file));
        Assert.Empty(Directory.GetFiles(Path.Combine(home, "Pictures")));
        Assert.Equal(0, watched.Connections);

        // The player's folder named as the moment's: refused before anything is written.
        var refused = DesktopProgram.Run(Timeout, env, "--moment", "record", "--data-dir", real, "--screenshot", Path.Combine(_dir, "no.png"));
        // Exit code 2 together with the message tells this refusal from a crash or a normal run.
        Assert.Equal(2, refused.ExitCode);
        Assert.Contains("holds a player's profile", refused.Stderr);
        Assert.Equal(before.Keys.Order(), Snapshot(real).Keys.Order());
        foreach (var (file, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(file));
    }

    [WindowFact]
    public void Broken_settings_and_a_profile_with_a_broken_escape_start_the_game_and_are_each_said_once()
    {
        string data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        // In a raw string the escape reaches the file as typed: valid JSON syntax, but half of a
        // surrogate pair, which is no character on its own.
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{"highscore": 37, "playname": "\ud800Kai"}""");
        // An ordinary string this time, so a real control character is written and the file is not
        // JSON at all.
        File.WriteAllText(Path.Combine(data, "settings.json"), "\u0001 garbage {");
        var r = DesktopProgram.Run(Timeout, "--frames", "30", "--data-dir", data, "--screenshot", Path.Combine(_dir, "shot.png"));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}");
        // Assert.Single fails on no match as well as on two, so a missing message and a repeated
        // one are both caught.
        Assert.Single(Regex.Matches(r.Stderr, "settings file '[^']*' cannot be read"));
        Assert.Single(Regex.Matches(r.Stderr, "preferences file damaged"));
        Assert.Single(Directory.GetFiles(data, "prefs.json.damaged-*"));

        // A server address holding an escape that is not text: the default (the game's own server) and one line.
        File.WriteAllText(Path.Combine(data, "settings.json"), """{"server_url": "http://127.0.0.1:1/\udc00", "\udc00": 1}""");
        // The same data folder is used again with just the settings replaced. The lone surrogate
        // now stands in a value and in a key, and each must produce its own line.
        var again = DesktopProgram.Run(Timeout, "--frames", "30", "--data-dir", data, "--screenshot", Path.Combine(_dir, "shot.png"));
        Assert.True(again.ExitCode == 0, $"exit {again.ExitCode}\n{again.Stderr}");
        Assert.Single(Regex.Matches(again.Stderr, "setting 'server_url' is not"));
        Assert.Single(Regex.Matches(again.Stderr, "has a key that is not valid text"));
        Assert.Contains("game server started on http://127.0.0.1:", again.Stderr);
    }
}
