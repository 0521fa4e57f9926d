/*
 * Builds a simple start menu and a simple result card, each on the panel passed in, and stores the
 * widgets that change later in that panel's fields. Start and End are independent of each other
 * and share only the two colours and the helpers Text and ButtonWithLabel. No click handlers are
 * attached here, and End leaves its card hidden under a transparent shade, so the code that owns
 * the panel has to connect the buttons and reveal the result.
 */
using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>The main menu and the end of a run as they stand until the full screens arrive: a title, the
/// best score and money, a start button; the result of the run with a restart button.</summary>
public static class MenuLayouts
{
    static readonly Color Ink = Color.Hex(0x0b3a5b, 0.85f);
    static readonly Color Accent = Color.Hex(0xff7a1a);

    public static void Start(UIStartPanel panel)
    {
        var root = panel.transform;
        // The whole screen is the start button's larger twin.
        UIImage.Add(panel.gameObject, Color.Clear);
        var title = Text(root, "Endless Surf", new Vector2(0.5f, 0.5f), new Vector2(0, 190), 92, new Vector2(900, 110));
        title.bold = true;
        panel.bestScore = Text(root, "0", new Vector2(0.5f, 0.5f), new Vector2(0, 62), 44, new Vector2(600, 56));
        // Stands above the number although it is created after it: the offsets place them, 106
        // against 62 from the middle.
        var caption = Text(root, "Best score", new Vector2(0.5f, 0.5f), new Vector2(0, 106), 26, new Vector2(600, 36));
        caption.color = Color.Hex(0xe0f2fe);
        // Left-aligned, so a growing amount extends to the right, away from the coin.
        panel.txt_money = Text(root, "0", new Vector2(0f, 1f), new Vector2(230, -48), 32, new Vector2(320, 48), TextAnchor.MiddleLeft);
        var coin = GameObject.Create("CoinIcon", root);
        UIRect.Add(coin, new Vector2(34, 34), new Vector2(0f, 1f), new Vector2(40, -48));
        UIImage.Add(coin, Color.Hex(0xfacc15), 17);
        // Only a rectangle is made here, with no image. Its anchor is a fraction of the parent, so
        // on a root 1280 wide it lies at 1024, 90 below the middle.
        var preview = GameObject.Create("Preview", root);
        UIRect.Add(preview, new Vector2(260, 360), new Vector2(0.8f, 0.5f), new Vector2(0, -90));
        panel.goPreview = preview;
        panel.btnStart = ButtonWithLabel(root, "Start", new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(300, 92));
        Text(root, "Press Enter or click to start", new Vector2(0.5f, 0.5f), new Vector2(0, -130), 26, new Vector2(900, 40));
        Text(root, "Steer with the arrow keys or by pressing either side of the screen", new Vector2(0.5f, 0f), new Vector2(0, 40), 22, new Vector2(1200, 34));
    }

    public static void End(UIEndPanel panel)
    {
        var root = panel.transform;
        // Alpha 0 makes the shade invisible at first; imgShade keeps it so that it can be darkened
        // later.
        panel.imgShade = UIImage.Add(panel.gameObject, Color.Hex(0x04213a, 0f));
        var card = GameObject.Create("Card", root);
        panel.goCard = card;
        // The children added below stay unseen until goCard is activated.
        card.SetActive(false);
        UIRect.Add(card, new Vector2(560, 380), new Vector2(0.5f, 0.5f), new Vector2(0, 10));
        var bg = UIImage.Add(card, Color.Hex(0x0f172a, 0.78f), 28);
        bg.raycastTarget = false;
        Text(card.transform, "Game over", new Vector2(0.5f, 1f), new Vector2(0, -52), 52, new Vector2(520, 70)).bold = true;
        Text(card.transform, "Score", new Vector2(0.5f, 1f), new Vector2(0, -112), 24, new Vector2(520, 32)).color = Color.Hex(0xbae6fd);
        panel.txtScore = Text(card.transform, "0", new Vector2(0.5f, 1f), new Vector2(0, -158), 58, new Vector2(520, 70));
        Text(card.transform, "Best", new Vector2(0.5f, 1f), new Vector2(-110, -222), 24, new Vector2(200, 32)).color = Color.Hex(0xbae6fd);
        panel.txtRecord = Text(card.transform, "0", new Vector2(0.5f, 1f), new Vector2(-110, -256), 34, new Vector2(200, 44));
        Text(card.transform, "Money", new Vector2(0.5f, 1f), new Vector2(110, -222), 24, new Vector2(200, 32)).color = Color.Hex(0xbae6fd);
        panel.txtMoney = Text(card.transform, "0", new Vector2(0.5f, 1f), new Vector2(110, -256), 34, new Vector2(200, 44));
        // Anchored to the card's bottom while the texts hang from its top, so a change of card
        // height alters the gap between them.
        panel.btnRestart = ButtonWithLabel(card.transform, "Restart", new Vector2(0.5f, 0f), new Vector2(0, 58), new Vector2(260, 74));
    }

    /// <summary>
    /// The text doubles as the object's name, so counters that start as "0" share one name under
    /// their parent; reach them through the panel's fields, not by name.
    /// </summary>
    static UIText Text(Transform parent, string text, Vector2 anchor, Vector2 pos, float size, Vector2 box, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var go = GameObject.Create(text, parent);
        UIRect.Add(go, box, anchor, pos);
        var t = UIText.Add(go, text, size, Color.White, align);
        t.outline = Ink;
        return t;
    }

    /// <summary>
    /// Corner radius and letter size follow the height: 92 gives radius 46 and size 38.64. The
    /// width plays no part, so a longer label needs a wider button from the caller.
    /// </summary>
    static Button ButtonWithLabel(Transform parent, string label, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var go = GameObject.Create("btn" + label, parent);
        UIRect.Add(go, size, anchor, pos);
        var image = UIImage.Add(go, Accent, size.Y / 2);
        image.gradientTop = Color.Hex(0xffb347);
        var button = go.AddComponent<Button>();
        button.targetGraphic = image;
        var text = GameObject.Create(label, go.transform);
        UIRect.Add(text, Vector2.Zero).Stretch();
        var t = UIText.Add(text, label, size.Y * 0.42f, Color.White);
        t.bold = true;
        t.outline = Color.Hex(0x7c2d12, 0.7f);
        return button;
    }
}
