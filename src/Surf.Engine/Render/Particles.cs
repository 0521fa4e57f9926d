using System.Numerics;

namespace Surf.Engine;

public enum ParticleStyle { Circle, Square, Streak, Ribbon, Star, Blot }

public struct Particle
{
    public Vector3 Position, Velocity;
    public float Age, Life, Size, Spin, Angle, Seed;
    public bool Alive;
}

/// <summary>A particle emitter simulated by the engine; the backend only draws what it holds.
/// Under an interface canvas the units are canvas units, elsewhere world units.</summary>
public sealed class ParticleEmitter : Component
{
    public int maxParticles = 64;
    public float rate = 10f;                  // per second while emitting
    public int burst;                         // emitted at once when the emitter wakes
    public float lifetime = 1f, lifetimeJitter = 0.2f;
    public Vector3 direction = Vector3.UnitY; // local direction of the initial velocity
    public float speed = 1f, speedJitter = 0.3f;
    public float spread = 0.3f;               // 0 straight along the direction, 1 a full hemisphere
    public Vector3 gravity = Vector3.Zero;
    public float drag;
    public Vector3 boxSize = Vector3.Zero;    // emission volume around the origin
    public float startSize = 0.3f, endSize = 0.1f;
    public Color startColor = Color.White, endColor = Color.White.WithAlpha(0f);
    /// <summary>When set, each particle keeps one colour of the palette (confetti) and only fades to the end alpha.</summary>
    public Color[]? palette;
    public ParticleStyle style = ParticleStyle.Circle;
    public bool worldSpace = true;
    public bool emitting = true;
    public float spin;
    /// <summary>Draw order among particle systems (higher on top).</summary>
    public int sortingOrder;
    public Material material = new(Color.White, "unlit") { RenderQueue = 3000, Transparent = true };
    /// <summary>Whether the emitter's local scale multiplies the emission (used by the doubled wake).</summary>
    public bool scaleWithTransform = true;
    /// <summary>Particles fly outward from the emitter's origin (speed lines) instead of along <see cref="direction"/>.</summary>
    public bool radial;

    Particle[] _particles = Array.Empty<Particle>();
    float _accumulator;
    int _seed = 1;

    public Particle[] Particles => _particles;
    public int AliveCount { get; private set; }

    protected override void OnCopied(Component source)
    {
        // The copy gets its own particles when it wakes; never the template's.
        _particles = Array.Empty<Particle>();
        material = material.Clone();
    }

    protected override void Awake()
    {
        if (_particles.Length != maxParticles) _particles = new Particle[maxParticles];
    }

    protected override void OnEnable()
    {
        _accumulator = 0f;
        for (int i = 0; i < burst; i++) Emit();
    }

    protected override void OnDisable()
    {
        for (int i = 0; i < _particles.Length; i++) _particles[i].Alive = false;
        AliveCount = 0;
    }

    internal void Simulate(float dt)
    {
        if (dt <= 0f) return;
        if (emitting && rate > 0f)
        {
            _accumulator += rate * dt;
            while (_accumulator >= 1f) { _accumulator -= 1f; Emit(); }
        }
        int alive = 0;
        float dragFactor = drag > 0 ? MathF.Max(0f, 1f - drag * dt) : 1f;
        for (int i = 0; i < _particles.Length; i++)
        {
            ref var p = ref _particles[i];
            if (!p.Alive) continue;
            p.Age += dt;
            if (p.Age >= p.Life) { p.Alive = false; continue; }
            p.Velocity = (p.Velocity + gravity * dt) * dragFactor;
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
            alive++;
        }
        AliveCount = alive;
    }

    float Next()
    {
        // A small private generator: particle looks must not disturb the game's seeded draws.
        _seed = _seed * 1103515245 + 12345;
        return ((_seed >> 8) & 0xFFFF) / 65535f;
    }

    public void Emit()
    {
        int slot = -1;
        for (int i = 0; i < _particles.Length; i++) if (!_particles[i].Alive) { slot = i; break; }
        if (slot < 0) return;
        var dir = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitY;
        var jitter = new Vector3(Next() * 2 - 1, Next() * 2 - 1, Next() * 2 - 1) * spread;
        var v = Vector3.Normalize(dir + jitter) * speed * (1f + (Next() * 2 - 1) * speedJitter);
        var offset = new Vector3((Next() - 0.5f) * boxSize.X, (Next() - 0.5f) * boxSize.Y, (Next() - 0.5f) * boxSize.Z);
        if (radial && offset.LengthSquared() > 1e-6f) v = Vector3.Normalize(offset) * v.Length();
        float scale = scaleWithTransform ? transform.lossyScale.X : 1f;
        if (worldSpace)
        {
            offset = transform.TransformPoint(offset);
            v = transform.TransformDirection(v) * scale;
        }
        else
        {
            offset *= scale;
            v *= scale;
        }
        _particles[slot] = new Particle
        {
            Position = offset, Velocity = v, Age = 0,
            Life = MathF.Max(0.05f, lifetime * (1f + (Next() * 2 - 1) * lifetimeJitter)),
            Size = scale, Spin = spin * (Next() * 2 - 1), Angle = Next() * MathF.Tau, Seed = Next(), Alive = true,
        };
    }

    /// <summary>Colour and size of a particle now, for drawing.</summary>
    public void Appearance(in Particle p, out Color color, out float size)
    {
        float t = p.Life > 0 ? p.Age / p.Life : 1f;
        if (palette is { Length: > 0 } colors)
        {
            var c = colors[Math.Min(colors.Length - 1, (int)(p.Seed * colors.Length))];
            color = c.WithAlpha(c.A * (startColor.A + (endColor.A - startColor.A) * t));
        }
        else color = Color.Lerp(startColor, endColor, t);
        size = (startSize + (endSize - startSize) * t) * p.Size;
    }
}
