using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>Every effect template, registered under its resource path. World effects use world units;
/// the screen effects live under the effects layer's canvas and use canvas units (y up).</summary>
public static class EffectTemplates
{
    public static void Register(Resources r)
    {
        r.Register("Effects/Fx/Fx_Langhua", Wake());
        r.Register("Effects/Fx/Fx_Penshe", Jet());
        r.Register("Effects/Fx/Fx_xuanyun", DizzyStars());
        // Effects that come and go many times a run reuse their copies.
        r.Register("Effects/Fx/Fx_daoju_hit", Reused(Hit()));
        r.Register(WaterSplash.Path, Reused(WaterSplash.Build()));
        r.Register(PurchaseBurst.Path, Reused(PurchaseBurst.Build()));
        r.Register("Ferro/Fx_Light", Reused(Sparks()));
        r.Register("Effects/Fx/Fx_Caidai", Reused(Ribbons()));
        r.Register("Effects/Fx/Fx_Mozhi", Reused(Ink()));
        r.Register("Effects/Fx/Fx_suduxian", Reused(SpeedLines()));
        r.Register("Effects/Image", Reused(MessageBox()));
    }

    /// <summary>
    /// Flags the template and returns the same object, so that a builder call can be wrapped in
    /// place inside Register.
    /// </summary>
    static GameObject Reused(GameObject template)
    {
        template.reuseCopies = true;
        return template;
    }

    /// <summary>A local direction for an effect mounted on the board bone with the given Euler angles,
    /// such that it points along <paramref name="boardDirection"/> in the board's own frame.</summary>
    static Vector3 MountedDirection(Vector3 boardDirection, Vector3 mountEuler)
    {
        // The turn from the effect's frame to the board's: the right-hand factor acts first, so
        // the mount's own angles come before the bone's rest roll.
        var mount = MathX.Euler(0, 0, SurferTemplates.PropRoll) * MathX.Euler(mountEuler);
        // The inverse takes the wanted board direction back into the effect's frame. Normalising
        // leaves only the ratio of the parts: (0, 0.8, −1) points about 39° above −z, and its
        // length has no say in the particle speed.
        return Vector3.Normalize(Vector3.Transform(boardDirection, Quaternion.Inverse(mount)));
    }

    static GameObject Wake()
    {
        var go = new GameObject("Fx_Langhua");
        var e = go.AddComponent<ParticleEmitter>();
        // Crisp droplets that shrink as they fall back, not soft growing puffs; enough of them, and large
        // enough, to read as a trail of white water from the follow camera.
        e.maxParticles = 40; e.rate = 95; e.lifetime = 0.42f; e.speed = 3f; e.spread = 0.4f;
        e.direction = MountedDirection(new Vector3(0, 0.8f, -1), new Vector3(0, 90, -90));
        e.gravity = new Vector3(0, -6f, 0); e.startSize = 0.32f; e.endSize = 0.1f;
        e.startColor = Color.White; e.endColor = Color.Hex(0xf0fbff).WithAlpha(0.35f);
        e.boxSize = new Vector3(0.5f, 0.05f, 0.25f); e.style = ParticleStyle.Circle; e.worldSpace = true;
        return go;
    }

    static GameObject Jet()
    {
        var go = new GameObject("Fx_Penshe");
        var e = go.AddComponent<ParticleEmitter>();
        e.maxParticles = 30; e.rate = 85; e.lifetime = 0.34f; e.speed = 6.5f; e.spread = 0.14f;
        e.direction = MountedDirection(new Vector3(0, 1.2f, -1), new Vector3(0, -90, -90));
        e.gravity = new Vector3(0, -12f, 0); e.startSize = 0.22f; e.endSize = 0.36f;
        e.startColor = Color.Hex(0xffffff); e.endColor = Color.Hex(0xa5e4ff).WithAlpha(0f);
        e.style = ParticleStyle.Circle; e.worldSpace = true;
        return go;
    }

