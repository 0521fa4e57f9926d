/*
 * Builds the main menu's widgets in code and hands the ones needed later to the fields of the
 * UIStartPanel passed in. Build places everything under the panel's transform, then has
 * ClearAdsDialog add the hidden "Remove ads" dialog, and last attaches the looping sound. No click
 * handlers are attached here, so the buttons do nothing until other code wires them through those
 * fields. Build does not check for earlier widgets, so run it once per panel.
 */
using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>The main menu's layout: money at the top left, the offers at the top right, the title and best
/// score at the top, the chosen rider at the right, the start button and the row of other screens below.</summary>
public static class StartPanelLayout
{
    public static void Build(UIStartPanel panel)
    {
        var root = panel.transform;
        UiKit.Coin(root, Anchor.TopLeft, new Vector2(28, -28), 40);
        // The "0" is only starting text, as it is for the best score below: no saved value is read
        // here, so the real numbers have to be written through these fields.
        panel.txt_money = UiKit.Text(root, "0", Anchor.TopLeft, new Vector2(80, -26), new Vector2(300, 44), 34, TextAnchor.MiddleLeft);
        panel.txt_money.bold = true;

        var title = UiKit.Text(root, "Endless Surf", Anchor.Top, new Vector2(0, -44), new Vector2(900, 110), 92);
        title.bold = true;
        title.outline = Color.Hex(0x0b3a5b, 0.95f);
        UiKit.Text(root, "Best score", Anchor.Top, new Vector2(0, -160), new Vector2(400, 34), 26, color: UiKit.Pale);
        panel.bestScore = UiKit.Text(root, "0", Anchor.Top, new Vector2(0, -196), new Vector2(400, 56), 48);
        panel.bestScore.bold = true;

        // An empty 260 by 360 holder, 390 right of the centre and 40 below it; nothing is put in
        // it here.
        var preview = UiKit.Node(root, "Preview", Anchor.Center, new Vector2(260, 360), new Vector2(390, -40));
        panel.goPreview = preview;

        panel.btnAddmoney = UiKit.Button(root, "btnAddmoney", "Get coins", Anchor.TopRight, new Vector2(-28, -28), new Vector2(250, 68), ButtonStyle.Reward, 28);
        UiKit.VideoMark(panel.btnAddmoney);
        panel.btnClearAdvertPanel = UiKit.Button(root, "btnClearAdvertPanel", "Remove ads", Anchor.TopRight, new Vector2(-28, -110), new Vector2(250, 60), ButtonStyle.Quiet, 26);

        panel.btnStart = UiKit.Button(root, "btnStart", "Start", Anchor.Bottom, new Vector2(0, 150), new Vector2(340, 104), ButtonStyle.Primary, 48);
        // Beside Start, before it in reading order: the sea of the day that every player rides.
        panel.btnDaily = UiKit.Button(root, "btnDaily", "Daily sea", Anchor.Bottom, new Vector2(-320, 150), new Vector2(250, 84), ButtonStyle.Secondary, 32);
        UiKit.Text(root, "Steer with the arrow keys or by pressing either side of the screen", Anchor.Bottom, new Vector2(0, 112), new Vector2(1100, 32), 22, color: UiKit.Pale);

        // The four buttons are 200 wide and their offsets step by 220 (-330, -110, 110, 330),
        // which leaves gaps of 20 and keeps the row centred. A fifth button or a new width means
        // working out all the offsets again.
        panel.btnRolePanel = UiKit.Button(root, "btnRolePanel", "Roles", Anchor.Bottom, new Vector2(-330, 40), new Vector2(200, 62), ButtonStyle.Secondary, 28);
        panel.btnSurfPanel = UiKit.Button(root, "btnSurfPanel", "Boards", Anchor.Bottom, new Vector2(-110, 40), new Vector2(200, 62), ButtonStyle.Secondary, 28);
        panel.btnSettingPanel = UiKit.Button(root, "btnSettingPanel", "Settings", Anchor.Bottom, new Vector2(110, 40), new Vector2(200, 62), ButtonStyle.Secondary, 28);
        panel.btnRanklistPanel = UiKit.Button(root, "btnRanklistPanel", "Rank", Anchor.Bottom, new Vector2(330, 40), new Vector2(200, 62), ButtonStyle.Secondary, 28);
        UiKit.Text(root, "Enter: start   Tab / arrows: choose   Esc: back", Anchor.Bottom, new Vector2(0, 8), new Vector2(1100, 26), 18, color: UiKit.Pale.WithAlpha(0.8f));

        ClearAdsDialog(panel);
        // Must follow the creation of btnStart, whose field is read here. The null stands where
        // the dialog passes its Cancel button; this screen has none.
        UiKit.Scope(panel.gameObject, panel.btnStart, null);
        panel.audio_Hailang = Sound(panel.gameObject);
    }

    static void ClearAdsDialog(UIStartPanel panel)
    {
        var tip = UiKit.Shade(panel.transform, "goClearAdvertTip");
        var card = UiKit.Card(tip.transform, "Card", Anchor.Center, new Vector2(580, 330));
        UiKit.Text(card.transform, "Remove ads", Anchor.Top, new Vector2(0, -30), new Vector2(520, 60), 44).bold = true;
        // The reward is plain text here; nothing in this method grants it, so keep the wording in
        // step with the code that does.
        var body = UiKit.Text(card.transform, "100000 coins and a new surfer, free", Anchor.Top, new Vector2(0, -108), new Vector2(520, 80), 26, color: UiKit.Pale);
        body.wrap = true;
        panel.btnClearAdvert = UiKit.Button(card.transform, "btnClearAdvert", "OK", Anchor.Bottom, new Vector2(120, 36), new Vector2(220, 76), ButtonStyle.Primary, 32);
        panel.btnCloseClearAdvert = UiKit.Button(card.transform, "btnCloseClearAdvert", "Cancel", Anchor.Bottom, new Vector2(-120, 36), new Vector2(220, 76), ButtonStyle.Quiet, 30);
        UiKit.Scope(tip, panel.btnClearAdvert, panel.btnCloseClearAdvert);
        panel.goClearAdvertTip = tip;
        // Hidden only once it is complete; goClearAdvertTip is the handle for showing it.
        tip.SetActive(false);
    }

    /// <summary>
    /// Adds a new AudioSource on each call and returns it without calling Play, so starting it is
    /// left to the holder of the result.
    /// </summary>
    public static AudioSource Sound(GameObject go)
    {
        var audio = go.AddComponent<AudioSource>();
        audio.clip = AudioManager.Clip(AudioManager.AudioType.hailang);
        audio.loop = true;
        return audio;
    }
}
