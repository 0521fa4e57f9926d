using Surf.Engine;

namespace Surf.Game;

/// <summary>The end panel's record of the best score.</summary>
public sealed class UIEndPanel : UIBasePanel, IPointerClickHandler
{
    public static UIEndPanel? instance;
    public static int highscore;
    public static bool fuhuoguoflag;

    internal static void ResetStatics()
    {
        instance = null;
        highscore = 0;
        fuhuoguoflag = false;
    }

    public UIText? txtScore, txtRecord, txtMoney;
    public Button? btnRestart;
    /// <summary>The result card and the shade behind it, shown once the wipe-out has played.</summary>
    public GameObject? goCard;
    public UIImage? imgShade;

    public override void OnAwake()
    {
        instance = this;
        btnRestart?.onClick.AddListener(onRestartBtnClick);
    }

    float _sinceDeath;

    public override void Open()
    {
        base.Open();
        _sinceDeath = 0;
        setScore();
        if (txtScore != null) txtScore.text = NumberText.Get(GameController.score);
        if (txtRecord != null) txtRecord.text = NumberText.Get(highscore);
        if (txtMoney != null) txtMoney.text = NumberText.Get(GameController.money);
        GameGlobal.yingyihang(gameObject);
    }

    /// <summary>Until the full end screen exists, a finished death animation leads into the next run
    /// after a short pause, or at once on Enter or a click.</summary>
    public override void OnUpdate()
    {
        var surfer = GameController.Instance._roleController;
        bool settled = surfer == null || !surfer.isDeadState;
        if (goCard != null && goCard.activeSelf != settled) goCard.SetActive(settled);
        if (imgShade != null) imgShade.color = imgShade.color.WithAlpha(settled ? MathF.Min(0.35f, imgShade.color.A + Time.deltaTime) : 0f);
        if (surfer == null || surfer.isDeadState) return;
        _sinceDeath += Time.deltaTime;
        var input = World.Current.Input;
        bool skip = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space);
        if (_sinceDeath < 3.0f && !skip) return;
        onRestartBtnClick();
    }

    public void OnPointerClick(PointerEventData e) => onRestartBtnClick();

    public void onRestartBtnClick()
    {
        var surfer = GameController.Instance._roleController;
        if (surfer != null && surfer.isDeadState) return;
        GameController._totalMeter = 0;
        GameController.score = 0;
        GameController.Instance.ReStart();
        GameController.Instance.Play();
        UIController.Instance?.ClosePanel(UiPanel.EndPanel);
        if (UIPlayPanel.instance != null) UIPlayPanel.instance.ani.enabled = false;
        UIController.Instance?.OpenPanel(UiPanel.PlayPanel);
        fuhuoguoflag = false;
    }

    /// <summary>Reward receivers of the rewarded videos: a revive, an unpaid end of the revive video, extra money.</summary>
    public void lookadfuhuo() { }
    public void lookadnofuhuo() { }
    public void lookadaddmoney() { }

    /// <summary>Records the run's score as the best when it beats it, and tells the avatar monitors.</summary>
    public void setScore()
    {
        if (GameController.score > highscore) highscore = GameController.score;
        UISettingPanel.callmonitor(3, GameController.currentRoleNumber + 1, GameController.score);
        UIController.save();
    }
}
