namespace Surf.Engine;

/// <summary>What the backend draws: cameras, mesh renderers, particle emitters and interface canvases of
/// the world, kept in creation order. No graphics library here, only the data.</summary>
public sealed class RenderRegistry
{
    public readonly List<Camera> Cameras = new();
    public readonly List<MeshRenderer> Meshes = new();
    public readonly List<ParticleEmitter> Emitters = new();
    public readonly List<Canvas> Canvases = new();
    public readonly Queue<Action<int, int, byte[]>> ReadbackRequests = new();

    /// <summary>Sun direction (towards the light) and ambient level for lit materials.</summary>
    public System.Numerics.Vector3 SunDirection = System.Numerics.Vector3.Normalize(new(0.35f, 0.8f, -0.45f));
    public float Ambient = 0.45f;
    public Color SkyTop = Color.Hex(0x3f8fe0), SkyHorizon = Color.Hex(0xcdeeff);

    /// <summary>Where the water is being cut this frame (the board, its wake), filled by the game:
    /// xyz a world position, w the strength (0 off, about 1 a full patch of foam 1 to 2 units across).</summary>
    public readonly System.Numerics.Vector4[] Ripples = new System.Numerics.Vector4[8];

    internal void Add(Component c)
    {
        switch (c)
        {
            case Camera cam: Cameras.Add(cam); break;
            case MeshRenderer m: Meshes.Add(m); break;
            case ParticleEmitter e: Emitters.Add(e); break;
            case Canvas cv: Canvases.Add(cv); break;
        }
    }

    internal void RemoveDestroyed()
    {
        Cameras.RemoveAll(static c => c.destroyed);
        Meshes.RemoveAll(static c => c.destroyed);
        Emitters.RemoveAll(static c => c.destroyed);
        Canvases.RemoveAll(static c => c.destroyed);
    }

    internal void StepParticles(float dt)
    {
        for (int i = 0; i < Emitters.Count; i++)
        {
            var e = Emitters[i];
            if (e.isActiveAndEnabled) e.Simulate(dt);
        }
    }
}
