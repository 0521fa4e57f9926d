/*
 * Makes simple shapes as MeshData from a text key, without reading any file. MeshLibrary.Get calls
 * Build for a key it does not hold and keeps a non-null result under that key. Build picks a shape
 * method, which feeds corners to a Builder; the Builder computes normals triangle by triangle and
 * finally copies its lists into arrays. Corner order decides which way a face looks: boxes, planes
 * and the wedge spell it out by hand, while round shapes pass a point inside the solid and let
 * TriAway choose.
 */
using System.Numerics;

namespace Surf.Engine;

/// <summary>Low-poly unit primitives with flat normals: "cube" (1×1×1), "sphere" (diameter 1),
/// "cylinder" (diameter 1, height 1), "cone", "capsule", "quad" (1×1 in x and z), "torus", "wedge",
/// "plane:N" (an N×N grid of 1×1), each centred on the origin.</summary>
public static class Primitives
{
    /// <summary>
    /// Keys match exactly, case included, and an unknown one gives null. For "plane:8" the text
    /// after the six-character prefix parses to n = 8, and the whole key is passed on so that the
    /// mesh carries the name it was asked for by.
    /// </summary>
    public static MeshData? Build(string key) => key switch
    {
        "cube" => Cube(),
        "sphere" => Sphere(1, "sphere"),
        "sphere:smooth" => Sphere(2, "sphere:smooth"),
        "cylinder" => Cylinder(10, "cylinder", 0.5f, 0.5f),
        "cone" => Cylinder(10, "cone", 0.5f, 0f),
        "capsule" => Capsule(),
        "quad" => Quad(),
        "torus" => Torus(),
        "wedge" => Wedge(),
        _ when key.StartsWith("plane:", StringComparison.Ordinal) && int.TryParse(key.AsSpan(6), out int n) && n > 0 && n <= 180 => Plane(key, n),
        _ => null,
    };

    /// <summary>Collects triangles with flat normals and one colour per triangle.</summary>
    public sealed class Builder(string key)
    {
        /// <summary>
        /// The three lists run in parallel: entry i of each describes vertex i, so they must grow
        /// together, as Tri makes them do.
        /// </summary>
        readonly List<Vector3> _v = new();
        readonly List<Vector3> _n = new();
        readonly List<Color> _c = new();
        /// <summary>
        /// Read when a triangle is added, so a change colours later triangles and leaves earlier
        /// ones alone.
        /// </summary>
        public Color Paint = Color.White;

        /// <summary>A triangle whose corners run clockwise seen from its front, as in our left-handed world.</summary>
        public void Tri(Vector3 a, Vector3 b, Vector3 c)
        {
            // For the corners (-0.5, 0, -0.5), (-0.5, 0, 0.5), (0.5, 0, 0.5) the edges are (0, 0,
            // 1) and (1, 0, 1), and their cross product is (0, 1, 0): the face looks up.
            var n = Vector3.Cross(b - a, c - a);
            // Normalizing a zero vector would give NaN, so a triangle with almost no area gets an
            // upward normal and is still added.
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            _v.Add(a); _v.Add(b); _v.Add(c);
            _n.Add(n); _n.Add(n); _n.Add(n);
            _c.Add(Paint); _c.Add(Paint); _c.Add(Paint);
        }

        /// <summary>
        /// Corners must follow the outline in order, since the split runs along a–c. If the four
        /// are not in one plane, the halves get different normals.
        /// </summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d) { Tri(a, b, c); Tri(a, c, d); }

        /// <summary>A triangle turned so that its front faces away from <paramref name="inside"/>.</summary>
        public void TriAway(Vector3 a, Vector3 b, Vector3 c, Vector3 inside)
        {
            // A negative dot product means the normal points back towards the inside point;
            // swapping b and c reverses it.
            var n = Vector3.Cross(b - a, c - a);
            if (Vector3.Dot(n, (a + b + c) / 3f - inside) < 0) Tri(a, c, b); else Tri(a, b, c);
        }

        /// <summary>
        /// Each half is turned separately, so the inside point has to lie behind both.
        /// </summary>
        public void QuadAway(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside) { TriAway(a, b, c, inside); TriAway(a, c, d, inside); }

        public int VertexCount => _v.Count;

