using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

public sealed class UIStartPanel : UIBasePanel, IPointerClickHandler
{
    public static UIStartPanel? instance;
    public static int clearad;

    public Button? btnStart;
    public UIText? bestScore, txt_money;
    /// <summary>Where the chosen surfer on the chosen board turns slowly beside the menu.</summary>
    public GameObject? goPreview;
    GameObject? _model;
    int _modelRole = -1, _modelBoard = -1;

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
        ShowChoice();
        GameGlobal.yingyihang(gameObject);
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

    /// <summary>Until the full main menu exists, Enter or a click anywhere starts a run.</summary>
    public override void OnUpdate()
    {
        var input = World.Current.Input;
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space)) onStartBtnClick();
    }

    public void OnPointerClick(PointerEventData e) => onStartBtnClick();

    /// <summary>Shows the clear-ads offer; the role panel sends a surfer that the offer unlocks here.</summary>
    public void onClearAdvertPanelBtnClick() { }

    /// <summary>Reward receiver of the coin offer's video.</summary>
    public void lookadaddmoney() { }

    public void onStartBtnClick()
    {
        AudioManager.Instance.PlayShort(AudioManager.AudioType.anniu);
        GameController.Instance.PlayReady();
        UIController.Instance?.ClosePanel(UiPanel.StartPanel);
        UIController.Instance?.OpenPanel(UiPanel.PlayPanel);
    }
}
