using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>The main menu: best score and money, the start button, the ways to the surfers, boards, settings and
/// rank list and the coin offer for a video; the waves sound while it is shown. The clear-ads offer is a
/// purchase with no shop behind it: its entry stays hidden and confirming it grants nothing.</summary>
public sealed class UIStartPanel : UIBasePanel
{
    /// <summary>The scene's UIStartPanel; asking in a scene without one throws, naming it.</summary>
    public static UIStartPanel instance { get => Session.Current.Get<UIStartPanel>(); set => Session.Current.Register(value); }
    /// <summary>The scene's UIStartPanel, or null where it may lawfully be missing (a reward that arrives in a scene without the panel it pays).</summary>
    public static UIStartPanel? InstanceOrNull => Session.Current.Find<UIStartPanel>();
    /// <summary>1 once the clear-ads bonus was taken (a profile value).</summary>
    public static int clearad { get => Session.Current.Profile.clearad; set => Session.Current.Profile.clearad = value; }

    /// <summary>Coins of one watched video.</summary>
    public const int CoinOfferAmount = 200;

    public Button? btnStart, btnDaily, btnAddmoney, btnRolePanel, btnSurfPanel, btnSettingPanel, btnRanklistPanel;
    public Button? btnClearAdvertPanel, btnClearAdvert, btnCloseClearAdvert;
    public GameObject? goClearAdvertTip;
    public UIText? bestScore, txt_money;
    public AudioSource? audio_Hailang;
    /// <summary>Where the chosen surfer on the chosen board turns slowly beside the menu.</summary>
    public GameObject? goPreview;

    GameObject? _model;
    int _modelRole = -1, _modelBoard = -1;
    /// <summary>A coin video was asked for from this opening and has not paid yet.</summary>
    bool _coinAdPending;
    Button?[]? _row;

    public override void OnAwake()
    {
        Session.Current.Register(this);
        audio_Hailang ??= gameObject.GetComponent<AudioSource>();
        btnStart?.onClick.AddListener(onStartBtnClick);
        btnDaily?.onClick.AddListener(onDailyBtnClick);
        btnAddmoney?.onClick.AddListener(onAddmoneyBtnClick);
        btnRolePanel?.onClick.AddListener(onRolePanelBtnClick);
        btnSurfPanel?.onClick.AddListener(onSurfPanelBtnClick);
        btnRanklistPanel?.onClick.AddListener(onRanklistPanelBtnClick);
        btnClearAdvertPanel?.onClick.AddListener(onClearAdvertPanelBtnClick);
        btnSettingPanel?.onClick.AddListener(onSettingPanelBtnClick);
        btnClearAdvert?.onClick.AddListener(onClearAdvertBtnClick);
        btnCloseClearAdvert?.onClick.AddListener(() => ShowClearAdsTip(false));
    }

    public override void Open()
    {
        base.Open();
        _coinAdPending = false;
        ShowClearAdsTip(false);
        // The coin offer shows on 30 % of openings.
        Show(btnAddmoney, HttpManager.getRandom(100) < 30);
        // Nothing sells the ad-free game here, so its offer never shows, in either language.
        Show(btnClearAdvertPanel, false);
        RefreshTexts();
        if (GameGlobal.ping == 1)
        {
            UIController.Instance.ClosePanel(UiPanel.AdvertPanel);
            Show(btnAddmoney, false);
        }
        if (clearad == 1 || GameGlobal.lan == 1) UIController.Instance.ClosePanel(UiPanel.AdvertPanel);
        // A panel that is not in this scene yet has no button leading to it.
        var registry = UIController.Instance;
        Show(btnRolePanel, registry.Has(UiPanel.RolePanel));
        Show(btnSurfPanel, registry.Has(UiPanel.SurfPanel));
        Show(btnSettingPanel, registry.Has(UiPanel.SettingPanel));
        Show(btnRanklistPanel, registry?.Has(UiPanel.RanllistPanel) == true);
        UiKit.CentreRow(_row ??= new[] { btnRolePanel, btnSurfPanel, btnSettingPanel, btnRanklistPanel }, 220f);
        ShowChoice();
        GameGlobal.yingyihang(gameObject);
    }

    public override void OnOpen() => RefreshTexts();

    public override void OnClose()
    {
        _coinAdPending = false;
        audio_Hailang?.Stop();
    }

