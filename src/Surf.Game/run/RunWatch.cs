using Surf.Engine;

namespace Surf.Game;

/// <summary>Watching another player's run (a record the server verified) in the running game: the rank list
/// hands it a record, the run plays from it with the camera and the sound, and Escape or the run's end brings
/// the rank list back. A watched run is nobody's: it pays no coins, counts towards no unlock, sets no best and
/// sends nothing; the player's own surfer and board are chosen again afterwards.</summary>
public sealed class RunWatch
{
    /// <summary>Steps the last wipe-out stays on screen before the list comes back.</summary>
    public const int HoldSteps = 48;

    readonly GameHost _host;
    RunReplay? _replay;
    int _surfer, _board;
    bool _botWas, _escapeHeld;
    int _heldSteps;
    Action<string?>? _ended;

    internal RunWatch(GameHost host) => _host = host;

    /// <summary>The watch of this thread's game session, or null.</summary>
    public static RunWatch? Current => Session.CurrentOrNull?.Find<RunWatch>();
    /// <summary>Whether a watched run is playing in this thread's game.</summary>
    public static bool IsOn => Current is { Watching: true };

    public bool Watching => _replay != null;
    /// <summary>Whose run plays (for the screen), or "".</summary>
    public string Who { get; private set; } = "";
    /// <summary>Watched runs begun since the launch (for tests and the log).</summary>
    public int Begun { get; private set; }

    /// <summary>Plays <paramref name="record"/> from the rank list. <paramref name="ended"/> hears, once, null when it
    /// was watched to its end or left with Escape, or the message to show when it could not be played. False when it
    /// could not begin at all (<paramref name="ended"/> has been told why).</summary>
    public bool Begin(RunRecord record, string who, Action<string?>? ended = null)
    {
        if (_replay != null || !GameController.HasInstance || UIController.Instance is not { } ui)
        {
            ended?.Invoke(HttpManager.WatchUnreadable);
            return false;
        }
        var gc = GameController.Instance;
        _surfer = gc.CurrentRoleNumber;
        _board = gc.CurrentSurfNumber;
        _botWas = _host.Bot.Enabled;
        _ended = ended;
        _escapeHeld = false;
        _heldSteps = 0;
        Who = who;
        _replay = new RunReplay(_host, record);
        bool started = _replay.StartWith(() =>
        {
            // A run the result's restart began starts the same way again, without the ready ride.
            if (record.Restarted) gc.PlayRestart(); else gc.PlayReady();
            ui.Leave(UiPanel.RanllistPanel, PanelExit.WatchRun);
        });
        if (!started)
        {
            Log.Error($"the run of {who} could not be watched: {_replay.Failure}");
            Finish(HttpManager.WatchUnreadable, backToList: false);
            return false;
        }
        Begun++;
        Log.Info($"watching the best run of {who}: seed {record.Seed}, {record.Steps} steps, score {record.Score}");
        return true;
    }

    /// <summary>Before each step of the host: Escape (or a pad's B) leaves once the key is let go, so the list that
    /// comes back does not hear it too; otherwise the record's input of the coming step.</summary>
    internal void BeforeStep()
    {
        if (_replay == null) return;
        var input = _host.Input;
        if (input.GetKeyDown(Key.Escape)) { _escapeHeld = true; return; }
        if (_escapeHeld) { Finish(null, backToList: true); return; }
        if (_replay.Finished)
        {
            if (_replay.Failure != null)
            {
                Log.Error($"the watched run of {Who} stopped: {_replay.Failure}");
                Finish(HttpManager.WatchUnreadable, backToList: true);
            }
            else if (++_heldSteps >= HoldSteps) Finish(null, backToList: true);
            return;
        }
        // Paused (the play panel's button or key), the watch waits with the run however long the pause lasts:
        // the replay would take a run that stops moving for long as a record the game cannot play.
        if (GameController.isGamePause) return;
        _replay.BeforeFrame();
    }

    /// <summary>Ends the watch wherever it stands (the ready ride, the run, a wipe-out): the run is taken down as
    /// a return home does, the player's choices come back, and the rank list opens.</summary>
    void Finish(string? message, bool backToList)
    {
        var replay = _replay;
        // What the watch showed, said before the run is taken down.
        string outcome = "";
        if (replay is { Finished: true, Failure: null })
        {
            var r = replay.Result();
            outcome = r.Reproduced ? $", score {r.Score} as recorded" : $", not as recorded ({r.Why})";
        }
        _replay = null;
        _host.Tape.EndReplay();
        _host.Bot.Enabled = _botWas;
        if (GameController.HasInstance)
        {
            var gc = GameController.Instance;
            if (replay != null && backToList)
            {
                Time.timeScale = 1f;
                GameController.isGameStart = false;
                UIEndPanel.instance?.ForgetWatchedRun();
                gc.ReStart();
                // The watched surfer goes (with any animation still to call back into the run); the next run makes the player's own.
                if (gc._roleController != null)
                {
                    GameObject.Destroy(gc._roleController.gameObject);
                    gc._roleController = null;
                }
            }
            gc.CurrentRoleNumber = _surfer;
            gc.CurrentSurfNumber = _board;
        }
        if (backToList && UIController.Instance is { } ui)
        {
            // A wipe-out's card goes with the run; the list's way back is then the menu, whatever opened it.
            if (ui.IsOpen(UiPanel.EndPanel)) ui.ClosePanel(UiPanel.EndPanel);
            ui.Leave(UiPanel.PlayPanel, PanelExit.WatchOver);
        }
        if (message != null) EffLayer.instance?.msgbox(message, 2f);
        Log.Info($"the watched run of {Who} is over{outcome}{(backToList ? ": back to the list" : "")}");
        var ended = _ended;
        _ended = null;
        ended?.Invoke(message);
    }
}
