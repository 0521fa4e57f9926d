using Surf.Engine;

namespace Surf.Game;

/// <summary>Base of the two catalogue carousels (surfers, boards): one item shown at a time, turned with
/// the arrows, a swipe or the side buttons; an owned item is chosen with "Use", a locked one bought with
/// money. What differs (how items are laid out, unlocked and chosen) is each panel's own.</summary>
public abstract class UICarouselPanel : UIBasePanel, ILanguageAware
{
    public UIText? txtName, texing, txtMoney, buttxt;
    public Button? btnBack, btnUse, butselect, butbuy, btnPrev, btnNext;

    /// <summary>Minus the index of the shown item; kept between openings.</summary>
    public int listIndex;
    /// <summary>The shown item's catalogue row.</summary>
    public thinglockmsg? bean;

    /// <summary>Lock flags of the items: 1 locked, 0 unlocked.</summary>
    protected abstract int[] Locks { get; }
    /// <summary>Lays the items out around the shown one and shows its row and buttons.</summary>
    protected abstract void Refresh();
    /// <summary>Makes item <paramref name="i"/> the one the next run uses.</summary>
    protected abstract void Choose(int i);
    /// <summary>On every opening, once the panel is shown and before the items are laid out.</summary>
    protected virtual void Opening() { }
    /// <summary>After an item was bought, before the profile is saved.</summary>
    protected virtual void Bought(int i) { }

    protected int Shown => -listIndex;

    public override void OnAwake()
    {
        btnBack?.onClick.AddListener(gotoMainPanel);
        btnUse?.onClick.AddListener(UseShown);
        butselect?.onClick.AddListener(UseShown);
        butbuy?.onClick.AddListener(onclickbuy);
        btnPrev?.onClick.AddListener(() => Turn(1));
        btnNext?.onClick.AddListener(() => Turn(-1));
    }

    public override void Open()
    {
        base.Open();
        Opening();
        Refresh();
        RefreshMoney();
        GameGlobal.yingyihang(gameObject);
    }

    /// <summary>The carousel answers the arrows itself. Enter and Space are the focus navigator's (they press
    /// what the focus ring shows), and Escape goes the way every screen's does.</summary>
    public override void OnUpdate()
    {
        RefreshMoney();
        var input = World.Current.Input;
        if (World.Current.Pointer.FocusedField != null || OpenedThisFrame) return;
        if (input.GetKeyDown(Key.Left)) Turn(1);
        else if (input.GetKeyDown(Key.Right)) Turn(-1);
    }

    public void OnLanguageChanged() => Refresh();

    protected void RefreshMoney()
    {
        if (txtMoney != null) txtMoney.text = NumberText.Get(GameController.money);
    }

    /// <summary>+1 shows the previous item, −1 the next; the ends hold.</summary>
    public void Turn(int step)
    {
        int before = listIndex;
        listIndex += step;
        Refresh();
        if (listIndex != before) AudioManager.Instance.PlayShort(AudioManager.AudioType.anniu);
    }

    /// <summary>Shows the row's name and trait, and which way the carousel can still turn over <paramref name="count"/> items.</summary>
    protected void ShowRow(thinglockmsg row, int count)
    {
        bean = row;
        CatalogueText.Apply(row);
        if (txtName != null) txtName.text = CatalogueText.Name(row);
        if (texing != null) texing.text = CatalogueText.Characteristic(row);
        if (btnPrev != null) btnPrev.interactable = listIndex < 0;
        if (btnNext != null) btnNext.interactable = listIndex > 1 - count;
    }

    /// <summary>An owned item: "In use" when it is the chosen one, else "Use".</summary>
    protected void ShowOwned(bool chosen)
    {
        Show(butbuy, false);
        Show(butselect, chosen);
        Show(btnUse, !chosen);
    }

    /// <summary>A locked item bought with money: its price. Buy stays pressable without the coins: the press
    /// says what is missing.</summary>
    protected void ShowPrice(int cost)
    {
        Show(btnUse, false);
        Show(butselect, false);
        Show(butbuy, true);
        if (buttxt != null) buttxt.text = NumberText.Get(cost);
        if (butbuy != null) butbuy.interactable = true;
    }

    protected static void Show(Button? button, bool shown) => FrontWidgets.Show(button, shown);

    protected void UseShown()
    {
        int i = Shown;
        if (Locks[i] != 0) return;
        Choose(i);
        Refresh();
        UIController.save();
    }

    public void onclickbuy()
    {
        int i = Shown;
        if (bean == null || Locks[i] == 0) return;
        if (GameController.money < bean.Cost)
        {
            EffLayer.instance.msgbox("Not enough coins");
            return;
        }
        GameController.money -= bean.Cost;
        Locks[i] = 0;
        RefreshMoney();
        Bought(i);
        UIController.save();
        Refresh();
        EffLayer.instance.addpurchase();
    }

    public void gotoMainPanel() => Leave(PanelExit.Back);
}
