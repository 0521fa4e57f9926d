using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>The run's timed states under the power meter: fast, dizzy (steering reversed), paralysed and
/// ink, each a coloured badge with the whole seconds left and a bar that drains. A badge shows only while
/// its state lasts; the badges that show sit together, centred under the meter.</summary>
public sealed class StatusIcons : Component
{
    public enum Kind { Fast, Dizzy, Paralysed, Ink }

    const float BadgeSize = 64f, Gap = 12f;

    sealed class Badge
    {
        public GameObject Root = null!;
        public UIImage Bar = null!;
        public UIText Seconds = null!;
        public float Total;
        public int Shown = -1;
    }

    readonly Badge[] _badges = new Badge[4];

    public GameObject BadgeOf(Kind kind) => _badges[(int)kind].Root;

    /// <summary>Builds the row under the power meter of the heads-up display.</summary>
    public static StatusIcons Build(Transform hud)
    {
        var row = UiKit.Node(hud, "StatusIcons", Anchor.Top, new Vector2(4 * BadgeSize + 3 * Gap, BadgeSize + 26), new Vector2(0, -132));
        var icons = row.AddComponent<StatusIcons>();
        icons._badges[0] = Make(row.transform, "Fast", "»", Color.Hex(0xf97316), Color.Hex(0xfdba74));
        icons._badges[1] = Make(row.transform, "Dizzy", "@", Color.Hex(0x9333ea), Color.Hex(0xd8b4fe));
        icons._badges[2] = Make(row.transform, "Paralysed", "*", Color.Hex(0xca8a04), Color.Hex(0xfde047));
        icons._badges[3] = Make(row.transform, "Ink", "•", Color.Hex(0x111827), Color.Hex(0x4b5563));
        return icons;
    }

    static Badge Make(Transform row, string name, string glyph, Color color, Color light)
    {
        var root = UiKit.Node(row, name, Anchor.TopLeft, new Vector2(BadgeSize, BadgeSize + 26));
        var face = UiKit.Node(root.transform, "Face", Anchor.Top, new Vector2(BadgeSize, BadgeSize));
        var image = UIImage.Add(face, color, 16);
        image.gradientTop = light;
        image.raycastTarget = false;
        UiKit.Text(face.transform, glyph, Anchor.Center, new Vector2(0, 2), new Vector2(BadgeSize, BadgeSize), 40, color: Color.White).outline = Color.Black.WithAlpha(0.35f);
        var seconds = UiKit.Text(face.transform, "5", Anchor.BottomRight, new Vector2(-3, 1), new Vector2(30, 24), 20, TextAnchor.MiddleRight, Color.White);
        seconds.outline = Color.Black.WithAlpha(0.6f);
        var back = UiKit.Node(root.transform, "BarBack", Anchor.Bottom, new Vector2(BadgeSize, 10), new Vector2(0, 6));
        UIImage.Add(back, Color.Hex(0x0f172a, 0.8f), 5).raycastTarget = false;
        var barGo = GameObject.Create("Bar", back.transform);
        UIRect.Add(barGo, Vector2.Zero).Stretch(2, 2, 2, 2);
        var bar = UIImage.Add(barGo, light, 4);
        bar.type = ImageType.Filled; bar.fillMethod = FillMethod.Horizontal; bar.raycastTarget = false;
        root.SetActive(false);
        return new Badge { Root = root, Bar = bar, Seconds = seconds };
    }

    /// <summary>Seconds left of each state now; 0 when it is off.</summary>
    public static float Left(Kind kind)
    {
        var surfer = RoleController.InstanceOrNull;
        if (surfer == null || !(surfer._isCanPlay || surfer.isDeadState)) return kind == Kind.Ink ? EffLayer.instance.InkLeft : 0f;
        return kind switch
        {
            Kind.Fast => surfer.isFastState ? surfer._timeFastCount : 0f,
            Kind.Dizzy => surfer._isHeadReverse ? surfer._timeReverseCount : 0f,
            Kind.Paralysed => surfer.mabiflag ? surfer.mabitime : 0f,
            _ => EffLayer.instance.InkLeft,
        };
    }

    protected override void LateUpdate()
    {
        int count = 0;
        for (int i = 0; i < _badges.Length; i++) if (Left((Kind)i) > 0f) count++;
        // The badges that show sit centred under the meter.
        float x = (_badges.Length - count) * (BadgeSize + Gap) / 2f;
        for (int i = 0; i < _badges.Length; i++)
        {
            var b = _badges[i];
            float left = Left((Kind)i);
            bool on = left > 0f;
            if (b.Root.activeSelf != on) b.Root.SetActive(on);
            if (!on) { b.Total = 0f; continue; }
            // A state taken again while it lasts starts its bar over from the new time.
            if (left > b.Total) b.Total = left;
            b.Bar.fillAmount = left / b.Total;
            int whole = (int)MathF.Ceiling(left);
            if (whole != b.Shown) { b.Shown = whole; b.Seconds.text = NumberText.Get(whole); }
            var p = b.Root.transform.localPosition;
            if (p.X != x) b.Root.transform.localPosition = new Vector3(x, p.Y, p.Z);
            x += BadgeSize + Gap;
        }
    }
}
