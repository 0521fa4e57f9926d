using System.Diagnostics;
using System.Threading.Channels;
using Surf.Game;

namespace Surf.Server.Runs;

/// <summary>Reported runs wait here to be played again, off the request threads: a bounded queue and workers of
/// their own, so a flood of records fills the queue (and hears 429) instead of starving the server. The game keeps
/// its state per process for now, so one worker replays at a time.</summary>
public sealed class ReplayQueue : IDisposable
{
    readonly Channel<Job> _jobs;
    readonly IRunReplayer _replayer;
    readonly Thread _worker;
    readonly ILogger _log;
    // The mean time of a replay, in milliseconds, for the Retry-After of a full queue.
    double _meanMs = 50;
    int _waiting;

    sealed record Job(RunRecord Record, TaskCompletionSource<ReplayResult> Done);

    public ReplayQueue(IRunReplayer replayer, int capacity, ILogger log)
    {
        _replayer = replayer;
        _log = log;
        _jobs = Channel.CreateBounded<Job>(new BoundedChannelOptions(Math.Max(1, capacity)) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
        _worker = new Thread(Work) { IsBackground = true, Name = "run replays" };
        _worker.Start();
    }

    public int Waiting => Volatile.Read(ref _waiting);

    /// <summary>The replay's verdict to come, or null when the queue is full.</summary>
    public Task<ReplayResult>? TryAdd(RunRecord record)
    {
        var job = new Job(record, new TaskCompletionSource<ReplayResult>(TaskCreationOptions.RunContinuationsAsynchronously));
        if (!_jobs.Writer.TryWrite(job)) return null;
        Interlocked.Increment(ref _waiting);
        return job.Done.Task;
    }

    /// <summary>How long a caller turned away should wait: the queue's work at the current pace.</summary>
    public TimeSpan RetryAfter => TimeSpan.FromMilliseconds(Math.Max(1000, Waiting * _meanMs));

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
                _meanMs = _meanMs * 0.9 + watch.Elapsed.TotalMilliseconds * 0.1;
                job.Done.TrySetResult(result);
            }
        }
    }

    public void Dispose()
    {
        _jobs.Writer.TryComplete();
        _worker.Join(TimeSpan.FromSeconds(5));
    }
}
