using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>The rank list's look: a dark glossy card with the title between two round arrows, the
/// recycled list of rows, the player's own row fixed under it, and a back button.</summary>
public static class RankListLayout
{
    /// <summary>
    /// Rows repeat every 62 + 8 = 70 units; the view's width and the scroll step are derived from
    /// these values, so change them here.
    /// </summary>
    public const float RowWidth = 700f, RowHeight = 62f, RowGap = 8f;
    static readonly Color Ink = Color.Hex(0x0b3a5b, 0.85f);
    static readonly Color Accent = Color.Hex(0xff7a1a);
    static readonly Color Muted = Color.Hex(0xbae6fd);

    public static void Build(UIRankListPanel panel)
    {
        var root = panel.transform;
        // The shade takes every press outside the card, so nothing behind the panel reacts.
        UIImage.Add(panel.gameObject, Color.Hex(0x04213a, 0.55f));

        var card = GameObject.Create("Card", root);
        UIRect.Add(card, new Vector2(780, 650), new Vector2(0.5f, 0.5f), new Vector2(0, -6));
        UIImage.Add(card, Color.Hex(0x0f172a, 0.84f), 30).raycastTarget = false;
        var ct = card.transform;

        panel.title = Text(ct, UIRankListPanel.WorldTitle, new Vector2(0.5f, 1f), new Vector2(0, -50), 40, new Vector2(460, 56));
        panel.title.bold = true;
        panel.left = RoundButton(ct, "left", "<", new Vector2(-300, -50));
        panel.right = RoundButton(ct, "right", ">", new Vector2(300, -50));

        // The list: a clipped view with the rows' content inside.
        var view = GameObject.Create("ScrollView", ct);
        var viewRect = UIRect.Add(view, new Vector2(RowWidth + 20, 404), new Vector2(0.5f, 1f), new Vector2(0, -96));
        viewRect.pivot = new Vector2(0.5f, 1f);
        // Clear, but it takes the drags that land between rows.
        UIImage.Add(view, Color.Clear);
        var grid = GameObject.Create("grid", view.transform);
        var gridRect = UIRect.Add(grid, new Vector2(RowWidth, 0), new Vector2(0.5f, 1f), Vector2.Zero);
        gridRect.pivot = new Vector2(0.5f, 1f);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.content = gridRect;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Elastic;
        scroll.scrollSensitivity = RowHeight + RowGap;
        panel.grid = grid;
        panel.txtEmpty = Text(view.transform, "No other surfers on this board yet", new Vector2(0.5f, 0.5f), new Vector2(0, -40), 26, new Vector2(680, 40));
        panel.txtEmpty.color = Muted;
        panel.txtEmpty.gameObject.SetActive(false);

        // The row template stays hidden outside the list; the recycled list copies it.
        var template = Row(root, "itemobject");
        template.transform.localPosition = new Vector3(0, 0, 0);
        template.gameObject.SetActive(false);
        panel.itemobject = template;

        var move = panel.gameObject.AddComponent<ScrollMove>();
        move.scrollRect = scroll;
        move.gridRect = gridRect;
        move.itemTemplate = template.gameObject;
        move.spacing = new Vector2(0, RowGap);
        move.itemCount = 0;
        panel.list = move;

        // The player's own row, fixed under the list.
        var mine = Row(ct, "myitem");
        var mineRect = mine.GetComponent<UIRect>()!;
        mineRect.anchorMin = mineRect.anchorMax = new Vector2(0.5f, 0f);
        mineRect.pivot = new Vector2(0.5f, 0.5f);
        mineRect.anchoredPosition = new Vector2(0, 78);
        panel.myitem = mine;
        var caption = Text(ct, "You", new Vector2(0.5f, 0f), new Vector2(-RowWidth / 2 + 24, 124), 20, new Vector2(120, 26), TextAnchor.MiddleLeft);
        caption.color = Muted;

        panel.btnBack = PillButton(root, "Back", new Vector2(0f, 1f), new Vector2(110, -50), new Vector2(170, 64));
        // The arrows belong to the list (Left and Right switch it, Up and Down choose a row), and so does Enter
        // (it watches the chosen row) until Tab shows the focus ring.
        UiKit.Scope(panel.gameObject, null, null, arrowKeys: false);
    }

