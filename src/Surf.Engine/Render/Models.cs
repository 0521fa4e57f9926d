using System.Buffers.Binary;
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Surf.Engine;

/// <summary>One piece of a model: smooth triangles of one glow that hang from one bone, or follow several
/// bones by their weights (a skin), their corners in the space of the model's root (the rest pose). Front
/// faces wind as the world's do.</summary>
public sealed class ModelPart
{
    /// <summary>The bone's name; empty for the model's root itself, and for a skin.</summary>
    public required string Bone;
    /// <summary>The bones and weights of a skinned part, else null.</summary>
    public SkinWeights? Skin;
    /// <summary>Which skin of the file the part's weights belong to (-1 for none), so parts of one skin join.</summary>
    public int SkinIndex = -1;
    public required Vector3[] Positions;
    public required Vector3[] Normals;
    public required Color[] Colors;
    public required ushort[] Indices;
    public float Emission;

    /// <summary>The part as a mesh in a bone's own space, given the matrix from the root's space into it.</summary>
    public MeshData ToMesh(string key, in Matrix4x4 rootToBone)
    {
        var positions = new Vector3[Positions.Length];
        var normals = new Vector3[Normals.Length];
        for (int i = 0; i < positions.Length; i++) positions[i] = Vector3.Transform(Positions[i], rootToBone);
        for (int i = 0; i < normals.Length; i++)
        {
            var n = Vector3.TransformNormal(Normals[i], rootToBone);
            normals[i] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        }
        return new MeshData(key, positions, normals, (Color[])Colors.Clone(), (ushort[])Indices.Clone());
    }
}

/// <summary>A model: a root node of a file with its parts.</summary>
public sealed class Model
{
    public required string Name;
    public required IReadOnlyList<ModelPart> Parts;
}

/// <summary>The models of one glTF binary file, by the names of its root nodes.</summary>
public sealed class ModelFile
{
    public required string Path;
    public required IReadOnlyDictionary<string, Model> Models;
}

/// <summary>Reads glTF binary files of models: every root node of the file's scene is a model; nodes without
/// a mesh are its bones, and each rigid mesh belongs to the nearest bone above it, while a skinned mesh
/// follows the joints its skin names, by the weights of each corner. Files are read once per
/// process and kept (the server and tests run several worlds). A missing or damaged file is said once in
/// the log and gives null, so the caller draws its built-in look instead.</summary>
public static partial class ModelLibrary
{
    /// <summary>Larger files are not ours: the game's models are well under a megabyte each.</summary>
    public const long MaxFileBytes = 32L * 1024 * 1024;

    // Each file is read once, under its own entry: the lock guards only the table, so different files are read at
    // once (the launch reads them all ahead on threads of their own) while a second caller of one file waits for it.
    static readonly Dictionary<string, Entry> Files = new(StringComparer.Ordinal);

    sealed class Entry(string full)
    {
        public readonly Lazy<(ModelFile? File, string? Problem)> Read = new(() => ReadOrWhy(full), LazyThreadSafetyMode.ExecutionAndPublication);
        int _said;
        public bool FirstToSay() => Interlocked.Exchange(ref _said, 1) == 0;
    }

    public static ModelFile? Load(string path)
    {
        var entry = EntryOf(path);
        var (file, problem) = entry.Read.Value;
        if (problem != null && entry.FirstToSay()) Log.Error(problem);
        return file;
    }

    /// <summary>Reads the file now, so a later <see cref="Load"/> finds it read. What is wrong with it is said by
    /// that load (by then the log has its file), not here.</summary>
    public static void ReadAhead(string path) => _ = EntryOf(path).Read.Value;

    static Entry EntryOf(string path)
    {
        string full = System.IO.Path.GetFullPath(path);
        lock (Files)
        {
            if (!Files.TryGetValue(full, out var entry)) Files[full] = entry = new Entry(full);
            return entry;
        }
    }

    static (ModelFile?, string?) ReadOrWhy(string full)
    {
        try
        {
            if (!File.Exists(full)) return (null, $"model file \"{full}\" is missing; the built-in look is drawn instead");
            return (Read(full), null);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return (null, $"model file \"{full}\" could not be read ({e.GetType().Name}: {FirstLine(e.Message)}); the built-in look is drawn instead");
        }
    }

    /// <summary>Forgets what was read, so the next load reads the files again (tests change them).</summary>
    public static void Forget()
    {
        lock (Files) Files.Clear();
    }

    static string FirstLine(string s)
    {
        int nl = s.IndexOfAny(['\r', '\n']);
        s = nl >= 0 ? s[..nl] : s;
        return s.Length > 200 ? s[..200] : s;
    }

