using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>The sea strips, the background that stays ahead, and the cloud layer.</summary>
public static class SceneryTemplates
{
    /// <summary>The patch grids: the fine one and the coarse one for rows deep in the haze, each cut three ways
    /// (see <see cref="PatchSide"/>). The sides' keys end in ":left" and ":right".</summary>
    public const string WaterMesh = "water:patch", FarWaterMesh = "water:patch:far";
    public static readonly string[] FineWaterMeshes = [WaterMesh + ":left", WaterMesh, WaterMesh + ":right"];
    public static readonly string[] FarWaterMeshes = [FarWaterMesh + ":left", FarWaterMesh, FarWaterMesh + ":right"];
    public const float StripWidth = 140f, StripLength = 100f;
    /// <summary>Each strip is laid as patches across and along, so the parts the camera cannot see
    /// (behind it, off to the sides) are culled; the patches of a column share one mesh and draw as one batch.</summary>
    public const int PatchesAcross = 5, PatchesAlong = 4;
    /// <summary>Rows of patches starting this far ahead of the camera, deep in the haze, take cells twice as
    /// wide and three times as long.</summary>
    public const float FarWaterDistance = 200f;
    // Cells of 2.8 by about 2.78 units, so the waves of the water program have corners to move.
    const int CellsAcross = 10, CellsAlong = 9, FarCellsAcross = 5, FarCellsAlong = 3;
    public const float PatchWidth = StripWidth / PatchesAcross, PatchLength = StripLength / PatchesAlong;
    // The far patch's near edge hangs a skirt this deep: where it meets a near patch, whose edge has
    // corners between the far one's, the waves may open a sliver that the skirt fills.
    const float SkirtDepth = 0.6f;

    /// <summary>The sea is cut as its own mirror image about x = 0, the line the menu's camera looks down. Each
    /// triangle takes its flat colour from one corner; cut the same way on both sides, the cells left of the line
    /// took it from the line and the cells right of it from a column further out, so the two sides met with a hard
    /// edge that stood straight up the middle of the screen, and their diagonals ran differently across the view.
    /// Mirrored, the triangles either side of the line take their colour from the same corners on it, and the
    /// line is gone. The middle patch holds the line; the others lie wholly on one side of it.</summary>
    public enum PatchSide { Left, Centre, Right }

    public static PatchSide SideOf(float patchX) =>
        patchX < -PatchWidth / 2 ? PatchSide.Left : patchX > PatchWidth / 2 ? PatchSide.Right : PatchSide.Centre;

    public static string WaterMeshFor(float patchX, bool far) => (far ? FarWaterMeshes : FineWaterMeshes)[(int)SideOf(patchX)];
    public static bool IsFineWater(string? mesh) => Array.IndexOf(FineWaterMeshes, mesh) >= 0;
    public static bool IsFarWater(string? mesh) => Array.IndexOf(FarWaterMeshes, mesh) >= 0;

    /// <summary>The patches: indexed grids whose corners are shared by the triangles around them, so each
    /// corner is worked out once. Row by row a triangle's colour corner is shared with the triangle across the
    /// row's edge, so the facets are slanted pairs of triangles, as a grid of single cells.</summary>
    public static void RegisterWaterMesh()
    {
        if (MeshLibrary.Has(WaterMesh)) return;
        foreach (var side in new[] { PatchSide.Left, PatchSide.Centre, PatchSide.Right })
        {
            MeshLibrary.Register(Patch(FineWaterMeshes[(int)side], CellsAcross, CellsAlong, side, skirt: false));
            MeshLibrary.Register(Patch(FarWaterMeshes[(int)side], FarCellsAcross, FarCellsAlong, side, skirt: true));
        }
    }

    static MeshData Patch(string key, int across, int along, PatchSide side, bool skirt)
    {
        // The edges sit exactly on ±half a patch, so neighbouring patches meet without a crack, and the columns are
        // counted from the middle, so the two halves mirror each other exactly. The middle patch
        // needs a column on the mirror line: a grid with an odd count of cells gets one more there.
        var xs = new List<float>(across + 2);
        for (int x = 0; x <= across; x++) xs.Add(x == 0 ? -PatchWidth / 2 : x == across ? PatchWidth / 2 : (x - across / 2f) * (PatchWidth / across));
        if (side == PatchSide.Centre && across % 2 == 1) xs.Insert(across / 2 + 1, 0f);
        int cols = xs.Count, rows = along + 1;
        var vertices = new List<Vector3>(cols * rows + cols);
        for (int z = 0; z < rows; z++)
            for (int x = 0; x < cols; x++)
            {
                float pz = z == along ? PatchLength / 2 : -PatchLength / 2 + z * (PatchLength / along);
                vertices.Add(new Vector3(xs[x], 0, pz));
            }
        var indices = new List<ushort>((cols - 1) * along * 6 + (cols - 1) * 6);
        for (int z = 0; z < along; z++)
            for (int x = 0; x < cols - 1; x++)
            {
                ushort a = (ushort)(z * cols + x), b = (ushort)(a + cols), c = (ushort)(b + 1), d = (ushort)(a + 1);
                // Clockwise from above, as every front face of the world; the last corner gives the colour: the one
                // on the cell's side toward the mirror line, at the top for the first triangle, the bottom for the second.
                bool right = side == PatchSide.Right || (side == PatchSide.Centre && xs[x] + xs[x + 1] > 0);
                if (right) indices.AddRange([c, d, b, b, d, a]); // the diagonal from top left to bottom right
                else indices.AddRange([a, b, c, a, c, d]);       // the diagonal from bottom left to top right
            }
        if (skirt)
        {
            // Facing the camera (-z), below the near edge's corners: (top, next top, next bottom) and (top, next bottom, bottom).
            int bottom = vertices.Count;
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
                MeshRenderer.Add(patch, WaterMeshFor(at.X, far: false), blue, "water");
                MeshRenderer.Add(patch, WaterMeshFor(at.X, far: true), blue, "water").enabled = false;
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
