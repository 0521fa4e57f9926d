using System.Numerics;
using Raylib_cs;

namespace Surf.Desktop;

/// <summary>A radial fill: the part of a rectangle swept clockwise from its origin edge (0 bottom, 1 right,
/// 2 top, 3 left) through fillAmount of a full turn, textured or plain.</summary>
static class ImageShapes
{
    const int Steps = 72;

    public static void Radial(Rectangle area, int origin, float amount, Texture2D? texture, Color tint)
    {
        if (amount <= 0) return;
        var centre = new Vector2(area.X + area.Width / 2, area.Y + area.Height / 2);
        float hw = area.Width / 2, hh = area.Height / 2;
        // Screen y grows downward, so a growing angle turns clockwise on screen.
        float start = (origin & 3) switch { 0 => MathF.PI / 2, 1 => 0f, 2 => -MathF.PI / 2, _ => MathF.PI };
        float sweep = amount * MathF.Tau;
        int steps = Math.Max(2, (int)MathF.Ceiling(Steps * amount));

        uint textureId = texture?.Id ?? Rlgl.GetTextureIdDefault();
        Rlgl.CheckRenderBatchLimit(steps * 3);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var previous = Edge(centre, hw, hh, start);
        for (int i = 1; i <= steps; i++)
        {
            var next = Edge(centre, hw, hh, start + sweep * i / steps);
            // Counter-clockwise on screen, the way the 2D pass keeps its front faces.
            Vertex(centre, area); Vertex(next, area); Vertex(previous, area);
            previous = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Where the ray from the centre at an angle leaves the rectangle.</summary>
    static Vector2 Edge(Vector2 centre, float hw, float hh, float angle)
    {
        float dx = MathF.Cos(angle), dy = MathF.Sin(angle);
        float tx = MathF.Abs(dx) < 1e-6f ? float.MaxValue : hw / MathF.Abs(dx);
        float ty = MathF.Abs(dy) < 1e-6f ? float.MaxValue : hh / MathF.Abs(dy);
        float t = MathF.Min(tx, ty);
        return centre + new Vector2(dx, dy) * t;
    }

    static void Vertex(Vector2 p, Rectangle area)
    {
        Rlgl.TexCoord2f((p.X - area.X) / area.Width, (p.Y - area.Y) / area.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
