using System.Numerics;

namespace Surf.Engine;

/// <summary>Triangles with flat per-vertex normals and colours, built in code. The backend uploads each
/// mesh once and caches it by key.</summary>
public sealed class MeshData
{
    public readonly string Key;
    public Vector3[] Vertices;
    public Vector3[] Normals;
    public Color[] Colors;
    public ushort[] Indices;
    /// <summary>Bumped when the geometry changes, so the backend uploads it again.</summary>
    public int Version;

    public MeshData(string key, Vector3[] vertices, Vector3[] normals, Color[] colors, ushort[] indices)
    {
        Key = key; Vertices = vertices; Normals = normals; Colors = colors; Indices = indices;
    }

    public int TriangleCount => Indices.Length / 3;

    public void Bounds(out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue); max = new Vector3(float.MinValue);
        foreach (var v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
    }
}

/// <summary>All meshes by key. Primitives are registered on first use; the game adds its own shapes.</summary>
public static class MeshLibrary
{
    static readonly Dictionary<string, MeshData> Meshes = new(StringComparer.Ordinal);

    public static void Register(MeshData mesh)
    {
        lock (Meshes) Meshes[mesh.Key] = mesh;
    }

    public static MeshData? Get(string key)
    {
        lock (Meshes)
        {
            if (Meshes.TryGetValue(key, out var m)) return m;
            var primitive = Primitives.Build(key);
            if (primitive != null) Meshes[key] = primitive;
            return primitive;
        }
    }

    public static bool Has(string key)
    {
        lock (Meshes) return Meshes.ContainsKey(key);
    }
}

/// <summary>A flat-coloured surface. <see cref="Shader"/> names the backend's program: "lit" (default),
/// "unlit", "water".</summary>
public sealed class Material
{
    public Color color = Color.White;
    public string Shader = "lit";
    public bool Transparent;
    /// <summary>Adds light of the material's own colour: 0 none, 1 fully self-lit.</summary>
    public float Emission;
    public int RenderQueue = 2000;

    public Material() { }
    public Material(Color color) => this.color = color;
    public Material(Color color, string shader) { this.color = color; Shader = shader; }

    public Material Clone() => (Material)MemberwiseClone();
}

/// <summary>Draws a mesh from the library at the object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public string mesh = "cube";
    public Material material = new();
    /// <summary>Whether the material colour multiplies the mesh's vertex colours (true) or they are used alone.</summary>
    public bool tintVertexColors = true;
    /// <summary>When set, the mesh is the rest pose of a skin and its corners follow these bones.</summary>
    public Skin? skin;

    public static MeshRenderer Add(GameObject go, string mesh, Color color, string shader = "lit")
    {
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = new Material(color, shader);
        return r;
    }

    protected override void OnCopied(Component source)
    {
        material = material.Clone();
        // A copied figure moves by its own bones: the skin is bound again to the same names below the copy's root.
        if (skin != null) skin = transform.parent is { } root ? skin.For(root) : null;
    }
}
