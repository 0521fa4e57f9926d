using Surf.Engine;

namespace Surf.Game;

/// <summary>The run's input, taken at one point of every step (after the first-frame hooks, before the per-frame
/// hooks), and the record of it. Presses from the pointer, the keys, a pad or the bot are queued here and act at
/// that point; a replay puts the recorded ones there instead, so both see the same game.
///
/// A run's steps are the frames from the press of Start on whose clock game time moves: a pause, the revive
/// video and any advertisement stop game time, so they are no steps and leave no trace in the record.</summary>
public sealed class RunTape
{
    /// <summary>The tape of this thread's game session: every host has one, so a session without one throws, naming it.</summary>
    public static RunTape Current => Session.Current.Get<RunTape>();
    /// <summary>The tape of this thread's game session, or null on a thread with none (a message made off the game's threads).</summary>
    public static RunTape? CurrentOrNull => Session.CurrentOrNull?.Find<RunTape>();
    /// <summary>Where the host keeps its runs, or null.</summary>
    public RunStore? Store { get; internal set; }

    readonly List<RunAction> _queue = new(8);
    int _revives;
    int _runs;
    bool _dead;

    /// <summary>The run being recorded (or replayed); null between runs.</summary>
    public RunRecord? Record { get; private set; }
    /// <summary>How many steps of the run have taken their input.</summary>
    public int Step { get; private set; }
    /// <summary>The index of the step in which the surfer last died, or −1.</summary>
    public int LastDeathStep { get; private set; } = -1;
    /// <summary>A replay plays: the player's presses (and the game's own free revive) are ignored, the record's act.</summary>
    public bool Replaying { get; internal set; }
    /// <summary>The seed of the next run (a replay's, the daily sea's); null draws one.</summary>
    public int? NextSeed;
    /// <summary>The day of the next run when it is the daily sea.</summary>
    public string? NextDaily;
    /// <summary>The host shows ghosts of kept runs (a player's game; not counted frames, replays or checks).</summary>
    public bool GhostsAllowed;
    /// <summary>Keeps a hash of the run's state at the start of every step (determinism checks).</summary>
    public bool KeepHashes;
    public readonly List<ulong> Hashes = new();
    /// <summary>Told at every death of a recorded run, with its record as it stands (a revive may go on with it).</summary>
    public event Action<RunRecord>? RunEnded;

    /// <summary>A run begins (the press of Start): the world's generator takes the run's seed and game time starts
    /// from zero, so nothing before the run changes it.</summary>
    internal void Begin(World world, int surfer, int board, string dataHash, bool restarted = false)
    {
        // The first run rides the host's own seed (--seed N is that sea); each later one draws its seed.
        int seed = NextSeed ?? (_runs == 0 ? world.Seed : (int)world.Random.NextUInt());
        _runs++;
        NextSeed = null;
        // The seed makes the sea: with it, whoever reports a run can ride the same one again.
        Log.Info($"run {_runs} of this launch rides seed {seed}");
        world.Random.Reseed(seed);
        world.RebaseClock();
        Record = new RunRecord { Seed = seed, Surfer = surfer, Board = board, DataHash = dataHash, Daily = NextDaily, Restarted = restarted };
        NextDaily = null;
        Step = 0;
        LastDeathStep = -1;
        _revives = 0;
        _dead = false;
        _queue.Clear();
        Hashes.Clear();
    }

    /// <summary>The run is over for good (restart, home): steps are no longer counted.</summary>
    internal void Close()
    {
        if (!Replaying) Record = null;
        _queue.Clear();
    }

    /// <summary>A replay in the window is over: the player has the game back, and the replayed run is nobody's to
    /// record (a revive of it would otherwise be kept as the player's run).</summary>
    public void EndReplay()
    {
        Replaying = false;
        Record = null;
        _queue.Clear();
    }

    /// <summary>A press of the run. Outside a frame (the bot, a test) it acts at once, as at the start of the next
    /// step; inside a frame it waits for the next step's input point.</summary>
    public void Queue(RunAction action)
    {
        if (Replaying) return;
        Enqueue(action);
    }

    /// <summary>A replay's input for the coming step.</summary>
    internal void Inject(RunAction action) => Enqueue(action);

    void Enqueue(RunAction action)
    {
        if (World.HasCurrent && !World.Current.Stepping)
        {
            // No step is running: this is the input of the next one.
            ApplyAndRecord(action, Step);
            return;
        }
        _queue.Add(action);
    }

