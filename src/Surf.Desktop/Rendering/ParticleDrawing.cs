using System.Numerics;
using Raylib_cs;
using Surf.Engine;

namespace Surf.Desktop.Rendering;

/// <summary>Draws the engine's particles as textured quads through raylib's batch: world-space
/// emitters as camera-facing billboards inside the 3D pass, emitters under an interface canvas in
/// canvas units with the interface.</summary>
public static class ParticleDrawing
{
    const int Quads = 0x0007;
    static readonly List<ParticleEmitter> Ordered = new();

    /// <summary>The world-space emitters the camera's mask lets through, lowest sorting order first.
    /// Call inside the 3D pass, after the meshes.</summary>
    public static void DrawWorldEmitters(List<ParticleEmitter> emitters, int cullingMask, Camera camera, ParticleTextures textures)
    {
        Ordered.Clear();
        foreach (var e in emitters)
        {
            if (!e.isActiveAndEnabled || e.AliveCount == 0 || (cullingMask & (1 << e.gameObject.layer)) == 0) continue;
            if (e.GetComponentInParent<Canvas>() != null) continue;
            // Insertion keeps the creation order among equal sorting orders.
            int at = Ordered.Count;
            while (at > 0 && Ordered[at - 1].sortingOrder > e.sortingOrder) at--;
            Ordered.Insert(at, e);
        }
        if (Ordered.Count == 0) return;

        var right = camera.transform.right;
        var up = camera.transform.up;
        var forward = camera.transform.forward;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (var e in Ordered) DrawWorld(e, right, up, forward, textures);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    static void DrawWorld(ParticleEmitter e, Vector3 right, Vector3 up, Vector3 forward, ParticleTextures textures)
    {
        var tex = textures.For(e.style);
        var tint = e.material.color;
        var origin = e.transform.position;
        var rotation = e.transform.rotation;
        var ps = e.Particles;
        for (int i = 0; i < ps.Length; i++)
        {
            ref var p = ref ps[i];
            if (!p.Alive) continue;
            e.Appearance(p, out var color, out float size);
            if (size <= 0 || color.A <= 0.003f) continue;
            var pos = e.worldSpace ? p.Position : origin + Vector3.Transform(p.Position, rotation);
            var vel = e.worldSpace ? p.Velocity : Vector3.Transform(p.Velocity, rotation);
            Shape(e.style, p, size, vel, right, up, forward, out var a, out var b);
            Quad(tex.Id, pos, a, b, Mul(color, tint));
        }
    }

    /// <summary>The two half-axes of a particle's quad for its style: <paramref name="a"/> along the
    /// texture's width, <paramref name="b"/> along its height.</summary>
    static void Shape(ParticleStyle style, in Particle p, float size, Vector3 velocity, Vector3 right, Vector3 up, Vector3 forward, out Vector3 a, out Vector3 b)
    {
        float half = size * 0.5f;
        if (style == ParticleStyle.Streak)
        {
            var axis = velocity - Vector3.Dot(velocity, forward) * forward;
            float speed = axis.Length();
            axis = speed > 1e-4f ? axis / speed : up;
            var side = Vector3.Cross(axis, forward);
            a = axis * (half + speed * 0.06f);
            b = side * half * 0.3f;
            return;
        }
        float cos = MathF.Cos(p.Angle), sin = MathF.Sin(p.Angle);
        var rx = right * cos + up * sin;
        var ry = up * cos - right * sin;
        if (style == ParticleStyle.Ribbon)
        {
            // A strip of paper turning over as it falls.
            float turn = MathF.Abs(MathF.Cos(p.Age * 7f + p.Seed * 6.28f));
            a = rx * half * (0.12f + 0.28f * turn);
            b = ry * half;
            return;
        }
        a = rx * half;
        b = ry * half;
    }

    static Surf.Engine.Color Mul(Surf.Engine.Color x, Surf.Engine.Color y) => new(x.R * y.R, x.G * y.G, x.B * y.B, x.A * y.A);

    static void Quad(uint texture, Vector3 c, Vector3 a, Vector3 b, Surf.Engine.Color color)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(B(color.R), B(color.G), B(color.B), B(color.A));
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(c.X - a.X + b.X, c.Y - a.Y + b.Y, c.Z - a.Z + b.Z);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(c.X - a.X - b.X, c.Y - a.Y - b.Y, c.Z - a.Z - b.Z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(c.X + a.X - b.X, c.Y + a.Y - b.Y, c.Z + a.Z - b.Z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(c.X + a.X + b.X, c.Y + a.Y + b.Y, c.Z + a.Z + b.Z);
        Rlgl.End();
    }

    static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>Draws an emitter that lives under <paramref name="canvas"/>: its particles are in canvas
    /// units (y up) around the emitter's place in the interface. Call while drawing the interface, in
    /// screen pixels.</summary>
    public static void DrawCanvasEmitter(ParticleEmitter e, Canvas canvas, ParticleTextures textures)
    {
        if (!e.isActiveAndEnabled || e.AliveCount == 0) return;
        var origin = CanvasOrigin(e, canvas);
        float scale = canvas.ScaleFactor;
        var tex = textures.For(e.style);
        var tint = e.material.color;
        // Screen pixels have y down: right is +x, up is -y; the forward axis points into the screen.
        var right = Vector3.UnitX;
        var up = -Vector3.UnitY;
        var forward = Vector3.UnitZ;
        var worldOrigin = e.transform.position;
        var ps = e.Particles;
        for (int i = 0; i < ps.Length; i++)
        {
            ref var p = ref ps[i];
            if (!p.Alive) continue;
            e.Appearance(p, out var color, out float size);
            if (size <= 0 || color.A <= 0.003f) continue;
            var local = e.worldSpace ? p.Position - worldOrigin : p.Position;
            var screen = canvas.ToScreen(origin + new Vector2(local.X, local.Y));
            var vel = new Vector3(p.Velocity.X, -p.Velocity.Y, 0) * scale;
            Shape(e.style, p, size * scale, vel, right, up, forward, out var a, out var b);
            Quad(tex.Id, new Vector3(screen, -0.5f), a, b, Mul(color, tint)); // inside the 2D depth range
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
    }

    /// <summary>Where an interface emitter sits, in canvas units: the centre of its nearest rectangle,
    /// moved by the local positions of plain objects in between.</summary>
    public static Vector2 CanvasOrigin(ParticleEmitter e, Canvas canvas)
    {
        var offset = Vector2.Zero;
        for (var t = e.transform; t != null; t = t.parent)
        {
            var rect = t.gameObject.GetComponent<UIRect>();
            if (rect != null)
            {
                rect.GetCanvasRect(out var min, out var max);
                return (min + max) * 0.5f + offset;
            }
            if (t.gameObject == canvas.gameObject) break;
            offset += new Vector2(t.localPosition.X, t.localPosition.Y);
        }
        return canvas.Size * 0.5f + offset;
    }
}
