/*
 * Builds the surfer and board screens in code and hands each control over by storing it in a field
 * of the panel, which is how the panel reaches it later. Role makes one holder per surfer at once,
 * while Surf collects the board templates and makes a single stand, leaving its carousel empty.
 * Both get their arrows, name and trait texts and two-line buttons from the private helpers below.
 * No state is kept between calls, and a second call on the same panel would add a second set of
 * controls.
 */
using System.Numerics;
using Surf.Engine;
using static Surf.Game.FrontWidgets;

namespace Surf.Game;

/// <summary>The surfer and board screens: a title, back and money on top, the carousel in the middle with
/// arrows at its sides, the shown item's name and trait below it and one action button at the bottom.</summary>
public static class SelectionLayouts
{
    /// <summary>
    /// Anchors are fractions of the parent with y counted upwards, so an offset from TopLeft needs
    /// a negative y to move down into the screen.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0f), TopLeft = new(0f, 1f);

    public static void Role(UISelectRolePanel panel)
    {
        var root = panel.transform;
        Backdrop(panel.gameObject, 0.18f);
        // This area stretches over the whole panel, so a swipe may begin well outside the
        // carousel; the board screen limits swipes to the carousel instead.
        var area = GameObject.Create("SwipeArea", root);
        UIRect.Add(area, Vector2.Zero).Stretch();
        panel.swipe = CarouselSwipe.Add(area);
        Title(root, "Surfer");
        panel.btnBack = Button(root, "btnBack", "Back", TopLeft, new Vector2(110, -48), new Vector2(180, 64), calm: true);
        panel.txtMoney = Money(root);

        var carousel = GameObject.Create("Carousel", root);
        UIRect.Add(carousel, new Vector2(1280, 400), Centre, new Vector2(0, 30));
        // A holder's place in roleList equals its role number. SelectRoleModel.changebanzi picks
        // the figure by that number and builds nothing when it is out of range.
        for (int i = 0; i < GameSectionManager.SurferCount; i++)
        {
            var holder = GameObject.Create("Role" + i, carousel.transform);
            // Every holder starts as a point in the middle; SelectRoleModel.SetPosition later
            // gives it a slot and Update slides it there.
            UIRect.Add(holder, Vector2.Zero, Centre, Vector2.Zero);
            // A padlock by the head of a surfer still to unlock.
            var lockMark = GameObject.Create("imgLockMark", holder.transform);
            // The offset is the one SelectRoleModel.SetPosition uses for the middle slot, so
            // change both together.
            UIRect.Add(lockMark, new Vector2(52, 52), Centre, new Vector2(70, 150));
            UIImage.Add(lockMark, Color.White, 0, AvatarSprites.Load("Lock")).raycastTarget = false;
            lockMark.SetActive(false);
            // Awake looks the padlock up once by the name "imgLockMark", so that child has to
            // exist under the holder by then and keep its name.
            var model = holder.AddComponent<SelectRoleModel>();
            model.role = i;
            panel.roleList.Add(model);
        }
        (panel.btnPrev, panel.btnNext) = Arrows(root);
        Caption(root, out panel.txtName, out panel.texing);

        // The action buttons share one spot and nothing here hides any of them, so the panel must
        // show just the one that fits the surfer's state.
        var pos = new Vector2(0, 70);
        var size = new Vector2(300, 84);
        panel.btnUse = Button(root, "btnUse", "Use", Bottom, pos, size);
        panel.butselect = Button(root, "butselect", "In use", Bottom, pos, size, calm: true);
        panel.butbuy = TwoLineButton(root, "butbuy", "Buy", pos, size, out panel.buttxt);
        panel.butsuo = TwoLineButton(root, "butsuo", "Watch ad", pos, new Vector2(480, 84), out panel.textsuo);
        // Replaces the size of 30 that TwoLineButton gives its value text.
        panel.textsuo!.fontSize = 24;
        // The upper line is kept as well, so both lines of this button can be changed later.
        panel.suoCaption = Label(panel.butsuo);
    }

