using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>The heads-up display of a run: score, money, the power meter, the steering buttons, the pause
/// dialog with its resume countdown and the full-power effect. It forwards presses to the run controller
/// and holds no rule of the run itself.</summary>
public sealed class UIPlayPanel : UIBasePanel, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The scene's UIPlayPanel; asking in a scene without one throws, naming it.</summary>
    public static UIPlayPanel instance { get => Session.Current.Get<UIPlayPanel>(); set => Session.Current.Register(value); }
    /// <summary>1 = the background wave sound is on.</summary>
    public static int soundflag { get => Session.Current.Profile.soundflag; set => Session.Current.Profile.soundflag = value; }

    /// <summary>How far the steering row drops when no banner needs the room below it.</summary>
    public const float NoBannerDrop = 110f;
    /// <summary>Seconds of the resume countdown after continue.</summary>
    public const float ResumeCountdown = 3f;

    public UIText? txtScore, txtMoney, txtPowerPercent;
    /// <summary>Under the meter on a daily run: the sea of which day this is.</summary>
    public UIText? txtDaily;
    /// <summary>"Replay · NAME · Esc to return" over a watched run; hidden otherwise.</summary>
    public UIText? txtWatching;
    public UIImage? imgPowerPercent;
    public Button? btnPowerFast, btnPause, btnGoon;
    public GameObject? goPauseTip;
    /// <summary>The resume countdown: a badge with the digit of the whole seconds left.</summary>
    public GameObject? imgTime;
    public UIText? txtTime;
    public GameObject? butnode;
    public Button? butl, butr;
    public AudioSource? audio_Hailang;
    /// <summary>The glow around a full power meter.</summary>
    public GameObject? yuneff;

    public Animator ani = new();
    /// <summary>Seconds left of the resume countdown; 0 when idle.</summary>
    public float time;

    public override void OnAwake()
    {
        Session.Current.Register(this);
        audio_Hailang ??= gameObject.GetComponent<AudioSource>();
        btnPowerFast?.onClick.AddListener(onPowerFasBtnClick);
        btnPause?.onClick.AddListener(onPauseBtnClick);
        btnGoon?.onClick.AddListener(onGoonBtnClick);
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
        yuneff?.SetActive(false);
        goPauseTip?.SetActive(false);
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
        goPauseTip?.SetActive(false);
        if (txtWatching != null)
        {
            var watch = RunWatch.Current;
            bool watching = watch is { Watching: true };
            txtWatching.gameObject.SetActive(watching);
            if (watching) txtWatching.text = $"{LanguageSwitch.Tr("Replay")} · {watch!.Who} · {LanguageSwitch.Tr("Esc to return")}";
        }
        if (butnode != null)
        {
            float drop = GameGlobal.ping == 1 || UIStartPanel.clearad == 1 ? -NoBannerDrop : 0f;
            butnode.transform.localPosition = new Vector3(0, drop, 0);
        }
        GameGlobal.yingyihang(gameObject);
    }

    public override void OnOpen()
    {
        RefreshTexts();
        if (txtDaily != null)
            txtDaily.text = RunTape.Current?.Record?.Daily is { } day ? LanguageSwitch.Tr("Daily sea") + "  " + day : "";
        imgTime?.SetActive(false);
    }

    public override void OnClose()
    {
        audio_Hailang?.Stop();
        // A countdown cut short by the panel closing does not leave the run held for good.
        if (IsCountingDown) GameController.Instance.Resume();
        time = 0;
        imgTime?.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (soundflag == 1) audio_Hailang?.Play();
    }

    protected override void OnDisable() => audio_Hailang?.Stop();

    public override void OnUpdate()
    {
        onPowerFasBtnClick();
        if (time > 0)
        {
            // The digit of the whole seconds left, so no frame length can skip one.
            int digit = Math.Clamp((int)MathF.Ceiling(time), 1, 3);
            if (txtTime != null) txtTime.text = NumberText.Get(digit);
            imgTime?.SetActive(true);
            // The run is still held (game time stands), so the countdown runs on the wall clock.
            time -= Time.unscaledDeltaTime;
            if (time < 0.01f) GameController.Instance.Resume();
        }
        if (time < 0.01f)
        {
            time = 0;
            if (imgTime != null && imgTime.activeSelf) imgTime.SetActive(false);
        }
        RefreshTexts();
        // The pause key (P unless the player chose another, Start on a pad) pauses, and in the dialog goes on.
        if (GameController.isGameStart && KeyBindings.Pressed(World.Current.Input, PlayAction.Pause))
        {
            if (goPauseTip != null && goPauseTip.activeSelf) onGoonBtnClick();
            else onPauseBtnClick();
        }
        // The steering and trick keys are read at the run's input point (RunTape), so they act in this step.
    }

    void RefreshTexts()
    {
        if (txtScore != null) txtScore.text = NumberText.Get(GameController.score);
        if (txtMoney != null) txtMoney.text = NumberText.Get(GameController.money);
        setPowerPercent();
    }

    /// <summary>A full meter starts the fast state on the next frame, pressed or not.</summary>
    public void onPowerFasBtnClick()
    {
        var surfer = RoleController.InstanceOrNull;
        if (GameController.powerPercent >= 100f && surfer != null && !surfer.isFastState)
        {
            GameController.Instance.PlayFast();
            GameController.powerPercent = 0;
        }
    }

    float _fastTotal;
    static readonly Color MeterColor = Color.Hex(0x22d3ee), MeterTop = Color.Hex(0xa5f3fc);
    static readonly Color FastColor = Color.Hex(0xf97316), FastTop = Color.Hex(0xfde68a);

    /// <summary>The meter fills with power; in the fast state the meter is the fast time draining (orange),
    /// not an empty 0 %.</summary>
    public void setPowerPercent()
    {
        var surfer = RoleController.InstanceOrNull;
        bool fast = surfer != null && surfer.isFastState && surfer._timeFastCount > 0f;
        float percent = GameController.powerPercent;
        if (fast)
        {
            if (surfer!._timeFastCount > _fastTotal) _fastTotal = surfer._timeFastCount;
            percent = 100f * surfer._timeFastCount / _fastTotal;
        }
        else _fastTotal = 0f;
        int shown = (int)MathF.Ceiling(percent - 0.001f);
        if (!fast) shown = (int)GameController.powerPercent;
        if (imgPowerPercent != null)
        {
            imgPowerPercent.fillAmount = percent / 100f;
            imgPowerPercent.color = fast ? FastColor : MeterColor;
            imgPowerPercent.gradientTop = fast ? FastTop : MeterTop;
        }
        if (txtPowerPercent != null) txtPowerPercent.text = NumberText.Percent(Math.Clamp(shown, 0, 100));
        // The glow says the power is full (a charge gathered while fast waits, glowing, for the fast state to end).
        bool full = (int)GameController.powerPercent == 100;
        if (yuneff != null && yuneff.activeSelf != full) yuneff.SetActive(full);
    }

    /// <summary>True while the resume countdown holds the run.</summary>
    public bool IsCountingDown => time > 0;

    /// <summary>Pauses the run and shows the pause dialog; a second press while paused does nothing more. A
    /// press during the resume countdown stops it and shows the dialog again.</summary>
    public void onPauseBtnClick()
    {
        if (IsCountingDown)
        {
            time = 0;
            imgTime?.SetActive(false);
            goPauseTip?.SetActive(true);
            return;
        }
        if (GameController.isGamePause) return;
        GameController.Instance.Pause();
        goPauseTip?.SetActive(true);
    }

    /// <summary>Continue: the dialog goes and the countdown starts; the run stays held until it ends, so
    /// the player has the three seconds to find the surfer again.</summary>
    public void onGoonBtnClick()
    {
        if (goPauseTip == null || !goPauseTip.activeSelf) return;
        goPauseTip.SetActive(false);
        time = ResumeCountdown;
    }
}
