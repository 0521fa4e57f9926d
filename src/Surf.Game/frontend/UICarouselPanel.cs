using System.Globalization;
using Surf.Engine;

namespace Surf.Game;

/// <summary>Base of the two catalogue carousels (surfers, boards): one item shown at a time, turned with
/// the arrows, the side buttons or the pointer, which drags the strip and flicks it on; an owned item is
/// chosen with "Use", a locked one bought with money. The strip slides between items on its own
/// <see cref="CarouselMotion"/>; what differs (how an item looks at a place of the strip, how it is
/// unlocked and chosen) is each panel's own.</summary>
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
    /// <summary>How many items the strip holds now.</summary>
    protected abstract int ItemCount { get; }
    /// <summary>Puts item <paramref name="k"/> at <paramref name="slot"/> items right of the middle (fractional
    /// during a slide), <paramref name="spacing"/> canvas units apart.</summary>
    protected abstract void Place(int k, float slot, float spacing);

    /// <summary>Where the strip is between items: the selection (<see cref="listIndex"/>) changes at once,
    /// the picture follows it.</summary>
    public CarouselMotion Motion { get; } = new();

    protected int Shown => -listIndex;

    /// <summary>Canvas units between the middles of neighbouring items: a third of the panel's width.</summary>
    protected float Spacing => (gameObject.GetComponent<UIRect>()?.Size.X ?? World.Current.ScreenWidth) / 3f;

    /// <summary>Where the strip was when the pointer took hold of it.</summary>
    float _heldAt;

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
        // The panel comes back on the item last shown, at rest: a slide or a hold cut off by leaving is over.
        Motion.SnapTo(Shown);
        LayOut();
        RefreshMoney();
        GameGlobal.yingyihang(gameObject);
    }

    /// <summary>The pointer drags the strip through <paramref name="swipe"/>.</summary>
    protected void TakeSwipes(CarouselSwipe? swipe)
    {
        if (swipe == null) return;
        swipe.onHold = Hold;
        swipe.onDrag = Drag;
        swipe.onLetGo = LetGo;
    }

    void Hold()
    {
        _heldAt = Motion.Position;
        Motion.BeginDrag();
    }

    /// <summary>The strip keeps under the pointer: moving the pointer left brings the next items in.</summary>
    void Drag(float right)
    {
        if (!Motion.Dragging) return;
        Motion.DragTo(_heldAt - right / Spacing);
        Follow(Motion.Nearest);
    }

    void LetGo(float right, float speedRight)
    {
        if (!Motion.Dragging) return;
        float spacing = Spacing;
        float at = Motion.Position;
        int item = Motion.Release(-speedRight / spacing, -right / spacing, CarouselSwipe.MinSwipe / spacing);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"{panelType}: let go at {at:0.00} ({right:0} units right of the press, {speedRight:0} a second), settles on {item}"));
        Follow(item);
    }

    /// <summary>The name, trait and buttons belong to the item in the middle, also while the strip is held.</summary>
    void Follow(int item)
    {
        if (item == Shown) return;
        listIndex = -item;
        Refresh();
        AudioManager.Instance.PlayShort(AudioManager.AudioType.anniu);
    }

    /// <summary>Called by each panel's list refresh once <see cref="listIndex"/> is clamped: the strip heads
    /// for the shown item from wherever it is (a held strip stays under the pointer) and the items are laid out.</summary>
    protected void Lay()
    {
        Motion.Count = ItemCount;
        if (!Motion.Dragging) Motion.GoTo(Shown);
        LayOut();
    }

    void LayOut()
    {
        int n = ItemCount;
        float spacing = Spacing;
        for (int k = 0; k < n; k++) Place(k, k - Motion.Position, spacing);
    }

    /// <summary>The carousel answers the arrows itself. Enter and Space are the focus navigator's (they press
    /// what the focus ring shows), and Escape goes the way every screen's does.</summary>
    public override void OnUpdate()
    {
        RefreshMoney();
        var input = World.Current.Input;
        if (World.Current.Pointer.FocusedField == null && !OpenedThisFrame)
        {
            if (input.GetKeyDown(Key.Left)) Turn(1);
            else if (input.GetKeyDown(Key.Right)) Turn(-1);
        }
        if (!Motion.Moving) return;
        Motion.Step(World.Current.unscaledDeltaTime);
        LayOut();
        if (!Motion.Moving) Log.Info($"{panelType}: at rest on {Motion.Target}");
    }

    public void OnLanguageChanged() => Refresh();

    protected void RefreshMoney()
    {
        if (txtMoney != null) txtMoney.text = NumberText.Get(GameController.money);
    }

    /// <summary>+1 shows the previous item, −1 the next; the ends hold. A turn in the middle of a slide
    /// goes on from where the strip is; one while the pointer holds the strip takes it from the pointer.</summary>
    public void Turn(int step)
    {
        int before = listIndex;
        listIndex += step;
        Motion.GoTo(-listIndex); // takes the strip from a holding pointer; the refresh then clamps the target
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