    /// <summary>
    /// Fills the board panel. The templates go into surfModels first, then the controls are made;
    /// the boards themselves are not placed in the carousel here.
    /// </summary>
    public static void Surf(UISelectSurfPanel panel)
    {
        var root = panel.transform;
        // The board templates "1" … "40", in board order: the run builds the chosen one from this list.
        for (int i = 0; i < BoardTemplates.Count; i++)
        {
            // Resource names count from 1 and the loop from 0, so i = 0 loads "1". A name that
            // loads nothing adds no entry.
            var board = World.Current.Resources.Load<GameObject>((i + 1).ToString());
            if (board != null) panel.surfModels.Add(board);
        }
        Backdrop(panel.gameObject, 0.18f);
        Title(root, "Surfboard");
        panel.btnBack = Button(root, "btnBack", "Back", TopLeft, new Vector2(110, -48), new Vector2(180, 64), calm: true);
        panel.txtMoney = Money(root);

        // The carousel's own area is the only place that takes swipes.
        var carousel = GameObject.Create("SurfRoot", root);
        UIRect.Add(carousel, new Vector2(1280, 360), Centre, new Vector2(0, 60));
        CarouselSwipe.Add(carousel);
        panel.surfRoot = carousel.transform;
        // The panel receives one stand without a parent; placing it under surfRoot is left to the
        // panel.
        panel.surfParentObj = Stand();
        (panel.btnPrev, panel.btnNext) = Arrows(root);
        Caption(root, out panel.txtName, out panel.texing);
        panel.txtIndex = Text(root, "1 / 40", Bottom, new Vector2(0, 250), 22, new Vector2(300, 30));
        panel.txtIndex.color = Color.Hex(0xbae6fd);

        var pos = new Vector2(0, 70);
        var size = new Vector2(300, 84);
        panel.btnUse = Button(root, "btnUse", "Use", Bottom, pos, size);
        panel.butselect = Button(root, "butselect", "In use", Bottom, pos, size, calm: true);
        panel.butbuy = TwoLineButton(root, "butbuy", "Buy", pos, size, out panel.buttxt);
    }

    /// <summary>The stand a carousel board rests on: a ring of foam on a disc of sea.</summary>
    static GameObject Stand()
    {
        // Sizes below are in world units; SelectSurfModel turns them into canvas units by scaling
        // its holder by 120 or 82.
        var stand = new GameObject("SurfHolder");
        var tilt = Shapes.Node(stand.transform, "Tilt", Vector3.Zero);
        // The foam disc is wider (2.9 against 2.6) and lies 0.04 lower at the same thickness, so
        // only its rim shows around the sea disc.
        Shapes.Part(tilt.transform, "cylinder", Color.Hex(0xf0f9ff), new Vector3(0, -0.2f, 0), new Vector3(2.9f, 0.05f, 2.9f));
        Shapes.Part(tilt.transform, "cylinder", Color.Hex(0x38bdf8), new Vector3(0, -0.16f, 0), new Vector3(2.6f, 0.05f, 2.6f));
        return stand;
    }

    /// <summary>
    /// The arrows mirror each other, 90 units in from the left and right edges. The pair is
    /// returned as previous, then next, and callers unpack it in that order.
    /// </summary>
    static (Button, Button) Arrows(Transform root)
    {
        var prev = Button(root, "btnPrev", "<", new Vector2(0f, 0.5f), new Vector2(90, 30), new Vector2(84, 84), calm: true);
        var next = Button(root, "btnNext", ">", new Vector2(1f, 0.5f), new Vector2(-90, 30), new Vector2(84, 84), calm: true);
        return (prev, next);
    }

    /// <summary>
    /// Both texts start empty for the panel to fill. They hang from the bottom edge like the action
    /// buttons, so their distance to those stays the same at any screen height.
    /// </summary>
    static void Caption(Transform root, out UIText? name, out UIText? trait)
    {
        name = Text(root, "", Bottom, new Vector2(0, 205), 44, new Vector2(800, 56));
        name.bold = true;
        trait = Text(root, "", Bottom, new Vector2(0, 160), 26, new Vector2(1000, 36));
        trait.color = Color.Hex(0xe0f2fe);
    }

    /// <summary>A button with a small caption on top and a larger value below it (a price, a count).</summary>
    static Button TwoLineButton(Transform root, string name, string caption, Vector2 pos, Vector2 size, out UIText? value)
    {
        // The label that Button makes becomes the upper caption, and a second text is added for
        // the value.
        var button = Button(root, name, caption, Bottom, pos, size);
        var label = Label(button);
        label.fontSize = 22;
        var labelRect = label.gameObject.GetComponent<UIRect>()!;
        // The insets run left, bottom, right, top. For a height of 84 the caption keeps 42 below
        // and 4 above, leaving 38.
        labelRect.Stretch(8, size.Y * 0.5f, 8, 4);
        var v = GameObject.Create("Value", button.transform);
        // For a height of 84 the top inset is 35.28, so the value is 42.72 high and its box
        // reaches 6.72 into the caption's.
        UIRect.Add(v, Vector2.Zero).Stretch(8, 6, 8, size.Y * 0.42f);
        value = UIText.Add(v, "", 30, Color.White);
        value.bold = true;
        value.outline = Color.Hex(0x7c2d12, 0.7f);
        return button;
    }
}
