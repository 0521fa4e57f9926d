using System.Numerics;
using Raylib_cs;
using Surf.Engine;

namespace Surf.Desktop.Rendering;

/// <summary>Skinned renderers on the GPU. Each one has a mesh of its own, its corners skinned on the CPU
/// once a frame (before its first draw in the frame) and sent up into the mesh's buffers, so the ordinary
/// lit programs draw it. The meshes are kept for reuse: a renderer that goes leaves its mesh to the next
/// one of the same model (the carousels make new figures each time they open), so the batcher's groups and
/// the GPU's buffers stay as many as the figures shown at once. Nothing is allocated once a renderer has
/// its mesh.</summary>
public sealed unsafe class SkinnedMeshes : IDisposable
{
    /// <summary>Ids apart from the library's meshes, so the batcher never groups a skin with another mesh.</summary>
    const int FirstId = 1 << 24;

    sealed class Slot
    {
        public required GpuMesh Gpu;
        public required Vector3[] Positions;
        public required Vector3[] Normals;
        public int Frame = -1;
    }

    readonly Dictionary<MeshRenderer, Slot> _owned = new();
    readonly Dictionary<MeshData, Stack<Slot>> _free = new();
    readonly List<MeshRenderer> _gone = new();
    int _nextId = FirstId;
    int _frame;

    /// <summary>Meshes made so far, in use or waiting for the next figure.</summary>
    public int Made { get; private set; }
    /// <summary>The time spent posing, skinning and sending up skins so far, in stopwatch ticks.</summary>
    public long Ticks { get; private set; }
    /// <summary>Renderers skinned in the last frame.</summary>
    public int SkinnedLastFrame { get; private set; }
    int _skinnedThisFrame;

    /// <summary>A new frame: every skin is posed again before it is drawn.</summary>
    public void BeginFrame()
    {
        _frame++;
        SkinnedLastFrame = _skinnedThisFrame;
        _skinnedThisFrame = 0;
    }

    /// <summary>The mesh that draws <paramref name="r"/>, posed for this frame when <paramref name="pose"/>;
    /// null when it has no skin or no mesh.</summary>
    public GpuMesh? Get(MeshRenderer r, bool pose = true)
    {
        var skin = r.skin;
        if (skin == null) return null;
        var data = MeshLibrary.Get(r.mesh);
        if (data == null || data.Vertices.Length == 0 || data.Indices.Length == 0) return null;
        if (!_owned.TryGetValue(r, out var slot) || !ReferenceEquals(slot.Gpu.Data, data))
        {
            if (slot != null) Give(slot);
            // A new figure often comes as an old one goes (a carousel opened again): it takes that one's mesh.
            else ReleaseDestroyed();
            slot = Take(data);
            _owned[r] = slot;
        }
        if (pose && slot.Frame != _frame)
        {
            slot.Frame = _frame;
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            Skin(skin, r, data, slot);
            Ticks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
            _skinnedThisFrame++;
        }
        return slot.Gpu;
    }

    /// <summary>Gives back the meshes of renderers that are gone from the world.</summary>
    public void ReleaseDestroyed()
    {
        _gone.Clear();
        foreach (var r in _owned.Keys) if (r.destroyed) _gone.Add(r);
        foreach (var r in _gone)
        {
            Give(_owned[r]);
            _owned.Remove(r);
        }
    }

    void Give(Slot slot)
    {
        slot.Frame = -1;
        if (!_free.TryGetValue(slot.Gpu.Data, out var stack)) _free[slot.Gpu.Data] = stack = new Stack<Slot>();
        stack.Push(slot);
    }

    Slot Take(MeshData data)
    {
        if (_free.TryGetValue(data, out var stack) && stack.Count > 0) return stack.Pop();
        Made++;
        var slot = new Slot
        {
            Gpu = new GpuMesh { Id = _nextId++ },
            Positions = (Vector3[])data.Vertices.Clone(),
            Normals = new Vector3[data.Vertices.Length],
        };
        for (int i = 0; i < slot.Normals.Length; i++) slot.Normals[i] = i < data.Normals.Length ? data.Normals[i] : Vector3.UnitY;
        Upload(slot.Gpu, data, slot.Normals);
        return slot;
    }

    static void Skin(Skin skin, MeshRenderer r, MeshData data, Slot slot)
    {
        var pose = skin.Pose(r.transform);
        skin.Deform(data, pose, slot.Positions, slot.Normals, out var min, out var max);
        var gpu = slot.Gpu;
        gpu.Center = (min + max) * 0.5f;
        gpu.Radius = (max - min).Length() * 0.5f;
        int bytes = slot.Positions.Length * sizeof(Vector3);
        fixed (Vector3* p = slot.Positions) Raylib.UpdateMeshBuffer(gpu.Mesh, Mesh.VboIdIndexVertices, p, bytes, 0);
        fixed (Vector3* n = slot.Normals) Raylib.UpdateMeshBuffer(gpu.Mesh, Mesh.VboIdIndexNormals, n, bytes, 0);
    }

    /// <summary>The rest pose, in buffers the skinning rewrites each frame.</summary>
    static void Upload(GpuMesh gpu, MeshData data, Vector3[] normals)
    {
        int n = data.Vertices.Length;
        var mesh = new Mesh { VertexCount = n, TriangleCount = data.Indices.Length / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(data.Indices.Length * sizeof(ushort)));
        for (int i = 0; i < n; i++)
        {
            var v = data.Vertices[i];
            mesh.Vertices[i * 3] = v.X; mesh.Vertices[i * 3 + 1] = v.Y; mesh.Vertices[i * 3 + 2] = v.Z;
            var nn = normals[i];
            mesh.Normals[i * 3] = nn.X; mesh.Normals[i * 3 + 1] = nn.Y; mesh.Normals[i * 3 + 2] = nn.Z;
            var c = i < data.Colors.Length ? data.Colors[i] : Surf.Engine.Color.White;
            mesh.Colors[i * 4] = ToByte(c.R); mesh.Colors[i * 4 + 1] = ToByte(c.G);
            mesh.Colors[i * 4 + 2] = ToByte(c.B); mesh.Colors[i * 4 + 3] = ToByte(c.A);
        }
        for (int i = 0; i < data.Indices.Length; i++) mesh.Indices[i] = data.Indices[i];
        Raylib.UploadMesh(ref mesh, true);
        data.Bounds(out var min, out var max);
        gpu.Mesh = mesh;
        gpu.Data = data;
        gpu.Version = data.Version;
        gpu.Indexed = true;
        gpu.Flat = false;
        gpu.Center = (min + max) * 0.5f;
        gpu.Radius = (max - min).Length() * 0.5f;
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        foreach (var slot in _owned.Values) Raylib.UnloadMesh(slot.Gpu.Mesh);
        foreach (var stack in _free.Values) foreach (var slot in stack) Raylib.UnloadMesh(slot.Gpu.Mesh);
        _owned.Clear();
        _free.Clear();
    }
}
