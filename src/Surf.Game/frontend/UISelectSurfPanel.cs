using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>The board carousel: swipe (or the arrows) between the forty boards, choose an unlocked one or
/// buy a locked one. It owns the board templates and hands them to the run controller, so the board
/// chosen here is the one the run builds.</summary>
public sealed class UISelectSurfPanel : UIBasePanel, ILanguageAware
{
    public static UISelectSurfPanel? instance;
    /// <summary>Lock flags of the forty boards: 1 locked, 0 unlocked.</summary>
    public static readonly int[] suoflagarray = new int[40];

    /// <summary>Board i is catalogue row i + 5, after the surfers.</summary>
    public const int FirstBoardRow = 5;

    internal static void ResetStatics()
    {
        instance = null;
        Array.Clear(suoflagarray);
    }

    public List<GameObject> surfModels = new();
    /// <summary>Parent of the carousel holders; also the only area that takes swipes.</summary>
    public Transform? surfRoot;
    /// <summary>The stand each board of the carousel rests on.</summary>
    public GameObject? surfParentObj;
    public UIText? txtName, texing, txtMoney, buttxt, txtIndex;
    public Button? btnBack, btnUse, butselect, butbuy, btnPrev, btnNext;
    public GameObject? btnLocked;

    public readonly List<SelectSurfModel> selectSurfModels = new();
    public int listIndex;
    public thinglockmsg? bean;

    public int ShownBoard => -listIndex;

    public override void OnAwake()
    {
        instance = this;
        btnBack?.onClick.AddListener(gotoMainPanel);
        btnUse?.onClick.AddListener(OnUseSurfButtonClick);
        butselect?.onClick.AddListener(OnUseSurfButtonClick);
        butbuy?.onClick.AddListener(onclickbuy);
        btnPrev?.onClick.AddListener(() => Turn(1));
        btnNext?.onClick.AddListener(() => Turn(-1));
        var swipe = surfRoot?.gameObject.GetComponent<CarouselSwipe>();
        if (swipe != null) swipe.onSwipe = Turn;
        // The run builds its board from this list: the run controller may not have woken yet.
        var controller = GameController.HasInstance ? GameController.Instance : World.Current.FindFirst<GameController>();
        if (controller != null) controller.surfProfebList = surfModels;
        else Log.Error("the board panel found no run controller to hand its boards to");
    }

    public override void Open()
    {
        base.Open();
        InitSurfList();
        RefreshMoney();
        GameGlobal.yingyihang(gameObject);
    }

    public override void OnOpen()
    {
        CreateSurfs();
        InitSurfList();
        RefreshMoney();
    }

    public override void OnUpdate()
    {
        RefreshMoney();
        var input = World.Current.Input;
        if (World.Current.Pointer.FocusedField != null || OpenedThisFrame) return;
        if (input.GetKeyDown(Key.Left)) Turn(1);
        else if (input.GetKeyDown(Key.Right)) Turn(-1);
        // Enter and Space are the focus navigator's: they press what the focus ring shows.
        else if (input.GetKeyDown(Key.Escape)) gotoMainPanel();
    }

    public void OnLanguageChanged() => InitSurfList();

    void RefreshMoney()
    {
        if (txtMoney != null) txtMoney.text = NumberText.Get(GameController.money);
    }