    protected override void OnEnable()
    {
        if (UIPlayPanel.soundflag == 1) audio_Hailang?.Play();
    }

    protected override void OnDisable() => audio_Hailang?.Stop();

    static void Show(Button? b, bool on) => FrontWidgets.Show(b, on);

    void RefreshTexts()
    {
        if (bestScore != null) bestScore.text = NumberText.Get(UIEndPanel.highscore);
        if (txt_money != null) txt_money.text = NumberText.Get(GameController.money);
    }

    /// <summary>Builds the preview again when the chosen surfer or board has changed.</summary>
    void ShowChoice()
    {
        if (goPreview == null) return;
        int role = GameController.currentRoleNumber, board = GameController.currentSurfNumber;
        if (role == _modelRole && board == _modelBoard && _model != null) return;
        if (_model != null) GameObject.Destroy(_model);
        if (role < 0 || role >= SurferTemplates.Looks.Length || board < 0 || board >= BoardTemplates.Count) return;
        _model = SurferTemplates.BuildPreview(role, board, goPreview.transform, 95f);
        _model.transform.localPosition = new Vector3(0, -150, 0);
        _model.transform.localEulerAngles = new Vector3(-8, 200, 0);
        _model.AddComponent<Spin>().degreesPerSecond = 35f;
        _modelRole = role;
        _modelBoard = board;
    }

    public void onStartBtnClick()
    {
        if (!IsShown) return;
        AudioManager.Instance.PlayShort(AudioManager.AudioType.anniu);
        GameController.Instance.PlayReady();
        Leave(PanelExit.StartRun);
    }

    /// <summary>A replay of a run begun by the result's restart begins it here the same way, without the ready ride.</summary>
    internal void StartAsRestart()
    {
        if (!IsShown) return;
        GameController.Instance.PlayRestart();
        Leave(PanelExit.StartRun);
    }

    /// <summary>The daily sea: today's seed (UTC), the same for every player, on its own board.</summary>
    public void onDailyBtnClick()
    {
        if (!IsShown) return;
        var tape = RunTape.Current;
        string day = DailySea.Today;
        tape.NextSeed = DailySea.Seed(day);
        tape.NextDaily = day;
        Log.Info($"the daily sea of {day} begins");
        onStartBtnClick();
        // The day's leader rides along once the server has sent the run (it joins in the ready ride or later).
        HttpManager.sendDailyLeader(day);
    }

    public void onRolePanelBtnClick() => Leave(PanelExit.Roles);
    public void onSurfPanelBtnClick() => Leave(PanelExit.Boards);
    public void onSettingPanelBtnClick() => Leave(PanelExit.Settings);

    /// <summary>The rank list opens once the world ranking has arrived; until then, or when it fails, the menu stays.</summary>
    public void onRanklistPanelBtnClick()
    {
        HttpManager.sendRank(code =>
        {
            if (code == 0 && IsShown) Leave(PanelExit.RankList);
        });
    }

    public void onAddmoneyBtnClick()
    {
        _coinAdPending = true;
        AdBackend.ShowRewardAd("addmoneystart");
    }

    /// <summary>The coin video paid: 200 coins, once per opening, and only while the menu waits for it.</summary>
    public void lookadaddmoney()
    {
        if (!IsShown || !_coinAdPending)
        {
            Log.Info("a coin reward for the menu arrived when none was awaited; ignored");
            return;
        }
        _coinAdPending = false;
        GameController.money += CoinOfferAmount;
        Show(btnAddmoney, false);
        RefreshTexts();
        UIController.save();
        EffLayer.instance.msgbox2("+" + CoinOfferAmount);
    }

    public void onClearAdvertPanelBtnClick() => ShowClearAdsTip(true);

    /// <summary>The clear-ads dialog; the turning rider, a model drawn over the interface, steps aside for it.</summary>
    void ShowClearAdsTip(bool open)
    {
        goClearAdvertTip?.SetActive(open);
        goPreview?.SetActive(!open);
    }

    /// <summary>The clear-ads offer's confirm button. The offer is a purchase, and this game has no shop to take
    /// one: confirming grants nothing (no coins, no surfer) and only closes the dialog.</summary>
    public void onClearAdvertBtnClick()
    {
        ShowClearAdsTip(false);
        Log.Info("the ad-free game is not sold here: nothing granted");
    }
}
