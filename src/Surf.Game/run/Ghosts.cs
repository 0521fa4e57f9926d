using Surf.Engine;

namespace Surf.Game;

/// <summary>See-through riders of kept runs on the sea the run rides: the player's own best on that sea and, on the
/// daily sea, the day's leader. A ghost is its record played again headless on a worker when the run begins, kept as
/// a pose per step (<see cref="GhostTrack"/>), and shown at the live run's own step count, so both ride in lockstep.
/// Each ghost has its own figure, made once for a surfer and board and reused by every later run; a frame only
/// moves it.</summary>
public sealed class Ghosts : Component
{
    /// <summary>The profile key of the switch in settings: 1 shows ghosts (the default), 0 does not.</summary>
    public const string PreferenceKey = "ghost";
    public const float Opacity = 0.42f;
    /// <summary>How long a ghost whose run is over stays lying on the water.</summary>
    const int LingerSteps = 120;

    public static Ghosts? Instance => Session.CurrentOrNull?.Find<Ghosts>();
    public static int Wanted { get => Session.Current.Profile.ghostflag; set => Session.Current.Profile.ghostflag = value; }

    public enum Kind { Own = 0, Leader = 1 }

    /// <summary>One ghost: what it should show, the track being built for it, and its figure.</summary>
    sealed class Slot
    {
        public RunRecord? Wanted;
        public GhostTrack? Track;
        /// <summary>The wanted record did not replay: no ghost this run.</summary>
        public bool Failed;
        // Handed over by the worker that replays the record; read on the frame thread.
        public volatile Built? Ready;
        public GameObject? Figure;
        public Animator? Anim;
        public GhostPosture Shown = (GhostPosture)0xffff;
        public readonly Dictionary<(int, int), GameObject> Figures = new();
    }

    sealed record Built(RunRecord Record, GhostTrack? Track, string? Problem);

    readonly Slot[] _slots = [new Slot(), new Slot()];
    RunRecord? _run;
    RunRecord? _leader;
    string? _dataDirectory;

    /// <summary>The day's leader's run, fetched from the server: it rides beside that day's daily sea.</summary>
    public RunRecord? Leader => _leader;

    protected override void Awake()
    {
        Session.Current.Register(this);
        _dataDirectory = World.Current.Resources.DataDirectory;
    }

    protected override void OnDestroy() => Session.CurrentOrNull?.Unregister(this);

    /// <summary>The ghost of <paramref name="kind"/> has a track and rides the run now.</summary>
    public bool Shows(Kind kind) => _slots[(int)kind].Figure is { activeSelf: true } && _slots[(int)kind].Track != null;

    /// <summary>The ghost of <paramref name="kind"/> waits for a worker's replay of its record.</summary>
    public bool Building(Kind kind) => _slots[(int)kind] is { Wanted: not null, Track: null, Failed: false, Ready: null };

    /// <summary>The track the ghost of <paramref name="kind"/> rides, or null.</summary>
    public GhostTrack? TrackOf(Kind kind) => _slots[(int)kind].Track;

    /// <summary>The figure of the ghost of <paramref name="kind"/>, or null.</summary>
    public GameObject? FigureOf(Kind kind) => _slots[(int)kind].Figure;

    /// <summary>The leader's run of the daily sea of <paramref name="day"/>: checked (the record must be of that day and
    /// ride its seed) and kept; it joins a daily run of its day, even one already under way.</summary>
    public bool SetLeader(RunRecord record, string day, out string? problem)
    {
        problem = record.Daily == null ? "is no daily run"
            : record.Daily != day ? $"is of the daily sea of {record.Daily}, not of {day}"
            : !DailySea.IsDay(record.Daily) ? "names a daily sea that is no day"
            : record.Seed != DailySea.Seed(record.Daily) ? $"does not ride the daily sea of {record.Daily}"
            : record.WhyForeign(GameController.HasInstance ? GameController.Instance.sectionManager?.ContentHash ?? "" : "");
        if (problem != null) return false;
        _leader = record;
        if (_run != null && Showing) Choose(_slots[(int)Kind.Leader], LeaderFor(_run));
        return true;
    }

    bool Showing => Wanted == 1 && RunTape.Current is { Replaying: false, GhostsAllowed: true };

    protected override void LateUpdate()
    {
        var tape = RunTape.Current;
        var record = tape?.Record;
        if (!ReferenceEquals(record, _run))
        {
            _run = record;
            if (record != null && Showing) Begin(record);
            else foreach (var s in _slots) Stop(s);
        }
        if (tape == null) return;
        foreach (var slot in _slots) Follow(slot, tape);
    }

    /// <summary>A run begins: each ghost is the kept run of its kind on this sea, or none.</summary>
    void Begin(RunRecord run)
    {
        var store = RunTape.Current?.Store;
        RunRecord? own = null;
        if (store != null)
        {
            own = store.GhostFor(run.Seed, run.Daily, out string? problem);
            if (problem != null) Log.Error($"no ghost from a kept run: {problem}");
        }
        Choose(_slots[(int)Kind.Own], own);
        Choose(_slots[(int)Kind.Leader], LeaderFor(run));
    }