    static ModelFile Read(string full)
    {
        var info = new FileInfo(full);
        if (info.Length > MaxFileBytes) throw new InvalidDataException($"the file is {info.Length} bytes, more than {MaxFileBytes}");
        var bytes = File.ReadAllBytes(full);
        CheckNodeTree(bytes);
        var root = SharpGLTF.Schema2.ModelRoot.ParseGLB(bytes);
        var scene = root.DefaultScene ?? root.LogicalScenes.FirstOrDefault() ?? throw new InvalidDataException("the file has no scene");
        var models = new Dictionary<string, Model>(StringComparer.Ordinal);
        foreach (var node in scene.VisualChildren)
        {
            var parts = new List<ModelPart>();
            Matrix4x4.Invert(node.WorldMatrix, out var toRoot);
            Collect(node, "", toRoot, parts, isRoot: true);
            models[BoneName(node.Name)] = new Model { Name = BoneName(node.Name), Parts = parts };
        }
        return new ModelFile { Path = full, Models = models };
    }

    /// <summary>Deeper trees of nodes are no model of ours (a figure's bones are a dozen deep). The glTF
    /// reader checks the tree by recursing once per level, so a file nesting some ten thousand nodes would
    /// end the whole process with a stack overflow, which no handler can catch.</summary>
    public const int MaxNodeDepth = 64;

