using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>The sea strips, the background that stays ahead, and the cloud layer.</summary>
public static class SceneryTemplates
{
    public const string WaterMesh = "water:patch";
    public const float StripWidth = 140f, StripLength = 100f;
    /// <summary>Each strip is laid as patches across and along, so the parts the camera cannot see
    /// (behind it, off to the sides) are culled; all patches share one mesh and draw as one batch.</summary>
    public const int PatchesAcross = 5, PatchesAlong = 4;
    // Cells of 2.8 by about 2.78 units, so the waves of the water program have corners to move.
    const int CellsAcross = 10, CellsAlong = 9;
    const float PatchWidth = StripWidth / PatchesAcross, PatchLength = StripLength / PatchesAlong;

    /// <summary>One patch: an indexed grid whose corners are shared by the triangles around them, so each
    /// corner is worked out once. Each triangle keeps the same last corner as the unshared grid had (the
    /// water's colour is flat, taken from that corner), so the facets look exactly as before.</summary>
    public static void RegisterWaterMesh()
    {
        if (MeshLibrary.Has(WaterMesh)) return;
        const int cols = CellsAcross + 1, rows = CellsAlong + 1;
        var vertices = new Vector3[cols * rows];
        for (int z = 0; z < rows; z++)
            for (int x = 0; x < cols; x++)
            {
                // The edges sit exactly on ±half a patch, so neighbouring patches meet without a crack.
                float px = x == CellsAcross ? PatchWidth / 2 : -PatchWidth / 2 + x * (PatchWidth / CellsAcross);
                float pz = z == CellsAlong ? PatchLength / 2 : -PatchLength / 2 + z * (PatchLength / CellsAlong);
                vertices[z * cols + x] = new Vector3(px, 0, pz);
            }
        var indices = new ushort[CellsAcross * CellsAlong * 6];
        int k = 0;
        for (int z = 0; z < CellsAlong; z++)
            for (int x = 0; x < CellsAcross; x++)
            {
                ushort a = (ushort)(z * cols + x), b = (ushort)(a + cols), c = (ushort)(b + 1), d = (ushort)(a + 1);
                // Clockwise from above, as every front face of the world: (a, b, c) and (a, c, d).
                indices[k++] = a; indices[k++] = b; indices[k++] = c;
                indices[k++] = a; indices[k++] = c; indices[k++] = d;
            }
        var normals = new Vector3[vertices.Length];
        Array.Fill(normals, Vector3.UnitY);
        var colors = new Color[vertices.Length];
        Array.Fill(colors, Color.White);
        MeshLibrary.Register(new MeshData(WaterMesh, vertices, normals, colors, indices));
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
                MeshRenderer.Add(patch, WaterMesh, blue, "water");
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
