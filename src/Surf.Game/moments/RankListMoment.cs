namespace Surf.Game;

/// <summary>Stages the rank list for a picture: a best reported to the server with its run (a genuine bot run,
/// played headless on a thread of its own, which the server replays before it ranks it), then the world board
/// opened the way the menu opens it (the list is asked for first and shown once it has arrived); for
/// "ranklist-country" a switch to the country board follows.</summary>
public sealed class RankListMoment : Moment
{
    public static readonly string[] Moments = { "ranklist-world", "ranklist-country" };
    /// <summary>The staged best lies between these (the robots' tenth and sixth), so the player's row stands in
    /// the middle of the first screen of rows.</summary>
    public const int StagedAbove = 3050, StagedBelow = 4180;

    int _stage;
    float _clock;
    bool _arrived;
    Task<RunRecord?>? _recording;

    /// <summary>One frame of staging; true when the coming frame is the picture.</summary>
    protected override bool Stage(GameHost host)
    {
        if (!GameController.HasInstance) return false;
        _clock += 1f / 60f;
        switch (_stage)
        {
            case 0:
                if (!UIStartPanel.instance.gameObject.activeSelf) return false;
                host.Bot.Enabled = false;
                _recording = Record(host.Options.Seed);
                Next();
                return false;
            case 1:
                if (!_recording!.IsCompleted) return false;
                if (_recording.Result is { } run)
                {
                    host.Runs?.Save(run);
                    UIEndPanel.highscore = run.Score;
                    UIController.save();
                    HttpManager.sendScore();
                }
                Next();
                return false;
            case 2:
                // Wait for the player to exist on the server (first run) and its run to be replayed there, at most a few seconds.
                if ((UISettingPanel.creatroleflag == 0 || HttpManager.instance?.Queue?.PendingCallbacks > 0) && _clock < 12f) return false;
                UIRankListPanel.OpenAfterWorldList(UiPanel.StartPanel, () => _arrived = true);
                Next();
                return false;
            case 3:
                if (!_arrived) return false;
                _arrived = false;
                if (moment == "ranklist-country") UIRankListPanel.instance.onleftClick();
                else _arrived = true;
                Next();
                return false;
            case 4:
                // The country list shows once its answer has arrived (at most a few seconds).
                if (moment == "ranklist-country" && UIRankListPanel.instance.type != 1 && _clock < 3f) return false;
                if (!_arrived) { _arrived = true; _clock = 0; }
                return _clock >= 0.8f;
        }
        return false;
    }

    /// <summary>A bot run whose score lies between the robots' tenth and sixth (or the nearest to it), played on a
    /// thread that carries no game (a host made there would replace this one).</summary>
    static Task<RunRecord?> Record(int seed)
    {
        var done = new TaskCompletionSource<RunRecord?>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try
            {
                done.SetResult(BotRuns.Find(seed, r => r.Score > StagedAbove && r.Score < StagedBelow,
                    r => Math.Abs(r.Score - (StagedAbove + StagedBelow) / 2.0)));
            }
            catch (Exception e) { done.SetException(e); }
        }) { IsBackground = true, Name = "staged run" };
        thread.UnsafeStart();
        return done.Task;
    }

    void Next()
    {
        _stage++;
        _clock = 0;
    }
}
