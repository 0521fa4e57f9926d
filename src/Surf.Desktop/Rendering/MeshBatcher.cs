using System.Numerics;
using Raylib_cs;
using Surf.Engine;

namespace Surf.Desktop.Rendering;

/// <summary>Draws the mesh renderers one camera sees: opaque ones grouped by mesh and program into one
/// instanced draw each, transparent ones afterwards, far to near. Instance data is uploaded once per
/// group per pass; nothing is allocated once the groups have grown to the scene's size.</summary>
public sealed unsafe class MeshBatcher : IDisposable
{
    const int FloatsPerInstance = 20; // model matrix, colour
    const int Stride = FloatsPerInstance * sizeof(float);
    const uint FirstAttribute = 10;

    sealed class Group
    {
        public GpuMesh Mesh = null!;
        public int Shader;
        public float[] Data = new float[FloatsPerInstance * 16];
        public int Count;
        public uint Vbo;
        public int VboCapacity;
        public int Planned;
    }

    readonly GpuMeshes _meshes;
    readonly SkinnedMeshes? _skinned;
    readonly SceneShader[] _shaders;
    readonly Dictionary<long, Group> _groups = new();
    readonly List<Group> _active = new();
    readonly Group _transparent = new();
    readonly List<(float Distance, int Order, Matrix4x4 Matrix, MeshRenderer Renderer, GpuMesh Mesh, int Shader)> _sorted = new();
    readonly Comparison<(float Distance, int Order, Matrix4x4 Matrix, MeshRenderer Renderer, GpuMesh Mesh, int Shader)> _farFirst =
        (a, b) => b.Distance != a.Distance ? b.Distance.CompareTo(a.Distance) : a.Order.CompareTo(b.Order);

    public int DrawCalls { get; private set; }
    public int Drawn { get; private set; }
    int _preparedFor = -1;

    public MeshBatcher(GpuMeshes meshes, SceneShader[] shaders, SkinnedMeshes? skinned = null)
    {
        _meshes = meshes;
        _shaders = shaders;
        _skinned = skinned;
    }

    /// <summary>The mesh that draws a renderer: its own skinned copy, posed for this frame, when it has a skin.</summary>
    public GpuMesh? MeshOf(MeshRenderer r, bool pose = true) =>
        r.skin != null && _skinned != null ? _skinned.Get(r, pose) : _meshes.Get(r.mesh);

    public static int ShaderIndex(string name) => name switch
    {
        "unlit" => 1,
        "water" => 2,
        _ => 0,
    };

    /// <summary>The program for a material's shader and a mesh: lit and unlit have a variant for meshes with shared corners.</summary>
    public static int ShaderIndex(string name, GpuMesh gpu)
    {
        int shader = ShaderIndex(name);
        return gpu.Flat && shader != 2 ? shader + 3 : shader;
    }

