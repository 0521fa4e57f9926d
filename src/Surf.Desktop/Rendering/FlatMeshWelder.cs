using System.Numerics;
using Surf.Engine;

namespace Surf.Desktop.Rendering;

/// <summary>Turns a flat-shaded triangle list (three corners of their own per triangle, all with the face's
/// normal and colour) into shared corners plus indices, for the programs that take a triangle's light from
/// its last corner alone. Each triangle is turned (keeping its winding) so that its last corner carries its
/// face; corners are shared wherever their place is the same, and copied only where two faces need the same
/// place as their last corner. A software rasteriser shades every corner it is given, on one thread: a
/// ten-sided cylinder goes from 120 corners to 24, a sphere from 240 to 80, a cube from 36 to 8.</summary>
public static class FlatMeshWelder
{
    public readonly record struct Welded(Vector3[] Positions, Vector3[] Normals, Color[] Colors, ushort[] Indices);

    /// <summary>The shared form, or null when the mesh is not a flat-shaded triangle list: already indexed
    /// (the sea's grid, whose program picks its corners itself), or with normals or colours that differ
    /// within a triangle (a smooth mesh needs every corner's light).</summary>
    public static Welded? Weld(MeshData data)
    {
        var v = data.Vertices;
        var idx = data.Indices;
        if (idx.Length == 0 || idx.Length != v.Length || data.Normals.Length != v.Length || data.Colors.Length != v.Length)
            return null;
        for (int i = 0; i < idx.Length; i++)
            if (idx[i] != i) return null;
        for (int t = 0; t < idx.Length; t += 3)
            if (!SameFace(data, idx[t], idx[t + 1]) || !SameFace(data, idx[t], idx[t + 2])) return null;

        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color>();
        // Whether a shared corner already carries a face; the corners at each place.
        var carries = new List<bool>();
        var atPlace = new Dictionary<Vector3, List<int>>();
        var indices = new ushort[idx.Length];
        Span<int> corner = stackalloc int[3];
        for (int t = 0; t < idx.Length; t += 3)
        {
            int face = idx[t];
            var n = data.Normals[face];
            var c = data.Colors[face];
            // The last corner: one that carries this face already, else one that carries none yet, else a copy.
            int last = -1, lastK = -1;
            for (int k = 0; k < 3 && last < 0; k++)
                foreach (int s in Corners(atPlace, v[idx[t + k]]))
                    if (carries[s] && normals[s] == n && colors[s] == c) { last = s; lastK = k; break; }
            for (int k = 0; k < 3 && last < 0; k++)
                foreach (int s in Corners(atPlace, v[idx[t + k]]))
                    if (!carries[s]) { last = s; lastK = k; break; }
            if (last < 0) { last = AddCorner(v[idx[t]], positions, normals, colors, carries, atPlace); lastK = 0; }
            carries[last] = true;
            normals[last] = n;
            colors[last] = c;
            for (int k = 0; k < 3; k++)
            {
                if (k == lastK) { corner[k] = last; continue; }
                var p = v[idx[t + k]];
                var existing = Corners(atPlace, p);
                corner[k] = existing.Count > 0 ? existing[0] : AddCorner(p, positions, normals, colors, carries, atPlace);
            }
            // Turn the triangle so the chosen corner comes last; a turn keeps the winding.
            for (int k = 0; k < 3; k++) indices[t + k] = (ushort)corner[(lastK + 1 + k) % 3];
        }
        if (positions.Count > ushort.MaxValue) return null;
        return new Welded(positions.ToArray(), normals.ToArray(), colors.ToArray(), indices);
    }

    static bool SameFace(MeshData d, int a, int b) => d.Normals[a] == d.Normals[b] && d.Colors[a] == d.Colors[b];

    static readonly List<int> NoCorners = new();

    static List<int> Corners(Dictionary<Vector3, List<int>> atPlace, Vector3 p) =>
        atPlace.TryGetValue(p, out var list) ? list : NoCorners;

    static int AddCorner(Vector3 p, List<Vector3> positions, List<Vector3> normals, List<Color> colors, List<bool> carries,
        Dictionary<Vector3, List<int>> atPlace)
    {
        int i = positions.Count;
        positions.Add(p);
        normals.Add(Vector3.UnitY);
        colors.Add(Color.White);
        carries.Add(false);
        if (!atPlace.TryGetValue(p, out var list)) atPlace[p] = list = new List<int>(2);
        list.Add(i);
        return i;
    }
}
