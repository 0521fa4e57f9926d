/*
 * Checks the surfers, boards, obstacles and scenery that wear meshes from the model files. The
 * tests build objects through the template classes, pick out the renderers whose mesh name starts
 * with "model:" and measure them: winding, bone bindings, deformation under a changed pose, and
 * colliders and bones equal to those of a build without model files. The damage tests put a spoilt
 * surfer file into a temporary data folder, load it or start a host on it, and read the log. A
 * host is created before templates are built, and the log history is shared, so tests that count
 * its lines clear it first.
 */
using System.Numerics;
using Surf.Engine;
using Surf.Game;
using Xunit;
using static Surf.Game.Tests.Play;

namespace Surf.Game.Tests;

/// <summary>The models in data/models: on the bones the animator poses, facing out, looks only (the game's
/// volumes are the same with or without them), and a missing or damaged file costs a log line and the
/// built-in look, never the game.</summary>
[Collection("Game")]
public class ModelTests
{
    static readonly int[] ObstaclesWithModels = [1001, 1002, 1003, 1004, 1005, 1006, 1007, 1008, 1009, 1010, 1011, 1012, 1013, 1020, 1021, 1015];

    static List<MeshRenderer> Renderers(GameObject go)
    {
        var list = new List<MeshRenderer>();
        go.GetComponentsInChildren(list);
        return list;
    }

    /// <summary>
    /// The prefix tells a mesh that came from a file from a built-in one such as "capsule", so an
    /// empty result means the object wears its built-in look.
    /// </summary>
    static List<MeshRenderer> ModelParts(GameObject go) => Renderers(go).Where(r => r.mesh.StartsWith("model:", StringComparison.Ordinal)).ToList();

