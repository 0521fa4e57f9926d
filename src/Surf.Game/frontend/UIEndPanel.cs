using Surf.Engine;

namespace Surf.Game;

/// <summary>The end of a run: the score and the best score, then either the revive offer (one video per run,
/// with its 10 s bar) or the result with its coin rewards; the ways home, to a new run and to the rank list.</summary>
public sealed partial class UIEndPanel : UIBasePanel
{
    /// <summary>The scene's UIEndPanel; asking in a scene without one throws, naming it.</summary>
    public static UIEndPanel instance { get => Session.Current.Get<UIEndPanel>(); set => Session.Current.Register(value); }
    /// <summary>The scene's UIEndPanel, or null where it may lawfully be missing (a reward that arrives in a scene without the panel it pays).</summary>
    public static UIEndPanel? InstanceOrNull => Session.Current.Find<UIEndPanel>();
    /// <summary>The best score (a profile value).</summary>
    public static int highscore { get => Session.Current.Profile.highscore; set => Session.Current.Profile.highscore = value; }
    /// <summary>The video revive has been used in this run.</summary>
    public static bool fuhuoguoflag { get => Session.Current.Profile.fuhuoguoflag; set => Session.Current.Profile.fuhuoguoflag = value; }
    /// <summary>Returns to the menu left before the next full-screen video request; not saved.</summary>
    public static int chapingci { get => Session.Current.Profile.chapingci; set => Session.Current.Profile.chapingci = value; }

    /// <summary>A run must score more than this to be offered a revive; one coin per this many points.</summary>
    public const int PointsPerCoin = 100;
    /// <summary>Seconds before the decline button shows, and before the offer declines itself.</summary>
    public const float DeclineShowsAfter = 2f, ReviveOfferSeconds = 10f;
    /// <summary>The surfer whose first death in a run revives it for free after <see cref="FreeReviveDelay"/> s.</summary>
    public const int FreeReviveRole = 4;
    public const float FreeReviveDelay = 2f;

    public UIText? txtScore, txtRecord, txtMoney;
    public GameObject? normalnode, fuhuonode;
    public Button? btnAddMoney, btnAddMoney2, btnAddMoney3;
    public UIText? AddMoneylabel, AddMoney2label, AddMoney2Bei;
    public Button? btnRestart, btnGoMianPanel, btnRanklistPanel;
    public Button? fuhuoadbut, fuhuonobut;
    public UIImage? fuhuotiao;
    public Toggle? toglShare;
    public GameObject? goShareTip;
    public Button?[] share = new Button?[5];
    /// <summary>The panel's content, kept out of sight for the first moment of the wipe-out.</summary>
    public GameObject? goContent;

    /// <summary>The multiplier of this opening's video reward: 2, 5 or 10.</summary>
    public int bei = 2;
    public float fuhuodelay;
    /// <summary>A revive video is playing; the offer's countdown waits.</summary>
    public bool lookading;
    public bool role4fuhuoguo;
    /// <summary>A multiplied-reward video was asked for from this opening and has not paid yet.</summary>
    bool _moneyAdPending;
    /// <summary>The plain reward of the result on show, not yet paid: any way off the result pays it.</summary>
    int _unpaidCoins;
    /// <summary>The player went to the rank list from this result: coming back shows it as it was left.</summary>
    bool _keptForRankList;
    float _shownFor, _watchingFor;

    public override void OnAwake()
    {
        Session.Current.Register(this);
        btnAddMoney?.onClick.AddListener(onAddmoneyBtnClick);
        btnAddMoney2?.onClick.AddListener(onAddmoneyBtnClick2);
        btnAddMoney3?.onClick.AddListener(onGoMianPanelBtnClick);
        btnRestart?.onClick.AddListener(onRestartBtnClick);
        btnGoMianPanel?.onClick.AddListener(onGoMianPanelBtnClick);
        btnRanklistPanel?.onClick.AddListener(onRanklistPanelBtnClick);
        toglShare?.onValueChanged.AddListener(setShareTip);
        for (int i = 0; i < share.Length; i++)
        {
            int shareType = i;
            share[i]?.onClick.AddListener(() => onShareBtnClick(shareType));
        }
        fuhuoadbut?.onClick.AddListener(fuhuoadbutClick);
        fuhuonobut?.onClick.AddListener(fuhuonobutClick1);
    }

    /// <summary>Whether the revive offer is what the panel shows now.</summary>
    public bool IsOfferingRevive => IsShown && fuhuonode != null && fuhuonode.activeSelf;

