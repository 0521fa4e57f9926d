using Surf.Engine;

namespace Surf.Game;

/// <summary>Watching runs from the rank list, through the keys the window feeds: the bot rides a short run, whose
/// report the program's own server plays again and keeps; the rank list opens and Enter watches the player's own
/// row. "replay" is the picture of that run being watched. "replay-twice" watches it to its end, then again with
/// Escape in the middle, goes back to the menu, opens the list again and watches once more to the end; its picture
/// is the list that came back. Each step is logged.</summary>
public sealed class WatchMoment : Moment
{
    public static readonly string[] Moments = { "replay", "replay-twice" };

    /// <summary>The longest wait for the server (its replay of the run runs in a process of its own), in wall time.</summary>
    const long ServerWaitMillis = 30_000;

    /// <summary>The bot's run and three watches of it, with the server's replay between.</summary>
    public override int FrameCap => 60 * 60 * 5;

    int _stage;
    float _clock;
    long _waitSince;
    bool _arrived;
    int _watched;

    protected override bool Stage(GameHost host)
    {
        _clock += 1f / 60f;
        if (!GameController.HasInstance || GameController.Instance.sectionManager == null || UIStartPanel.instance == null) return false;
        var input = host.Input;
        switch (_stage)
        {
            case 0:
                if (!UIStartPanel.instance.IsShown || _clock < 0.5f) return false;
                // A short run of the bot's: it falls soon (for the picture, after a while of riding).
                host.Bot.Skill = moment == "replay" ? 0.1f : 0f;
                host.Bot.Enabled = true;
                UIStartPanel.instance.onStartBtnClick();
                return Next();
            case 1:
                if (UIEndPanel.instance is not { IsShown: true } end || _clock < 1.5f) return false;
                host.Bot.Enabled = false;
                Log.Info($"watch moment: the bot's run ended with {GameController.score}");
                if (end.IsOfferingRevive) end.fuhuonobutClick();
                else end.onGoMianPanelBtnClick();
                _waitSince = Environment.TickCount64;
                return Next();
            case 2:
                // The report has gone and been answered once the server has played the run again.
                bool answered = HttpManager.instance?.Queue is { PendingCallbacks: 0 } && !HttpManager.ScoreUnsent && Log.Contains("reponse>>> player/score");
                if (!answered && Environment.TickCount64 - _waitSince < ServerWaitMillis) return false;
                if (!UIStartPanel.instance.IsShown) return false;
                return OpenList();
            case 3:
                if (!_arrived || UIRankListPanel.instance is not { IsShown: true } list) return false;
                Log.Info($"watch moment: the list shows {list.Rows.Count} rows, the player's own at {list.OwnIndex}");
                input.KeyTap(Key.Enter);
                _waitSince = Environment.TickCount64;
                return Next();
            case 4:
                if (!RunWatch.IsOn)
                {
                    if (Environment.TickCount64 - _waitSince > ServerWaitMillis) { Log.Error("watch moment: the run was not watched"); return true; }
                    return false;
                }
                _watched++;
                Log.Info($"watch moment: watching run {_watched}");
                return Next();
            case 5:
                if (moment == "replay")
                    // The picture: the watched run under way.
                    return GameController.isGameStart && GameController.Instance.gametime >= 6f || !RunWatch.IsOn;
                if (_watched == 2 && GameController.isGameStart && GameController.Instance.gametime >= 1f)
                {
                    input.KeyTap(Key.Escape);
                    Log.Info("watch moment: Escape");
                    return Next();
                }
                if (RunWatch.IsOn) return false;
                return Next();
            case 6:
                if (RunWatch.IsOn || UIRankListPanel.instance is not { IsShown: true } back || _clock < 0.5f) return false;
                Log.Info($"watch moment: the list is back after run {_watched}, at row {back.Selected}");
                if (_watched == 1)
                {
                    input.KeyTap(Key.Enter);
                    _waitSince = Environment.TickCount64;
                    _stage = 4;
                    _clock = 0;
                    return false;
                }
                if (_watched == 2)
                {
                    // Back to the menu, and the list opened again from there.
                    input.KeyTap(Key.Backspace);
                    return Next();
                }
                return Next(8);
            case 7:
                if (!UIStartPanel.instance.IsShown || _clock < 0.5f) return false;
                Log.Info("watch moment: back on the menu");
                return OpenList();
            case 8:
                // The picture: the list after the third watch.
                return _clock >= 0.8f;
        }
        return false;
    }

    bool OpenList()
    {
        _arrived = false;
        UIRankListPanel.OpenAfterWorldList(UiPanel.StartPanel, () => _arrived = true);
        _stage = 3;
        _clock = 0;
        return false;
    }

    bool Next(int stage = -1)
    {
        _stage = stage >= 0 ? stage : _stage + 1;
        _clock = 0;
        return false;
    }
}
