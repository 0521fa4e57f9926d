/*
 * Runs the screens around a run: the start panel begins one, the play panel forwards presses to
 * GameController and shows score, money and power each frame, and the end panel records the best
 * score and starts the next run. The main panels publish themselves through a static instance in
 * OnAwake, and score, money and power are static fields of GameController, so the panels share
 * state without references to each other. Start and end panels fill their texts in Open, while
 * OnUpdate polls the keys. Because statics outlive scene objects, the ResetStatics methods put
 * them back to their starting values.
 */
using Surf.Engine;

namespace Surf.Game;

/// <summary>The play panel's pieces the run drives: the steering buttons and their animation.</summary>
public sealed class UIPlayPanel : UIBasePanel, IPointerDownHandler, IPointerUpHandler
{
    public static UIPlayPanel? instance;
    /// <summary>1 = the background wave sound is on.</summary>
    public static int soundflag = 1;

    public GameObject? butnode;
    /// <summary>
    /// Starts as a detached Animator rather than null, so the end panel can switch it off unchecked
    /// even when butnode carries none; OnAwake swaps in the real one.
    /// </summary>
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
            // An unassigned button and a button without an EventTrigger both give null here and
            // are skipped.
            var trigger = but?.GetComponent<EventTrigger>();
            if (trigger == null) continue;
            trigger.Add(EventTriggerType.PointerDown, OnButDown);
            trigger.Add(EventTriggerType.PointerUp, OnButUp);
        }
        // The buttons start hidden and appear only through setbutvisible.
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
        // Power left from the previous run would otherwise start the fast state on the first
        // update.
        GameController.powerPercent = 0;
        if (soundflag == 1) audio_Hailang?.Play();
        GameGlobal.yingyihang(gameObject);
    }

    public override void OnClose() => audio_Hailang?.Stop();

    public override void OnUpdate()
    {
        // Checked before the meter is drawn, so the frame that starts the fast state already shows
        // 0%.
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
        // During a fast state a full meter is neither spent nor cleared; it fires on the first
        // update after that state ends.
        if (GameController.powerPercent >= 100f && surfer != null && !surfer.isFastState)
        {
            GameController.Instance.PlayFast();
            GameController.powerPercent = 0;
        }
    }

    public void setPowerPercent()
    {
        // The cast cuts the fraction off: 99.9 reads 99 while the bar fills to 0.999, so 100
        // appears only once the meter is really full.
        int shown = (int)GameController.powerPercent;
        if (imgPowerPercent != null) imgPowerPercent.fillAmount = GameController.powerPercent / 100f;
        if (txtPowerPercent != null) txtPowerPercent.text = NumberText.Percent(shown);
    }
}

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

    /// <summary>
    /// Seconds this panel has been open with the surfer out of isDeadState; time spent in the death
    /// animation is not counted.
    /// </summary>
    float _sinceDeath;

    public override void Open()
    {
        base.Open();
        _sinceDeath = 0;
        // Must come before the texts: with a best of 300 and a score of 500, the record line then
        // shows 500.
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
        // The comparison with activeSelf limits SetActive to the frames where the state changes.
        if (goCard != null && goCard.activeSelf != settled) goCard.SetActive(settled);
        // Opacity rises by one per second up to 0.35, so the fade takes about a third of a second;
        // it is held at 0 during the death animation.
        if (imgShade != null) imgShade.color = imgShade.color.WithAlpha(settled ? MathF.Min(0.35f, imgShade.color.A + Time.deltaTime) : 0f);
        // Keys pressed during the death animation are dropped here, and without a surfer nothing
        // restarts by itself.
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
        // Clicks reach this method directly, without the check in OnUpdate, so the death animation
        // has to be guarded here too.
        if (surfer != null && surfer.isDeadState) return;
        // Open has already passed this score to setScore, so clearing it loses no record.
        GameController._totalMeter = 0;
        GameController.score = 0;
        GameController.Instance.ReStart();
        GameController.Instance.Play();
        UIController.Instance?.ClosePanel(UiPanel.EndPanel);
        if (UIPlayPanel.instance != null) UIPlayPanel.instance.ani.enabled = false;
        // Opening the play panel also empties the power meter for the new run.
        UIController.Instance?.OpenPanel(UiPanel.PlayPanel);
        fuhuoguoflag = false;
    }

    /// <summary>Records the run's score as the best when it beats it, and tells the avatar monitors.</summary>
    public void setScore()
    {
        // Only a higher score counts: with a best of 500, another 500 changes nothing and 501
        // replaces it. The save below runs in both cases, after the new best is in place.
        if (GameController.score > highscore) highscore = GameController.score;
        UISettingPanel.callmonitor(3, GameController.currentRoleNumber + 1, GameController.score);
        UIController.save();
    }
}

public sealed class UIStartPanel : UIBasePanel, IPointerClickHandler
{
    public static UIStartPanel? instance;
    public static int clearad;

    public Button? btnStart;
    public UIText? bestScore, txt_money;

    internal static void ResetStatics()
    {
        instance = null;
        clearad = 0;
    }

    public override void OnAwake()
    {
        instance = this;
        btnStart?.onClick.AddListener(onStartBtnClick);
    }

    /// <summary>
    /// Best score and money are read only here, so a change made while the panel is showing appears
    /// at its next opening.
    /// </summary>
    public override void Open()
    {
        base.Open();
        if (bestScore != null) bestScore.text = NumberText.Get(UIEndPanel.highscore);
        if (txt_money != null) txt_money.text = NumberText.Get(GameController.money);
        GameGlobal.yingyihang(gameObject);
    }

    /// <summary>Until the full main menu exists, Enter or a click anywhere starts a run.</summary>
    public override void OnUpdate()
    {
        var input = World.Current.Input;
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space)) onStartBtnClick();
    }

    public void OnPointerClick(PointerEventData e) => onStartBtnClick();

    /// <summary>
    /// The button, a click on the panel, Enter and Space all end up here.
    /// </summary>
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
    /// <summary>
    /// Five entries, so valid indices are 0 to 4. The array object is never replaced: ResetStatics
    /// zeroes it in place, and code holding a reference sees the change.
    /// </summary>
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
    /// <summary>
    /// Forty entries, indices 0 to 39, cleared in place like the role panel's array.
    /// </summary>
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
    /// <summary>
    /// Leaving out base.Open is what makes a request to open this panel do nothing.
    /// </summary>
    public override void Open() { }
}