    /// <summary>Builds the carousel once: a holder with its stand and board for every template.</summary>
    public void CreateSurfs()
    {
        if (surfRoot == null || surfModels.Count == 0 || selectSurfModels.Count > 0) return;
        int width = Width;
        for (int k = 0; k < surfModels.Count; k++)
        {
            listIndex = Math.Clamp(listIndex, 1 - surfModels.Count, 0);
            var holder = surfParentObj != null ? GameObject.Instantiate(surfParentObj, surfRoot) : GameObject.Create("SurfHolder", surfRoot);
            holder.name = "SurfHolder" + k;
            holder.SetActive(true);
            UIRect.Add(holder, Vector2.Zero).anchoredPosition = new Vector2(World.Current.ScreenWidth, 0);
            var model = holder.AddComponent<SelectSurfModel>();
            // The board lies on its stand, tipped toward the player so its deck shows, and turns on it.
            var tilt = holder.transform.Find("Tilt") ?? GameObject.Create("Tilt", holder.transform).transform;
            tilt.localEulerAngles = new Vector3(-55, 0, 0);
            var board = GameObject.Instantiate(surfModels[k], tilt);
            board.SetActive(true);
            board.transform.localPosition = Vector3.Zero;
            board.transform.localEulerAngles = new Vector3(0, 90, 0);
            board.transform.localScale = new Vector3(1.1f);
            board.AddComponent<Spin>().degreesPerSecond = 28f;
            SetLayer(holder.transform, 5);
            model.SetPosition(k + listIndex, width);
            selectSurfModels.Add(model);
        }
    }

    static void SetLayer(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i), layer);
    }

    int Width => (int)(gameObject.GetComponent<UIRect>()?.Size.X ?? World.Current.ScreenWidth);

    /// <summary>+1 shows the previous board, −1 the next; the ends hold.</summary>
    public void Turn(int step)
    {
        int before = listIndex;
        listIndex += step;
        InitSurfList();
        if (listIndex != before) AudioManager.Instance.PlayShort(AudioManager.AudioType.anniu);
    }

    public void InitSurfList()
    {
        int n = selectSurfModels.Count > 0 ? selectSurfModels.Count : surfModels.Count;
        if (n == 0) return;
        listIndex = Math.Clamp(listIndex, 1 - n, 0);
        int width = Width;
        for (int k = 0; k < selectSurfModels.Count; k++) selectSurfModels[k].SetPosition(k + listIndex, width);
        int i = ShownBoard;
        var rows = GameController.HasInstance ? GameController.Instance.sectionManager?.thinglockmsgList : null;
        if (rows == null || i + FirstBoardRow >= rows.Count) return;
        bean = rows[i + FirstBoardRow];
        CatalogueText.Apply(bean);
        if (txtName != null) txtName.text = CatalogueText.Name(bean);
        if (texing != null) texing.text = CatalogueText.Characteristic(bean);
        if (txtIndex != null) txtIndex.text = $"{i + 1} / {n}";
        if (btnPrev != null) btnPrev.interactable = listIndex < 0;
        if (btnNext != null) btnNext.interactable = listIndex > 1 - n;
        if (suoflagarray[i] == 0)
        {
            Show(butbuy, false);
            bool chosen = i == GameController.currentSurfNumber;
            Show(butselect, chosen);
            Show(btnUse, !chosen);
            return;
        }
        // Every locked board is bought with money, whatever unlock kind its row names.
        Show(btnUse, false);
        Show(butselect, false);
        Show(butbuy, true);
        if (buttxt != null) buttxt.text = NumberText.Get(bean.Cost);
        // Buy stays pressable without the coins: the press says what is missing.
        if (butbuy != null) butbuy.interactable = true;
    }

    static void Show(Button? button, bool shown) => FrontWidgets.Show(button, shown);

    public void OnUseSurfButtonClick()
    {
        int i = ShownBoard;
        if (suoflagarray[i] != 0) return;
        Log.Info("当前选中的冲浪板是 ： " + i);
        GameController.Instance.CurrentSurfNumber = i;
        InitSurfList();
        UIController.save();
    }

    public void onclickbuy()
    {
        int i = ShownBoard;
        if (bean == null || suoflagarray[i] == 0) return;
        if (GameController.money < bean.Cost)
        {
            EffLayer.instance?.msgbox("Not enough coins");
            return;
        }
        GameController.money -= bean.Cost;
        suoflagarray[i] = 0;
        RefreshMoney();
        UIController.save();
        InitSurfList();
    }

    public void gotoMainPanel()
    {
        UIController.Instance?.ClosePanel(UiPanel.SurfPanel);
        UIController.Instance?.OpenPanel(UiPanel.StartPanel);
    }
}