    /// <summary>The step's input point.</summary>
    internal void BeforeUpdates(World world)
    {
        int index = Step;
        if (Record != null && world.deltaTime > 0f)
        {
            if (KeepHashes) Hashes.Add(StateHash(world));
            Step++;
        }
        ReadKeys(world.Input);
        if (_queue.Count == 0) return;
        for (int i = 0; i < _queue.Count; i++) ApplyAndRecord(_queue[i], index);
        _queue.Clear();
    }

    /// <summary>The steering and trick keys of this frame, read at the input point so they act in this step.</summary>
    void ReadKeys(Input input)
    {
        if (Replaying || !GameController.HasInstance || GameController.isGamePause) return;
        // The pause key pauses instead (the play panel hears it).
        if (!UIPlayPanel.instance.IsShown || KeyBindings.Pressed(input, PlayAction.Pause)) return;
        KeyboardSteering.Update();
        // The trick key is a move of the ride: not in the menu, the ready ride, a wipe-out or a pause.
        if (GameController.Instance._roleController is { _isCanPlay: true } && KeyBindings.Pressed(input, PlayAction.Trick))
            _queue.Add(RunAction.Trick);
    }

    void ApplyAndRecord(RunAction action, int step)
    {
        if (!GameController.HasInstance) return;
        if (!Apply(action)) return;
        if (Record != null && !Replaying) Record.Events.Add(new RunEvent(step, action));
    }

    bool Apply(RunAction action)
    {
        var gc = GameController.Instance;
        switch (action)
        {
            case RunAction.SteerLeft: return gc.ApplySteer(right: false);
            case RunAction.SteerRight: return gc.ApplySteer(right: true);
            case RunAction.Release: return gc.ApplyRelease();
            case RunAction.Trick: return gc._roleController != null && gc._roleController.ApplyTrick();
            case RunAction.Revive:
                // Only after a death, and no more than the game offers.
                if (Record != null && (!_dead || _revives >= AllowedRevives(Record.Surfer))) return false;
                if (!gc.ApplyRevive()) return false;
                _revives++;
                _dead = false;
                return true;
            default: return false;
        }
    }

    /// <summary>One video revive a run, and the free one of the surfer who has it.</summary>
    static int AllowedRevives(int surfer) => surfer == UIEndPanel.FreeReviveRole ? 2 : 1;

    /// <summary>The surfer died in this step: the record takes the run's outcome.</summary>
    internal void Died()
    {
        if (Record == null) return;
        _dead = true;
        LastDeathStep = Step - 1;
        Record.Steps = Step;
        Record.Score = GameController.score;
        Record.Distance = GameController._totalMeter;
        if (!Replaying) RunEnded?.Invoke(Record);
    }

    /// <summary>What a step starts from: the surfer, the run's counters, the generator and every placed obstacle.</summary>
    static ulong StateHash(World world)
    {
        ulong h = 14695981039346656037UL;
        void Mix(ulong v) { h = (h ^ v) * 1099511628211UL; }
        void MixF(float f) => Mix((uint)BitConverter.SingleToInt32Bits(f));
        Mix(world.Random.StateHash());
        MixF(world.time);
        Mix((ulong)GameController.score);
        Mix((ulong)GameController.addScore);
        MixF(GameController.powerPercent);
        MixF(GameController._totalMeter);
        if (GameController.HasInstance && GameController.Instance._roleController is { } surfer)
        {
            var p = surfer.transform.position;
            MixF(p.X); MixF(p.Y); MixF(p.Z);
        }
        if (BlockManager.InstanceOrNull is { } pool)
        {
            // Which slot of the pool holds an obstacle is the pool's business: the sea is the set of what is placed.
            ulong sea = 0;
            for (int i = pool.NextPlaced(-1); i >= 0; i = pool.NextPlaced(i))
            {
                var b = pool.blocksPool[i];
                var p = b.transform.position;
                ulong one = (ulong)b.ID * 0x9E3779B97F4A7C15UL;
                one = (one ^ (uint)BitConverter.SingleToInt32Bits(p.X)) * 1099511628211UL;
                one = (one ^ (uint)BitConverter.SingleToInt32Bits(p.Y)) * 1099511628211UL;
                one = (one ^ (uint)BitConverter.SingleToInt32Bits(p.Z)) * 1099511628211UL;
                sea += one;
            }
            Mix(sea);
        }
        return h;
    }
}