    static GameObject Hit()
    {
        var go = new GameObject("Fx_daoju_hit");
        var e = go.AddComponent<ParticleEmitter>();
        // A single burst with no steady rate; the burst of 16 fills the cap exactly, so raise both
        // together.
        e.maxParticles = 16; e.rate = 0; e.burst = 16; e.lifetime = 0.6f; e.speed = 5f; e.spread = 1f;
        e.gravity = new Vector3(0, -6f, 0); e.startSize = 0.35f; e.endSize = 0.05f;
        e.startColor = Color.Hex(0xfff3b0); e.endColor = Color.Hex(0xfacc15).WithAlpha(0f);
        e.style = ParticleStyle.Star; e.worldSpace = true; e.spin = 6f;
        return go;
    }

    static GameObject DizzyStars()
    {
        var go = new GameObject("Fx_xuanyun");
        // The effect sits 1.5 above the surfer's feet; a tilted halo and a ring of five bright stars circle the
        // head above that, with twinkles thrown off: readable from the follow camera at full speed.
        var halo = Shapes.Node(go.transform, "Halo", new Vector3(0, 0.95f, 0), new Vector3(12, 0, 8));
        Shapes.Glow(halo.transform, "torus", Color.Hex(0xfef9c3), Vector3.Zero, new Vector3(1.35f, 0.12f, 1.35f), 0.95f);
        halo.AddComponent<Spin>().degreesPerSecond = -180f;
        var ring = Shapes.Node(go.transform, "Ring", new Vector3(0, 0.95f, 0));
        ring.AddComponent<Spin>().degreesPerSecond = 260f;
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5;
            var at = new Vector3(MathF.Sin(a) * 0.62f, 0.22f + 0.08f * MathF.Sin(a * 2), MathF.Cos(a) * 0.62f);
            var star = Shapes.Node(ring.transform, "Star" + i, at);
            var color = i % 2 == 0 ? Color.Hex(0xfde047) : Color.Hex(0xfffbeb);
            // A sparkle: two flat crossed bars and a core, spinning on itself.
            Shapes.Glow(star.transform, "cube", color, Vector3.Zero, new Vector3(0.4f, 0.09f, 0.09f), 0.95f);
            Shapes.Glow(star.transform, "cube", color, Vector3.Zero, new Vector3(0.09f, 0.4f, 0.09f), 0.95f);
            Shapes.Glow(star.transform, "sphere", Color.White, Vector3.Zero, new Vector3(0.16f, 0.16f, 0.16f), 1f);
            star.AddComponent<Spin>().degreesPerSecond = 400f;
        }
        var twinkles = Shapes.Node(go.transform, "Twinkles", new Vector3(0, 1.1f, 0)).AddComponent<ParticleEmitter>();
        twinkles.maxParticles = 14; twinkles.rate = 16; twinkles.lifetime = 0.6f; twinkles.speed = 0.9f; twinkles.spread = 1f;
        twinkles.boxSize = new Vector3(1.2f, 0.2f, 1.2f); twinkles.startSize = 0.22f; twinkles.endSize = 0.04f;
        twinkles.startColor = Color.Hex(0xfffbeb); twinkles.endColor = Color.Hex(0xfde047).WithAlpha(0f);
        twinkles.style = ParticleStyle.Star; twinkles.worldSpace = false; twinkles.spin = 5f;
        return go;
    }

    static GameObject Sparks()
    {
        var go = new GameObject("Fx_Light");
        var e = go.AddComponent<ParticleEmitter>();
        // About 9 streaks are alive at a time (30 a second for 0.3 s), well under the cap of 20.
        e.maxParticles = 20; e.rate = 30; e.lifetime = 0.3f; e.speed = 3.5f; e.spread = 1f;
        e.boxSize = new Vector3(0.8f, 1.6f, 0.8f); e.startSize = 0.3f; e.endSize = 0.05f;
        e.startColor = Color.Hex(0xa5f3fc); e.endColor = Color.Hex(0xfacc15).WithAlpha(0f);
        // Local space keeps the sparks with whatever they are attached to, unlike the wake, jet
        // and hit, whose particles stay behind in the world.
        e.style = ParticleStyle.Streak; e.worldSpace = false;
        go.transform.localPosition = Vector3.Zero;
        return go;
    }

    static GameObject Ribbons()
    {
        var go = new GameObject("Fx_Caidai");
        UIRect.Add(go, new Vector2(10, 10));
        var e = go.AddComponent<ParticleEmitter>();
        // One burst from above the top edge that has fallen past the bottom before the 2 s are up.
        e.maxParticles = 70; e.rate = 0; e.burst = 70; e.lifetime = 1.9f; e.speed = 560f; e.spread = 0.3f;
        // Starting at 560 downwards and gaining 320 a second, a ribbon would cover about 1640
        // canvas units in its 1.9 s before drag shortens the way. Lowering speed, gravity or
        // lifetime risks ribbons vanishing in mid-screen.
        e.direction = new Vector3(0, -1, 0); e.gravity = new Vector3(0, -320f, 0); e.drag = 0.3f;
        e.boxSize = new Vector3(1400, 10, 0); e.startSize = 26f; e.endSize = 20f;
        e.startColor = Color.Hex(0xff4d6d); e.endColor = Color.Hex(0xffd60a).WithAlpha(0.2f);
        e.palette = new[] { Color.Hex(0xff4d6d), Color.Hex(0xffd60a), Color.Hex(0x22d3ee), Color.Hex(0x4ade80), Color.Hex(0xa78bfa), Color.Hex(0xffffff) };
        e.style = ParticleStyle.Ribbon; e.worldSpace = false; e.spin = 8f;
        return go;
    }

    static GameObject Ink()
    {
        var go = new GameObject("Fx_Mozhi");
        UIRect.Add(go, new Vector2(10, 10));
        var e = go.AddComponent<ParticleEmitter>();
        // Zero jitter gives the 7 blots the same life, so the view clears at one moment, after 2.5
        // s. The fade runs over that whole time.
        e.maxParticles = 10; e.rate = 0; e.burst = 7; e.lifetime = 2.5f; e.lifetimeJitter = 0f; e.speed = 12f; e.spread = 1f;
        e.boxSize = new Vector3(900, 420, 0); e.startSize = 330f; e.endSize = 380f;
        e.startColor = Color.Hex(0x1e1b2e, 0.93f); e.endColor = Color.Hex(0x1e1b2e, 0f);
        e.style = ParticleStyle.Blot; e.worldSpace = false;
        // Kept above the 3050 of the speed lines so that the two have a fixed order when both are
        // on screen; change them together.
        e.material.RenderQueue = 3100;
        return go;
    }

    static GameObject SpeedLines()
    {
        var go = new GameObject("Fx_suduxian");
        UIRect.Add(go, new Vector2(10, 10));
        var e = go.AddComponent<ParticleEmitter>();
        // Lines run outward from the centre with no spread. At 1500 units a second for 0.35 s each
        // one travels about 525 units, and about 21 are alive at a time.
        e.maxParticles = 44; e.rate = 60; e.lifetime = 0.35f; e.speed = 1500f; e.spread = 0f; e.radial = true;
        e.boxSize = new Vector3(1500, 860, 0); e.startSize = 50f; e.endSize = 110f;
        e.startColor = Color.White.WithAlpha(0.75f); e.endColor = Color.White.WithAlpha(0f);
        e.style = ParticleStyle.Streak; e.worldSpace = false;
        e.material.RenderQueue = 3050;
        return go;
    }

    static GameObject MessageBox()
    {
        var go = new GameObject("Image");
        UIRect.Add(go, new Vector2(640, 84));
        var bg = go.AddComponent<UIImage>();
        bg.color = Color.Hex(0x0f172a, 0.86f); bg.cornerRadius = 22; bg.raycastTarget = false;
        var textGo = new GameObject("Text");
        textGo.transform.SetParent(go.transform);
        var r = UIRect.Add(textGo, Vector2.Zero);
        r.Stretch(84, 8, 20, 8);
        UIText.Add(textGo, "", 34, Color.White).outline = Color.Black.WithAlpha(0.4f);
        // The icon after the text, so the box's first text is still its message.
        var iconGo = new GameObject("Icon");
        iconGo.transform.SetParent(go.transform);
        UIRect.Add(iconGo, new Vector2(52, 52), new Vector2(0f, 0.5f), new Vector2(46, 0));
        UIImage.Add(iconGo, Color.Hex(0x38bdf8), 26).raycastTarget = false;
        var glyphGo = new GameObject("Glyph");
        glyphGo.transform.SetParent(iconGo.transform);
        UIRect.Add(glyphGo, Vector2.Zero).Stretch();
        UIText.Add(glyphGo, "i", 34, Color.White).outline = Color.Black.WithAlpha(0.25f);
        go.AddComponent<ToastPop>().rise = true;
        return go;
    }
}