        public MeshData Build()
        {
            // Indices are 16-bit and the cast below would wrap silently. Three vertices per
            // triangle allow at most 21845 triangles.
            if (_v.Count > ushort.MaxValue) throw new InvalidOperationException($"mesh '{key}' has too many vertices");
            var idx = new ushort[_v.Count];
            // Triangles share no vertices, so the indices simply count up: 0, 1, 2 is the first
            // triangle.
            for (int i = 0; i < idx.Length; i++) idx[i] = (ushort)i;
            return new MeshData(key, _v.ToArray(), _n.ToArray(), _c.ToArray(), idx);
        }
    }

    static MeshData Cube()
    {
        var b = new Builder("cube");
        BoxInto(b, Vector3.Zero, new Vector3(0.5f));
        return b.Build();
    }

    /// <summary>Adds a box with the given centre and half size.</summary>
    public static void BoxInto(Builder b, Vector3 c, Vector3 h)
    {
        // Takes signs of ±1 for a corner. Half sizes must be positive, as one negative component
        // mirrors the box and turns its faces inward. Calling this repeatedly on one builder joins
        // several boxes in a mesh, 36 vertices each.
        Vector3 P(float x, float y, float z) => c + new Vector3(x * h.X, y * h.Y, z * h.Z);
        b.Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1));     // top
        b.Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1)); // bottom
        b.Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1));     // front (+z)
        b.Quad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1)); // back
        b.Quad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1));     // right (+x)
        b.Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1)); // left
    }

    static MeshData Quad()
    {
        var b = new Builder("quad");
        b.Quad(new(-0.5f, 0, -0.5f), new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f), new(0.5f, 0, -0.5f));
        return b.Build();
    }

    static MeshData Plane(string key, int n)
    {
        var b = new Builder(key);
        // Shifts the grid by half its width, so odd sizes are centred too: n = 3 spans -1.5 to
        // 1.5.
        float h = n / 2f;
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
                b.Quad(new(x - h, 0, z - h), new(x - h, 0, z + 1 - h), new(x + 1 - h, 0, z + 1 - h), new(x + 1 - h, 0, z - h));
        return b.Build();
    }

    static MeshData Wedge()
    {
        // A ramp: rises from the front edge (−z) to the back edge (+z).
        var b = new Builder("wedge");
        // a is the low front edge, b the bottom back edge and t the top back edge; 0 is the left
        // end, 1 the right.
        Vector3 a0 = new(-0.5f, -0.5f, -0.5f), a1 = new(0.5f, -0.5f, -0.5f), b0 = new(-0.5f, -0.5f, 0.5f), b1 = new(0.5f, -0.5f, 0.5f);
        Vector3 t0 = new(-0.5f, 0.5f, 0.5f), t1 = new(0.5f, 0.5f, 0.5f);
        b.Quad(a0, t0, t1, a1);        // slope
        b.Quad(b0, b1, t1, t0);        // back wall
        b.Quad(a0, a1, b1, b0);        // bottom
        b.Tri(a0, b0, t0);             // sides
        b.Tri(a1, t1, b1);
        return b.Build();
    }

    static MeshData Cylinder(int sides, string key, float rBottom, float rTop)
    {
        var b = new Builder(key);
        for (int i = 0; i < sides; i++)
        {
            // Angles start at +z and turn towards +x; ten sides make steps of 36 degrees.
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            Vector3 d0 = new(MathF.Sin(a0), 0, MathF.Cos(a0)), d1 = new(MathF.Sin(a1), 0, MathF.Cos(a1));
            Vector3 bot = new(0, -0.5f, 0), top = new(0, 0.5f, 0);
            var p0 = bot + d0 * rBottom; var p1 = bot + d1 * rBottom;
            var q0 = top + d0 * rTop; var q1 = top + d1 * rTop;
            var mid = Vector3.Zero;
            // With a top radius of 0, q0 and q1 coincide, so the side is one triangle up to the
            // tip and the top cap is left out.
            if (rTop > 0) b.QuadAway(p0, q0, q1, p1, mid); else b.TriAway(p0, top, p1, mid);
            b.TriAway(bot, p0, p1, new Vector3(0, 0.5f, 0));
            if (rTop > 0) b.TriAway(top, q1, q0, new Vector3(0, -0.5f, 0));
        }
        return b.Build();
    }

    static MeshData Capsule()
    {
        var b = new Builder("capsule");
        const int sides = 10, rings = 3;
        // A cylinder of height 0.5 with hemispheres of radius 0.25... scaled so the whole is 1 tall, 0.5 wide.
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            Vector3 d0 = new(MathF.Sin(a0), 0, MathF.Cos(a0)), d1 = new(MathF.Sin(a1), 0, MathF.Cos(a1));
            // The straight part spans y -0.25 to 0.25; each dome adds 0.25, giving a height of 1.
            b.QuadAway(d0 * 0.25f + new Vector3(0, -0.25f, 0), d0 * 0.25f + new Vector3(0, 0.25f, 0), d1 * 0.25f + new Vector3(0, 0.25f, 0), d1 * 0.25f + new Vector3(0, -0.25f, 0), Vector3.Zero);
            for (int r = 0; r < rings; r++)
            {
                // Elevations step by 30 degrees. In the last ring e1 reaches the pole, where two
                // corners meet, so one half of the quad collapses and takes the fallback normal
                // from Tri.
                float e0 = r * MathF.PI / 2 / rings, e1 = (r + 1) * MathF.PI / 2 / rings;
                Vector3 Pt(Vector3 d, float e, float sign) => d * 0.25f * MathF.Cos(e) + new Vector3(0, sign * (0.25f + 0.25f * MathF.Sin(e)), 0);
                b.QuadAway(Pt(d0, e0, 1), Pt(d0, e1, 1), Pt(d1, e1, 1), Pt(d1, e0, 1), new Vector3(0, 0.25f, 0));
                b.QuadAway(Pt(d1, e0, -1), Pt(d1, e1, -1), Pt(d0, e1, -1), Pt(d0, e0, -1), new Vector3(0, -0.25f, 0));
            }
        }
        return b.Build();
    }

    static MeshData Torus()
    {
        var b = new Builder("torus");
        const int major = 14, minor = 6;
        const float R = 0.4f, r = 0.1f;
        Vector3 P(int i, int j)
        {
            // u goes round the hole and v round the tube. The index one past the end lands on the
            // start again, which closes the ring.
            float u = i * MathF.Tau / major, v = j * MathF.Tau / minor;
            return new Vector3((R + r * MathF.Cos(v)) * MathF.Sin(u), r * MathF.Sin(v), (R + r * MathF.Cos(v)) * MathF.Cos(u));
        }
        for (int i = 0; i < major; i++)
        {
            float u = (i + 0.5f) * MathF.Tau / major;
            // The reference point is on the tube's centre line, because the origin lies in the
            // hole and would turn the inner faces the wrong way.
            var ring = new Vector3(R * MathF.Sin(u), 0, R * MathF.Cos(u));
            for (int j = 0; j < minor; j++)
                b.QuadAway(P(i, j), P(i + 1, j), P(i + 1, j + 1), P(i, j + 1), ring);
        }
        return b.Build();
    }

    static MeshData Sphere(int subdivisions, string key)
    {
        // An icosphere: even, faceted, cheap.
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        // With t the golden ratio, these are the twelve corners of a regular icosahedron.
        var verts = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0), new(0, -1, t), new(0, 1, t),
            new(0, -1, -t), new(0, 1, -t), new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < verts.Count; i++) verts[i] = Vector3.Normalize(verts[i]) * 0.5f;
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11), (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9), (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (int s = 0; s < subdivisions; s++)
        {
            var next = new List<(int, int, int)>();
            // Neighbouring faces share an edge, so the second one reuses the midpoint. Sorting the
            // pair makes (a, b) and (b, a) the same key.
            var cache = new Dictionary<(int, int), int>();
            int Mid(int a, int b2)
            {
                var k = a < b2 ? (a, b2) : (b2, a);
                if (cache.TryGetValue(k, out int m)) return m;
                // Pushes the midpoint out to radius 0.5; left on the edge, it would add triangles
                // without making the shape rounder.
                verts.Add(Vector3.Normalize(verts[a] + verts[b2]) * 0.5f);
                cache[k] = verts.Count - 1;
                return verts.Count - 1;
            }
            foreach (var (a, b2, c) in faces)
            {
                int ab = Mid(a, b2), bc = Mid(b2, c), ca = Mid(c, a);
                // Three corner triangles and a middle one replace each face: 20 become 80 after
                // one round and 320 after two.
                next.Add((a, ab, ca)); next.Add((b2, bc, ab)); next.Add((c, ca, bc)); next.Add((ab, bc, ca));
            }
            faces = next;
        }
        var b = new Builder(key);
        // The builder copies shared corners for each face, so "sphere:smooth" has more facets but
        // still flat normals.
        foreach (var (a, b2, c) in faces) b.TriAway(verts[a], verts[b2], verts[c], Vector3.Zero);
        return b.Build();
    }
}
