using Surf.Engine;

namespace Surf.Game;

public enum AdKind { Splash, RewardVideo, FullScreenVideo, Interstitial }

/// <summary>What a simulated advertisement hears from the overlay while it plays.</summary>
public interface IAdPlayback
{
    void Shown();
    void Clicked();
    /// <summary>The video played to its end (a splash: its time is over).</summary>
    void Completed();
    void Skipped();
    void Closed();
    /// <summary>Playback broke off.</summary>
    void Failed();
}

/// <summary>One advertisement on the overlay: how long it runs and when it may be skipped (0: never).</summary>
public sealed class AdShow(AdKind kind, IAdPlayback client, float duration, float skipAfter)
{
    public readonly AdKind Kind = kind;
    public readonly IAdPlayback Client = client;
    public readonly float Duration = duration, SkipAfter = skipAfter;
    /// <summary>A splash view stays up until the game removes it (after a skip, its time over or a click).</summary>
    public bool RemovedByGame;
}

/// <summary>The full-screen advertisement over the game, as the simulators drive it: one card at a time
/// (later ones wait their turn), a countdown, a close button once it has run, a skip where the advertisement
/// allows one. While a card is up the game underneath is paused (time scale 0), its sound muted and the
/// keyboard is the card's: Esc closes (or skips) when allowed, Enter and Space close. Runs on real time.</summary>
public sealed partial class AdOverlay : Component
{
    /// <summary>The scene's AdOverlay; asking in a scene without one throws, naming it.</summary>
    public static AdOverlay instance { get => Session.Current.Get<AdOverlay>(); set => Session.Current.Register(value); }

    /// <summary>Seconds a splash view may stay up after its end when the game does not remove it.</summary>
    public const float SplashRemovalGrace = 1.5f;

    readonly List<AdShow> _queue = new();
    /// <summary>Says which waiting cards may not begin yet (a full-screen video while a run is under way); they wait their turn.</summary>
    public Func<AdShow, bool>? holdBack;
    /// <summary>Says which waiting cards may not begin at all any more (a rewarded video that arrives once a run is
    /// under way): they are taken out of the queue and end as a failed, closed advertisement.</summary>
    public Func<AdShow, bool>? dropIf;
    readonly List<AdShow> _dropped = new();
    public AdShow? Current { get; private set; }
    /// <summary>Real seconds the current card has been up.</summary>
    public float Elapsed { get; private set; }
    /// <summary>The video has run to its end (or broken off): only closing is left.</summary>
    public bool Finished { get; private set; }
    /// <summary>Cards shown by this overlay.</summary>
    public int ShowCount { get; private set; }
    public int CardRole { get; private set; }
    /// <summary>The card's number in this launch, which picks its pitch.</summary>
    public int CardNumber { get; private set; }
    public int CardBoard { get; private set; }

    bool _skipped, _awaitingRemoval, _halfwayDone;
    float _awaitingSince;
    float _savedScale = 1f;
    bool _savedMuted;

    public bool IsShowing => Current != null;
    /// <summary>A video stops the game under it; a splash covers only a launch or a menu, whose clocks run on
    /// (the splash scene's three seconds among them).</summary>
    bool PausesGame => Current != null && Current.Kind != AdKind.Splash;
    public bool CanClose => Current != null && Finished;
    public bool CanSkip => Current != null && !Finished && !_skipped && Current.SkipAfter > 0f && Elapsed >= Current.SkipAfter;
    public int SecondsLeft => Current == null ? 0 : Math.Max(0, (int)MathF.Ceiling(Current.Duration - Elapsed));
    /// <summary>0 at the start of the card, 1 at its end.</summary>
    public float Progress => Current == null ? 0f : Math.Clamp(Elapsed / Current.Duration, 0f, 1f);

    /// <summary>Puts an advertisement on the overlay of the running scene; false when the scene has none.</summary>
    public static bool Play(AdShow show)
    {
        var o = instance;
        if (o == null || o.destroyed) { Log.Error($"no advertisement overlay in this scene: the {show.Kind} cannot be shown"); return false; }
        o._queue.Add(show);
        if (o.Current == null) o.BeginNext();
        return true;
    }

    /// <summary>Takes a card down (or out of the queue) without telling it: the game removed its view.</summary>
    public static void Remove(AdShow show)
    {
        var o = instance;
        if (o == null) return;
        if (o.Current == show) o.End();
        else o._queue.Remove(show);
    }

    /// <summary>Cards waiting for their turn.</summary>
    public int Waiting => _queue.Count;

    protected override void Awake()
    {
        Session.Current.Register(this);
        BindButtons();
        SetCardVisible(false);
    }

    protected override void OnDestroy()
    {
        // The scene is going: nothing waiting begins, and the game is given back its clock and sound.
        _queue.Clear();
        if (Current != null) End();
        Session.CurrentOrNull?.Unregister(this);
    }

