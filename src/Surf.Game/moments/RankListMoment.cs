namespace Surf.Game;

/// <summary>Stages the rank list for a picture: a best score reported to the server, then the world board
/// opened the way the menu opens it (the list is asked for first and shown once it has arrived); for
/// "ranklist-country" a switch to the country board follows.</summary>
public sealed class RankListMoment : Moment
{
    public static readonly string[] Moments = { "ranklist-world", "ranklist-country" };
    public const int StagedBest = 3200;

    int _stage;
    float _clock;
    bool _arrived;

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
                UIEndPanel.highscore = StagedBest;
                UIController.save();
                HttpManager.sendScore();
                Next();
                return false;
            case 1:
                // Wait for the player to exist on the server (first run), at most a few seconds.
                if (UISettingPanel.creatroleflag == 0 && _clock < 8f) return false;
                UIRankListPanel.OpenAfterWorldList(UiPanel.StartPanel, () => _arrived = true);
                Next();
                return false;
            case 2:
                if (!_arrived) return false;
                _arrived = false;
                if (moment == "ranklist-country") UIRankListPanel.instance.onleftClick();
                else _arrived = true;
                Next();
                return false;
            case 3:
                // The country list shows once its answer has arrived (at most a few seconds).
                if (moment == "ranklist-country" && UIRankListPanel.instance.type != 1 && _clock < 3f) return false;
                if (!_arrived) { _arrived = true; _clock = 0; }
                return _clock >= 0.8f;
        }
        return false;
    }

    void Next()
    {
        _stage++;
        _clock = 0;
    }
}