    /// <summary>Refuses a file whose nodes nest deeper than <see cref="MaxNodeDepth"/>, reach a node twice
    /// or form a ring, before the reader walks them. What this cannot make out is left to the reader.</summary>
    static void CheckNodeTree(byte[] glb)
    {
        var span = glb.AsSpan();
        if (span.Length < 20 || BinaryPrimitives.ReadUInt32LittleEndian(span) != 0x46546C67) return;
        uint length = BinaryPrimitives.ReadUInt32LittleEndian(span[12..]);
        if (BinaryPrimitives.ReadUInt32LittleEndian(span[16..]) != 0x4E4F534A || length > span.Length - 20) return;
        using var doc = JsonDocument.Parse(glb.AsMemory(20, (int)length));
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("nodes", out var nodes)
            || nodes.ValueKind != JsonValueKind.Array) return;
        int count = nodes.GetArrayLength();
        var children = new int[count][];
        var hasParent = new bool[count];
        int i = 0;
        foreach (var node in nodes.EnumerateArray())
        {
            var list = new List<int>();
            if (node.ValueKind == JsonValueKind.Object && node.TryGetProperty("children", out var c) && c.ValueKind == JsonValueKind.Array)
                foreach (var child in c.EnumerateArray())
                    if (child.ValueKind == JsonValueKind.Number && child.TryGetInt32(out int k) && k >= 0 && k < count)
                    {
                        list.Add(k);
                        hasParent[k] = true;
                    }
            children[i++] = [.. list];
        }
        var seen = new bool[count];
        var stack = new Stack<(int Node, int Depth)>();
        for (int r = 0; r < count; r++)
        {
            if (hasParent[r]) continue;
            stack.Push((r, 1));
            while (stack.Count > 0)
            {
                var (n, depth) = stack.Pop();
                if (seen[n]) throw new InvalidDataException($"node {n} is reached twice in the tree of nodes");
                if (depth > MaxNodeDepth) throw new InvalidDataException($"the nodes nest deeper than {MaxNodeDepth}");
                seen[n] = true;
                foreach (int k in children[n]) stack.Push((k, depth + 1));
            }
        }
        if (Array.IndexOf(seen, false) is int ring and >= 0) throw new InvalidDataException($"node {ring} lies on a ring of nodes");
    }

    static void Collect(SharpGLTF.Schema2.Node node, string bone, in Matrix4x4 toRoot, List<ModelPart> parts, bool isRoot)
    {
        if (node.Mesh == null && !isRoot) bone = BoneName(node.Name);
        if (node.Mesh != null) AddMesh(node.Mesh, node.Skin, bone, node.WorldMatrix * toRoot, parts);
        foreach (var child in node.VisualChildren) Collect(child, bone, toRoot, parts, isRoot: false);
    }

    /// <summary>A file holding several models names their bones alike; Blender tells them apart with ".001" and on.</summary>
    static string BoneName(string? name) => name == null ? "" : CopySuffix().Replace(name, "");

    [GeneratedRegex(@"\.\d{3}$")]
    private static partial Regex CopySuffix();

    /// <summary>More bones than this in one skin are no figure of ours (a surfer has seven).</summary>
    public const int MaxJoints = 64;

    static void AddMesh(SharpGLTF.Schema2.Mesh mesh, SharpGLTF.Schema2.Skin? skin, string bone, Matrix4x4 toRoot, List<ModelPart> parts)
    {
        string[]? joints = null;
        Matrix4x4[]? inverseBind = null;
        if (skin != null)
        {
            // A skinned mesh hangs from no one bone: its corners follow the skin's joints.
            bone = "";
            if (skin.JointsCount == 0 || skin.JointsCount > MaxJoints) throw new InvalidDataException($"the skin of mesh \"{mesh.Name}\" has {skin.JointsCount} joints, not 1 to {MaxJoints}");
            joints = new string[skin.JointsCount];
            inverseBind = new Matrix4x4[joints.Length];
            var ibms = skin.InverseBindMatrices;
            for (int j = 0; j < joints.Length; j++)
            {
                joints[j] = BoneName(skin.Joints[j].Name);
                if (joints[j].Length == 0) throw new InvalidDataException($"the skin of mesh \"{mesh.Name}\" has a joint with no name");
                inverseBind[j] = Mirror(j < ibms.Count ? ibms[j] : Matrix4x4.Identity);
            }
        }
        int skinIndex = skin?.LogicalIndex ?? -1;
        foreach (var prim in mesh.Primitives)
        {
            if (prim.DrawPrimitiveType != SharpGLTF.Schema2.PrimitiveType.TRIANGLES) continue;
            var posAccessor = prim.GetVertexAccessor("POSITION") ?? throw new InvalidDataException($"mesh \"{mesh.Name}\" has no positions");
            var positions = posAccessor.AsVector3Array();
            var normalAccessor = prim.GetVertexAccessor("NORMAL");
            var normals = normalAccessor?.AsVector3Array();
            var indices = prim.GetIndices();
            int n = positions.Count;
            if (indices.Count % 3 != 0) throw new InvalidDataException($"mesh \"{mesh.Name}\" has an incomplete triangle");
            var (color, emission) = Paint(prim.Material);

            // The part of this bone (or skin) and glow, made when first met.
            ModelPart? part = null;
            foreach (var p in parts) if (p.Bone == bone && p.SkinIndex == skinIndex && p.Emission == emission) { part = p; break; }
            int baseIndex = part?.Positions.Length ?? 0;
            if (baseIndex + n > ushort.MaxValue) throw new InvalidDataException($"the part of bone \"{bone}\" has more than {ushort.MaxValue} corners");

            // glTF is right-handed: mirroring x brings it into our world, and turns each triangle round.
            var pos = new Vector3[n];
            var nor = new Vector3[n];
            for (int i = 0; i < n; i++)
            {
                var v = Vector3.Transform(positions[i], toRoot);
                if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) throw new InvalidDataException($"mesh \"{mesh.Name}\" has a corner that is not a number");
                pos[i] = new Vector3(-v.X, v.Y, v.Z);
                var nn = normals != null && i < normals.Count ? Vector3.TransformNormal(normals[i], toRoot) : Vector3.UnitY;
                nn = float.IsFinite(nn.X) && float.IsFinite(nn.Y) && float.IsFinite(nn.Z) && nn.LengthSquared() > 1e-12f ? Vector3.Normalize(nn) : Vector3.UnitY;
                nor[i] = new Vector3(-nn.X, nn.Y, nn.Z);
            }
            var idx = new ushort[indices.Count];
            for (int t = 0; t < indices.Count; t += 3)
            {
                uint a = indices[t], b = indices[t + 1], c = indices[t + 2];
                if (a >= n || b >= n || c >= n) throw new InvalidDataException($"mesh \"{mesh.Name}\" names a corner it does not have");
                idx[t] = (ushort)(a + baseIndex); idx[t + 1] = (ushort)(c + baseIndex); idx[t + 2] = (ushort)(b + baseIndex);
            }
            var colors = new Color[n];
            Array.Fill(colors, color);
            var weights = joints != null ? Weights(prim, mesh.Name, n, joints, inverseBind!) : null;

            if (part == null) parts.Add(new ModelPart { Bone = bone, Positions = pos, Normals = nor, Colors = colors, Indices = idx, Emission = emission, Skin = weights, SkinIndex = skinIndex });
            else
            {
                part.Positions = [.. part.Positions, .. pos];
                part.Normals = [.. part.Normals, .. nor];
                part.Colors = [.. part.Colors, .. colors];
                part.Indices = [.. part.Indices, .. idx];
                if (part.Skin != null && weights != null)
                {
                    part.Skin.Bones = [.. part.Skin.Bones, .. weights.Bones];
                    part.Skin.Weights = [.. part.Skin.Weights, .. weights.Weights];
                }
            }
        }
    }

    /// <summary>The joints and weights of a skinned primitive's corners: four each, the bones within the skin,
    /// the weights finite, not negative and summing to one (made so where they sum to something else).</summary>
    static SkinWeights Weights(SharpGLTF.Schema2.MeshPrimitive prim, string? mesh, int corners, string[] joints, Matrix4x4[] inverseBind)
    {
        var jointAccessor = prim.GetVertexAccessor("JOINTS_0") ?? throw new InvalidDataException($"skinned mesh \"{mesh}\" has no joints");
        var weightAccessor = prim.GetVertexAccessor("WEIGHTS_0") ?? throw new InvalidDataException($"skinned mesh \"{mesh}\" has no weights");
        var j4 = jointAccessor.AsVector4Array();
        var w4 = weightAccessor.AsVector4Array();
        if (j4.Count != corners || w4.Count != corners) throw new InvalidDataException($"skinned mesh \"{mesh}\" has joints or weights for {j4.Count} or {w4.Count} of its {corners} corners");
        var bones = new byte[corners * SkinWeights.PerCorner];
        var weights = new float[corners * SkinWeights.PerCorner];
        for (int i = 0; i < corners; i++)
        {
            var j = j4[i];
            var w = w4[i];
            ReadOnlySpan<float> js = [j.X, j.Y, j.Z, j.W];
            ReadOnlySpan<float> ws = [w.X, w.Y, w.Z, w.W];
            float total = 0;
            for (int k = 0; k < SkinWeights.PerCorner; k++)
            {
                float weight = ws[k];
                if (!float.IsFinite(weight) || weight < 0f) throw new InvalidDataException($"skinned mesh \"{mesh}\" has a weight that is not a number of 0 or more");
                float joint = js[k];
                if (weight > 0f && (!(joint >= 0f) || joint >= joints.Length || joint != MathF.Floor(joint)))
                    throw new InvalidDataException($"skinned mesh \"{mesh}\" names a joint its skin does not have");
                bones[i * 4 + k] = weight > 0f ? (byte)joint : (byte)0;
                weights[i * 4 + k] = weight;
                total += weight;
            }
            if (total <= 1e-6f) throw new InvalidDataException($"skinned mesh \"{mesh}\" has a corner no joint moves");
            for (int k = 0; k < SkinWeights.PerCorner; k++) weights[i * 4 + k] /= total;
        }
        return new SkinWeights { Joints = joints, Bones = bones, Weights = weights, InverseBind = inverseBind };
    }

    /// <summary>A matrix of glTF's right-handed space in ours: x mirrored on both sides.</summary>
    static Matrix4x4 Mirror(in Matrix4x4 m)
    {
        var flip = Matrix4x4.CreateScale(-1f, 1f, 1f);
        return flip * m * flip;
    }

    /// <summary>The material's base colour (stored linear, as glTF does) in the game's colours, and its glow.</summary>
    static (Color color, float emission) Paint(SharpGLTF.Schema2.Material? material)
    {
        if (material == null) return (Color.White, 0f);
        var baseColor = Factor(material.FindChannel("BaseColor"), Vector4.One);
        var c = new Color(ToSrgb(baseColor.X), ToSrgb(baseColor.Y), ToSrgb(baseColor.Z), Math.Clamp(baseColor.W, 0f, 1f));
        var emissive = Factor(material.FindChannel("Emissive"), Vector4.Zero);
        float glow = MathF.Max(emissive.X, MathF.Max(emissive.Y, emissive.Z));
        float strongest = MathF.Max(baseColor.X, MathF.Max(baseColor.Y, baseColor.Z));
        float emission = glow > 0 && strongest > 0 ? MathF.Round(Math.Clamp(glow / strongest, 0f, 1f), 2) : 0f;
        return (c, emission);
    }

    /// <summary>A channel's colour factor (RGBA or RGB), times its strength where it has one.</summary>
    static Vector4 Factor(SharpGLTF.Schema2.MaterialChannel? channel, Vector4 missing)
    {
        if (channel is not { } ch) return missing;
        var result = missing;
        float strength = 1f;
        foreach (var p in ch.Parameters)
            switch (p.Value)
            {
                case Vector4 v4: result = v4; break;
                case Vector3 v3: result = new Vector4(v3, 1f); break;
                case float f when p.Name.Contains("Strength", StringComparison.OrdinalIgnoreCase): strength = f; break;
            }
        return new Vector4(result.X * strength, result.Y * strength, result.Z * strength, result.W);
    }

    static float ToSrgb(float linear)
    {
        linear = Math.Clamp(linear, 0f, 1f);
        return linear <= 0.0031308f ? linear * 12.92f : 1.055f * MathF.Pow(linear, 1f / 2.4f) - 0.055f;
    }
}
