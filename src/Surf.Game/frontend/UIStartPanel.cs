using Surf.Engine;

namespace Surf.Game;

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

    public void onStartBtnClick()
    {
        AudioManager.Instance.PlayShort(AudioManager.AudioType.anniu);
        GameController.Instance.PlayReady();
        UIController.Instance?.ClosePanel(UiPanel.StartPanel);
        UIController.Instance?.OpenPanel(UiPanel.PlayPanel);
    }
}
