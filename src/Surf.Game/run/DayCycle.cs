using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>The light through the day as a run goes on: each run starts at noon and rides into the sunset,
/// the night and the next dawn, round again every <see cref="Length"/> seconds. It writes only data the
/// renderer already draws: the sky's two colours, the sun and ambient light, the camera's fog and the
/// sea's colour. The menu shows noon.</summary>
public sealed class DayCycle : Component
{
    /// <summary>One look of the sky, at <see cref="At"/> seconds into the cycle.</summary>
    public readonly record struct Look(float At, Color SkyTop, Color Horizon, Color Fog, Color Sea, Vector3 Sun, float Ambient);

    public const float Length = 240f;

    /// <summary>The day, in order; the last row is the first again, so the cycle closes smoothly.</summary>
    public static readonly Look[] Day =
    [
        new(0f, Color.Hex(0x3f8fe0), Color.Hex(0xcdeeff), Color.Hex(0xcfeaff), Color.Hex(0x1c8ad2), new(0.35f, 0.8f, -0.45f), 0.45f),
        new(35f, Color.Hex(0x3f8fe0), Color.Hex(0xcdeeff), Color.Hex(0xcfeaff), Color.Hex(0x1c8ad2), new(0.35f, 0.8f, -0.45f), 0.45f),
        new(75f, Color.Hex(0x34418a), Color.Hex(0xffa46b), Color.Hex(0xf0ab84), Color.Hex(0x2a5f9c), new(0.25f, 0.22f, 0.95f), 0.36f),
        new(110f, Color.Hex(0x08112a), Color.Hex(0x23345e), Color.Hex(0x1e2d52), Color.Hex(0x07203f), new(-0.3f, 0.65f, 0.5f), 0.2f),
        new(150f, Color.Hex(0x08112a), Color.Hex(0x23345e), Color.Hex(0x1e2d52), Color.Hex(0x07203f), new(-0.3f, 0.65f, 0.5f), 0.2f),
        new(190f, Color.Hex(0x6d86c8), Color.Hex(0xffd2bd), Color.Hex(0xf4d6ca), Color.Hex(0x2a78ba), new(-0.55f, 0.3f, 0.7f), 0.36f),
        new(Length, Color.Hex(0x3f8fe0), Color.Hex(0xcdeeff), Color.Hex(0xcfeaff), Color.Hex(0x1c8ad2), new(0.35f, 0.8f, -0.45f), 0.45f),
    ];

    /// <summary>The seconds of riding at which each named time of day looks its fullest.</summary>
    public static float TimeOf(string name) => name switch
    {
        "sunset" => 75f,
        "night" => 130f,
        "dawn" => 190f,
        _ => 20f,
    };

    public Camera? cam;
    MeshRenderer[] _sea = [];
    float _shown = -1f;

    protected override void Start()
    {
        var sea = new List<MeshRenderer>();
        foreach (var m in World.Current.Render.Meshes)
            if (m.material.Shader == "water" && m.gameObject.layer != ShareCard.Layer) sea.Add(m);
        _sea = sea.ToArray();
    }

    protected override void LateUpdate()
    {
        if (!GameController.HasInstance) return;
        var gc = GameController.Instance;
        // The run's clock holds through a wipe-out and its end card; the menu after a restart is noon again.
        float t = gc.gametime % Length;
        if (MathF.Abs(t - _shown) < 0.05f) return;
        _shown = t;
        Apply(Sample(t));
    }

    /// <summary>The sky at <paramref name="t"/> seconds into the cycle, blended between its two nearest looks.</summary>
    public static Look Sample(float t)
    {
        t = Math.Clamp(t, 0f, Length);
        int i = 1;
        while (i < Day.Length - 1 && Day[i].At < t) i++;
        var a = Day[i - 1];
        var b = Day[i];
        float k = b.At > a.At ? (t - a.At) / (b.At - a.At) : 0f;
        // Eased, so each time of day holds a while and the turns between are gentle.
        k = k * k * (3f - 2f * k);
        return new Look(t, Color.Lerp(a.SkyTop, b.SkyTop, k), Color.Lerp(a.Horizon, b.Horizon, k), Color.Lerp(a.Fog, b.Fog, k),
            Color.Lerp(a.Sea, b.Sea, k), Vector3.Normalize(Vector3.Lerp(a.Sun, b.Sun, k)), a.Ambient + (b.Ambient - a.Ambient) * k);
    }

    void Apply(in Look look)
    {
        var render = World.Current.Render;
        render.SkyTop = look.SkyTop;
        render.SkyHorizon = look.Horizon;
        render.SunDirection = look.Sun;
        render.Ambient = look.Ambient;
        if (cam != null) cam.fogColor = look.Fog;
        for (int i = 0; i < _sea.Length; i++) _sea[i].material.color = look.Sea;
    }
}