    /// <summary>One row: the two rank nodes (medal or number, each with its background), avatar, name,
    /// country, score, and the "not ranked" text.</summary>
    static PHItem Row(Transform parent, string name)
    {
        var go = GameObject.Create(name, parent);
        var rect = UIRect.Add(go, new Vector2(RowWidth, RowHeight), new Vector2(0.5f, 1f), Vector2.Zero);
        rect.pivot = new Vector2(0.5f, 1f);
        var item = go.AddComponent<PHItem>();
        var t = go.transform;
        // The whole row is one button, under everything it shows; the pointer's, not the focus ring's (the list
        // has its own chosen row for Enter).
        var hit = GameObject.Create("press", t);
        UIRect.Add(hit, Vector2.Zero).Stretch();
        var hitImage = UIImage.Add(hit, Color.Clear, RowHeight / 2);
        item.press = hit.AddComponent<Button>();
        item.press.targetGraphic = hitImage;
        item.press.navigable = false;

        var top = GameObject.Create("top3node", t);
        item.top3node = top;
        UIRect.Add(top, Vector2.Zero).Stretch();
        item.top3back = UIImage.Add(top, PHItem.TopRowColor, RowHeight / 2);
        item.top3back.raycastTarget = false;
        var medal = GameObject.Create("top3no", top.transform);
        UIRect.Add(medal, new Vector2(46, 46), new Vector2(0f, 0.5f), new Vector2(44, 0));
        item.top3no = UIImage.Add(medal, Color.Hex(0xfacc15), 23);
        item.top3no.gradientTop = Color.Hex(0xffffff, 0.55f);
        item.top3no.raycastTarget = false;
        item.top3text = Text(medal.transform, "1", new Vector2(0.5f, 0.5f), Vector2.Zero, 26, new Vector2(46, 46));
        item.top3text.color = Color.Hex(0x3b2a06);
        item.top3text.outline = Color.Clear;
        item.top3text.bold = true;

        var normal = GameObject.Create("normalnode", t);
        item.normalnode = normal;
        UIRect.Add(normal, Vector2.Zero).Stretch();
        item.normalback = UIImage.Add(normal, PHItem.RowColor, RowHeight / 2);
        item.normalback.raycastTarget = false;
        item.normalno = Text(normal.transform, "4", new Vector2(0f, 0.5f), new Vector2(44, 0), 26, new Vector2(80, 40));
        item.normalno.bold = true;

        var face = GameObject.Create("touxiang", t);
        UIRect.Add(face, new Vector2(46, 46), new Vector2(0f, 0.5f), new Vector2(112, 0));
        item.touxiang = UIImage.Add(face, Color.Hex(0x38bdf8), 23);
        item.touxiang.raycastTarget = false;
        item.touxiangtext = Text(face.transform, "A", new Vector2(0.5f, 0.5f), Vector2.Zero, 24, new Vector2(46, 46));
        item.touxiangtext.bold = true;

        item.playername = Text(t, "", new Vector2(0f, 0.5f), new Vector2(150 + 130, 0), 26, new Vector2(260, 40), TextAnchor.MiddleLeft);
        item.countryname = Text(t, "", new Vector2(0f, 0.5f), new Vector2(420 + 70, 0), 20, new Vector2(140, 32), TextAnchor.MiddleLeft);
        item.countryname.color = Muted;
        // One line each: a long name is drawn smaller, then cut, never on a second line over the next column.
        item.playername.wrap = item.countryname.wrap = false;
        item.score = Text(t, "", new Vector2(1f, 0.5f), new Vector2(-98, 0), 28, new Vector2(160, 40), TextAnchor.MiddleRight);
        item.score.bold = true;
        item.exname = Text(t, "Not ranked", new Vector2(0f, 0.5f), new Vector2(150 + 130, 0), 26, new Vector2(260, 40), TextAnchor.MiddleLeft);
        item.exname.color = Muted;
        item.exname.gameObject.SetActive(false);
        return item;
    }

    static UIText Text(Transform parent, string text, Vector2 anchor, Vector2 pos, float size, Vector2 box, TextAnchor align = TextAnchor.MiddleCenter)
    {
        // The object is named after its text; the empty columns of a row fall back to "Text".
        var go = GameObject.Create(text.Length > 0 ? text : "Text", parent);
        UIRect.Add(go, box, anchor, pos);
        var t = UIText.Add(go, text, size, Color.White, align);
        t.outline = Ink;
        // Long names stay on one line instead of spilling into the row below.
        t.wrap = false;
        return t;
    }

    static Button RoundButton(Transform parent, string name, string label, Vector2 pos)
    {
        var go = GameObject.Create(name, parent);
        UIRect.Add(go, new Vector2(62, 62), new Vector2(0.5f, 1f), pos);
        // A radius of 31 is half the side of 62, which makes the square a circle.
        var image = UIImage.Add(go, Accent, 31);
        image.gradientTop = Color.Hex(0xffb347);
        var button = go.AddComponent<Button>();
        button.targetGraphic = image;
        var t = Text(go.transform, label, new Vector2(0.5f, 0.5f), new Vector2(0, 2), 34, new Vector2(62, 62));
        t.bold = true;
        // Replaces the blue outline set by Text with a brown one that suits the orange button.
        t.outline = Color.Hex(0x7c2d12, 0.7f);
        return button;
    }

    /// <summary>
    /// Corner radius and label size follow the height: 64 gives a radius of 32 and text of about
    /// 26.9.
    /// </summary>
    static Button PillButton(Transform parent, string label, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var go = GameObject.Create("btn" + label, parent);
        UIRect.Add(go, size, anchor, pos);
        var image = UIImage.Add(go, Accent, size.Y / 2);
        image.gradientTop = Color.Hex(0xffb347);
        var button = go.AddComponent<Button>();
        button.targetGraphic = image;
        var t = Text(go.transform, label, new Vector2(0.5f, 0.5f), Vector2.Zero, size.Y * 0.42f, size);
        t.bold = true;
        t.outline = Color.Hex(0x7c2d12, 0.7f);
        return button;
    }
}
