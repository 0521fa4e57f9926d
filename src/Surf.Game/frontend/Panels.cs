using Surf.Engine;

namespace Surf.Game;

/// <summary>The play panel's pieces the run drives: the steering buttons and their animation.</summary>
public sealed class UIPlayPanel : UIBasePanel, IPointerDownHandler, IPointerUpHandler
{
    public static UIPlayPanel? instance;
    /// <summary>1 = the background wave sound is on.</summary>
    public static int soundflag = 1;

    public GameObject? butnode;
    public Animator ani = new();
    public AudioSource? audio_Hailang;
    public UIText? txtScore, txtMoney, txtPowerPercent;
    public UIImage? imgPowerPercent;
    public Button? butl, butr;

    internal static void ResetStatics()
    {
        instance = null;
        soundflag = 1;
    }

    public override void OnAwake()
    {
        instance = this;
        var a = butnode?.GetComponent<Animator>();
        if (a != null) ani = a;
        // Both steering buttons forward the same press and release; the side comes from the pointer.
        foreach (var but in new[] { butl, butr })
        {
            var trigger = but?.GetComponent<EventTrigger>();
            if (trigger == null) continue;
            trigger.Add(EventTriggerType.PointerDown, OnButDown);
            trigger.Add(EventTriggerType.PointerUp, OnButUp);
        }
        butnode?.SetActive(false);
    }

    void OnButDown(PointerEventData e) => GameController.Instance.onPalyScreenBtnDown();
    void OnButUp(PointerEventData e) => GameController.Instance.onPalyScreenBtnUp();

    /// <summary>A press anywhere else on the panel steers the same way.</summary>
    public void OnPointerDown(PointerEventData e) => GameController.Instance.onPalyScreenBtnDown();
    public void OnPointerUp(PointerEventData e) => GameController.Instance.onPalyScreenBtnUp();

    public void setbutvisible(bool flag) => butnode?.SetActive(flag);

    public override void Open()
    {
        base.Open();
        GameController.powerPercent = 0;
        if (soundflag == 1) audio_Hailang?.Play();
        GameGlobal.yingyihang(gameObject);
    }

    public override void OnClose() => audio_Hailang?.Stop();

    public override void OnUpdate()
    {
        onPowerFasBtnClick();
        if (txtScore != null) txtScore.text = NumberText.Get(GameController.score);
        if (txtMoney != null) txtMoney.text = NumberText.Get(GameController.money);
        setPowerPercent();
        KeyboardSteering.Update();
    }

    /// <summary>A full meter starts the fast state on the next frame, pressed or not.</summary>
    public void onPowerFasBtnClick()
    {
        var surfer = RoleController.Instance;
        if (GameController.powerPercent >= 100f && surfer != null && !surfer.isFastState)
        {
            GameController.Instance.PlayFast();
            GameController.powerPercent = 0;
        }
    }

    public void setPowerPercent()
    {
        int shown = (int)GameController.powerPercent;
        if (imgPowerPercent != null) imgPowerPercent.fillAmount = GameController.powerPercent / 100f;
        if (txtPowerPercent != null) txtPowerPercent.text = NumberText.Percent(shown);
    }
}

/// <summary>The end panel's record of the best score.</summary>
public sealed class UIEndPanel : UIBasePanel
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

    public override void OnAwake() => instance = this;

    float _sinceDeath;

    public override void Open()
    {
        base.Open();
        _sinceDeath = 0;
        setScore();
    }

    /// <summary>Until the full end screen exists, a finished death animation leads into the next run
    /// after a short pause, or at once on Enter or a click.</summary>
    public override void OnUpdate()
    {
        var surfer = GameController.Instance._roleController;
        if (surfer == null || surfer.isDeadState) return;
        _sinceDeath += Time.deltaTime;
        var input = World.Current.Input;
        bool skip = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || HasPress(input);
        if (_sinceDeath < 2.0f && !skip) return;
        onRestartBtnClick();
    }

    static bool HasPress(Input input)
    {
        var events = input.PointerEvents;
        for (int i = 0; i < events.Count; i++) if (events[i].Kind == PointerEventKind.Down) return true;
        return false;
    }

    public void onRestartBtnClick()
    {
        GameController._totalMeter = 0;
        GameController.score = 0;
        GameController.Instance.ReStart();
        GameController.Instance.Play();
        UIController.Instance?.ClosePanel(UiPanel.EndPanel);
        if (UIPlayPanel.instance != null) UIPlayPanel.instance.ani.enabled = false;
        UIController.Instance?.OpenPanel(UiPanel.PlayPanel);
        fuhuoguoflag = false;
    }

    /// <summary>Records the run's score as the best when it beats it, and tells the avatar monitors.</summary>
    public void setScore()
    {
        if (GameController.score > highscore) highscore = GameController.score;
        UISettingPanel.callmonitor(3, GameController.currentRoleNumber + 1, GameController.score);
        UIController.save();
    }
}

public sealed class UIStartPanel : UIBasePanel
{
    public static UIStartPanel? instance;
    public static int clearad;

    internal static void ResetStatics()
    {
        instance = null;
        clearad = 0;
    }

    public override void OnAwake() => instance = this;

    public override void Open()
    {
        base.Open();
        GameGlobal.yingyihang(gameObject);
    }

    /// <summary>Until the full main menu exists, Enter or a click starts a run.</summary>
    public override void OnUpdate()
    {
        var input = World.Current.Input;
        bool press = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space);
        var events = input.PointerEvents;
        for (int i = 0; i < events.Count; i++) if (events[i].Kind == PointerEventKind.Down) press = true;
        if (press) onStartBtnClick();
    }

    public void onStartBtnClick()
    {
        GameController.Instance.PlayReady();
        UIController.Instance?.ClosePanel(UiPanel.StartPanel);
        UIController.Instance?.OpenPanel(UiPanel.PlayPanel);
    }
}

public sealed class UISelectRolePanel : UIBasePanel
{
    public static UISelectRolePanel? instance;
    public static readonly int[] suoflagarray = new int[5];

    internal static void ResetStatics()
    {
        instance = null;
        Array.Clear(suoflagarray);
    }

    public override void OnAwake() => instance = this;
}

public sealed class UISelectSurfPanel : UIBasePanel
{
    public static UISelectSurfPanel? instance;
    public static readonly int[] suoflagarray = new int[40];

    internal static void ResetStatics()
    {
        instance = null;
        Array.Clear(suoflagarray);
    }

    public override void OnAwake() => instance = this;
}

/// <summary>A placeholder that never shows itself.</summary>
public sealed class UIAdvertPanel : UIBasePanel
{
    public override void Open() { }
}
