using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>The heads-up display's layout: score and power meter at the top centre, money at the top left,
/// pause at the top right, the steering buttons in the lower corners, the countdown and the pause dialog
/// in the middle.</summary>
public static class PlayPanelLayout
{
    public static void Build(UIPlayPanel panel)
    {
        var root = panel.transform;
        // The panel itself takes presses that land outside the buttons: a press steers.
        UIImage.Add(panel.gameObject, Color.Clear);
        // The bar the score, coins and meter sit on: a shade that fades down from the top edge, so the sky and its
        // clouds pass beneath the heads-up display instead of through its texts.
        var bar = GameObject.Create("HudBar", root);
        UIRect.Band(bar, Anchor.Top, 150);
        var shade = UIImage.Add(bar, Color.Hex(0x0b3a5b, 0.01f)); // not 0: a clear image is not drawn at all
        shade.gradientTop = Color.Hex(0x0b3a5b, 0.55f);
        shade.raycastTarget = false;

        panel.txtScore = UiKit.Text(root, "0", Anchor.Top, new Vector2(0, -14), new Vector2(420, 66), 54);
        panel.txtScore.bold = true;
        // Whose run plays, while one is watched from the rank list.
        panel.txtWatching = UiKit.Text(root, "", Anchor.Bottom, new Vector2(0, 40), new Vector2(760, 40), 28, color: UiKit.Pale);
        panel.txtWatching.gameObject.SetActive(false);
        var coinIcon = UiKit.Coin(root, Anchor.TopLeft, new Vector2(28, -28), 40);
        panel.txtMoney = UiKit.Text(root, "0", Anchor.TopLeft, new Vector2(80, -26), new Vector2(300, 44), 34, TextAnchor.MiddleLeft);
        panel.txtMoney.bold = true;
        CoinFlight.Build(root, coinIcon, panel.txtMoney.transform);

        var glow = UiKit.Node(root, "yuneff", Anchor.Top, new Vector2(352, 46), new Vector2(0, -82));
        var glowImage = UIImage.Add(glow, Color.Hex(0xfde047, 0.55f), 23);
        glowImage.raycastTarget = false;
        panel.yuneff = glow;
        glow.AddComponent<Pulse>();

        var meterBack = UiKit.Node(root, "PowerBack", Anchor.Top, new Vector2(330, 30), new Vector2(0, -90));
        UIImage.Add(meterBack, Color.Hex(0x0f172a, 0.85f), 15);
        var fast = meterBack.AddComponent<Button>();
        fast.navigable = false;
        panel.btnPowerFast = fast;
        var meter = GameObject.Create("PowerFill", meterBack.transform);
        UIRect.Add(meter, Vector2.Zero).Stretch(4, 4, 4, 4);
        var fill = UIImage.Add(meter, Color.Hex(0x22d3ee), 11);
        fill.gradientTop = Color.Hex(0xa5f3fc);
        fill.type = ImageType.Filled; fill.fillMethod = FillMethod.Horizontal; fill.fillAmount = 0;
        fill.raycastTarget = false;
        panel.imgPowerPercent = fill;
        panel.txtPowerPercent = UiKit.Text(meterBack.transform, "0%", Anchor.Center, Vector2.Zero, new Vector2(200, 30), 21);
        panel.txtDaily = UiKit.Text(root, "", Anchor.TopLeft, new Vector2(28, -80), new Vector2(360, 30), 24, TextAnchor.MiddleLeft, color: UiKit.Pale);
        StatusIcons.Build(root);

        panel.btnPause = UiKit.Button(root, "btnPause", "II", Anchor.TopRight, new Vector2(-26, -22), new Vector2(78, 78), ButtonStyle.Quiet, 34);

        var butnode = GameObject.Create("butnode", root);
        UIRect.Band(butnode, Anchor.Bottom, 300);
        butnode.AddComponent<Animator>().enabled = false;
        panel.butnode = butnode;
        panel.butl = Steering(butnode.transform, "butl", "<", Anchor.BottomLeft, new Vector2(40, 130));
        panel.butr = Steering(butnode.transform, "butr", ">", Anchor.BottomRight, new Vector2(-40, 130));

        // Above the surfer, who stays in the lower middle of the picture.
        var badge = UiKit.Node(root, "imgTime", Anchor.Center, new Vector2(170, 170), new Vector2(0, 150));
        UIImage.Add(badge, Color.Hex(0x0f2a44, 0.75f), 90).raycastTarget = false;
        panel.txtTime = UiKit.Text(badge.transform, "3", Anchor.Center, Vector2.Zero, new Vector2(180, 180), 120);
        panel.txtTime.bold = true;
        panel.txtTime.color = Color.Hex(0xfde047);
        panel.imgTime = badge;

        PauseDialog(panel);
        UiKit.Scope(panel.gameObject, null, panel.btnPause, arrowKeys: false);
        panel.audio_Hailang = StartPanelLayout.Sound(panel.gameObject);
    }

    static Button Steering(Transform parent, string name, string arrow, Anchor corner, Vector2 offset)
    {
        var glass = new ButtonStyle(Color.Hex(0xffffff, 0.2f), Color.Hex(0xffffff, 0.12f), Color.Hex(0x0b3a5b, 0.35f));
        var button = UiKit.Button<ButtonInput>(parent, name, arrow, corner, offset, new Vector2(140, 140), glass, 70);
        button.navigable = false;
        // OnAwake attaches the press and release handlers to this trigger; a button without one
        // would be skipped.
        button.gameObject.AddComponent<EventTrigger>();
        return button;
    }

    static void PauseDialog(UIPlayPanel panel)
    {
        var tip = UiKit.Shade(panel.transform, "goPauseTip", 0.5f);
        var card = UiKit.Card(tip.transform, "Card", Anchor.Center, new Vector2(520, 320));
        UiKit.Text(card.transform, "Paused", Anchor.Top, new Vector2(0, -36), new Vector2(460, 70), 58).bold = true;
        UiKit.Text(card.transform, "Esc or Enter to go on", Anchor.Top, new Vector2(0, -112), new Vector2(460, 36), 24, color: UiKit.Pale);
        panel.btnGoon = UiKit.Button(card.transform, "btnGoon", "Continue", Anchor.Bottom, new Vector2(0, 40), new Vector2(300, 92), ButtonStyle.Primary, 40);
        // Continue is passed for both of the scope's buttons, in line with the "Esc or Enter" text
        // above.
        UiKit.Scope(tip, panel.btnGoon, panel.btnGoon);
        panel.goPauseTip = tip;
    }
}

/// <summary>Breathes an image's opacity, for the glow of a full meter.</summary>
public sealed class Pulse : Component
{
    /// <summary>
    /// Seconds for one full breath. Update divides by it, so it must not be zero.
    /// </summary>
    public float period = 0.8f;
    UIImage? _image;
    /// <summary>
    /// The opacity found on waking. Each frame scales this value rather than the current one, which
    /// would otherwise drift away from its starting level.
    /// </summary>
    float _base;

    protected override void Awake()
    {
        _image = gameObject.GetComponent<UIImage>();
        _base = _image?.color.A ?? 1f;
    }

    protected override void Update()
    {
        if (_image == null) return;
        // Unscaled time keeps the glow breathing whatever the game's time scale is.
        float t = World.Current.unscaledTime * MathF.PI * 2f / period;
        // The factor swings between 0.10 and 1.00, so a base of 0.55 moves between 0.055 and 0.55.
        _image.color = _image.color.WithAlpha(_base * (0.55f + 0.45f * MathF.Sin(t)));
    }
}
