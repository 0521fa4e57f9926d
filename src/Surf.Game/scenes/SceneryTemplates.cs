using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>The sea strips, the background that stays ahead, and the cloud layer.</summary>
public static class SceneryTemplates
{
    public const string WaterMesh = "water:strip";
    public const float StripWidth = 140f;

    /// <summary>One strip: 100 units long and wide enough to reach the fog at the sides, in cells of about 2.8 units
    /// so the waves of the water program have corners to move.</summary>
    public static void RegisterWaterMesh()
    {
        if (MeshLibrary.Has(WaterMesh)) return;
        var b = new Primitives.Builder(WaterMesh) { Paint = Color.Hex(0xffffff) };
        // The cells must tile the strip exactly: strips meet end to end.
        const int nx = 50, nz = 36;
        const float cellX = StripWidth / nx, cellZ = 100f / nz;
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
            {
                float x0 = -StripWidth / 2 + x * cellX, z0 = -50 + z * cellZ;
                float x1 = x0 + cellX, z1 = z0 + cellZ;
                b.Quad(new(x0, 0, z0), new(x0, 0, z1), new(x1, 0, z1), new(x1, 0, z0));
            }
        MeshLibrary.Register(b.Build());
    }

    public static GameObject Strip(Transform parent, int index)
    {
        var go = Shapes.Node(parent, "Water" + index, Vector3.Zero);
        go.AddComponent<WaterController>().waterWide = 50f;
        MeshRenderer.Add(go, WaterMesh, Color.Hex(0x1c8ad2), "water");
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
