/*
 * Builds the end panel's object tree in code and hands its controls to the fields of UIEndPanel,
 * which later code works through. Build lays the backdrop, the content layer and the card with its
 * figures, then has Result, Revive and Share add their parts. The result and revive views are
 * sibling nodes over the same card, so they are switched by activating one and hiding the other;
 * the result view starts active. The focus scope is made last because it takes buttons that Result
 * assigns.
 */
using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>The end panel's layout: one card in the middle with the score, the best score and the money, over
/// either the result view (rewards, restart, home, rank list) or the revive view (its bar and two buttons).</summary>
public static class EndPanelLayout
{
    public static void Build(UIEndPanel panel)
    {
        var root = panel.transform;
        UIImage.Add(panel.gameObject, Color.Hex(0x04213a, 0.3f));
        var content = UiKit.Stretched(root, "Content");
        // The card hangs under this layer while the share dialog hangs under the panel's root, so
        // hiding the content leaves the dialog alone.
        panel.goContent = content;
        var card = UiKit.Card(content.transform, "Card", Anchor.Center, new Vector2(640, 600), new Vector2(0, -10));
        var c = card.transform;
        UiKit.Text(c, "Game over", Anchor.Top, new Vector2(0, -26), new Vector2(560, 64), 52).bold = true;
        UiKit.Text(c, "Score", Anchor.Top, new Vector2(0, -94), new Vector2(300, 30), 24, color: UiKit.Pale);
        panel.txtScore = UiKit.Text(c, "0", Anchor.Top, new Vector2(0, -122), new Vector2(400, 72), 66);
        panel.txtScore.bold = true;
        // Needs the score text, so it comes after txtScore is made.
        ScoreReveal.Build(c, panel.txtScore);
        UiKit.Text(c, "Best", Anchor.Top, new Vector2(-140, -200), new Vector2(220, 30), 24, color: UiKit.Pale);
        panel.txtRecord = UiKit.Text(c, "0", Anchor.Top, new Vector2(-140, -230), new Vector2(220, 44), 36);
        UiKit.Text(c, "Coins", Anchor.Top, new Vector2(140, -200), new Vector2(220, 30), 24, color: UiKit.Pale);
        UiKit.Coin(c, Anchor.Top, new Vector2(110, -236), 32);
        // Left-aligned beside the coin, so a longer amount grows away from the icon.
        panel.txtMoney = UiKit.Text(c, "0", Anchor.Top, new Vector2(200, -230), new Vector2(140, 44), 36, TextAnchor.MiddleLeft);

        // Result must run before the scope below, which reads btnRestart, btnGoMianPanel and
        // btnAddMoney from the panel.
        Result(panel, c);
        Revive(panel, c);
        Share(panel, c);
        // The focus starts on the coins when there are any to collect (the first control as the card reads), else on Restart.
        UiKit.Scope(panel.gameObject, panel.btnRestart, panel.btnGoMianPanel).mainInOrder = [panel.btnAddMoney, panel.btnRestart];
    }

    static void Result(UIEndPanel panel, Transform card)
    {
        var node = UiKit.Stretched(card, "normalnode");
        var n = node.transform;
        panel.btnAddMoney = Reward(n, "btnAddMoney", "Collect", new Vector2(-150, 214), ButtonStyle.Secondary, out panel.AddMoneylabel);
        panel.btnAddMoney2 = Reward(n, "btnAddMoney2", "Watch ad", new Vector2(150, 214), ButtonStyle.Reward, out panel.AddMoney2label);
        UiKit.VideoMark(panel.btnAddMoney2);
        panel.AddMoney2Bei = UiKit.Badge(panel.btnAddMoney2.transform, "Bei", "X2", Anchor.TopLeft, new Vector2(-10, 14), new Vector2(64, 36),
            Color.Hex(0xfacc15), Color.Hex(0x7c2d12), 24);
        // Centred and 280 wide, it spans -140 to 140 and so overlaps both reward buttons, which
        // reach from -280 to -20 and from 20 to 280. It fits in their place, not beside them.
        panel.btnAddMoney3 = UiKit.Button(n, "btnAddMoney3", "OK", Anchor.Bottom, new Vector2(0, 224), new Vector2(280, 70), ButtonStyle.Quiet, 30);

        panel.btnRestart = UiKit.Button(n, "btnRestart", "Restart", Anchor.Bottom, new Vector2(0, 104), new Vector2(320, 88), ButtonStyle.Primary, 40);
        panel.btnGoMianPanel = UiKit.Button(n, "btnGoMianPanel", "Home", Anchor.Bottom, new Vector2(-120, 28), new Vector2(210, 60), ButtonStyle.Quiet, 28);
        panel.btnRanklistPanel = UiKit.Button(n, "btnRanklistPanel", "Rank list", Anchor.Bottom, new Vector2(120, 28), new Vector2(210, 60), ButtonStyle.Secondary, 28);
        panel.normalnode = node;
    }

