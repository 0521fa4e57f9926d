/*
 * Builds the whole settings screen in code: it creates the objects under the panel it is given and
 * stores the controls the panel needs in that panel's fields. Build lays out two cards side by
 * side and calls Row for each label, NameField for the text entry and Node once per avatar. The
 * general widgets come from FrontWidgets. It sets only looks, positions and starting texts; no
 * press handler is attached and no saved setting is read here.
 */
using System.Numerics;
using Surf.Engine;
using static Surf.Game.FrontWidgets;

namespace Surf.Game;

/// <summary>The settings screen: on the left the name, the chosen avatar and the switches; on the right
/// the grid of every avatar with its lock and tick.</summary>
public static class SettingLayout
{
    /// <summary>
    /// Six columns at a pitch of 96 take 576 units, which fits the 640-wide card.
    /// </summary>
    const int Columns = 6;
    /// <summary>
    /// The distance from one node to the next, not the node's size: Node draws each one 8 smaller,
    /// which leaves the gap.
    /// </summary>
    const float Cell = 96f;

    /// <summary>
    /// Call it once per panel. A second call would add a second set of objects under the same root
    /// and point the fields at the new ones.
    /// </summary>
    public static void Build(UISettingPanel panel)
    {
        var root = panel.transform;
        Backdrop(panel.gameObject, 0.3f);
        // The panel takes the presses that miss every control, so they do not reach the menu behind.
        Title(root, "Settings");
        panel.btnBack = Button(root, "btnBack", "Back", new Vector2(0f, 1f), new Vector2(110, -48), new Vector2(180, 64), calm: true);
        panel.btnControls = Button(root, "btnControls", "Controls", new Vector2(1f, 1f), new Vector2(-120, -48), new Vector2(200, 64), calm: true);

        var left = Panel(root, "Profile", new Vector2(520, 560), new Vector2(0.5f, 0.5f), new Vector2(-330, -30), Card).transform;
        // Tab reads each card down before it moves on to the next.
        left.gameObject.AddComponent<FocusGroup>();
        Row(left, "Name", 230);
        panel.nameinput = NameField(left, new Vector2(70, 230));
        Row(left, "Avatar", 130);
        var current = Panel(left, "touxiang", new Vector2(112, 112), new Vector2(0.5f, 0.5f), new Vector2(70, 130), Color.Hex(0xffffff, 0.15f), 20);
        var image = GameObject.Create("Image", current.transform);
        UIRect.Add(image, Vector2.Zero).Stretch(6, 6, 6, 6);
        UIImage.Add(image, Color.White, 16).raycastTarget = false;
        // The panel gets the frame, not the picture; the picture is the frame's child named
        // "Image".
        panel.touxiang = current;

        Row(left, "Sound", 40);
        // "ON" is only a starting text, here and on the two switches below, whatever the player's
        // setting is.
        panel.soundbut = Button(left, "soundbut", "ON", new Vector2(0.5f, 0.5f), new Vector2(70, 40), new Vector2(150, 56));
        Row(left, "Vibration", -28);
        panel.zhenbut = Button(left, "zhenbut", "ON", new Vector2(0.5f, 0.5f), new Vector2(70, -28), new Vector2(150, 56));
        Row(left, "Ghosts", -96);
        panel.ghostbut = Button(left, "ghostbut", "ON", new Vector2(0.5f, 0.5f), new Vector2(70, -96), new Vector2(150, 56));
        Row(left, "Language", -164);
        panel.btnChinese = Button(left, "btnChinese", "中文", new Vector2(0.5f, 0.5f), new Vector2(20, -164), new Vector2(120, 56));
        panel.btnEnglish = Button(left, "btnEnglish", "English", new Vector2(0.5f, 0.5f), new Vector2(160, -164), new Vector2(140, 56));
        // The build's version, small in the corner, for a player who reports a problem.
        panel.txtVersion = Text(root, "v" + BuildVersion.Number, new Vector2(1f, 0f), new Vector2(-110, 22), 20, new Vector2(200, 30), TextAnchor.MiddleRight);
        panel.txtVersion.color = Color.Hex(0xe0f2fe, 0.8f);
        panel.yinsibut = Button(left, "yinsibut", "Privacy policy", new Vector2(0.5f, 0.5f), new Vector2(0, -236), new Vector2(300, 56), calm: true);

        var right = Panel(root, "Avatars", new Vector2(640, 560), new Vector2(0.5f, 0.5f), new Vector2(285, -30), Card).transform;
        right.gameObject.AddComponent<FocusGroup>();
        var tip = Text(right, "Tap an avatar to use it", new Vector2(0.5f, 1f), new Vector2(0, -34), 24, new Vector2(600, 34));
        tip.color = Color.Hex(0xbae6fd);
        panel.tipgen = tip.gameObject;
        panel.txtGoal = Text(right, "", new Vector2(0.5f, 0f), new Vector2(0, 50), 24, new Vector2(600, 60));
        panel.txtGoal.color = Color.Hex(0xfde68a);
        // The catalogue sets the number of nodes, but never below MinAvatars, so a catalogue that
        // fails to load still gives a grid. Index i in the array is the node named "TX" + i.
        int count = Math.Max(GameSectionManager.MinAvatars, AvatarCount());
        panel.touxiangarray = new GameObject[count];
        for (int i = 0; i < count; i++) panel.touxiangarray[i] = Node(right, i);
        // Last, so it draws over the two cards.
        panel.controls = ControlsDialog.Build(root);
    }

