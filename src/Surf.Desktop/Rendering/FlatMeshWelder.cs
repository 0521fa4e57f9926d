using System.Collections.Concurrent;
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

    // Welded while the window opens, by mesh, with the version each was welded at (null: not flat).
    static readonly ConcurrentDictionary<MeshData, (int Version, Welded? Result)> Ahead = new();

    /// <summary>Welds <paramref name="meshes"/> on a worker, so that uploading them on the first frames costs
    /// only the copy (the game's meshes have tens of thousands of corners).</summary>
    public static Task WeldAhead(IReadOnlyList<MeshData> meshes) => Task.Run(() =>
    {
        foreach (var mesh in meshes)
        {
            int version = mesh.Version;
            Ahead[mesh] = (version, Weld(mesh));
        }
    });

    /// <summary>The shared form of a mesh as it is now: the one welded ahead if it is of this version, else welded now.</summary>
    public static Welded? WeldedNow(MeshData mesh)
    {
        if (Ahead.TryRemove(mesh, out var ahead) && ahead.Version == mesh.Version) return ahead.Result;
        return Weld(mesh);
    }

    /// <summary>The shared form, or null when the mesh is not a flat-shaded triangle list: already indexed
    /// (the sea's grid, whose program picks its corners itself), or with normals or colours that differ
    /// within a triangle (a smooth mesh needs every corner's light).</summary>
    public static Welded? Weld(MeshData data)
    {
        var v = data.Vertices;
        var idx = data.Indices;
        if (idx.Length == 0 || idx.Length % 3 != 0 || idx.Length != v.Length || data.Normals.Length != v.Length || data.Colors.Length != v.Length)
            return null;
        for (int i = 0; i < idx.Length; i++)
            if (idx[i] != i) return null;
        for (int t = 0; t < idx.Length; t += 3)
            if (!SameFace(data, idx[t], idx[t + 1]) || !SameFace(data, idx[t], idx[t + 2])) return null;

        // Each corner's place, numbered; the shared corners at a place form a list (first, next).
        int n = v.Length;
        var placeOf = new int[n];
        int placeCount = NumberPlaces(v, placeOf);
        var first = new int[placeCount];
        Array.Fill(first, -1);
        // At most one shared corner per corner of the list.
        var w = new Builder(n, first);
        var indices = new ushort[n];
        Span<int> corner = stackalloc int[3];
        for (int t = 0; t < n; t += 3)
        {
            var normal = data.Normals[t];
            var color = data.Colors[t];
            // The last corner: one that carries this face already, else one that carries none yet, else a copy.
            int last = -1, lastK = -1;
            for (int k = 0; k < 3 && last < 0; k++)
                for (int c = first[placeOf[t + k]]; c >= 0; c = w.Next[c])
                    if (w.Carries[c] && w.Normals[c] == normal && w.Colors[c] == color) { last = c; lastK = k; break; }
            for (int k = 0; k < 3 && last < 0; k++)
                for (int c = first[placeOf[t + k]]; c >= 0; c = w.Next[c])
                    if (!w.Carries[c]) { last = c; lastK = k; break; }
            if (last < 0) { last = w.Add(v[t], placeOf[t]); lastK = 0; }
            w.Carries[last] = true;
            w.Normals[last] = normal;
            w.Colors[last] = color;
            for (int k = 0; k < 3; k++)
            {
                int place = placeOf[t + k];
                corner[k] = k == lastK ? last : first[place] >= 0 ? first[place] : w.Add(v[t + k], place);
            }
            // Turn the triangle so the chosen corner comes last; a turn keeps the winding.
            for (int k = 0; k < 3; k++) indices[t + k] = (ushort)corner[(lastK + 1 + k) % 3];
        }
        return new Welded(w.Positions[..w.Count], w.Normals[..w.Count], w.Colors[..w.Count], indices);
    }

    /// <summary>The shared corners as they are made.</summary>
    sealed class Builder(int capacity, int[] first)
    {
        public readonly Vector3[] Positions = new Vector3[capacity], Normals = new Vector3[capacity];
        public readonly Color[] Colors = new Color[capacity];
        public readonly bool[] Carries = new bool[capacity];
        public readonly int[] Next = new int[capacity];
        public int Count;

        public int Add(Vector3 position, int place)
        {
            int c = Count++;
            Positions[c] = position;
            Normals[c] = Vector3.UnitY;
            Colors[c] = Color.White;
            // Behind the others at its place, so the place's first corner stays the one used for other triangles.
            Next[c] = -1;
            if (first[place] < 0) first[place] = c;
            else
            {
                int tail = first[place];
                while (Next[tail] >= 0) tail = Next[tail];
                Next[tail] = c;
            }
            return c;
        }
    }

    /// <summary>Numbers the distinct places of the corners (equal coordinates, either zero alike) and returns
    /// how many there are. An open table on the coordinates' bits: the game's meshes have tens of thousands
    /// of corners, welded while the game starts.</summary>
    static int NumberPlaces(Vector3[] v, int[] placeOf)
    {
        int size = 1 << (32 - System.Numerics.BitOperations.LeadingZeroCount((uint)(v.Length * 2) | 1));
        var slots = new int[size]; // a corner that opened the place, plus one; 0 for free
        var placeOfSlot = new int[size];
        int mask = size - 1, places = 0;
        for (int i = 0; i < v.Length; i++)
        {
            var p = v[i] + Vector3.Zero; // a negative zero becomes a positive one
            uint h = (uint)BitConverter.SingleToInt32Bits(p.X) * 73856093u ^ (uint)BitConverter.SingleToInt32Bits(p.Y) * 19349663u ^ (uint)BitConverter.SingleToInt32Bits(p.Z) * 83492791u;
            int slot = (int)(h ^ (h >> 15)) & mask;
            while (slots[slot] != 0 && v[slots[slot] - 1] + Vector3.Zero != p) slot = (slot + 1) & mask;
            if (slots[slot] == 0) { slots[slot] = i + 1; placeOfSlot[slot] = places++; }
            placeOf[i] = placeOfSlot[slot];
        }
        return places;
    }

    static bool SameFace(MeshData d, int a, int b) => d.Normals[a] == d.Normals[b] && d.Colors[a] == d.Colors[b];
}
