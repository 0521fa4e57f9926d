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
