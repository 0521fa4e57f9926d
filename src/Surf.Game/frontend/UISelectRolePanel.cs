using Surf.Engine;

namespace Surf.Game;

/// <summary>The surfer carousel: swipe (or the arrows) between the five surfers, choose an unlocked one,
/// buy a locked one, or unlock it by its own kind: watching ads, sharing, or the clear-ads bonus.</summary>
public sealed partial class UISelectRolePanel : UIBasePanel, ILanguageAware
{
    public static UISelectRolePanel? instance;
    /// <summary>Lock flags of the five surfers: 1 locked, 0 unlocked.</summary>
    public static readonly int[] suoflagarray = new int[5];

    /// <summary>Unlock kinds of the catalogue.</summary>
    public const int ShareKind = 3, ClearAdsKind = 4, AdsKind = 5;
    /// <summary>Shares that unlock a surfer of the share kind, as its button tells.</summary>
    public const int SharesToUnlock = 5;
    public const string RewardTag = "unlockrole";

    internal static void ResetStatics()
    {
        instance = null;
        Array.Clear(suoflagarray);
    }

    public List<SelectRoleModel> roleList = new();
    public UIText? txtName, texing, txtMoney, buttxt, textsuo, suoCaption;
    public Button? btnBack, btnUse, butselect, butbuy, butsuo, btnPrev, btnNext;
    public CarouselSwipe? swipe;

    /// <summary>Minus the index of the shown surfer; kept between openings.</summary>
    public int listIndex;
    public thinglockmsg? bean;
    /// <summary>The surfer an unlock ad was started for.</summary>
    public int adindex = -1;
    /// <summary>An unlock ad was started and has not paid yet: only such a request is rewarded.</summary>
    bool _unlockPending;
    /// <summary>The surfer a share was asked for, until the host reports it; −1 for none.</summary>
    int _sharePending = -1;

    public int ShownRole => -listIndex;
    public bool UnlockPending => _unlockPending;
    public bool SharePending => _sharePending >= 0;

    public override void OnAwake()
    {
        instance = this;
        btnBack?.onClick.AddListener(gotoMainPanel);
        btnUse?.onClick.AddListener(OnUseRoleButtonClick);
        butselect?.onClick.AddListener(OnUseRoleButtonClick);
        butbuy?.onClick.AddListener(onclickbuy);
        butsuo?.onClick.AddListener(onclicksuo);
        btnPrev?.onClick.AddListener(() => Turn(1));
        btnNext?.onClick.AddListener(() => Turn(-1));
        if (swipe != null) swipe.onSwipe = Turn;
        int offRight = World.Current.ScreenWidth;
        foreach (var model in roleList) model.gameObject.GetComponent<UIRect>()!.anchoredPosition = new System.Numerics.Vector2(offRight, 0);
    }

    public override void Open()
    {
        base.Open();
        foreach (var model in roleList) model.changebanzi(GameController.currentSurfNumber);
        InitRoleList();
        RefreshMoney();
        GameGlobal.yingyihang(gameObject);
    }