    /// <summary>A reward button with its caption above and its amount, by a coin, below.</summary>
    static Button Reward(Transform parent, string name, string caption, Vector2 offset, ButtonStyle style, out UIText amount)
    {
        // The button's own label is left empty because the caption and the amount are separate
        // texts; the amount goes back through the out parameter, so the panel can rewrite it
        // without touching the caption.
        var b = UiKit.Button(parent, name, "", Anchor.Bottom, offset, new Vector2(260, 92), style);
        UiKit.Text(b.transform, caption, Anchor.Top, new Vector2(0, -8), new Vector2(240, 36), 28).bold = true;
        UiKit.Coin(b.transform, Anchor.Bottom, new Vector2(-36, 12), 30);
        amount = UiKit.Text(b.transform, "+0", Anchor.Bottom, new Vector2(40, 8), new Vector2(120, 40), 32, TextAnchor.MiddleLeft);
        amount.bold = true;
        amount.color = Color.Hex(0xfef08a);
        return b;
    }

    /// <summary>
    /// Builds the revive view: a question, a progress bar and two buttons, all under one node so
    /// the panel can show or hide them together.
    /// </summary>
    static void Revive(UIEndPanel panel, Transform card)
    {
        var node = UiKit.Stretched(card, "fuhuonode");
        var n = node.transform;
        UiKit.Text(n, "Revive for an ad?", Anchor.Bottom, new Vector2(0, 270), new Vector2(560, 44), 34).bold = true;
        var track = UiKit.Node(n, "Track", Anchor.Bottom, new Vector2(460, 24), new Vector2(0, 230));
        UIImage.Add(track, Color.Hex(0x0f172a, 0.7f), 12).raycastTarget = false;
        var bar = GameObject.Create("fuhuotiao", track.transform);
        // An inset of 3 on each side leaves 454 by 18 of the 460 by 24 track. The corner radii of
        // 12 and 9 are half of each height, so both have round ends; a change of height needs a
        // new radius.
        UIRect.Add(bar, Vector2.Zero).Stretch(3, 3, 3, 3);
        var tiao = UIImage.Add(bar, Color.Hex(0xf97316), 9);
        tiao.gradientTop = Color.Hex(0xfde047);
        // The bar starts empty and is drawn by fraction: a fillAmount of 0.5 shows half of it. Its
        // length is changed through fillAmount, not by resizing the rectangle.
        tiao.type = ImageType.Filled; tiao.fillMethod = FillMethod.Horizontal; tiao.fillOrigin = 1; tiao.fillAmount = 0;
        tiao.raycastTarget = false;
        panel.fuhuotiao = tiao;
        panel.fuhuoadbut = UiKit.Button(n, "fuhuoadbut", "Revive", Anchor.Bottom, new Vector2(0, 110), new Vector2(340, 96), ButtonStyle.Reward, 42);
        UiKit.VideoMark(panel.fuhuoadbut);
        panel.fuhuonobut = UiKit.Button(n, "fuhuonobut", "No thanks", Anchor.Bottom, new Vector2(0, 30), new Vector2(240, 60), ButtonStyle.Quiet, 28);
        // The revive view has a scope of its own on its node, apart from the one Build puts on the
        // whole panel.
        UiKit.Scope(node, panel.fuhuoadbut, panel.fuhuonobut);
        panel.fuhuonode = node;
        // Hidden once complete, so the panel begins on the result view until this node is
        // activated.
        node.SetActive(false);
    }

    /// <summary>
    /// The order here fixes each button's index in panel.share, its name and its place in the row:
    /// "Group" is share[2], named share2, in the middle.
    /// </summary>
    static readonly string[] ShareTargets = { "Chat", "Moments", "Group", "Link", "Picture" };

    /// <summary>
    /// Adds the round share toggle to the card's corner and the separate share dialog to the
    /// panel's root.
    /// </summary>
    static void Share(UIEndPanel panel, Transform card)
    {
        var toggleGo = UiKit.Node(card, "toglShare", Anchor.TopRight, new Vector2(64, 64), new Vector2(-16, -16));
        var image = UIImage.Add(toggleGo, Color.Hex(0x0284c7), 32);
        var toggle = toggleGo.AddComponent<Toggle>();
        toggle.targetGraphic = image;
        // Sets the toggle off without telling its change listeners.
        toggle.SetIsOnWithoutNotify(false);
        UiKit.Text(toggleGo.transform, "Share", Anchor.Center, Vector2.Zero, new Vector2(64, 64), 16);
        panel.toglShare = toggle;

        var tip = UiKit.Shade(panel.transform, "goShareTip");
        var box = UiKit.Card(tip.transform, "Card", Anchor.Center, new Vector2(700, 260));
        UiKit.Text(box.transform, "Share", Anchor.Top, new Vector2(0, -24), new Vector2(600, 56), 44).bold = true;
        // Buttons 120 wide stand 132 apart, leaving gaps of 12: x runs -264, -132, 0, 132, 264.
        // The row spans -324 to 324 within a card 700 wide, so a sixth target would need a new
        // spacing. The panel's share array must already exist with a slot for each target.
        for (int i = 0; i < ShareTargets.Length; i++)
            panel.share[i] = UiKit.Button(box.transform, "share" + i, ShareTargets[i], Anchor.Bottom, new Vector2(-264 + i * 132, 100), new Vector2(120, 64), ButtonStyle.Secondary, 24);
        var close = UiKit.Button(box.transform, "Close", "Close", Anchor.Bottom, new Vector2(0, 20), new Vector2(200, 56), ButtonStyle.Quiet, 26);
        // Closing goes through the panel's setShareTip, the same object that holds the dialog in
        // goShareTip.
        close.onClick.AddListener(() => panel.setShareTip(false));
        UiKit.Scope(tip, panel.share[0], close);
        panel.goShareTip = tip;
        tip.SetActive(false);
    }
}
