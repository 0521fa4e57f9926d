using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>The sea strips, the background that stays ahead, and the cloud layer.</summary>
public static class SceneryTemplates
{
    /// <summary>The patch grids: the fine one and the coarse one for rows deep in the haze.</summary>
    public const string WaterMesh = "water:patch", FarWaterMesh = "water:patch:far";
    public const float StripWidth = 140f, StripLength = 100f;
    /// <summary>Each strip is laid as patches across and along, so the parts the camera cannot see
    /// (behind it, off to the sides) are culled; all patches share one mesh and draw as one batch.</summary>
    public const int PatchesAcross = 5, PatchesAlong = 4;
    /// <summary>Rows of patches starting this far ahead of the camera, deep in the haze, take cells twice as
    /// wide and two and a half times as long.</summary>
    public const float FarWaterDistance = 200f;
    // Cells of 2.8 by 2.5 units, so the waves of the water program have corners to move. The rows along a patch
    // are even, so its first and last rows are laid alike and meet the next patch's corner for corner.
    const int CellsAcross = 10, CellsAlong = 10, FarCellsAcross = 5, FarCellsAlong = 4;
    public const float PatchWidth = StripWidth / PatchesAcross, PatchLength = StripLength / PatchesAlong;
    // The far patch's near edge hangs a skirt this deep: where it meets a near patch, whose edge has
    // corners between the far one's, the waves may open a sliver that the skirt fills.
    const float SkirtDepth = 0.6f;

    public static bool IsFineWater(string? mesh) => mesh == WaterMesh;
    public static bool IsFarWater(string? mesh) => mesh == FarWaterMesh;

    /// <summary>The patches: indexed grids whose corners are shared by the triangles around them, so each
    /// corner is worked out once. Every other row of corners sits half a cell along, so the triangles tile the
    /// sea like bricks: no edge runs straight along the sea for more than one row. A straight grid's long lines
    /// down the sea stood out wherever the camera looked along one (up the middle of the menu's sea), and a grid
    /// mirrored about the middle to hide that one drew its own line there instead, wherever it crossed the
    /// picture. The rows are counted from the middle, so the sea is still its own mirror image about x = 0.
    ///
    /// A triangle takes its flat colour from its last corner: the corner alone on its row (the point of the
    /// brick). So every corner colours the brick below it and the one above it, in its own column, and no more:
    /// the same pair everywhere, also across the rows where patches meet, and the two halves of a brick that
    /// patches side by side share are coloured by one place on their common edge.</summary>
    public static void RegisterWaterMesh()
    {
        if (MeshLibrary.Has(WaterMesh)) return;
        MeshLibrary.Register(Patch(WaterMesh, CellsAcross, CellsAlong, skirt: false));
        MeshLibrary.Register(Patch(FarWaterMesh, FarCellsAcross, FarCellsAlong, skirt: true));
    }

    /// <summary>The corners' x on a row: even rows on the cell lines, odd rows half a cell along, with a corner on
    /// each edge of the patch (±half a patch exactly, so neighbouring patches meet without a crack).</summary>
    static List<float> RowXs(int row, int across)
    {
        float cell = PatchWidth / across;
        var xs = new List<float>(across + 2);
        if (row % 2 == 0)
            for (int k = 0; k <= across; k++) xs.Add(k == 0 ? -PatchWidth / 2 : k == across ? PatchWidth / 2 : (k - across / 2f) * cell);
        else
        {
            xs.Add(-PatchWidth / 2);
            for (int k = 0; k < across; k++) xs.Add((k + 0.5f - across / 2f) * cell);
            xs.Add(PatchWidth / 2);
        }
        return xs;
    }

    static MeshData Patch(string key, int across, int along, bool skirt)
    {
        var vertices = new List<Vector3>((along + 1) * (across + 2) + across + 1);
        var rowStart = new int[along + 1];
        for (int z = 0; z <= along; z++)
        {
            rowStart[z] = vertices.Count;
            float pz = z == along ? PatchLength / 2 : -PatchLength / 2 + z * (PatchLength / along);
            foreach (float x in RowXs(z, across)) vertices.Add(new Vector3(x, 0, pz));
        }
        var indices = new List<ushort>(along * (2 * across + 1) * 3 + across * 6);
        for (int z = 0; z < along; z++)
        {
            // The short row (on the cell lines) and the long one (half a cell along, with the edge corners).
            int shortRow = rowStart[z % 2 == 0 ? z : z + 1], longRow = rowStart[z % 2 == 0 ? z + 1 : z];
            for (int k = 0; k <= across; k++)
            {
                // A brick pointing at the short row's corner k, its base on the long row; then one pointing at the
                // long row's corner between short corners k and k + 1.
                AddTriangle(indices, vertices, longRow + k, longRow + k + 1, shortRow + k);
                if (k < across) AddTriangle(indices, vertices, shortRow + k, shortRow + k + 1, longRow + k + 1);
            }
        }
        if (skirt)
        {
            // Facing the camera (-z), below the near edge's corners: (top, next top, next bottom) and (top, next bottom, bottom).
            int cols = across + 1, bottom = vertices.Count;
            for (int x = 0; x < cols; x++) vertices.Add(vertices[x] - new Vector3(0, SkirtDepth, 0));
            for (int x = 0; x < cols - 1; x++)
            {
                ushort t0 = (ushort)x, t1 = (ushort)(x + 1), b0 = (ushort)(bottom + x), b1 = (ushort)(bottom + x + 1);
                indices.AddRange([t0, t1, b1, t0, b1, b0]);
            }
        }
        var normals = new Vector3[vertices.Count];
        Array.Fill(normals, Vector3.UnitY);
        var colors = new Color[vertices.Count];
        Array.Fill(colors, Color.White);
        return new MeshData(key, vertices.ToArray(), normals, colors, indices.ToArray());
    }

