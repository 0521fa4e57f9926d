using Surf.Engine;

namespace Surf.Game;

/// <summary>The surfer carousel: swipe (or the arrows) between the five surfers, choose an unlocked one,
/// buy a locked one, or unlock it by its own kind: watching ads, sharing, or the clear-ads bonus.</summary>
public sealed partial class UISelectRolePanel : UICarouselPanel
{
    /// <summary>The scene's UISelectRolePanel; asking in a scene without one throws, naming it.</summary>
    public static UISelectRolePanel instance { get => Session.Current.Get<UISelectRolePanel>(); set => Session.Current.Register(value); }
    /// <summary>The scene's UISelectRolePanel, or null where it may lawfully be missing (a reward that arrives in a scene without the panel it pays).</summary>
    public static UISelectRolePanel? InstanceOrNull => Session.Current.Find<UISelectRolePanel>();
    /// <summary>Lock flags of the five surfers: 1 locked, 0 unlocked.</summary>
    public static int[] suoflagarray => Session.Current.Profile.surferLocks;

    /// <summary>Unlock kinds of the catalogue.</summary>
    public const int ShareKind = 3, ClearAdsKind = 4, AdsKind = 5;
    /// <summary>Shares that unlock a surfer of the share kind, as its button tells.</summary>
    public const int SharesToUnlock = 5;
    public const string RewardTag = "unlockrole";

    public List<SelectRoleModel> roleList = new();
    public UIText? textsuo, suoCaption;
    public Button? butsuo;
    public CarouselSwipe? swipe;
    /// <summary>The surfer an unlock ad was started for.</summary>
    public int adindex = -1;
    /// <summary>An unlock ad was started and has not paid yet: only such a request is rewarded.</summary>
    bool _unlockPending;
    /// <summary>The surfer a share was asked for, until the host reports it; −1 for none.</summary>
    int _sharePending = -1;

    public int ShownRole => Shown;
    public bool UnlockPending => _unlockPending;
    public bool SharePending => _sharePending >= 0;

    protected override int[] Locks => suoflagarray;
    protected override void Refresh() => InitRoleList();
    protected override int ItemCount => roleList.Count;
    protected override void Place(int k, float slot, float spacing) => roleList[k].Place(slot, spacing);

    public override void OnAwake()
    {
        Session.Current.Register(this);
        base.OnAwake();
        butsuo?.onClick.AddListener(onclicksuo);
        TakeSwipes(swipe);
    }

    /// <summary>The surfers stand on the board chosen now.</summary>
    protected override void Opening()
    {
        foreach (var model in roleList) model.changebanzi(GameController.currentSurfNumber);
    }

    public override void OnOpen()
    {
        RefreshMoney();
        InitRoleList();
    }

    public void InitRoleList()
    {
        int n = roleList.Count;
        if (n == 0) return;
        listIndex = Math.Clamp(listIndex, 1 - n, 0);
        for (int k = 0; k < n; k++) roleList[k].SetLocked(k < suoflagarray.Length && suoflagarray[k] != 0);
        Lay();
        int i = ShownRole;
        var rows = Rows;
        if (rows == null || i >= rows.Count) return;
        ShowRow(rows[i], n);
        shuaxinbut(i);
    }

    static List<thinglockmsg>? Rows => GameController.HasInstance ? GameController.Instance.sectionManager?.thinglockmsgList : null;

    /// <summary>Draws the action buttons for surfer <paramref name="temp"/>.</summary>
    public void shuaxinbut(int temp)
    {
        if (bean == null) return;
        if (suoflagarray[temp] == 0)
        {
            Show(butsuo, false);
            ShowOwned(temp == GameController.currentRoleNumber);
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
                ShowPrice(bean.Cost);
                break;
        }
    }

    void SetSuo(string text, string caption)
    {
        if (textsuo != null) textsuo.text = text;
        if (suoCaption != null) suoCaption.text = LanguageSwitch.Tr(caption);
    }

    public void OnUseRoleButtonClick() => UseShown();

    protected override void Choose(int i)
    {
        Log.Info("当前选中的英雄是 ： " + i);
        GameController.Instance.CurrentRoleNumber = i;
    }

    protected override void Bought(int i) => UISettingPanel.callmonitor(2, i + 1, 1);
}