    /// <summary>Every part whole, and the model as a whole (its parts together, at rest) facing out.</summary>
    static void AssertSound(List<MeshRenderer> parts)
    {
        // Sums six times the signed volume over the triangles of all the parts. A closed surface
        // wound outwards gives a positive sum and one wound inwards a negative one. The sum runs
        // over the parts together, so a single open part does not decide the result.
        float volume = 0;
        foreach (var r in parts)
        {
            var mesh = MeshLibrary.Get(r.mesh)!;
            Assert.NotNull(mesh);
            Assert.True(mesh.Indices.Length > 0 && mesh.Indices.Length % 3 == 0, r.mesh);
            Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.Vertices.Length - 1));
            Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.99f, 1.01f));
            Assert.Equal("Model", r.gameObject.name);
            // Corners are taken to world space before they are summed, so parts on different bones
            // share one origin and a mirroring transform would count as a flipped winding.
            var m = r.transform.localToWorldMatrix;
            for (int i = 0; i < mesh.Indices.Length; i += 3)
            {
                Vector3 a = Vector3.Transform(mesh.Vertices[mesh.Indices[i]], m), b = Vector3.Transform(mesh.Vertices[mesh.Indices[i + 1]], m), c = Vector3.Transform(mesh.Vertices[mesh.Indices[i + 2]], m);
                // For corners (1,0,0), (0,1,0), (0,0,1) the cross product is (1,1,1) and the
                // triangle adds 1, six times the 1/6 volume of its tetrahedron with the origin.
                // Swapping two corners would add -1.
                volume += Vector3.Dot(a, Vector3.Cross(b - a, c - a));
            }
        }
        // The message is built even when the check passes, so parts must hold at least one entry;
        // the callers assert that first.
        Assert.True(volume > 0, $"{parts[0].mesh} is inside out ({volume})");
    }

    [Fact]
    public void EverySurferBoardAndObstacleWearsItsModelOnItsBones()
    {
        using var game = NewGame();
        for (int role = 0; role < SurferTemplates.Looks.Length; role++)
        {
            var surfer = SurferTemplates.Build(role);
            var parts = ModelParts(surfer);
            Assert.Equal(Renderers(surfer).Count, parts.Count); // nothing built in is left
            // One skin on the figure's root, weighted to the bones the clips pose.
            var skinned = Assert.Single(parts);
            var skin = Assert.IsType<Skin>(skinned.skin);
            Assert.Same(surfer.transform, skinned.transform.parent);
            foreach (var bone in new[] { "Bip001", "Bip001 Pelvis", "Bip001 Spine", "Bip001 Head", "Bip001 L UpperArm", "Bip001 R UpperArm" })
            {
                // The joint list and skin.Bones run in parallel: the index found by name here also
                // picks the transform and the inverse bind matrix below.
                int j = Array.IndexOf(skin.Weights.Joints, bone);
                Assert.True(j >= 0, $"Role{role}'s skin has no joint {bone}");
                Assert.Equal(bone, skin.Bones[j].gameObject.name);
                Assert.True(skin.Bones[j].IsChildOf(surfer.transform));
                // At least one corner must hang on this bone practically alone; otherwise the bone
                // could be listed as a joint and still move nothing visibly.
                Assert.True(Enumerable.Range(0, skin.Weights.Corners).Any(c => Moves(skin.Weights, c, j) > 0.99f), $"no corner of Role{role} follows {bone} alone");
                // The modeller's bind pose is the game's rest skeleton: each joint sits where the template puts its bone.
                Matrix4x4.Invert(skin.Weights.InverseBind[j], out var bind);
                // Vectors are rows in System.Numerics, so bone-to-world times world-to-root gives
                // the bone in the figure's own space, the space in which the bind position is
                // compared.
                Matrix4x4.Invert(surfer.transform.localToWorldMatrix, out var toRoot);
                var rest = (skin.Bones[j].localToWorldMatrix * toRoot).Translation;
                Assert.True(Vector3.Distance(rest, bind.Translation) < 1e-3f, $"Role{role}'s {bone} is bound at {bind.Translation}, the game's rests at {rest}");
            }
            // Joints shade into each other: some corners follow two bones at once.
            Assert.Contains(Enumerable.Range(0, skin.Weights.Corners), c => skin.Weights.Weights[c * 4] is > 0.2f and < 0.8f);
            AssertSound(parts);
        }
        // Collects the first mesh name of each board; a set as large as the board count proves
        // that no two boards share it.
        var boardMeshes = new HashSet<string>();
        for (int board = 0; board < BoardTemplates.Count; board++)
        {
            var model = BoardTemplates.Build(board);
            var parts = ModelParts(model);
            Assert.NotEmpty(parts);
            Assert.All(parts, p => Assert.Equal("Deck", p.transform.parent!.gameObject.name));
            // Equal counts mean that no built-in renderer is left beside the model parts.
            Assert.Equal(Renderers(model).Count, parts.Count);
            AssertSound(parts);
            boardMeshes.Add(parts[0].mesh);
        }
        Assert.Equal(BoardTemplates.Count, boardMeshes.Count);
        foreach (int id in ObstaclesWithModels)
        {
            var parts = ModelParts(ObstacleTemplates.Build(id));
            Assert.True(parts.Count > 0, $"obstacle {id} has no model");
            AssertSound(parts);
        }
        // The birds' skins follow the bones the flapping clip turns.
        foreach (int id in new[] { 1013, 1021 })
        {
            var bird = ObstacleTemplates.Build(id);
            // A bird may have rigid parts too, but exactly one part must carry a skin.
            var skin = Assert.Single(ModelParts(bird), p => p.skin != null).skin!;
            foreach (var bone in new[] { "Bip001", "WingL", "WingR" }) Assert.Contains(bone, skin.Weights.Joints);
            Assert.All(skin.Bones, b => Assert.True(b.IsChildOf(bird.transform)));
        }
        var islands = new GameObject("Background");
        SceneryTemplates.Background(islands.transform);
        Assert.Equal(6, ModelParts(islands).Count);
    }

    /// <summary>How much corner <paramref name="c"/> follows joint <paramref name="j"/>.</summary>
    static float Moves(SkinWeights w, int c, int j)
    {
        // Adds up the slots because a corner may name the same joint in more than one of them. The
        // slots of corner c start at c * 4, so those of corner 3 start at 12. A joint the corner
        // does not name gives 0.
        float sum = 0;
        for (int k = 0; k < SkinWeights.PerCorner; k++) if (w.Bones[c * 4 + k] == j) sum += w.Weights[c * 4 + k];
        return sum;
    }

    /// <summary>
    /// Runs the skin on the CPU for the bones as they stand at the call and returns the positions
    /// in the order of the mesh's vertices, so index i means the same corner at rest and in any
    /// pose. The renderer must have a skin.
    /// </summary>
    static Vector3[] Posed(MeshRenderer r)
    {
        var rest = MeshLibrary.Get(r.mesh)!;
        var positions = new Vector3[rest.Vertices.Length];
        var normals = new Vector3[rest.Vertices.Length];
        r.skin!.Deform(rest, r.skin.Pose(r.transform), positions, normals, out _, out _);
        return positions;
    }

    [Fact]
    public void TheFeetStayOnTheBoardAsTheSurferCrouchesAndTheHeadTurnsWithItsBone()
    {
        using var game = NewGame();
        var surfer = SurferTemplates.Build(2);
        var r = Assert.Single(ModelParts(surfer));
        var rest = MeshLibrary.Get(r.mesh)!.Vertices;
        var atRest = Posed(r);
        // With the bones untouched the skin must give back the mesh itself. This comes first
        // because the later checks compare posed corners with rest ones.
        for (int i = 0; i < rest.Length; i++) Assert.True(Vector3.Distance(rest[i], atRest[i]) < 1e-4f, $"corner {i} moves in the rest pose");

        // The deepest crouch of the clips: the pelvis 0.28 down. The soles stay on the deck (they went
        // through it when the legs hung rigidly from the pelvis); the hips go down with the pelvis.
        var pelvis = surfer.transform.Find("Bip001/Bip001 Pelvis")!;
        // Read before the pelvis is moved, since it marks the rest height at which the hip corners
        // are looked for.
        float hipY = (pelvis.localToWorldMatrix * Inverse(surfer.transform.localToWorldMatrix)).Translation.Y;
        pelvis.localPosition -= new Vector3(0, 0.28f, 0);
        pelvis.localRotation = MathX.Euler(0, 0, 22);
        var crouched = Posed(r);
        // The lowest corner gives the sole height, and corners less than 0.05 above it count as
        // feet. They are chosen from the rest pose, so the choice does not depend on the
        // deformation under test.
        float sole = rest.Min(v => v.Y);
        var feet = Enumerable.Range(0, rest.Length).Where(i => rest[i].Y < sole + 0.05f).ToList();
        Assert.NotEmpty(feet);
        Assert.All(feet, i => Assert.True(Vector3.Distance(rest[i], crouched[i]) < 0.01f, $"a sole moved from {rest[i]} to {crouched[i]}"));
        // A thin band of corners, within 0.03 of the pelvis height and 0.05 of the middle line,
        // where the turn of the pelvis adds little to its drop. Hence they must sink by more than
        // 0.2 of the 0.28.
        var hips = Enumerable.Range(0, rest.Length).Where(i => MathF.Abs(rest[i].Y - hipY) < 0.03f && MathF.Abs(rest[i].X) < 0.05f).ToList();
        Assert.NotEmpty(hips);
        Assert.All(hips, i => Assert.True(rest[i].Y - crouched[i].Y > 0.2f, $"a hip corner stayed at {crouched[i].Y} (rest {rest[i].Y})"));

        // Tipping the head bone over tips the head with it, and the feet stay.
        var head = surfer.transform.Find("Bip001/Bip001 Pelvis/Bip001 Spine/Bip001 Head")!;
        // An index rather than a position, so that the same corner can be followed through both
        // poses.
        int crown = Enumerable.Range(0, rest.Length).MaxBy(i => rest[i].Y);
        Assert.InRange(rest[crown].Y, 2.2f, 2.9f);
        head.localRotation = MathX.Euler(0, 0, 90);
        var tipped = Posed(r);
        // Compared with the crouched pose, not the rest one, because the pelvis is still lowered
        // and only the head bone has changed since.
        Assert.True(Vector3.Distance(crouched[crown], tipped[crown]) > 0.2f, $"the head did not turn with its bone ({crouched[crown]} then {tipped[crown]})");
        Assert.All(feet, i => Assert.True(Vector3.Distance(crouched[i], tipped[i]) < 1e-4f));
    }

    /// <summary>
    /// Turns Invert's out parameter into a return value, so that the inverse can stand inside an
    /// expression.
    /// </summary>
    static Matrix4x4 Inverse(Matrix4x4 m)
    {
        Matrix4x4.Invert(m, out var inv);
        return inv;
    }

    [Fact]
    public void ARigidPartKeepsItsPlaceOnItsBoneAsTheFigureIsPosed()
    {
        using var game = NewGame();
        // A board is a rigid part on its deck bone.
        var board = BoardTemplates.Build(5);
        var deck = board.transform.FindDeep("Deck")!;
        var part = ModelParts(board).First(p => p.transform.parent == deck);
        var mesh = MeshLibrary.Get(part.mesh)!;
        // The corner farthest from the bone travels the longest way when the bone turns, which
        // keeps the 0.3 threshold below well clear of rounding.
        var nose = mesh.Vertices.MaxBy(v => Vector3.Distance(Vector3.Transform(v, part.transform.localToWorldMatrix), deck.position));
        var before = Vector3.Transform(nose, part.transform.localToWorldMatrix);
        // The model is in the bone's own space: turning the bone turns the board with it.
        deck.localRotation = MathX.Euler(0, 90, 0);
        // The same mesh corner goes through the matrix read again after the turn; the mesh data
        // itself is not touched.
        var after = Vector3.Transform(nose, part.transform.localToWorldMatrix);
        Assert.True(Vector3.Distance(before, after) > 0.3f, $"the board did not turn with its bone ({before} then {after})");
    }

    /// <summary>
    /// Copies section.json and the model files into a new temporary folder, so a test can spoil one
    /// without touching the shipped data. The name becomes part of the folder name, and the caller
    /// deletes the folder.
    /// </summary>
    static string DataCopy(string name)
    {
        var dir = Directory.CreateTempSubdirectory("surf-models-" + name).FullName;
        string shipped = Path.Combine(AppContext.BaseDirectory, "data");
        File.Copy(Path.Combine(shipped, "section.json"), Path.Combine(dir, "section.json"));
        Directory.CreateDirectory(Path.Combine(dir, "models"));
        foreach (var f in Directory.GetFiles(Path.Combine(shipped, "models")))
            File.Copy(f, Path.Combine(dir, "models", Path.GetFileName(f)));
        return dir;
    }

    /// <summary>
    /// Reads the file anew on every call, so the helpers below may change the returned array in
    /// place.
    /// </summary>
    static byte[] Shipped(string file) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "data", "models", file));

    /// <summary>The shipped file with one bone renamed in its table of nodes (same length, so the file stays whole).</summary>
    static byte[] WithBoneRenamed(string file, string bone, string other)
    {
        var bytes = Shipped(file);
        // The quotes belong to the pattern, so a longer name that merely begins with this one is
        // left alone.
        var from = System.Text.Encoding.ASCII.GetBytes("\"" + bone + "\"");
        var to = System.Text.Encoding.ASCII.GetBytes("\"" + other + "\"");
        var span = bytes.AsSpan();
        // Each pass overwrites the first match still left, and the search ends when none remains.
        // The two names must therefore differ, and have equal length so that the JSON keeps its
        // size and offsets.
        int at;
        while ((at = span.IndexOf(from)) >= 0) to.CopyTo(span[at..]);
        return bytes;
    }

    /// <summary>
    /// Pairs the damage, which is the key of the switch in the test, with a piece of text that the
    /// error lines must contain. "missing" has no case there, because the file is deleted before
    /// the switch.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "missing", "is missing; the built-in look is drawn instead" },
        { "empty", "could not be read" },
        { "garbage", "could not be read" },
        { "cut in half", "could not be read" },
        { "a bone the game lacks", "hangs a part on a bone \"Bip001 Hxad\" the game does not have" },
        { "a skin without its joints", "could not be read" },
        // The glTF reader checks a skin's arrays itself; the game's own checks stand behind it.
        { "a joint its skin lacks", "could not be read" },
        { "weights that are not numbers", "could not be read" },
        { "weights of nothing", "could not be read" },
        { "a folder in its place", "is missing" },
        { "nodes nested 50000 deep", "the nodes nest deeper than 64" },
        { "a ring of nodes", "lies on a ring of nodes" },
        { "a node reached twice", "is reached twice" },
    };

    /// <summary>The shipped file with the bytes of one skin array (of the first mesh's first primitive) spoilt.</summary>
    static byte[] WithSkinSpoilt(string file, string attribute, SpanAction spoil)
    {
        var bytes = Shipped(file);
        // A binary glTF starts with a 12-byte header, followed by the length of the JSON chunk at
        // 12, its type at 16 and its text at 20.
        int jsonLength = BitConverter.ToInt32(bytes, 12);
        using var doc = System.Text.Json.JsonDocument.Parse(bytes.AsMemory(20, jsonLength));
        var root = doc.RootElement;
        // Follows the format's chain of indices: the attribute names an accessor, the accessor a
        // buffer view, and the view a stretch of the binary chunk.
        int accessor = root.GetProperty("meshes")[0].GetProperty("primitives")[0].GetProperty("attributes").GetProperty(attribute).GetInt32();
        var view = root.GetProperty("bufferViews")[root.GetProperty("accessors")[accessor].GetProperty("bufferView").GetInt32()];
        // byteOffset is optional in glTF and counts as 0 when left out.
        int offset = view.TryGetProperty("byteOffset", out var o) ? o.GetInt32() : 0;
        // The binary chunk has an 8-byte header of its own after the JSON. With 1000 bytes of JSON
        // its data starts at 20 + 1000 + 8 = 1028, and the view's offset is added to that.
        spoil(bytes.AsSpan(20 + jsonLength + 8 + offset, view.GetProperty("byteLength").GetInt32()));
        return bytes;
    }

    /// <summary>
    /// Takes a Span so that the callback writes straight into the file's array instead of a copy.
    /// </summary>
    delegate void SpanAction(Span<byte> bytes);

    /// <summary>A binary glTF holding only this JSON.</summary>
    static byte[] Glb(string json)
    {
        // Chunks must end on a multiple of four bytes, and JSON is padded with spaces: 10
        // characters get 2 more, 8 get none. The padding counts characters, so the JSON has to be
        // plain ASCII for the byte length to come out right.
        var text = System.Text.Encoding.UTF8.GetBytes(json + new string(' ', (4 - json.Length % 4) % 4));
        var bytes = new byte[20 + text.Length];
        // The file header is a magic number, the version and the length of the whole file; the
        // chunk's length, padding included but its header not, and its type follow.
        BitConverter.TryWriteBytes(bytes.AsSpan(0), 0x46546C67u);
        BitConverter.TryWriteBytes(bytes.AsSpan(4), 2u);
        BitConverter.TryWriteBytes(bytes.AsSpan(8), (uint)bytes.Length);
        BitConverter.TryWriteBytes(bytes.AsSpan(12), (uint)text.Length);
        BitConverter.TryWriteBytes(bytes.AsSpan(16), 0x4E4F534Au);
        text.CopyTo(bytes, 20);
        return bytes;
    }

    /// <summary>
    /// Wraps a list of nodes in the smallest glTF that has a scene. The scene starts at node 0
    /// unless other roots are given, and node numbers are positions in the list.
    /// </summary>
    static byte[] Nodes(string nodes, string roots = "[0]") =>
        Glb($"{{\"asset\":{{\"version\":\"2.0\"}},\"scene\":0,\"scenes\":[{{\"nodes\":{roots}}}],\"nodes\":[{nodes}]}}");

    /// <summary>The launch reads every file ahead, each on a thread of its own, before the log has its file: a
    /// damaged one is said by the scene's first load of it, once, and the whole ones are the ones the scene gets.</summary>
    [Fact]
    public void FilesReadAheadAtOnceAreTheOnesLoadedAndADamagedOneIsSaidByItsFirstLoadOnly()
    {
        Log.ToConsole = false;
        string dir = DataCopy("read-ahead");
        string damaged = Path.Combine(dir, "models", ModelArt.Surfers);
        try
        {
            File.WriteAllBytes(damaged, [1, 2, 3]);
            // The checks below count log lines that mention this test's folder, so the history
            // starts empty.
            Log.ClearHistory();
            var readers = new[] { ModelArt.Surfers, ModelArt.Boards, ModelArt.Obstacles, ModelArt.Islands }
                .Select(f => new Thread(() => ModelLibrary.ReadAhead(Path.Combine(dir, "models", f)))).ToList();
            readers.ForEach(t => t.Start());
            // The threads must have ended before the log is read, or a late line could slip past
            // the check that reading ahead says nothing.
            readers.ForEach(t => t.Join());
            Assert.DoesNotContain(Log.Recent(), l => l.Text.Contains(dir, StringComparison.Ordinal));

            // The second load must return null again without a second line, so the count stays at
            // one across both rounds.
            for (int load = 0; load < 2; load++)
            {
                Assert.Null(ModelLibrary.Load(damaged));
                var said = Assert.Single(Log.Recent(), l => l.Text.Contains(dir, StringComparison.Ordinal));
                Assert.Equal(LogLevel.Error, said.Level);
                Assert.Contains("could not be read", said.Text);
            }
            var boards = ModelLibrary.Load(Path.Combine(dir, "models", ModelArt.Boards));
            Assert.NotNull(boards);
            Assert.Same(boards, ModelLibrary.Load(Path.Combine(dir, "models", ModelArt.Boards)));
            // The untouched file under its own path is the yardstick: the copy read ahead must
            // hold the same model names.
            var shipped = ModelLibrary.Load(Path.Combine(AppContext.BaseDirectory, "data", "models", ModelArt.Boards))!;
            Assert.Equal(shipped.Models.Keys.Order(), boards!.Models.Keys.Order());
            // Still one line about the folder, so the whole files added none.
            Assert.Single(Log.Recent(), l => l.Text.Contains(dir, StringComparison.Ordinal));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void AMissingOrDamagedSurferFileLeavesTheBuiltInLookAndTheGamePlays(string damage, string expected)
    {
        Log.ToConsole = false;
        string dir = DataCopy(damage.Replace(' ', '-'));
        string path = Path.Combine(dir, "models", ModelArt.Surfers);
        try
        {
            // Deleting first covers the "missing" case by itself and frees the path for the folder
            // that one case puts there.
            File.Delete(path);
            switch (damage)
            {
                case "empty": File.WriteAllBytes(path, []); break;
                // A fixed sequence, the same in every run: the first bytes are 0, 138 and 25, and
                // none exceeds 250.
                case "garbage": File.WriteAllBytes(path, Enumerable.Range(0, 5000).Select(i => (byte)(i * 7919 % 251)).ToArray()); break;
                case "cut in half": File.WriteAllBytes(path, Shipped(ModelArt.Surfers)[..(Shipped(ModelArt.Surfers).Length / 2)]); break;
                case "a bone the game lacks": File.WriteAllBytes(path, WithBoneRenamed(ModelArt.Surfers, "Bip001 Head", "Bip001 Hxad")); break;
                case "a skin without its joints": File.WriteAllBytes(path, WithBoneRenamed(ModelArt.Surfers, "JOINTS_0", "JOINTZ_0")); break;
                // Filling with 200 makes every joint number at least 200, whether it takes one
                // byte or two, which is beyond the skin's joints.
                case "a joint its skin lacks": File.WriteAllBytes(path, WithSkinSpoilt(ModelArt.Surfers, "JOINTS_0", b => b.Fill(200))); break;
                // Four bytes of 0xff read as a float are NaN.
                case "weights that are not numbers": File.WriteAllBytes(path, WithSkinSpoilt(ModelArt.Surfers, "WEIGHTS_0", b => b.Fill(0xff))); break;
                case "weights of nothing": File.WriteAllBytes(path, WithSkinSpoilt(ModelArt.Surfers, "WEIGHTS_0", b => b.Clear())); break;
                case "a folder in its place": Directory.CreateDirectory(path); break;
                case "nodes nested 50000 deep":
                    // A chain of 50,000 nodes: the node at index 0 has child 1, the one at 49,998
                    // has child 49,999, and the closing empty node is that last child.
                    File.WriteAllBytes(path, Nodes(string.Join(",", Enumerable.Range(1, 49_999).Select(i => $"{{\"children\":[{i}]}}")) + ",{}"));
                    break;
                // Nodes 1 and 2 are each other's child, while the scene's only root, node 0, is
                // empty. The ring must be noticed although no root leads to it.
                case "a ring of nodes": File.WriteAllBytes(path, Nodes("{},{\"children\":[2]},{\"children\":[1]}")); break;
                // Node 0 names node 1 twice as its child, so there is no ring, only a second way
                // to the same node.
                case "a node reached twice": File.WriteAllBytes(path, Nodes("{\"children\":[1,1]},{}")); break;
            }
            // Twice: a second host in the same process meets the same file the same way.
            for (int host = 0; host < 2; host++)
            {
                Log.ClearHistory();
                // Disposed at the end of each round, so the second host starts after the first is
                // gone and the folder is deleted after both.
                using var game = GameHost.Create(new GameHostOptions { Seed = 5, GameDataDirectory = dir });
                game.Step(Dt);
                // The log text is checked for the first host only; the built-in look and the run
                // are checked for both.
                if (host == 0)
                {
                    // Once for the file, or once for each model of it the fault spoils.
                    var lines = Log.Recent().Where(l => l.Level == LogLevel.Error && l.Text.Contains(ModelArt.Surfers, StringComparison.Ordinal)).Select(l => l.Text).ToList();
                    Assert.NotEmpty(lines);
                    Assert.All(lines, l => Assert.True(l.Contains(expected, StringComparison.Ordinal), l));
                    // Several models of the file may be reported, but no line may come twice.
                    Assert.Equal(lines.Count, lines.Distinct().Count());
                }
                var surfer = SurferTemplates.Build(0);
                Assert.Empty(ModelParts(surfer));
                Assert.Contains(Renderers(surfer), r => r.mesh == "capsule");
                // The other files are whole: the boards still wear theirs.
                Assert.NotEmpty(ModelParts(BoardTemplates.Build(3)));
                UIStartPanel.instance!.onStartBtnClick();
                Assert.True(game.RunUntil(() => GameController.isGameStart, 5f), "no run began");
                game.Run(3f);
                Assert.True(GameController.isGameStart, "the run goes on");
                // Guards against an exception that the host counted and survived, which would not
                // fail the test by itself.
                Assert.Equal(0, game.World.HookExceptions);
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Describes each collider below the object as text, so the volumes of two builds can be
    /// compared after their hosts are gone.
    /// </summary>
    static IEnumerable<string> Volumes(GameObject go)
    {
        var colliders = new List<Collider>();
        go.GetComponentsInChildren(colliders);
        foreach (var c in colliders)
            yield return $"{c.gameObject.name}:{c.shape}:{c.center}:{c.size}:{c.radius}:{c.height}:{c.isTrigger}";
    }

    /// <summary>
    /// Lists the bones depth first, each with its path and local pose. A child that is skipped
    /// takes its whole subtree with it, because the recursion comes after the checks.
    /// </summary>
    static IEnumerable<string> Skeleton(Transform t, string path = "")
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            // Objects that draw something are the looks, which may differ between the two builds,
            // so they are left out.
            if (c.gameObject.GetComponent<MeshRenderer>() != null || c.gameObject.name == "Model") continue;
            string here = path + "/" + c.gameObject.name;
            // Paths start at the object's children: "/Bip001/Bip001 Pelvis" passes because it
            // begins with "/Bip001", while a child named "Deck" is left out together with what
            // hangs below it.
            if (!here.StartsWith("/Bip001", StringComparison.Ordinal) && !here.StartsWith("/Wing", StringComparison.Ordinal)) continue;
            yield return $"{here}@{c.localPosition}{c.localRotation}{c.localScale}";
            foreach (var s in Skeleton(c, here)) yield return s;
        }
    }

    [Fact]
    public void TheModelsAreLooksOnlyTheVolumesAndBonesAreTheSameWithoutThem()
    {
        Log.ToConsole = false;
        string without = Directory.CreateTempSubdirectory("surf-no-models").FullName;
        try
        {
            // Only section.json is copied, so this data folder has no models and its host falls
            // back to the built-in looks.
            File.Copy(Path.Combine(AppContext.BaseDirectory, "data", "section.json"), Path.Combine(without, "section.json"));
            // Builds the same objects in the same order under one host, since the two lists are
            // compared entry by entry. A null folder leaves the host to its default data.
            List<string> Describe(string? dataDir)
            {
                using var game = GameHost.Create(new GameHostOptions { Seed = 5, GameDataDirectory = dataDir });
                var all = new List<GameObject>();
                for (int role = 0; role < SurferTemplates.Looks.Length; role++) all.Add(SurferTemplates.Build(role));
                foreach (int board in new[] { 0, 13, 39 }) all.Add(BoardTemplates.Build(board));
                foreach (int id in ObstacleTemplates.Ids) all.Add(ObstacleTemplates.Build(id));
                // ToList runs the lazy iterators here, while the host is still alive; it is
                // disposed on return.
                return all.SelectMany(go => Volumes(go).Concat(Skeleton(go.transform)).Select(s => go.name + " " + s)).ToList();
            }
            var withModels = Describe(null);
            var builtIn = Describe(without);
            Assert.Equal(builtIn, withModels);
            // Two lists without any bones would also be equal, so this makes sure that the wing
            // bones got into the description.
            Assert.Contains(withModels, s => s.Contains("WingL"));
        }
        finally
        {
            Directory.Delete(without, true);
        }
    }
}