    /// <summary>Adds a triangle clockwise from above, as every front face of the world, with <paramref name="last"/>
    /// as its last corner (the one whose colour it takes).</summary>
    static void AddTriangle(List<ushort> indices, List<Vector3> vertices, int p, int q, int last)
    {
        Vector3 a = vertices[p], b = vertices[q], c = vertices[last];
        bool clockwise = (b.Z - a.Z) * (c.X - a.X) - (b.X - a.X) * (c.Z - a.Z) > 0;
        if (clockwise) indices.AddRange([(ushort)p, (ushort)q, (ushort)last]);
        else indices.AddRange([(ushort)q, (ushort)p, (ushort)last]);
    }

    public static GameObject Strip(Transform parent, int index)
    {
        var go = Shapes.Node(parent, "Water" + index, Vector3.Zero);
        go.AddComponent<WaterController>().waterWide = StripLength / 2;
        var blue = Color.Hex(0x1c8ad2);
        for (int z = 0; z < PatchesAlong; z++)
            for (int x = 0; x < PatchesAcross; x++)
            {
                var at = new Vector3(-StripWidth / 2 + (x + 0.5f) * PatchWidth, 0, -StripLength / 2 + (z + 0.5f) * PatchLength);
                var patch = Shapes.Node(go.transform, "Patch" + (z * PatchesAcross + x), at);
                // Both grids, one switched on at a time: the renderer sees every mesh it will ever draw from the start.
                MeshRenderer.Add(patch, WaterMesh, blue, "water");
                MeshRenderer.Add(patch, FarWaterMesh, blue, "water").enabled = false;
            }
        return go;
    }

    /// <summary>Islands on the horizon, hazy with distance.</summary>
    public static void Background(Transform root)
    {
        var green = Color.Hex(0x3f7d4f); var sand = Color.Hex(0xf2dca2); var far = Color.Hex(0x7fa3b8);
        float[] xs = { -150, -85, -30, 40, 95, 165 };
        for (int i = 0; i < xs.Length; i++)
        {
            float s = 1f + (i % 3) * 0.35f;
            var isle = Shapes.Node(root, "Island" + i, new Vector3(xs[i], 0, (i % 2) * 30));
            if (ModelArt.Dress(isle.transform, ModelArt.Islands, "Island" + i)) continue;
            Shapes.Part(isle.transform, "sphere", i % 2 == 0 ? green : far, new Vector3(0, 2, 0), new Vector3(60 * s, 30 * s, 36 * s));
            Shapes.Part(isle.transform, "cylinder", sand, new Vector3(0, 0.3f, 0), new Vector3(66 * s, 1.2f, 40 * s));
            if (i % 2 == 0)
                for (int p = 0; p < 3; p++)
                {
                    var palm = Shapes.Node(isle.transform, "Palm" + p, new Vector3((p - 1) * 14 * s, 13 * s, -6), new Vector3(0, 0, (p - 1) * 10));
                    Shapes.Part(palm.transform, "cylinder", Color.Hex(0x8b5a2b), new Vector3(0, 5, 0), new Vector3(1.2f, 10, 1.2f));
                    Shapes.Part(palm.transform, "sphere", Color.Hex(0x2f855a), new Vector3(0, 10.5f, 0), new Vector3(9, 2.5f, 9));
                }
        }
    }

    public static void Clouds(Transform root)
    {
        var white = Color.Hex(0xffffff);
        for (int i = 0; i < 9; i++)
        {
            var cloud = Shapes.Node(root, "Cloud" + i, new Vector3(-120 + i * 30, 55 + (i % 3) * 12, -40 + (i % 4) * 25));
            float s = 1f + (i % 3) * 0.4f;
            for (int k = 0; k < 4; k++)
                Shapes.Glow(cloud.transform, "sphere", white, new Vector3((k - 1.5f) * 9 * s, (k % 2) * 3f, (k % 3) * 2f), new Vector3(16 * s, 9 * s, 10 * s), 0.55f);
        }
    }
}
