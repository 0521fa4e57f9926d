using System.Numerics;
using Raylib_cs;
using Surf.Engine;

namespace Surf.Desktop.Rendering;

/// <summary>A mesh of the library on the GPU, with a bounding sphere for culling.</summary>
public sealed class GpuMesh
{
    public Mesh Mesh;
    public MeshData Data = null!;
    public int Version;
    public Vector3 Center;
    public float Radius;
    public bool Indexed;
    /// <summary>Uploaded with shared corners: drawn by the programs that light each triangle from its last corner.</summary>
    public bool Flat;
    public int Id;
}

/// <summary>Uploads each mesh of the library once and keeps it by key; a new version (or a new mesh
/// registered under the same key) is uploaded again.</summary>
public sealed unsafe class GpuMeshes : IDisposable
{
    readonly Dictionary<string, GpuMesh> _byKey = new(StringComparer.Ordinal);
    int _nextId;

    public int Count => _byKey.Count;
    public int Uploads { get; private set; }

    public GpuMesh? Get(string key)
    {
        if (_byKey.TryGetValue(key, out var gpu) && gpu.Data.Version == gpu.Version && ReferenceEquals(MeshLibrary.Get(key), gpu.Data))
            return gpu;
        var data = MeshLibrary.Get(key);
        if (data == null || data.Vertices.Length == 0) return null;
        if (gpu == null) { gpu = new GpuMesh { Id = _nextId++ }; _byKey[key] = gpu; }
        else Raylib.UnloadMesh(gpu.Mesh);
        Upload(gpu, data);
        return gpu;
    }

    void Upload(GpuMesh gpu, MeshData data)
    {
        // Flat-shaded meshes go up with shared corners, for the programs that light a triangle from its last corner.
        var welded = FlatMeshWelder.WeldedNow(data);
        var positions = welded?.Positions ?? data.Vertices;
        var normals = welded?.Normals ?? data.Normals;
        var colors = welded?.Colors ?? data.Colors;
        var indices = welded?.Indices ?? data.Indices;
        int n = positions.Length;
        var mesh = new Mesh { VertexCount = n, TriangleCount = indices.Length / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        for (int i = 0; i < n; i++)
        {
            var v = positions[i];
            mesh.Vertices[i * 3] = v.X; mesh.Vertices[i * 3 + 1] = v.Y; mesh.Vertices[i * 3 + 2] = v.Z;
            var nn = i < normals.Length ? normals[i] : Vector3.UnitY;
            mesh.Normals[i * 3] = nn.X; mesh.Normals[i * 3 + 1] = nn.Y; mesh.Normals[i * 3 + 2] = nn.Z;
            var c = i < colors.Length ? colors[i] : Surf.Engine.Color.White;
            mesh.Colors[i * 4] = ToByte(c.R); mesh.Colors[i * 4 + 1] = ToByte(c.G);
            mesh.Colors[i * 4 + 2] = ToByte(c.B); mesh.Colors[i * 4 + 3] = ToByte(c.A);
        }
        // Meshes built triangle by triangle have indices 0..n-1 in order: draw those as plain arrays.
        bool sequential = indices.Length == n;
        for (int i = 0; sequential && i < n; i++) sequential = indices[i] == i;
        if (!sequential && indices.Length > 0)
        {
            mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Length * sizeof(ushort)));
            for (int i = 0; i < indices.Length; i++) mesh.Indices[i] = indices[i];
        }
        else mesh.TriangleCount = n / 3;
        Raylib.UploadMesh(ref mesh, false);

        data.Bounds(out var min, out var max);
        gpu.Mesh = mesh;
        gpu.Data = data;
        gpu.Version = data.Version;
        gpu.Indexed = mesh.Indices != null;
        gpu.Flat = welded != null;
        gpu.Center = (min + max) * 0.5f;
        gpu.Radius = (max - min).Length() * 0.5f;
        Uploads++;
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Draws <paramref name="instances"/> copies with the vertex array already bound.</summary>
    public static void DrawInstanced(GpuMesh gpu, int instances)
    {
        if (gpu.Indexed) NativeGl.DrawVertexArrayElementsInstanced(0, gpu.Mesh.TriangleCount * 3, null, instances);
        else NativeGl.DrawVertexArrayInstanced(0, gpu.Mesh.VertexCount, instances);
    }

    public void Dispose()
    {
        foreach (var gpu in _byKey.Values) Raylib.UnloadMesh(gpu.Mesh);
        _byKey.Clear();
    }
}
