using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>The islands on the horizon change with the distance ridden: green palm islands, then dark
/// volcanic peaks, then pale chalk cliffs, then deep jungle, round again. Each change blends over a few
/// seconds, far off in the haze; a new run starts among the palms at once.</summary>
public sealed class SceneryStages : Component
{
    public readonly record struct Stage(float From, Color Hill, Color Far, Color Sand, bool Palms, float Height);

    /// <summary>One lap of the stages, by distance; past the last the lap starts again.</summary>
    public static readonly Stage[] Stages =
    [
        new(0f, Color.Hex(0x3f7d4f), Color.Hex(0x7fa3b8), Color.Hex(0xf2dca2), true, 1f),
        new(1200f, Color.Hex(0x4b4f58), Color.Hex(0x6b6f7d), Color.Hex(0x3b3b3f), false, 1.45f),
        new(2600f, Color.Hex(0xe7e2d3), Color.Hex(0xc9cdd6), Color.Hex(0xf5efe0), false, 0.8f),
        new(4200f, Color.Hex(0x166534), Color.Hex(0x4d7c6f), Color.Hex(0xe9c46a), true, 1.25f),
    ];
    public const float Lap = 6000f;
    const float BlendSeconds = 3f;

    sealed class Isle
    {
        public Transform Root = null!;
        public MeshRenderer Hill = null!, Sand = null!;
        public GameObject[] Palms = [];
        public bool Near;
        public float BaseHeight;
    }

    Isle[] _isles = [];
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

    protected override void Start()
    {
        var isles = new List<Isle>();
        for (int i = 0; i < transform.childCount; i++)
        {
            var t = transform.GetChild(i);
            if (!t.gameObject.name.StartsWith("Island", StringComparison.Ordinal) || t.childCount < 2) continue;
            var hill = t.GetChild(0).gameObject.GetComponent<MeshRenderer>();
            var sand = t.GetChild(1).gameObject.GetComponent<MeshRenderer>();
            if (hill == null || sand == null) continue;
            var palms = new List<GameObject>();
            for (int k = 2; k < t.childCount; k++) palms.Add(t.GetChild(k).gameObject);
            isles.Add(new Isle { Root = t, Hill = hill, Sand = sand, Palms = palms.ToArray(), Near = palms.Count > 0, BaseHeight = t.GetChild(0).localScale.Y });
        }
        _isles = isles.ToArray();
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
        foreach (var isle in _isles)
        {
            var hill = isle.Near ? to.Hill : to.Far;
            isle.Hill.material.color = k >= 1f ? hill : Color.Lerp(isle.Hill.material.color, hill, k);
            isle.Sand.material.color = k >= 1f ? to.Sand : Color.Lerp(isle.Sand.material.color, to.Sand, k);
            var hillT = isle.Hill.transform;
            var s = hillT.localScale;
            float height = isle.BaseHeight * to.Height;
            hillT.localScale = new Vector3(s.X, k >= 1f ? height : s.Y + (height - s.Y) * k, s.Z);
            // The palms come or go half-way through the blend.
            bool palms = to.Palms ? k > 0.5f : k < 0.5f;
            foreach (var palm in isle.Palms) if (palm.activeSelf != palms) palm.SetActive(palms);
        }
    }
}
