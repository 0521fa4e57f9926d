/*
 * Builds one effect object with two particle emitters, stars on the root and coins on a child, so
 * that moving or switching the root takes both along.
 */
using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>The burst of a purchase: gold stars and coins thrown out from the middle of the screen, in
/// canvas units over the panels. Pooled like every effect that comes and goes.</summary>
public static class PurchaseBurst
{
    public const string Path = "Effects/Fx/Fx_Buy";
    /// <summary>
    /// Outlasts the longer of the two lifetimes set below (stars 0.9 s, coins 1 s), leaving 0.2 s
    /// to spare; lengthen it if either lifetime grows past it.
    /// </summary>
    public const float Seconds = 1.2f;

    public static GameObject Build()
    {
        var go = new GameObject("Fx_Buy");
        UIRect.Add(go, new Vector2(10, 10));
        var stars = go.AddComponent<ParticleEmitter>();
        // With a rate of 0 the burst is the only source of particles, and maxParticles equals it,
        // so raise the two together.
        stars.maxParticles = 40; stars.rate = 0; stars.burst = 40; stars.lifetime = 0.9f; stars.speed = 760f; stars.spread = 1f;
        stars.radial = true; stars.boxSize = new Vector3(40f, 40f, 0f); stars.drag = 2.2f; stars.gravity = new Vector3(0, -500f, 0);
        stars.startSize = 46f; stars.endSize = 12f; stars.spin = 5f;
        stars.startColor = Color.Hex(0xfff3b0); stars.endColor = Color.Hex(0xfacc15).WithAlpha(0f);
        stars.style = ParticleStyle.Star; stars.worldSpace = false; stars.sortingOrder = 2;
        var coinsGo = GameObject.Create("Coins", go.transform);
        UIRect.Add(coinsGo, new Vector2(10, 10));
        var coins = coinsGo.AddComponent<ParticleEmitter>();
        coins.maxParticles = 18; coins.rate = 0; coins.burst = 18; coins.lifetime = 1f; coins.speed = 540f; coins.spread = 1f;
        // Coins start slower than the stars (540 against 760) and are pulled down harder (700
        // against 500), so the two layers separate.
        coins.radial = true; coins.boxSize = new Vector3(30f, 30f, 0f); coins.drag = 1.5f; coins.gravity = new Vector3(0, -700f, 0);
        coins.startSize = 34f; coins.endSize = 26f;
        coins.startColor = Color.Hex(0xeab308); coins.endColor = Color.Hex(0xfde047).WithAlpha(0f);
        coins.style = ParticleStyle.Circle; coins.worldSpace = false; coins.sortingOrder = 2;
        return go;
    }
}
