using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>The islands on the horizon change with the distance ridden: green palm islands, then dark
/// volcanic peaks, then pale chalk cliffs, then deep jungle, round again. Each change blends over a few
/// seconds, far off in the haze; a new run starts among the palms at once. Works on whatever the islands
/// are made of (the models or the built-in shapes): their colours are drawn toward the stage's own.</summary>
public sealed class SceneryStages : Component
{
    /// <summary>From this distance on, the islands' colours go <see cref="Amount"/> of the way toward
    /// <see cref="Toward"/>, their height is scaled and the palms show or not.</summary>
    public readonly record struct Stage(float From, Color Toward, float Amount, bool Palms, float Height);

    /// <summary>One lap of the stages, by distance; past the last the lap starts again.</summary>
    public static readonly Stage[] Stages =
    [
        new(0f, Color.White, 0f, true, 1f),
        new(1200f, Color.Hex(0x3b3f48), 0.7f, false, 1.45f),
        new(2600f, Color.Hex(0xece6d6), 0.75f, false, 0.8f),
        new(4200f, Color.Hex(0x14532d), 0.45f, true, 1.25f),
    ];
    public const float Lap = 6000f;
    const float BlendSeconds = 3f;

    MeshRenderer[] _parts = [];
    Color[] _own = [];
    Transform[] _isles = [];
    float[] _ownHeight = [];
    GameObject[] _palms = [];
    int _stage = -1;
    float _blend = 1f;
    float _lastDistance;

    /// <summary>The stage for a distance ridden.</summary>
    public static int StageAt(float distance)
    {
        float d = distance < 0f ? 0f : distance % Lap;
        int s = 0;
        for (int i = 1; i < Stages.Length; i++) if (Stages[i].From <= d) s = i;
        return s;
    }

    public int CurrentStage => _stage;

    /// <summary>A part's colour at a stage.</summary>
    public Color ColourAt(int part, int stage) => Color.Lerp(_own[part], Stages[stage].Toward, Stages[stage].Amount);
    public MeshRenderer Part(int part) => _parts[part];

    protected override void Start()
    {
        var parts = new List<MeshRenderer>();
        var isles = new List<Transform>();
        var palms = new List<GameObject>();
        for (int i = 0; i < transform.childCount; i++)
        {
            var t = transform.GetChild(i);
            if (!t.gameObject.name.StartsWith("Island", StringComparison.Ordinal)) continue;
            isles.Add(t);
            t.gameObject.GetComponentsInChildren(parts);
            for (int k = 0; k < t.childCount; k++)
                if (t.GetChild(k).gameObject.name.StartsWith("Palm", StringComparison.Ordinal)) palms.Add(t.GetChild(k).gameObject);
        }
        // The palms' own parts keep their colours: they come and go instead.
        parts.RemoveAll(p => palms.Exists(palm => p.transform.IsChildOf(palm.transform)));
        _parts = parts.ToArray();
        _own = _parts.Select(p => p.material.color).ToArray();
        _isles = isles.ToArray();
        _ownHeight = _isles.Select(t => t.localScale.Y).ToArray();
        _palms = palms.ToArray();
    }

    protected override void LateUpdate()
    {
        if (_isles.Length == 0) return;
        float distance = GameController._totalMeter;
        int stage = StageAt(distance);
        // A new run (the distance went back) is among the palms at once, not after a blend in the menu.
        bool restart = distance < _lastDistance - 1f;
        _lastDistance = distance;
        if (stage != _stage)
        {
            _blend = _stage < 0 || restart ? 1f : 0f;
            _stage = stage;
            if (_blend >= 1f) Apply(1f);
        }
        if (_blend >= 1f) return;
        _blend = MathF.Min(1f, _blend + Time.deltaTime / BlendSeconds);
        Apply(_blend);
    }

    void Apply(float k)
    {
        var to = Stages[_stage];
        for (int i = 0; i < _parts.Length; i++)
        {
            var target = ColourAt(i, _stage);
            _parts[i].material.color = k >= 1f ? target : Color.Lerp(_parts[i].material.color, target, k);
        }
        for (int i = 0; i < _isles.Length; i++)
        {
            var s = _isles[i].localScale;
            float height = _ownHeight[i] * to.Height;
            _isles[i].localScale = new Vector3(s.X, k >= 1f ? height : s.Y + (height - s.Y) * k, s.Z);
        }
        // The palms come or go half-way through the blend.
        bool palms = to.Palms ? k > 0.5f : k < 0.5f;
        foreach (var palm in _palms) if (palm.activeSelf != palms) palm.SetActive(palms);
    }
}
