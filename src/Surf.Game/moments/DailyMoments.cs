using Surf.Engine;

namespace Surf.Game;

/// <summary>Stages the ghost and the daily sea for pictures. The bot rides a first run (on the launch's sea for
/// "ghost", on the daily sea for the others), which the game keeps; then:
/// "ghost" rides that sea again with the first run's ghost beside it (the new run swerves aside at its start, so
/// the two are apart); "daily" does the same on the daily sea, under its label; "daily-board" shows the day's
/// board once the server has taken the first run.</summary>
public sealed class DailyMoments : Moment
{
    public static readonly string[] Moments = ["ghost", "daily", "daily-board"];

    int _stage;
    float _clock;
    int _seed;
    bool _arrived;
    const float Dt = 1f / 60f;

    bool Daily => moment != "ghost";

    protected override bool Stage(GameHost host)
    {
        if (!GameController.HasInstance) return false;
        var gc = GameController.Instance;
        _clock += Dt;
        switch (_stage)
        {
            case 0:
                // The menu; for the daily board, the player known to the server first.
                if (UIStartPanel.instance is not { IsShown: true } start || gc.sectionManager == null) return false;
                if (moment == "daily-board" && UISettingPanel.creatroleflag == 0 && _clock < 8f) return false;
                host.Tape.GhostsAllowed = true;
                gc.CurrentRoleNumber = 2;
                gc.CurrentSurfNumber = 21;
                // A bot that rides a while and then falls.
                host.Bot.Skill = 0.35f;
                host.Bot.Enabled = true;
                if (Daily) start.onDailyBtnClick(); else start.onStartBtnClick();
                _seed = host.Tape.Record?.Seed ?? 0;
                Next();
                return false;
            case 1:
                // The first run is over: its card is up.
                if (UIEndPanel.instance is not { IsShown: true } end) return false;
                host.Bot.Enabled = false;
                if (moment == "daily-board")
                {
                    // Its report is on its way to the server's replay; the board is asked for once it is in.
                    if (_clock < 1.5f || HttpManager.instance?.Queue?.PendingCallbacks > 0) return false;
                    UIRankListPanel.OpenAfterWorldList(UiPanel.EndPanel, () => _arrived = true);
                    Next();
                    return false;
                }
                if (_clock < 1f) return false;
                if (end.IsOfferingRevive) end.fuhuonobutClick(); else end.onGoMianPanelBtnClick();
                Next();
                return false;
            case 2:
                if (moment == "daily-board")
                {
                    if (!_arrived) return false;
                    _arrived = false;
                    var list = UIRankListPanel.instance!;
                    while (list.Asking != UIRankListPanel.DailyKind) list.onleftClick();
                    Next();
                    return false;
                }
                if (UIStartPanel.instance is not { IsShown: true } menu) return false;
                if (Daily) menu.onDailyBtnClick();
                else
                {
                    host.Tape.NextSeed = _seed;
                    menu.onStartBtnClick();
                }
                Next();
                return false;
            case 3:
                if (moment == "daily-board")
                    return UIRankListPanel.instance is { type: UIRankListPanel.DailyKind } && _clock >= 0.8f || _clock > 6f;
                if (!GameController.isGameStart) return false;
                // Aside from where the first run rode, then the bot again.
                host.Tape.Queue(RunAction.SteerRight);
                Next();
                return false;
            case 4:
                if (_clock < 0.9f) return false;
                host.Tape.Queue(RunAction.Release);
                host.Bot.Enabled = true;
                Next();
                return false;
            case 5:
                // Once the ghost rides in view, a little ahead or behind.
                var ghost = Ghosts.Instance?.Shows(Ghosts.Kind.Own) == true ? Ghosts.Instance.FigureOf(Ghosts.Kind.Own) : null;
                var surfer = gc._roleController;
                if (ghost == null || surfer == null) return _clock > 10f;
                var apart = ghost.transform.position - surfer.transform.position;
                // Side by side: apart across the sea, close along it, both still riding.
                return _clock >= 0.8f && MathF.Abs(apart.X) > 1.2f && MathF.Abs(apart.Z) < 6f && !surfer.isDeadState || _clock > 10f;
        }
        return false;
    }

    void Next()
    {
        _stage++;
        _clock = 0;
    }
}
