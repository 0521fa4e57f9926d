using System.Net;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Surf.Server;
using Xunit;

namespace Surf.Server.Tests;

/// <summary>A SQLite file that is no database: the game's own server keeps it aside, byte for byte, and
/// serves from a new one; an operator's server refuses to start and leaves the file where it is.</summary>
public class DamagedDatabaseTests
{
    static readonly byte[] Garbage = [.. Enumerable.Range(0, 4096).Select(i => (byte)(i * 37 + 11))];

    [Fact]
    public async Task The_games_own_server_keeps_a_damaged_file_aside_and_starts_a_new_one()
    {
        await using var s = await ServerFixture.Start(StoreKinds.Sqlite, o =>
        {
            o.SetAsideDamagedDatabase = true;
            Directory.CreateDirectory(o.DataDirectory);
            File.WriteAllBytes(Path.Combine(o.DataDirectory, "surf-server.db"), Garbage);
        });
        string folder = Path.GetDirectoryName(s.SqliteFile)!;
        // With whatever journal files the attempt to open it left beside it.
        var aside = Directory.GetFiles(folder, "surf-server.db.damaged-*");
        Assert.Equal(Garbage, File.ReadAllBytes(aside.Single(f => !f.EndsWith("-wal") && !f.EndsWith("-shm"))));
        lock (s.LogLines) Assert.Contains(s.LogLines, l => l.Contains("is damaged") && l.Contains("kept aside as surf-server.db.damaged-"));

        var (token, _) = await s.Player("device-after-damage", "Kai", 120);
        var board = await s.Post("player/leaderboard", "{}", token);
        Assert.Equal(HttpStatusCode.OK, board.Status);
        // The new file is sound: a second start sets nothing more aside and still knows the player.
        await s.Restart();
        Assert.Equal(aside.Length, Directory.GetFiles(folder, "surf-server.db.damaged-*").Length);
        var again = await s.Login("device-after-damage");
        Assert.Equal(HttpStatusCode.OK, (await s.Post("player/leaderboard", "{}", again.Token)).Status);
    }

    [Fact]
    public async Task An_operators_server_refuses_a_damaged_file_and_leaves_it_in_place()
    {
        string dir = Path.Combine(Path.GetTempPath(), "surf-server-damaged-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string file = Path.Combine(dir, "surf-server.db");
            File.WriteAllBytes(file, Garbage);
            var options = new ServerOptions { DataDirectory = dir, ConfigureLogging = l => l.ClearProviders() };
            Assert.Throws<SqliteException>(() => SurfServer.Build(options, ["--urls", "http://127.0.0.1:0"]));
            // The program says so in one line and ends with 1, not with a crash.
            var error = new StringWriter();
            Assert.Equal(1, await ServerLaunch.Run(["--data", dir, "--urls", "http://127.0.0.1:0"], error));
            Assert.StartsWith($"surf-server: {file} cannot be opened (SQLite Error 26", error.ToString());
            Assert.Contains("it is left as it is", error.ToString());
            Assert.Single(error.ToString().Trim().Split('\n'));
            Assert.Equal(Garbage, File.ReadAllBytes(file));
            Assert.Empty(Directory.GetFiles(dir, "*.damaged-*"));
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