    void BeginNext()
    {
        DropStale();
        int next = -1;
        for (int i = 0; i < _queue.Count && next < 0; i++)
            if (holdBack == null || !holdBack(_queue[i])) next = i;
        if (next < 0) return;
        Current = _queue[next];
        _queue.RemoveAt(next);
        Elapsed = 0f;
        Finished = _skipped = _awaitingRemoval = _halfwayDone = false;
        int card = AdSimulator.CardsShown++;
        CardRole = card % SurferTemplates.Looks.Length;
        CardBoard = (card * 7 + 3) % BoardTemplates.Count;
        CardNumber = card;
        ShowCount++;
        var world = World.Current;
        _savedScale = world.timeScale;
        _savedMuted = world.AudioMuted;
        if (PausesGame) world.timeScale = 0f;
        world.AudioMuted = true;
        world.Input.KeyboardOwner = this;
        Log.Info($"advertisement overlay: {Current.Kind} shown for {(int)MathF.Ceiling(Current.Duration)} s");
        SetCardVisible(true);
        Current.Client.Shown();
    }

    void DropStale()
    {
        if (dropIf == null || _queue.Count == 0) return;
        for (int i = 0; i < _queue.Count; i++)
            if (dropIf(_queue[i])) _dropped.Add(_queue[i]);
        if (_dropped.Count == 0) return;
        foreach (var show in _dropped)
        {
            _queue.Remove(show);
            Log.Info($"advertisement overlay: a {show.Kind} that came too late is dropped");
            show.Client.Failed();
            show.Client.Closed();
        }
        _dropped.Clear();
    }

    void End()
    {
        if (Current == null) return;
        Log.Info($"advertisement overlay: {Current.Kind} taken down");
        bool wasPausing = PausesGame;
        Current = null;
        SetCardVisible(false);
        var world = World.Current;
        if (wasPausing) world.timeScale = _savedScale;
        world.AudioMuted = _savedMuted;
        if (world.Input.KeyboardOwner == this) world.Input.KeyboardOwner = null;
        BeginNext();
    }

    /// <summary>The viewer closes the card; allowed once it has run.</summary>
    public void Close()
    {
        // A splash already waiting for the game to remove it has said its last word.
        if (!CanClose || _awaitingRemoval) return;
        var show = Current!;
        show.Client.Closed();
        if (show.RemovedByGame) AwaitRemoval();
        else End();
    }

    /// <summary>The viewer skips the rest; a skipped video closes, a skipped splash waits for the game.</summary>
    public void Skip()
    {
        if (!CanSkip || _awaitingRemoval) return;
        var show = Current!;
        _skipped = true;
        show.Client.Skipped();
        if (show.RemovedByGame) { AwaitRemoval(); return; }
        show.Client.Closed();
        End();
    }

    /// <summary>The viewer taps the advertisement's call to action.</summary>
    public void Click()
    {
        if (Current != null && !_awaitingRemoval) Current.Client.Clicked();
    }

    void AwaitRemoval()
    {
        if (_awaitingRemoval) return;
        _awaitingRemoval = true;
        _awaitingSince = Elapsed;
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        AdSimulator.Tick(dt);
        if (Current == null && _queue.Count > 0) BeginNext();
        if (Current == null) return;
        HoldPause();
        Elapsed += dt;
        var show = Current;
        var config = AdSimulator.Config;
        if (!Finished && !_halfwayDone && show.Kind != AdKind.Splash && Elapsed >= show.Duration * 0.5f)
        {
            _halfwayDone = true;
            // The simulated viewer or player: a video that breaks off, or a viewer who leaves early.
            if (config.PlaybackError) { Finished = true; show.Client.Failed(); }
            else if (config.CloseBeforeEnd) { Finished = true; Close(); return; }
        }
        if (!Finished && Elapsed >= show.Duration)
        {
            Finished = true;
            show.Client.Completed();
            if (show.RemovedByGame) AwaitRemoval();
        }
        if (_awaitingRemoval && Elapsed - _awaitingSince >= SplashRemovalGrace)
        {
            Log.Error("advertisement overlay: the splash view was not removed; taking it down");
            End();
            return;
        }
        var input = World.Current.Input;
        if (input.GetKeyDownFor(this, Key.Escape))
        {
            if (CanClose) Close();
            else if (CanSkip) Skip();
        }
        // Enter and Space close a card that has run, as they confirm elsewhere; they never skip one.
        else if (CanClose && (input.GetKeyDownFor(this, Key.Enter) || input.GetKeyDownFor(this, Key.Space))) Close();
        if (Current != null) RefreshCard();
    }

    protected override void LateUpdate()
    {
        if (Current != null) HoldPause();
    }

    /// <summary>A receiver paid during the card (a revive) may set the game's time scale: that value is kept
    /// for the close, and the game stays paused until then.</summary>
    void HoldPause()
    {
        var world = World.Current;
        if (PausesGame && world.timeScale != 0f) { _savedScale = world.timeScale; world.timeScale = 0f; }
        if (!world.AudioMuted) world.AudioMuted = true;
    }
}
