using System.Diagnostics;
using System.Threading.Channels;
using Surf.Game;

namespace Surf.Server.Runs;

/// <summary>Reported runs wait here to be played again, off the request threads: a bounded queue and a pool of
/// workers of their own, so a flood of records fills the queue (and hears 429) instead of starving the server.
/// Each worker plays one run at a time; a game host belongs to the thread that made it, so runs on two workers
/// never meet.</summary>
public sealed class ReplayQueue : IDisposable
{
    /// <summary>The most workers a server runs, whatever it is told: each holds a whole game while it replays.</summary>
    public const int MaxWorkers = 64;

    readonly Channel<Job> _jobs;
    readonly IRunReplayer _replayer;
    readonly Thread[] _workers;
    readonly ILogger _log;
    readonly object _meanLock = new();
    // The mean time of a replay, in milliseconds, for the Retry-After of a full queue.
    double _meanMs = 50;
    int _waiting;

    sealed record Job(RunRecord Record, TaskCompletionSource<ReplayResult> Done);

    /// <param name="workers">Workers in the pool; 0 or less takes one per processor but one (left to the requests).</param>
    public ReplayQueue(IRunReplayer replayer, int capacity, ILogger log, int workers = 1)
    {
        _replayer = replayer;
        _log = log;
        _jobs = Channel.CreateBounded<Job>(new BoundedChannelOptions(Math.Max(1, capacity)) { FullMode = BoundedChannelFullMode.Wait });
        _workers = new Thread[WorkerCount(workers, Environment.ProcessorCount)];
        for (int i = 0; i < _workers.Length; i++)
        {
            _workers[i] = new Thread(Work) { IsBackground = true, Name = $"run replays {i + 1}" };
            // Not with the starting thread's flow of work: a server made on a game's thread must not carry that
            // game's session into its replays.
            _workers[i].UnsafeStart();
        }
    }

    /// <summary>The pool's size for a setting of <paramref name="asked"/> on <paramref name="processors"/> processors.</summary>
    public static int WorkerCount(int asked, int processors) =>
        Math.Clamp(asked > 0 ? asked : processors - 1, 1, MaxWorkers);

    public int Workers => _workers.Length;
    public int Waiting => Volatile.Read(ref _waiting);

    /// <summary>The replay's verdict to come, or null when the queue is full.</summary>
    public Task<ReplayResult>? TryAdd(RunRecord record)
    {
        var job = new Job(record, new TaskCompletionSource<ReplayResult>(TaskCreationOptions.RunContinuationsAsynchronously));
        Interlocked.Increment(ref _waiting);
        if (_jobs.Writer.TryWrite(job)) return job.Done.Task;
        Interlocked.Decrement(ref _waiting);
        return null;
    }

    /// <summary>How long a caller turned away should wait: the queue's work at the pool's current pace.</summary>
    public TimeSpan RetryAfter
    {
        get
        {
            double mean;
            lock (_meanLock) mean = _meanMs;
            return TimeSpan.FromMilliseconds(Math.Max(1000, Waiting * mean / _workers.Length));
        }
    }

    void Work()
    {
        var reader = _jobs.Reader;
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            while (reader.TryRead(out var job))
            {
                Interlocked.Decrement(ref _waiting);
                var watch = Stopwatch.StartNew();
                ReplayResult result;
                try { result = _replayer.Replay(job.Record); }
                catch (Exception e)
                {
                    _log.LogError("a run replay failed: {Error}", e.Message);
                    result = ReplayResult.Refused("the run could not be replayed");
                }
                lock (_meanLock) _meanMs = _meanMs * 0.9 + watch.Elapsed.TotalMilliseconds * 0.1;
                job.Done.TrySetResult(result);
            }
        }
    }

    public void Dispose()
    {
        _jobs.Writer.TryComplete();
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(5);
        foreach (var w in _workers) w.Join(until - DateTime.UtcNow is { Ticks: > 0 } left ? left : TimeSpan.Zero);
    }
}
