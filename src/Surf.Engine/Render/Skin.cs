using System.Numerics;

namespace Surf.Engine;

/// <summary>How the corners of a skinned mesh follow a skeleton: for each corner up to four bones (indices
/// into <see cref="Joints"/>) and how much each one moves it, the weights of a corner summing to one.
/// Shared by every copy of the model.</summary>
public sealed class SkinWeights
{
    public const int PerCorner = 4;

    /// <summary>The bones' names, as the game's skeleton names them.</summary>
    public required string[] Joints;
    /// <summary><see cref="PerCorner"/> bone indices per corner.</summary>
    public required byte[] Bones;
    /// <summary><see cref="PerCorner"/> weights per corner.</summary>
    public required float[] Weights;
    /// <summary>Each joint's inverse bind matrix as the file gives it, in the game's coordinates (the model's
    /// root space to the bone's). The game binds to its own rest skeleton; these say where the modeller's was.</summary>
    public Matrix4x4[] InverseBind = [];

    public int Corners => Weights.Length / PerCorner;
}

/// <summary>The skeleton one skinned renderer follows: the bones of its own figure and, for each, the way
/// from the renderer's space at rest into the bone's. Posing it gives one matrix per bone; deforming moves
/// the rest corners by their weighted bones. The game's animator poses the bones; nothing here allocates.</summary>
public sealed class Skin
{
    public readonly SkinWeights Weights;
    /// <summary>Each bone's path below the model's root (the renderer's parent), to find it again in a copy.</summary>
    public readonly string[] Paths;
    public readonly Transform[] Bones;
    /// <summary>The renderer's space to each bone's own space, in the rest pose.</summary>
    public readonly Matrix4x4[] FromRest;
    readonly Matrix4x4[] _pose;

    public Skin(SkinWeights weights, string[] paths, Transform[] bones, Matrix4x4[] fromRest)
    {
        if (paths.Length != weights.Joints.Length || bones.Length != paths.Length || fromRest.Length != paths.Length)
            throw new ArgumentException("a skin needs one path, bone and rest matrix per joint");
        Weights = weights;
        Paths = paths;
        Bones = bones;
        FromRest = fromRest;
        _pose = new Matrix4x4[bones.Length];
    }

    /// <summary>A skin on the skeleton below <paramref name="root"/> (the renderer's parent), bound in the pose
    /// the skeleton has now: its rest.</summary>
    public static Skin Bind(SkinWeights weights, Transform root, Transform[] joints)
    {
        Matrix4x4.Invert(root.localToWorldMatrix, out var worldToRoot);
        var paths = new string[joints.Length];
        var fromRest = new Matrix4x4[joints.Length];
        for (int j = 0; j < joints.Length; j++)
        {
            paths[j] = PathBelow(root, joints[j]);
            Matrix4x4.Invert(joints[j].localToWorldMatrix * worldToRoot, out fromRest[j]);
        }
        return new Skin(weights, paths, joints, fromRest);
    }

    static string PathBelow(Transform root, Transform t)
    {
        string path = "";
        for (var p = t; p != null && p != root; p = p.parent) path = path.Length == 0 ? p.gameObject.name : p.gameObject.name + "/" + path;
        return path;
    }

    /// <summary>This skin on the same-named bones below another root (a copy of the figure); null when one is missing.</summary>
    public Skin? For(Transform root)
    {
        var bones = new Transform[Paths.Length];
        for (int i = 0; i < bones.Length; i++)
        {
            var bone = Paths[i].Length == 0 ? root : root.Find(Paths[i]);
            if (bone == null) return null;
            bones[i] = bone;
        }
        return new Skin(Weights, Paths, bones, FromRest);
    }

    /// <summary>Each bone's matrix from the rest pose to now, in the space of <paramref name="renderer"/>.</summary>
    public ReadOnlySpan<Matrix4x4> Pose(Transform renderer)
    {
        if (!Matrix4x4.Invert(renderer.localToWorldMatrix, out var toRenderer))
        {
            // A renderer scaled to nothing draws nothing to see: the rest pose will do.
            Array.Fill(_pose, Matrix4x4.Identity);
            return _pose;
        }
        for (int i = 0; i < _pose.Length; i++) _pose[i] = FromRest[i] * Bones[i].localToWorldMatrix * toRenderer;
        return _pose;
    }

    /// <summary>The rest corners of <paramref name="rest"/> moved by the pose of <see cref="Pose"/>, into
    /// <paramref name="positions"/> and <paramref name="normals"/> (as long as the mesh), with their bounds.</summary>
    public void Deform(MeshData rest, ReadOnlySpan<Matrix4x4> pose, Span<Vector3> positions, Span<Vector3> normals, out Vector3 min, out Vector3 max)
    {
        var src = rest.Vertices;
        var srcNormals = rest.Normals;
        var bones = Weights.Bones;
        var weights = Weights.Weights;
        int n = Math.Min(src.Length, Weights.Corners);
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        for (int i = 0; i < n; i++)
        {
            int o = i * SkinWeights.PerCorner;
            Matrix4x4 m;
            float w0 = weights[o];
            // Most corners follow one bone alone.
            if (w0 >= 0.9999f) m = pose[bones[o]];
            else
            {
                m = pose[bones[o]] * w0;
                for (int k = 1; k < SkinWeights.PerCorner; k++)
                {
                    float w = weights[o + k];
                    if (w > 0f) m += pose[bones[o + k]] * w;
                }
            }
            var p = Vector3.Transform(src[i], m);
            positions[i] = p;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            var nn = Vector3.TransformNormal(srcNormals[i], m);
            float len = nn.Length();
            normals[i] = len > 1e-6f ? nn / len : srcNormals[i];
        }
        // Corners the weights do not cover (a damaged file is refused before this) stay where they rest.
        for (int i = n; i < positions.Length && i < src.Length; i++)
        {
            positions[i] = src[i];
            normals[i] = srcNormals[i];
            min = Vector3.Min(min, src[i]);
            max = Vector3.Max(max, src[i]);
        }
    }
}