    /// <summary>Uploads the mesh of every renderer in the scene, switched off ones too (the pooled copies),
    /// and sizes each group for all the renderers that share it, so a run never grows a group or meets a
    /// mesh for the first time. Does its work again only when the scene's renderers come or go.</summary>
    public void Prepare(List<MeshRenderer> renderers)
    {
        if (renderers.Count == _preparedFor) return;
        _preparedFor = renderers.Count;
        _skinned?.ReleaseDestroyed();
        foreach (var g in _groups.Values) g.Planned = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.destroyed) continue;
            var gpu = MeshOf(r, pose: false);
            if (gpu != null) GroupFor(gpu, ShaderIndex(r.material.Shader, gpu)).Planned++;
        }
        foreach (var g in _groups.Values) Reserve(g, g.Planned);
        if (_active.Capacity < _groups.Count) _active.Capacity = _groups.Count;
        // Any renderer may turn see-through (a fade), so the far-to-near list holds them all.
        Reserve(_transparent, renderers.Count);
        if (_sorted.Capacity < renderers.Count) _sorted.Capacity = renderers.Count;
    }

    static void Reserve(Group g, int instances)
    {
        if (g.Data.Length < instances * FloatsPerInstance) Array.Resize(ref g.Data, instances * FloatsPerInstance);
    }

    Group GroupFor(GpuMesh gpu, int shader)
    {
        long key = ((long)gpu.Id << 4) | (uint)shader;
        if (!_groups.TryGetValue(key, out var group))
        {
            group = new Group { Mesh = gpu, Shader = shader };
            _groups[key] = group;
        }
        return group;
    }

    /// <summary>Draws the renderers that pass the culling mask and the view volume.</summary>
    public void Draw(List<MeshRenderer> renderers, int cullingMask, in PassUniforms uniforms, in Frustum frustum, Vector4[] ripples)
    {
        Reset();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.isActiveAndEnabled || (cullingMask & (1 << r.gameObject.layer)) == 0) continue;
            var gpu = MeshOf(r);
            if (gpu == null) continue;
            var m = r.transform.localToWorldMatrix;
            var center = Vector3.Transform(gpu.Center, m);
            float scale = MaxScale(m);
            if (!frustum.Sees(center, gpu.Radius * scale)) continue;
            Add(r, gpu, m, Vector3.DistanceSquared(center, uniforms.CameraPosition));
        }
        Flush(uniforms, ripples);
    }

    /// <summary>Starts a list of parts drawn with matrices of the caller's choosing (<see cref="Add"/>, then <see cref="Flush"/>).</summary>
    public void Reset()
    {
        DrawCalls = 0;
        Drawn = 0;
        foreach (var g in _active) g.Count = 0;
        _active.Clear();
        _transparent.Count = 0;
        _sorted.Clear();
    }

    /// <summary>Queues one part; <paramref name="distance"/> orders the transparent ones, the largest first.</summary>
    public void Add(MeshRenderer r, GpuMesh gpu, in Matrix4x4 m, float distance)
    {
        var mat = r.material;
        int shader = ShaderIndex(mat.Shader, gpu);
        if (mat.Transparent || mat.color.A < 0.999f)
        {
            _sorted.Add((distance, _sorted.Count, m, r, gpu, shader));
            return;
        }
        var group = GroupFor(gpu, shader);
        if (group.Count == 0) _active.Add(group);
        Append(group, m, r);
    }

    /// <summary>Draws what was queued: opaque groups instanced, then the transparent parts far to near.</summary>
    public void Flush(in PassUniforms uniforms, Vector4[] ripples)
    {
        // Opaque parts cover what is behind them: blending them would only cost a read of every pixel.
        Rlgl.DisableColorBlend();
        // Group order: program first, so each program is set up once.
        for (int s = 0; s < _shaders.Length; s++)
        {
            bool begun = false;
            foreach (var g in _active)
            {
                if (g.Shader != s) continue;
                if (!begun) { Begin(s, uniforms, ripples); begun = true; }
                DrawGroup(g, 0, g.Count);
            }
            if (begun) End();
        }

        if (_sorted.Count > 0)
        {
            _sorted.Sort(_farFirst);
            foreach (var part in _sorted) Append(_transparent, part.Matrix, part.Renderer);
            Rlgl.EnableColorBlend();
            Rlgl.DisableDepthMask();
            int current = -1;
            for (int k = 0; k < _sorted.Count; k++)
            {
                var part = _sorted[k];
                if (part.Shader != current) { if (current >= 0) End(); Begin(part.Shader, uniforms, ripples); current = part.Shader; }
                _transparent.Mesh = part.Mesh;
                DrawGroup(_transparent, k, 1, upload: k == 0);
            }
            End();
            Rlgl.EnableDepthMask();
        }
        Rlgl.EnableColorBlend();
    }

    static float MaxScale(in Matrix4x4 m)
    {
        float x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    static void Append(Group g, Matrix4x4 m, MeshRenderer r)
    {
        int need = (g.Count + 1) * FloatsPerInstance;
        if (g.Data.Length < need) Array.Resize(ref g.Data, Math.Max(need, g.Data.Length * 2));
        var mat = r.material;
        m.M14 = mat.Emission; // the projective slot is always 0 for our transforms: carry the emission there
        var c = r.tintVertexColors ? mat.color : new Surf.Engine.Color(1, 1, 1, mat.color.A);
        fixed (float* d = &g.Data[g.Count * FloatsPerInstance])
        {
            *(Matrix4x4*)d = m;
            d[16] = c.R; d[17] = c.G; d[18] = c.B; d[19] = c.A;
        }
        g.Count++;
    }

    void Begin(int shader, in PassUniforms uniforms, Vector4[] ripples)
    {
        var s = _shaders[shader];
        Rlgl.EnableShader(s.Shader.Id);
        s.SetFrame(uniforms, ripples);
    }

    static void End()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
    }

    void DrawGroup(Group g, int first, int count, bool upload = true)
    {
        if (upload)
        {
            int bytes = g.Count * Stride;
            fixed (float* data = g.Data)
            {
                if (g.Vbo == 0 || g.VboCapacity < bytes)
                {
                    if (g.Vbo != 0) Rlgl.UnloadVertexBuffer(g.Vbo);
                    // Room for every renderer that shares the group, so the buffer is not made again (which
                    // allocates) the first time a run brings more of them into view than before.
                    g.VboCapacity = Math.Max(bytes, Math.Max(64, g.Planned) * Stride);
                    // Allocate the full capacity, then fill the used part.
                    g.Vbo = Rlgl.LoadVertexBuffer(null, g.VboCapacity, true);
                }
                Rlgl.UpdateVertexBuffer(g.Vbo, data, bytes, 0);
            }
        }
        Rlgl.EnableVertexArray(g.Mesh.Mesh.VaoId);
        Rlgl.EnableVertexBuffer(g.Vbo);
        int baseOffset = first * Stride;
        for (uint i = 0; i < 4; i++)
        {
            Rlgl.SetVertexAttribute(FirstAttribute + i, 4, NativeGl.Float, false, Stride, baseOffset + (int)i * 16);
            Rlgl.EnableVertexAttribute(FirstAttribute + i);
            NativeGl.SetVertexAttributeDivisor(FirstAttribute + i, 1);
        }
        Rlgl.SetVertexAttribute(FirstAttribute + 4, 4, NativeGl.Float, false, Stride, baseOffset + 64);
        Rlgl.EnableVertexAttribute(FirstAttribute + 4);
        NativeGl.SetVertexAttributeDivisor(FirstAttribute + 4, 1);
        GpuMeshes.DrawInstanced(g.Mesh, count);
        DrawCalls++;
        Drawn += count;
    }

    public void Dispose()
    {
        foreach (var g in _groups.Values) if (g.Vbo != 0) Rlgl.UnloadVertexBuffer(g.Vbo);
        if (_transparent.Vbo != 0) Rlgl.UnloadVertexBuffer(_transparent.Vbo);
        _groups.Clear();
    }
}

/// <summary>The camera's view volume in its own space, for a cheap sphere test.</summary>
public readonly struct Frustum
{
    readonly Matrix4x4 _view;
    readonly float _tanX, _tanY, _secX, _secY, _near, _far;

    public Frustum(Camera camera, float aspect)
    {
        _view = ViewMath.View(camera.transform.position, camera.transform.rotation);
        _tanY = MathF.Tan(camera.fieldOfView * MathX.Deg2Rad * 0.5f);
        _tanX = _tanY * aspect;
        _secX = MathF.Sqrt(1 + _tanX * _tanX);
        _secY = MathF.Sqrt(1 + _tanY * _tanY);
        _near = camera.nearClipPlane;
        _far = camera.farClipPlane;
    }

    public bool Sees(Vector3 center, float radius)
    {
        var e = Vector3.Transform(center, _view);
        float depth = -e.Z;
        if (depth + radius < _near || depth - radius > _far) return false;
        if ((MathF.Abs(e.X) - depth * _tanX) / _secX > radius) return false;
        if ((MathF.Abs(e.Y) - depth * _tanY) / _secY > radius) return false;
        return true;
    }
}
