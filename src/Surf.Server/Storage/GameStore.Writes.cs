using System.Collections.Concurrent;
using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Surf.Server.Storage;

/// <summary>The connections and the writes: SQLite connections kept open in a small pool of our own, one
/// writer at a time on SQLite, and score reports that arrive together written in one transaction.</summary>
public sealed partial class GameStore
{
    // SQLite takes one writer at a time: writers queue here, in order, instead of spinning on a busy
    // database file, which keeps the slowest write short. PostgreSQL needs no such gate.
    readonly SemaphoreSlim _sqliteWriter = new(1, 1);

    /// <summary>An open connection for one operation. SQLite connections stay open in a small pool of our
    /// own, so their settings are made once rather than on every request; PostgreSQL's are Npgsql's.</summary>
    public async Task<Lease> Connect()
    {
        if (_postgres != null) return new Lease(this, await _postgres.OpenConnectionAsync(), 0);
        int generation = Volatile.Read(ref _generation);
        if (_idle.TryTake(out var kept)) return new Lease(this, kept, generation);
        var c = new SqliteConnection(_sqlite);
        await c.OpenAsync();
        // Commits wait for the write-ahead log, not for the whole file; a busy file is waited for.
        using var pragma = c.CreateCommand();
        pragma.CommandText = "PRAGMA synchronous = NORMAL; PRAGMA busy_timeout = 10000;";
        await pragma.ExecuteNonQueryAsync();
        return new Lease(this, c, generation);
    }

    readonly ConcurrentBag<SqliteConnection> _idle = new();
    const int MaxIdle = 64;

    // Counts the SQLite files this store has served from: a connection to an earlier one is not kept.
    int _generation;

    public sealed class Lease(GameStore store, DbConnection connection, int generation) : IAsyncDisposable
    {
        public readonly DbConnection Connection = connection;

        public async ValueTask DisposeAsync()
        {
            if (Connection is SqliteConnection s && !store._disposed && store._idle.Count < MaxIdle && s.State == System.Data.ConnectionState.Open
                && generation == Volatile.Read(ref store._generation))
                store._idle.Add(s);
            else await Connection.DisposeAsync();
        }
    }

    bool _disposed;

    const string BestScoreSql = """
        UPDATE players SET best_at = CASE WHEN best < @s THEN @now ELSE best_at END,
                           best = CASE WHEN best < @s THEN @s ELSE best END
        WHERE id = @id RETURNING best
        """;

    /// <summary>Keeps the better of the stored best and this score; the time of the best breaks ties. On
    /// SQLite the reports that arrive together are written in one transaction (one commit for many), in
    /// the order they came.</summary>
    public async Task<double> ReportScore(string id, double score, long now)
    {
        if (_postgres == null)
        {
            var done = new TaskCompletionSource<double>(TaskCreationOptions.RunContinuationsAsynchronously);
            if (!_scores.Writer.TryWrite(new ScoreWrite(id, score, now, done))) throw new ObjectDisposedException(nameof(GameStore));
            return await done.Task;
        }
        await using var lease = await Connect();
        var best = await Scalar(lease.Connection, null, BestScoreSql, ("s", score), ("now", now), ("id", id));
        return best is null or DBNull ? 0 : Convert.ToDouble(best);
    }

    sealed record ScoreWrite(string Id, double Score, long Now, TaskCompletionSource<double> Done);

    readonly Channel<ScoreWrite> _scores =
        Channel.CreateUnbounded<ScoreWrite>(new() { SingleReader = true });
    Task? _scoreWriter;

    async Task WriteScores()
    {
        var batch = new List<ScoreWrite>(256);
        while (await _scores.Reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < 256 && _scores.Reader.TryRead(out var item)) batch.Add(item);
            try
            {
                using var gate = await WriteGate();
                await using var lease = await Connect();
                var c = lease.Connection;
                await using var tx = await c.BeginTransactionAsync();
                await using var cmd = Command(c, tx, BestScoreSql, ("s", 0.0), ("now", 0L), ("id", ""));
                var bests = new double[batch.Count];
                for (int i = 0; i < batch.Count; i++)
                {
                    cmd.Parameters[0].Value = batch[i].Score;
                    cmd.Parameters[1].Value = batch[i].Now;
                    cmd.Parameters[2].Value = batch[i].Id;
                    var best = await cmd.ExecuteScalarAsync();
                    bests[i] = best is null or DBNull ? 0 : Convert.ToDouble(best);
                }
                await tx.CommitAsync();
                for (int i = 0; i < batch.Count; i++) batch[i].Done.TrySetResult(bests[i]);
            }
            catch (Exception e)
            {
                foreach (var w in batch) w.Done.TrySetException(e);
            }
        }
    }

    /// <summary>Held for the length of one write on SQLite; nothing on PostgreSQL.</summary>
    async Task<IDisposable?> WriteGate()
    {
        if (_postgres != null) return null;
        await _sqliteWriter.WaitAsync();
        return new Release(_sqliteWriter);
    }

    sealed class Release(SemaphoreSlim gate) : IDisposable
    {
        public void Dispose() => gate.Release();
    }
}
