/*
 * Builds a real database with forty players, overwrites one index page or takes away write
 * permission, and checks how the server reacts at start or during a login. ServerWithPlayers fills
 * the store and DamageIndex spoils the file, so that order is fixed: there must be a sound index
 * before it can be broken. The setAside flag picks the expected outcome, which is either a new
 * file that goes on serving or a stopped server and an untouched file. Tests that damage a stopped
 * server also clear the SQLite pools, which are shared by the whole process.
 */
using System.Diagnostics;
using System.Net;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Surf.Server;
using Xunit;

namespace Surf.Server.Tests;

/// <summary>A SQLite file that still opens but is damaged inside (an index page), and one that cannot be
/// written: found at start by the quick check and the write probe, and while serving by the error itself.</summary>
public class DamagedInsideTests
{
    /// <summary>Overwrites the first page of an index with noise, as a bad sector would.</summary>
    static void DamageIndex(string file, string index = "sqlite_autoindex_players_2")
    {
        long page, size;
        // Without pooling, disposing this connection really closes its file handle, so the helper
        // holds nothing open when it writes the raw bytes below.
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString()))
        {
            c.Open();
            using var checkpoint = c.CreateCommand();
            // Moves pages still waiting in the write-ahead log into the main file and empties the
            // log. Otherwise a newer copy of the index page in the log could hide the noise
            // written to the main file.
            checkpoint.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
            checkpoint.ExecuteNonQuery();
            using var q = c.CreateCommand();
            q.CommandText = "SELECT rootpage FROM sqlite_master WHERE name = $n";
            q.Parameters.AddWithValue("$n", index);
            // An index name that does not exist gives null, which converts to 0. The file position
            // computed below is then negative and the helper throws, so a misspelt name can't pass
            // as damage done.
            page = Convert.ToInt64(q.ExecuteScalar());
            q.CommandText = "PRAGMA page_size";
            size = Convert.ToInt64(q.ExecuteScalar());
        }
        // Sharing for read and write lets this open succeed while a running server still has the
        // database open, as in the two tests that damage it during service.
        using var f = new FileStream(file, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
        // SQLite numbers its pages from 1, so page 5 of a file with 4096-byte pages starts at byte
        // 16384.
        f.Position = (page - 1) * size;
        // The noise is a fixed pattern (11, 48, 85 and so on, cut to a byte) exactly one page
        // long, so each run does the same damage and the neighbouring pages stay intact.
        f.Write([.. Enumerable.Range(0, (int)size).Select(i => (byte)(i * 37 + 11))]);
    }

    /// <summary>
    /// Forty players with scores from 10 to 49 give the index real entries. Robots are left out, so
    /// the players come from this loop. The caller owns the returned fixture and must dispose it.
    /// </summary>
    static async Task<ServerFixture> ServerWithPlayers(bool setAside)
    {
        var s = await ServerFixture.Start(StoreKinds.Sqlite, o => { o.SetAsideDamagedDatabase = setAside; o.SeedRobots = false; });
        for (int i = 0; i < 40; i++) await s.Player($"device-damage-{i:D3}", $"P{i}", 10 + i);
        return s;
    }

    [Fact]
    public async Task The_games_own_server_finds_a_damaged_index_at_start_and_starts_a_new_file()
    {
        await using var s = await ServerWithPlayers(setAside: true);
        await s.App.StopAsync();
        // Pooled connections outlive the stopped server and could keep the file open with old
        // pages cached, so they are dropped before the file is changed.
        SqliteConnection.ClearAllPools();
        DamageIndex(s.SqliteFile);
        await s.Restart();
        // The server writes log lines from its own threads, so the list is locked while it is
        // searched.
        lock (s.LogLines) Assert.Contains(s.LogLines, l => l.Contains("is damaged (the integrity check found damage: ") && l.Contains("kept aside as surf-server.db.damaged-"));
        // Journal files may be moved along with the database under the same prefix. The filter
        // leaves them out, so exactly one database must have been set aside.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(s.SqliteFile)!, "surf-server.db.damaged-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        // This device had a player in the old file. Creating it again and reading the leaderboard
        // shows that the new file takes both writes and reads.
        var (token, _) = await s.Player("device-damage-000", "Again", 5);
        Assert.Equal(HttpStatusCode.OK, (await s.Post("player/leaderboard", "{}", token)).Status);
    }

    [Fact]
    public async Task An_operators_server_refuses_to_start_on_a_damaged_index_in_one_line()
    {
        await using var s = await ServerWithPlayers(setAside: false);
        await s.App.StopAsync();
        SqliteConnection.ClearAllPools();
        DamageIndex(s.SqliteFile);
        // The snapshot is taken after the damage, so the comparison at the end proves that the
        // refused start neither repaired nor changed the file.
        byte[] damaged = File.ReadAllBytes(s.SqliteFile);
        var error = new StringWriter();
        Assert.Equal(1, await ServerLaunch.Run(["--data", Path.GetDirectoryName(s.SqliteFile)!, "--urls", "http://127.0.0.1:0"], error));
        Assert.StartsWith($"surf-server: {s.SqliteFile} cannot be opened (the integrity check found damage: *** in database main *** Tree ", error.ToString());
        Assert.Contains("it is left as it is", error.ToString());
        Assert.Single(error.ToString().Trim().Split('\n'));
        SqliteConnection.ClearAllPools();
        Assert.Equal(damaged, File.ReadAllBytes(s.SqliteFile));
    }

    [Fact]
    public async Task Damage_met_while_serving_sets_the_file_aside_and_the_next_login_is_served()
    {
        await using var s = await ServerWithPlayers(setAside: true);
        var store = s.App.Services.GetRequiredService<ServerContext>().Store;
        DamageIndex(s.SqliteFile);
        // An open SQLite connection may answer from pages it has already cached. The store drops
        // its connections after the damage, so that the login has to read the broken page from
        // disk.
        store.ForgetConnections();
        var met = await s.Post("login", """{"device_id":"device-damage-001","audience":"a","os":"o","device_model":"m"}""");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, met.Status);
        // The request that meets the damage is itself refused, and the answer has to tell the
        // client when to try again.
        Assert.NotNull(met.RetryAfter);
        lock (s.LogLines) Assert.Contains(s.LogLines, l => l.Contains("is damaged") && l.Contains("kept aside as surf-server.db.damaged-"));
        // The game logs in again and is served from the new file.
        var (token, _) = await s.Player("device-damage-001", "Again", 7);
        Assert.Equal(HttpStatusCode.OK, (await s.Post("player/leaderboard", "{}", token)).Status);
    }

    [Fact]
    public async Task Damage_met_while_serving_stops_an_operators_server_with_one_line_and_leaves_the_file()
    {
        await using var s = await ServerWithPlayers(setAside: false);
        var store = s.App.Services.GetRequiredService<ServerContext>().Store;
        DamageIndex(s.SqliteFile);
        store.ForgetConnections();
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await s.Post("login", """{"device_id":"device-damage-001","audience":"a","os":"o","device_model":"m"}""")).Status);
        var lifetime = s.App.Services.GetRequiredService<Microsoft.Extensions.Hosting.IHostApplicationLifetime>();
        // Checked right after the 503 without waiting, so the stop must already have been
        // requested by the time the client has its answer.
        Assert.True(lifetime.ApplicationStopping.IsCancellationRequested, "the server goes on serving from a damaged file");
        string? line = s.App.Services.GetRequiredService<DamageWatch>().StopLine;
        Assert.StartsWith($"surf-server: {s.SqliteFile} is damaged (SQLite Error 11", line);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(s.SqliteFile)!, "*.damaged-*"));
    }

    [Fact]
    public async Task A_read_only_database_file_in_a_writable_folder_is_one_line_and_exit_1()
    {
        // Unix file modes can't be set on Windows, so there the test passes without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        string dir = Path.Combine(Path.GetTempPath(), "surf-readonly-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The fixture is disposed before the modes change, which leaves a complete database
            // behind that no running server is using.
            await using (var s = await ServerFixture.Start(StoreKinds.Sqlite, o => o.DataDirectory = dir))
                await s.Login("device-readonly-1");
            SqliteConnection.ClearAllPools();
            // Root may write any file: the server then runs as nobody, to whom the file is read-only.
            bool root = Environment.UserName == "root";
            // 0x1FF is octal 777: the folder stays writable to everyone, so the refusal must come
            // from the file's own mode.
            File.SetUnixFileMode(dir, (UnixFileMode)0x1FF);
            foreach (var f in Directory.GetFiles(dir)) File.SetUnixFileMode(f, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            // A separate process is needed because the permissions are judged by the user who runs
            // the server, and this also gives a real exit code to check.
            var psi = new ProcessStartInfo(root ? "runuser" : "dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            if (root) foreach (var a in new[] { "-u", "nobody", "--", "dotnet" }) psi.ArgumentList.Add(a);
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Surf.Server.dll"), "--data", dir, "--urls", "http://127.0.0.1:0", "--no-robots" })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Both streams are read while the process runs. If one were left unread, a full pipe
            // could block the child and look like a server that had started.
            var stderr = p.StandardError.ReadToEndAsync();
            var stdout = p.StandardOutput.ReadToEndAsync();
            // A server still running after 30 seconds counts as started. It is killed first, so
            // that its output ends and can be read into the failure message.
            if (!p.WaitForExit(30_000)) { p.Kill(true); Assert.Fail("the server started on a read-only database file:\n" + await stdout); }
            Assert.Equal(1, p.ExitCode);
            string error = (await stderr).Trim();
            Assert.Equal($"surf-server: {Path.Combine(dir, "surf-server.db")} cannot be opened (the file is read-only to this user); the server must be able to write it and its folder", error);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