    public override void OnOpen()
    {
        RefreshMoney();
        InitRoleList();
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

    public void OnLanguageChanged() => InitRoleList();

    void RefreshMoney()
    {
        if (txtMoney != null) txtMoney.text = NumberText.Get(GameController.money);
    }

    /// <summary>+1 shows the previous surfer, −1 the next; the ends hold.</summary>
    public void Turn(int step)
    {
        int before = listIndex;
        listIndex += step;
        InitRoleList();
        if (listIndex != before) AudioManager.Instance.PlayShort(AudioManager.AudioType.anniu);
    }

    public void InitRoleList()
    {
        int n = roleList.Count;
        if (n == 0) return;
        listIndex = Math.Clamp(listIndex, 1 - n, 0);
        int width = (int)rectTransformWidth();
        for (int k = 0; k < n; k++)
        {
            roleList[k].SetPosition(k + listIndex, width);
            roleList[k].SetLocked(k < suoflagarray.Length && suoflagarray[k] != 0);
        }
        int i = ShownRole;
        var rows = Rows;
        if (rows == null || i >= rows.Count) return;
        bean = rows[i];
        CatalogueText.Apply(bean);
        if (txtName != null) txtName.text = CatalogueText.Name(bean);
        if (texing != null) texing.text = CatalogueText.Characteristic(bean);
        shuaxinbut(i);
        if (btnPrev != null) btnPrev.interactable = listIndex < 0;
        if (btnNext != null) btnNext.interactable = listIndex > 1 - n;
    }

    float rectTransformWidth() => gameObject.GetComponent<UIRect>()?.Size.X ?? World.Current.ScreenWidth;

    static List<thinglockmsg>? Rows => GameController.HasInstance ? GameController.Instance.sectionManager?.thinglockmsgList : null;

    /// <summary>Draws the action buttons for surfer <paramref name="temp"/>.</summary>
    public void shuaxinbut(int temp)
    {
        if (bean == null) return;
        if (suoflagarray[temp] == 0)
        {
            Show(butsuo, false);
            Show(butbuy, false);
            bool chosen = temp == GameController.currentRoleNumber;
            Show(butselect, chosen);
            Show(btnUse, !chosen);
            return;
        }
        Show(btnUse, false);
        Show(butselect, false);
        switch (bean.OpenType)
        {
            case ShareKind:
                Show(butbuy, false);
                Show(butsuo, true);
                SetSuo(GameGlobal.lan == 1 ? string.Format("分享5 ({0}/5)次后解锁", GameController.sharecount)
                                           : string.Format("Share 5 ({0}/5) unlock", GameController.sharecount), "Share");
                break;
            case ClearAdsKind:
                Show(butbuy, false);
                Show(butsuo, true);
                SetSuo(GameGlobal.lan == 1 ? "购买去广告解锁" : "Purchase to advertising unlock", "Remove ads");
                break;
            case AdsKind:
                Show(butbuy, false);
                Show(butsuo, true);
                if (bean.Id == 4) SetSuo(string.Format("{0}/{1}", GameController.adcount3, bean.Cost), "Watch ad");
                else if (bean.Id == 5) SetSuo(string.Format("{0}/{1}", GameController.adcount4, bean.Cost), "Watch ad");
                break;
            default:
                Show(butsuo, false);
                Show(butbuy, true);
                if (buttxt != null) buttxt.text = NumberText.Get(bean.Cost);
                // Buy stays pressable without the coins: the press says what is missing.
                if (butbuy != null) butbuy.interactable = true;
                break;
        }
    }

    void SetSuo(string text, string caption)
    {
        if (textsuo != null) textsuo.text = text;
        if (suoCaption != null) suoCaption.text = LanguageSwitch.Tr(caption);
    }

    static void Show(Button? button, bool shown) => FrontWidgets.Show(button, shown);

    public void OnUseRoleButtonClick()
    {
        int i = ShownRole;
        if (suoflagarray[i] != 0) return;
        Log.Info("当前选中的英雄是 ： " + i);
        GameController.Instance.CurrentRoleNumber = i;
        InitRoleList();
        UIController.save();
    }

    public void onclickbuy()
    {
        int i = ShownRole;
        if (bean == null || suoflagarray[i] == 0) return;
        if (GameController.money < bean.Cost)
        {
            EffLayer.instance?.msgbox("Not enough coins");
            return;
        }
        GameController.money -= bean.Cost;
        suoflagarray[i] = 0;
        RefreshMoney();
        UISettingPanel.callmonitor(2, i + 1, 1);
        UIController.save();
        InitRoleList();
    }

    public void gotoMainPanel()
    {
        UIController.Instance?.ClosePanel(UiPanel.RolePanel);
        UIController.Instance?.OpenPanel(UiPanel.StartPanel);
    }
}