    /// <summary>The leader's run beside a run of its day; none when the player leads, whose run already rides as
    /// their own ghost.</summary>
    RunRecord? LeaderFor(RunRecord run)
    {
        if (_leader == null || run.Daily == null || run.Daily != _leader.Daily || run.Seed != _leader.Seed) return null;
        var own = _slots[(int)Kind.Own].Wanted;
        return own != null && SameRun(own, _leader) ? null : _leader;
    }

    /// <summary>Shows the ghost of <paramref name="record"/> in <paramref name="slot"/>: at once when its track is
    /// the one built last, otherwise once a worker has replayed it.</summary>
    void Choose(Slot slot, RunRecord? record)
    {
        Stop(slot);
        slot.Wanted = record;
        slot.Failed = false;
        if (record == null) return;
        if (slot.Track != null && SameRun(slot.Track.Record, record)) { Show(slot); return; }
        FigureFor(slot, record);
        slot.Track = null;
        string? data = _dataDirectory;
        // A thread that carries nothing of this game: the replay's host is the only one it knows.
        var worker = new Thread(() =>
        {
            GhostTrack? track = null;
            string? problem;
            try { track = GhostTrack.Build(record, data, out problem); }
            catch (Exception e) { problem = "could not be replayed: " + e.Message; }
            slot.Ready = new Built(record, track, problem);
        }) { IsBackground = true, Name = "ghost replay" };
        worker.UnsafeStart();
    }

    static bool SameRun(RunRecord a, RunRecord b) =>
        a.Seed == b.Seed && a.Steps == b.Steps && a.Score == b.Score && a.Surfer == b.Surfer && a.Board == b.Board && a.Events.Count == b.Events.Count;

    void Follow(Slot slot, RunTape tape)
    {
        if (slot.Ready is { } built)
        {
            slot.Ready = null;
            if (ReferenceEquals(built.Record, slot.Wanted))
            {
                slot.Failed = built.Track == null;
                if (built.Track == null) Log.Error($"the ghost of the kept run of score {built.Record.Score} on seed {built.Record.Seed} is not shown: its replay {built.Problem}");
                else
                {
                    slot.Track = built.Track;
                    if (ReferenceEquals(_run, tape.Record) && _run != null) Show(slot);
                }
            }
        }
        var figure = slot.Figure;
        if (figure == null || !figure.activeSelf || slot.Track == null) return;
        int step = tape.Step;
        if (step > slot.Track.Steps + LingerSteps) { figure.SetActive(false); return; }
        var pose = slot.Track.PoseAfter(step);
        figure.transform.position = pose.Position;
        figure.transform.rotation = pose.Rotation;
        if (pose.Posture != slot.Shown && slot.Anim != null)
        {
            slot.Shown = pose.Posture;
            var a = slot.Anim;
            a.SetBool("walk", (pose.Posture & GhostPosture.Walk) != 0);
            a.SetBool("right", (pose.Posture & GhostPosture.Right) != 0);
            a.SetBool("left", (pose.Posture & GhostPosture.Left) != 0);
            a.SetBool("dead", (pose.Posture & GhostPosture.Dead) != 0);
            a.SetBool("idle", (pose.Posture & GhostPosture.Idle) != 0);
            a.SetBool("fly", (pose.Posture & GhostPosture.Fly) != 0);
            a.SetBool("left_H", (pose.Posture & GhostPosture.LeftHard) != 0);
            a.SetBool("right_H", (pose.Posture & GhostPosture.RightHard) != 0);
            a.SetBool("run", (pose.Posture & GhostPosture.Run) != 0);
        }
    }

    /// <summary>The slot's figure for its track's surfer and board, made the first time and kept.</summary>
    void Show(Slot slot)
    {
        var r = slot.Track!.Record;
        var figure = FigureFor(slot, r);
        if (slot.Figure != figure || !figure.activeSelf)
            Log.Info($"a ghost rides beside the run: {(slot == _slots[0] ? "the kept run" : "the daily leader's run")} of score {r.Score} on seed {r.Seed}");
        slot.Figure = figure;
        slot.Anim = figure.GetComponent<Animator>();
        slot.Shown = (GhostPosture)0xffff;
        figure.SetActive(true);
    }

    /// <summary>The figure of the record's surfer and board, made the first time (when the run begins, before its
    /// ride counts) and kept for every later run.</summary>
    GameObject FigureFor(Slot slot, RunRecord r)
    {
        int role = Math.Clamp(r.Surfer, 0, SurferTemplates.Looks.Length - 1), board = Math.Clamp(r.Board, 0, BoardTemplates.Count - 1);
        if (slot.Figures.TryGetValue((role, board), out var figure)) return figure;
        figure = SurferTemplates.BuildGhost(role, board, Opacity);
        figure.name = (slot == _slots[0] ? "GhostOwn" : "GhostLeader") + "_" + role + "_" + board;
        figure.SetActive(false);
        figure.transform.SetParent(transform);
        slot.Figures[(role, board)] = figure;
        return figure;
    }

    static void Stop(Slot slot)
    {
        slot.Wanted = null;
        slot.Figure?.SetActive(false);
        slot.Figure = null;
    }
}
