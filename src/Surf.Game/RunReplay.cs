using Surf.Engine;

namespace Surf.Game;

/// <summary>What a replay of a record gave.</summary>
public sealed record ReplayResult(bool Reproduced, string? Why, int Score, float Distance, int Steps, IReadOnlyList<ulong> Hashes)
{
    public static ReplayResult Refused(string why) => new(false, why, 0, 0f, 0, []);
}

/// <summary>Plays a run record again: headless (the server's check, the tests) or on a host a window draws.</summary>
public sealed class RunReplay
{
    const float Step = 1f / 60f;
    readonly RunRecord _record;
    readonly GameHost _host;
    int _next;
    bool _started;
    int _framesWithoutStep;

    public RunRecord Record => _record;
    public bool Finished { get; private set; }
    /// <summary>Why the replay could not begin or go on (another version, a surfer who cannot be chosen ...), or null.</summary>
    public string? Failure { get; private set; }

    public RunReplay(GameHost host, RunRecord record)
    {
        _host = host;
        _record = record;
        host.Bot.Enabled = false;
        host.Tape.Replaying = true;
    }

    /// <summary>Settings for a host that only replays: no server, no location service, no advertisements.</summary>
    public static void Offline(GameSettings settings)
    {
        settings.Set("server_url", "");
        settings.Set("ipinfo_url", "");
        settings.Set("geo_url", "");
        settings.Set(AdSimConfig.FillRateKey, 0);
    }

    /// <summary>Replays the record headless on a fresh host and says whether it gives its score and distance.
    /// The host replaces any other host of this thread's game (one game runs at a time per process for now).</summary>
    public static ReplayResult Verify(RunRecord record, string? gameDataDirectory = null, bool keepHashes = false)
    {
        using var host = GameHost.Create(new GameHostOptions
        {
            Seed = record.Seed,
            GameDataDirectory = gameDataDirectory,
            ConfigureSettings = Offline,
        });
        host.Tape.KeepHashes = keepHashes;
        var replay = new RunReplay(host, record);
        // Without a window the frames have nothing to wait for: a cap keeps a broken record from running on.
        long cap = (long)record.Steps + 60 * 60;
        for (long i = 0; i < cap && !replay.Finished; i++)
        {
            replay.BeforeFrame();
            host.Step(Step);
        }
        return replay.Result();
    }

    /// <summary>Before each step of the host: starts the run from the start panel, then hands the record's input
    /// of the coming step to the run's input point.</summary>
    public void BeforeFrame()
    {
        if (Finished) return;
        var tape = _host.Tape;
        if (!_started)
        {
            if (!GameController.HasInstance || !UIStartPanel.instance.IsShown) return;
            var start = UIStartPanel.instance;
            if (GameController.Instance.sectionManager == null) return;
            if (!StartWith(_record.Restarted ? start.StartAsRestart : start.onStartBtnClick)) return;
        }
        if (tape.Step >= _record.Steps) { Finished = true; return; }
        int before = _next;
        while (_next < _record.Events.Count && _record.Events[_next].Step == tape.Step)
            tape.Inject(_record.Events[_next++].Action);
        // A replay never pauses: a step that does not move game time (an advertisement, a pause) for long means
        // the record asks for what the game does not do.
        if (before == _next && tape.Step == _lastStep) { if (++_framesWithoutStep > 600) Fail("the run stopped moving"); }
        else _framesWithoutStep = 0;
        _lastStep = tape.Step;
    }

    int _lastStep = -1;

    /// <summary>Starts the recorded run now: the record's surfer, board, seed and day are chosen, then
    /// <paramref name="pressStart"/> begins the run the way the game's start does (the start panel's button, or a
    /// screen that starts a watched run itself). False, with <see cref="Failure"/> set, when it cannot begin.</summary>
    public bool StartWith(Action pressStart)
    {
        if (_started || Finished) return _started;
        if (!GameController.HasInstance || GameController.Instance.sectionManager is not { } section) { Fail("the game is not ready"); return false; }
        if (_record.WhyForeign(section.ContentHash) is { } foreign) { Fail(foreign); return false; }
        var gc = GameController.Instance;
        var tape = _host.Tape;
        // The run rides a surfer made for it, as on the host that checked it: one that has ridden before in this
        // window (its model's pose after a wipe-out) gave a watched run another ending.
        if (gc._roleController != null)
        {
            GameObject.Destroy(gc._roleController.gameObject);
            gc._roleController = null;
        }
        gc.CurrentRoleNumber = _record.Surfer;
        gc.CurrentSurfNumber = _record.Board;
        tape.NextSeed = _record.Seed;
        tape.NextDaily = _record.Daily;
        pressStart();
        if (tape.Record == null)
        {
            tape.NextSeed = null;
            tape.NextDaily = null;
            Fail("the run did not start");
            return false;
        }
        _started = true;
        return true;
    }

    void Fail(string why)
    {
        Failure ??= why;
        Finished = true;
    }

    public ReplayResult Result()
    {
        var tape = _host.Tape;
        var hashes = tape.Hashes.ToArray();
        if (Failure != null) return new ReplayResult(false, Failure, 0, 0f, tape.Step, hashes);
        if (!_started) return new ReplayResult(false, "the run did not start", 0, 0f, 0, hashes);
        var r = tape.Record!;
        if (tape.Step < _record.Steps) return new ReplayResult(false, "the replay ended early", GameController.score, GameController._totalMeter, tape.Step, hashes);
        if (tape.LastDeathStep != _record.Steps - 1) return new ReplayResult(false, "the run does not end where the record says", GameController.score, GameController._totalMeter, tape.Step, hashes);
        if (r.Score != _record.Score) return new ReplayResult(false, $"the inputs give a score of {r.Score}, not {_record.Score}", r.Score, r.Distance, tape.Step, hashes);
        if (BitConverter.SingleToInt32Bits(r.Distance) != BitConverter.SingleToInt32Bits(_record.Distance))
            return new ReplayResult(false, "the inputs give another distance", r.Score, r.Distance, tape.Step, hashes);
        return new ReplayResult(true, null, r.Score, r.Distance, tape.Step, hashes);
    }
}
