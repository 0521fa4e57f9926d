using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>The wipe-out's splash: a crown of droplets thrown up and a ring of foam spreading on the water,
/// both one burst. Pooled like every effect that comes and goes.</summary>
public static class WaterSplash
{
    public const string Path = "Effects/Fx/Fx_Splash";
    public const float Seconds = 1.3f;

    public static GameObject Build()
    {
        var go = new GameObject("Fx_Splash");
        var crown = Shapes.Node(go.transform, "Crown", Vector3.Zero).AddComponent<ParticleEmitter>();
        crown.maxParticles = 48; crown.rate = 0; crown.burst = 48; crown.lifetime = 0.9f; crown.speed = 7.5f; crown.spread = 0.45f;
        crown.gravity = new Vector3(0, -14f, 0); crown.startSize = 0.42f; crown.endSize = 0.12f;
        crown.startColor = Color.White; crown.endColor = Color.Hex(0xdff6ff).WithAlpha(0f);
        crown.boxSize = new Vector3(0.8f, 0.1f, 0.8f); crown.style = ParticleStyle.Circle; crown.worldSpace = true;
        var foam = Shapes.Node(go.transform, "Foam", new Vector3(0, 0.1f, 0)).AddComponent<ParticleEmitter>();
        foam.maxParticles = 28; foam.rate = 0; foam.burst = 28; foam.lifetime = 1.2f; foam.speed = 3.2f; foam.spread = 1f;
        foam.drag = 2.5f; foam.startSize = 0.7f; foam.endSize = 1.1f;
        foam.startColor = Color.White.WithAlpha(0.9f); foam.endColor = Color.Hex(0xe6faff).WithAlpha(0f);
        foam.radial = true; foam.boxSize = new Vector3(0.5f, 0f, 0.5f); foam.style = ParticleStyle.Circle; foam.worldSpace = true;
        return go;
    }
}