    static int AvatarCount()
    {
        // The grid has a node for each avatar of the catalogue that sits beside the program.
        var section = World.Current.Resources.Load<GameSectionManager>("section");
        // A missing section counts as 0 avatars; a long list is cut at MaxAvatars.
        return Math.Min(section?.headlockmsgList.Count ?? 0, GameSectionManager.MaxAvatars);
    }

    /// <summary>
    /// Measures y from the card's middle; Build passes the same y to the control so that label and
    /// control share a line.
    /// </summary>
    static void Row(Transform card, string label, float y)
    {
        Text(card, label, new Vector2(0.5f, 0.5f), new Vector2(-150, y), 28, new Vector2(180, 40), TextAnchor.MiddleLeft);
    }

    static InputField NameField(Transform card, Vector2 pos)
    {
        var go = GameObject.Create("nameinput", card);
        UIRect.Add(go, new Vector2(300, 58), new Vector2(0.5f, 0.5f), pos);
        var back = UIImage.Add(go, Color.Hex(0xf8fafc), 14);
        var field = go.AddComponent<InputField>();
        field.targetGraphic = back;
        var text = GameObject.Create("Text", go.transform);
        // The placeholder below uses the same insets, so the hint sits exactly where typed text
        // will appear.
        UIRect.Add(text, Vector2.Zero).Stretch(16, 0, 16, 0);
        field.textComponent = UIText.Add(text, "", 28, Color.Hex(0x0f172a), TextAnchor.MiddleLeft);
        // One line that the caret follows: a long name is drawn smaller rather than on a second line.
        field.textComponent.wrap = false;
        var hint = GameObject.Create("Placeholder", go.transform);
        UIRect.Add(hint, Vector2.Zero).Stretch(16, 0, 16, 0);
        field.placeholder = UIText.Add(hint, "Name", 28, Color.Hex(0x94a3b8), TextAnchor.MiddleLeft);
        return field;
    }

    static GameObject Node(Transform grid, int i)
    {
        // Fills row by row. Node 8 gets column 2, row 1, so x = (2 - 2.5) * 96 = -48 and y = -110
        // - 96 = -206.
        int column = i % Columns, row = i / Columns;
        var go = GameObject.Create("TX" + i, grid);
        UIRect.Add(go, new Vector2(Cell - 8, Cell - 8), new Vector2(0.5f, 1f),
            new Vector2((column - (Columns - 1) / 2f) * Cell, -110 - row * Cell));
        var frame = UIImage.Add(go, Color.Hex(0xffffff, 0.12f), 16);
        var icon = GameObject.Create("img_icon", go.transform);
        UIRect.Add(icon, Vector2.Zero).Stretch(5, 5, 5, 5);
        var picture = UIImage.Add(icon, Color.White, 12);
        picture.raycastTarget = false;

        var suo = GameObject.Create("suo", go.transform);
        UIRect.Add(suo, new Vector2(34, 34), new Vector2(1f, 0f), new Vector2(-16, 16));
        // Takes no presses, like the picture and the tick, so the frame under them is what the
        // button reacts through.
        UIImage.Add(suo, Color.White, 0, AvatarSprites.Load("Lock")).raycastTarget = false;

        // Shares the bottom right corner with suo and is drawn over it. Neither is hidden here, so
        // their state must be set after the build.
        var gou = GameObject.Create("gou", go.transform);
        UIRect.Add(gou, new Vector2(36, 36), new Vector2(1f, 0f), new Vector2(-14, 14));
        UIImage.Add(gou, Color.White, 0, AvatarSprites.Load("Tick")).raycastTarget = false;

        var button = go.AddComponent<Button>();
        button.targetGraphic = frame;
        var node = go.AddComponent<TXNode>();
        node.tx = picture;
        node.suo = suo;
        node.gou = gou;
        return go;
    }
}