    public override void Open()
    {
        bool back = _keptForRankList && UIController.Instance.LeavingFrom == UiPanel.RanllistPanel;
        _keptForRankList = false;
        base.Open();
        if (back)
        {
            // The same result and offer: the score is not recorded again, nor the multiplier drawn again.
            RefreshMoney();
            GameGlobal.yingyihang(gameObject);
            return;
        }
        _unpaidCoins = 0;
        _moneyAdPending = false;
        lookading = false;
        _shownFor = 0;
        _watchingFor = 0;
        goContent?.SetActive(false);
        setShareTip(false);
        RefreshMoney();
        setScore();
        Show(btnAddMoney, true);
        toglShare?.gameObject.SetActive(false);
        bool rankList = UIController.Instance.Has(UiPanel.RanllistPanel);
        btnRanklistPanel?.gameObject.SetActive(rankList);
        // Without the rank list the way home sits alone in the middle of its row.
        if (btnGoMianPanel?.gameObject.GetComponent<UIRect>() is { } home)
            home.anchoredPosition = new System.Numerics.Vector2(rankList ? -120 : 0, home.anchoredPosition.Y);
        int score = GameController.score;
        if (GameGlobal.ping == 1)
        {
            // Review mode: the result without any offer, every view set here.
            normalnode?.SetActive(true);
            fuhuonode?.SetActive(false);
            Show(btnAddMoney, false);
            Show(btnAddMoney2, false);
            // OK would only do what Home beside it does.
            Show(btnAddMoney3, false);
        }
        else if (score <= PointsPerCoin || fuhuoguoflag) ShowResult(score);
        else
        {
            fuhuodelay = 0;
            if (fuhuotiao != null) { fuhuotiao.fillOrigin = 1; fuhuotiao.fillAmount = 0; }
            normalnode?.SetActive(false);
            fuhuonode?.SetActive(true);
            Show(fuhuonobut, false);
        }
        GameGlobal.yingyihang(gameObject);
        if (GameController.Instance.CurrentRoleNumber == FreeReviveRole && !role4fuhuoguo)
        {
            // Role 4 rides on by itself: the panel vanishes at once and the run resumes shortly.
            gameObject.SetActive(false);
            UIController.Instance.After(FreeReviveDelay, continuescript);
        }
    }

    /// <summary>The plain and the multiplied reward, or only the way out when the run earned nothing.</summary>
    void ShowResult(int score)
    {
        normalnode?.SetActive(true);
        fuhuonode?.SetActive(false);
        if (score < PointsPerCoin)
        {
            // Nothing earned: the card's own ways out (restart, home, rank list); an OK would only repeat Home.
            Show(btnAddMoney, false);
            Show(btnAddMoney2, false);
            Show(btnAddMoney3, false);
            return;
        }
        Show(btnAddMoney, true);
        Show(btnAddMoney2, true);
        Show(btnAddMoney3, false);
        int coins = score / PointsPerCoin;
        _unpaidCoins = coins;
        if (AddMoneylabel != null) AddMoneylabel.text = "+" + coins;
        int r = HttpManager.getRandom(100);
        bei = r < 30 ? 2 : r < 70 ? 5 : 10;
        if (AddMoney2label != null) AddMoney2label.text = "+" + coins * bei;
        if (AddMoney2Bei != null) AddMoney2Bei.text = "X" + bei;
    }

    public override void OnOpen()
    {
        setShareTip(false);
        RefreshMoney();
    }

    public override void OnClose()
    {
        lookading = false;
        _moneyAdPending = false;
    }

    static void Show(Button? b, bool on) => FrontWidgets.Show(b, on);

    void RefreshMoney()
    {
        if (txtMoney != null) txtMoney.text = NumberText.Get(GameController.money);
    }

    /// <summary>Records the run's score: the best score, the server, the profile and the avatar monitors.</summary>
    public void setScore()
    {
        int score = GameController.score;
        if (txtScore != null) txtScore.text = NumberText.Get(score);
        // Another player's run, watched: its score is shown and is nobody's to keep.
        if (RunWatch.IsOn) return;
        GetComponentInChildren<ScoreReveal>(true)?.Play(score, score > highscore && score > 0);
        if (highscore < score) highscore = score;
        Log.Info($"run over: score {score}, money {GameController.money}");
        HttpManager.sendScore();
        // A daily run goes to its day's board too, whether or not it beat the best of all runs.
        if (RunTape.Current is { Replaying: false, Record.Daily: { } day }) HttpManager.sendDailyScore(day);
        UIController.save();
        if (txtRecord != null) txtRecord.text = NumberText.Get(highscore);
        UISettingPanel.callmonitor(3, GameController.Instance.CurrentRoleNumber + 1, score);
    }

    public override void OnUpdate()
    {
        _shownFor += Time.deltaTime;
        if (goContent != null && !goContent.activeSelf)
        {
            // The wipe-out plays for a moment before the card comes up over it.
            var surfer = GameController.Instance._roleController;
            if (surfer == null || !surfer.isDeadState || _shownFor >= 0.9f) goContent.SetActive(true);
        }
        // The offer's seconds run only while the player can see its card.
        if (fuhuonode == null || !fuhuonode.activeSelf || goContent is { activeSelf: false }) return;
        if (lookading)
        {
            // A video that never reports back must not trap the player: the way out shows all the same.
            _watchingFor += Time.unscaledDeltaTime;
            if (_watchingFor > DeclineShowsAfter) Show(fuhuonobut, true);
            return;
        }
        fuhuodelay += Time.deltaTime;
        if (fuhuodelay > DeclineShowsAfter && fuhuonobut != null && !fuhuonobut.gameObject.activeSelf) Show(fuhuonobut, true);
        if (fuhuotiao != null) fuhuotiao.fillAmount = MathF.Min(1f, fuhuodelay / ReviveOfferSeconds);
        if (fuhuodelay > ReviveOfferSeconds) { MovingOnByItself(); fuhuonobutClick(); }
    }

    public void setShareTip(bool isOpen) => goShareTip?.SetActive(isOpen);
}
