using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>Dresses a template's skeleton in a model from data/models (made by tools/models): a rigid part
/// of the model goes onto the bone of the same name, and a skin goes onto the model's root, bound to the
/// bones its joints name in the skeleton's rest pose, so the animator's poses move it either way. Where the
/// file is missing or damaged, or does not hold the model or one of its bones, nothing is added and the
/// caller builds its built-in look.</summary>
public static class ModelArt
{
    public const string Folder = "models";
    public const string Surfers = "surfers.glb", Boards = "boards.glb", Obstacles = "obstacles.glb", Islands = "islands.glb";
    static readonly string[] Files = [Surfers, Boards, Obstacles, Islands];

    /// <summary>Starts reading every model file of the data folder, each on a thread of its own, so a scene built
    /// meanwhile finds them read (or waits only for the rest of one) instead of reading them one after another.</summary>
    public static void ReadAhead(string dataDirectory)
    {
        foreach (string file in Files)
        {
            string path = Path.Combine(dataDirectory, Folder, file);
            OwnThread.Run("model " + file, () => ModelLibrary.ReadAhead(path));
        }
    }

    static readonly HashSet<string> Reported = new(StringComparer.Ordinal);

    /// <summary>Puts the parts of <paramref name="model"/> under <paramref name="root"/> (the model's root,
    /// its bones below it at rest); false when the model cannot be had.</summary>
    public static bool Dress(Transform root, string file, string model)
    {
        if (!World.HasCurrent) return false;
        var loaded = ModelLibrary.Load(World.Current.Resources.DataPath(Path.Combine(Folder, file)));
        if (loaded == null) return false;
        if (!loaded.Models.TryGetValue(model, out var m))
        {
            Report(loaded.Path, $"model file \"{loaded.Path}\" holds no model \"{model}\"; its built-in look is drawn instead");
            return false;
        }
        var bones = new Transform[m.Parts.Count];
        var joints = new Transform[m.Parts.Count][];
        for (int i = 0; i < bones.Length; i++)
        {
            var part = m.Parts[i];
            bones[i] = root;
            if (part.Skin is { } skin)
            {
                joints[i] = new Transform[skin.Joints.Length];
                for (int j = 0; j < skin.Joints.Length; j++)
                    if ((joints[i][j] = Find(root, skin.Joints[j])!) == null) return MissingBone(loaded.Path, model, skin.Joints[j]);
            }
            else if (part.Bone.Length > 0 && (bones[i] = Find(root, part.Bone)!) == null) return MissingBone(loaded.Path, model, part.Bone);
        }
        Matrix4x4.Invert(root.localToWorldMatrix, out var worldToRoot);
        for (int i = 0; i < bones.Length; i++)
        {
            var part = m.Parts[i];
            string key = "model:" + loaded.Path + "#" + model + "/" + (part.Skin != null ? "skin" : part.Bone) + "/" + i;
            if (!MeshLibrary.Has(key))
            {
                // The bone's rest place in the root's space; the part's corners are taken into the bone's own.
                // A skin keeps them in the root's space: its bones carry them from there.
                Matrix4x4.Invert(bones[i].localToWorldMatrix * worldToRoot, out var rootToBone);
                MeshLibrary.Register(part.ToMesh(key, rootToBone));
            }
            var go = Shapes.Node(bones[i], "Model", Vector3.Zero);
            var r = MeshRenderer.Add(go, key, Color.White);
            r.material.Emission = part.Emission;
            if (part.Skin != null) r.skin = Skin.Bind(part.Skin, root, joints[i]);
        }
        return true;
    }

    static bool MissingBone(string path, string model, string bone)
    {
        Report(path + "#" + model, $"model \"{model}\" of \"{path}\" hangs a part on a bone \"{bone}\" the game does not have; its built-in look is drawn instead");
        return false;
    }

    static void Report(string once, string line)
    {
        lock (Reported) if (!Reported.Add(once)) return;
        Log.Error(line);
    }

    static Transform? Find(Transform t, string name)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (c.gameObject.name == name) return c;
            var deeper = Find(c, name);
            if (deeper != null) return deeper;
        }
        return null;
    }
}
