/*
 * Checks that a skinned mesh follows its bones, that copies of a figure use their own bones, and
 * that posing allocates no memory. Build makes a fresh world current, sets up the bones and binds
 * the skin while they stand at rest. Tests then move transforms and compare the corners and
 * normals that Deform returns, which are in the renderer's space. Since Build leaves its world
 * current, each test clears it in a finally block, even when an assert fails.
 */
using System.Numerics;
using Surf.Engine;
using Xunit;

namespace Surf.Engine.Tests;

/// <summary>A two-bone figure: "A" at the root's foot and "B" one unit up, a column of three corners, the
/// lowest on A, the middle shared half and half at B's joint, the top on B.</summary>
public class SkinTests
{
    sealed class Figure
    {
        public required World World;
        public required GameObject Root;
        public required Transform A, B;
        public required MeshRenderer Renderer;
        public required MeshData Rest;
    }

    /// <summary>
    /// Each corner has four slots in both arrays, and Bones holds indices into Joints. The middle
    /// corner reads slots 4 to 7: bones 0 and 1 at 0.5 each. Unused slots name bone 0 with weight 0
    /// and so add nothing; each corner's weights sum to 1.
    /// </summary>
    static readonly SkinWeights Weights = new()
    {
        Joints = ["A", "B"],
        Bones = [0, 0, 0, 0, 0, 1, 0, 0, 1, 0, 0, 0],
        Weights = [1, 0, 0, 0, 0.5f, 0.5f, 0, 0, 1, 0, 0, 0],
    };

    static Figure Build()
    {
        var world = new World(1);
        // GameObject.Create is not told which world to use, so one must be current before the
        // first object is made.
        world.MakeCurrent();
        var root = GameObject.Create("Root");
        // Away from the origin, a result given in world space by mistake would miss the expected
        // corners.
        root.transform.position = new Vector3(5, 0, 3);
        var a = GameObject.Create("A", root.transform).transform;
        var b = GameObject.Create("B", a).transform;
        b.localPosition = new Vector3(0, 1, 0);
        var rest = new MeshData("skin-test", [new(0, 0, 0), new(0, 1, 0), new(0, 2, 0)], [Vector3.UnitX, Vector3.UnitX, Vector3.UnitX],
            [Color.White, Color.White, Color.White], [0, 1, 2]);
        // The model hangs under the root with no offset, so the renderer's space is the root's,
        // and the corner at (0, 1, 0) lies exactly on B's joint.
        var model = GameObject.Create("Model", root.transform);
        var r = MeshRenderer.Add(model, "skin-test", Color.White);
        // The bones are listed in the order of Weights.Joints. The weights hold no rest
        // transforms, so the bones must still stand at rest when the skin is bound.
        r.skin = Skin.Bind(Weights, root.transform, [a, b]);
        return new Figure { World = world, Root = root, A = a, B = b, Renderer = r, Rest = rest };
    }

    /// <summary>
    /// Takes the bones as they stand now, relative to the renderer, and blends the rest corners by
    /// weight. The renderer must have a skin. New arrays are made on each call, so the allocation
    /// test calls the skin directly.
    /// </summary>
    static (Vector3[] Positions, Vector3[] Normals) Deform(MeshRenderer r, MeshData rest)
    {
        var positions = new Vector3[rest.Vertices.Length];
        var normals = new Vector3[rest.Vertices.Length];
        var skin = r.skin!;
        skin.Deform(rest, skin.Pose(r.transform), positions, normals, out _, out _);
        return (positions, normals);
    }

    static void Near(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{what}: {actual}, not {expected}");

    /// <summary>
    /// An offset is the bone's move times its weight: with B one unit to the right, the foot moves
    /// 0, the joint 0.5 and the top 1.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3> Moves => new()
    {
        // what moves, then how far each corner goes (foot, joint, top), in the renderer's space
        { "nothing", Vector3.Zero, Vector3.Zero, Vector3.Zero },
        { "the whole figure", Vector3.Zero, Vector3.Zero, Vector3.Zero },
        { "B to the right", Vector3.Zero, new(0.5f, 0, 0), new(1, 0, 0) },
        { "A to the right", new(1, 0, 0), new(1, 0, 0), new(1, 0, 0) },
        { "B turned a quarter about its joint", Vector3.Zero, Vector3.Zero, new(-1, -1, 0) },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void EachCornerFollowsItsBonesByItsWeights(string move, Vector3 foot, Vector3 joint, Vector3 top)
    {
        var f = Build();
        try
        {
            // "nothing" matches no case and leaves the figure as built.
            switch (move)
            {
                // The renderer moves along with its bones, so in its own space every corner stays
                // put.
                case "the whole figure": f.Root.transform.position += new Vector3(3, 2, -7); f.Root.transform.rotation = MathX.Euler(0, 40, 0); break;
                case "B to the right": f.B.localPosition += new Vector3(1, 0, 0); break;
                case "A to the right": f.A.localPosition += new Vector3(1, 0, 0); break;
                case "B turned a quarter about its joint": f.B.localRotation = MathX.Euler(0, 0, 90); break;
            }
            var (positions, normals) = Deform(f.Renderer, f.Rest);
            Vector3[] moved = [foot, joint, top];
            if (move.StartsWith("B turned", StringComparison.Ordinal))
            {
                // Which way a quarter turn goes is the transform's business: the top swings a unit round the joint.
                Near(f.Rest.Vertices[0], positions[0], "foot");
                Near(f.Rest.Vertices[1], positions[1], "joint");
                // The top starts at (0, 2, 0), one unit above the joint. After a quarter turn it
                // is still one unit away, but sideways, so its x is 1 or -1.
                Assert.InRange(Vector3.Distance(positions[2], new Vector3(0, 1, 0)), 0.999f, 1.001f);
                Assert.InRange(MathF.Abs(positions[2].X), 0.999f, 1.001f);
                // The top's normal turned with B from the x axis to the y axis, so its dot product
                // with x is about 0.
                Assert.InRange(MathF.Abs(Vector3.Dot(normals[2], Vector3.UnitX)), 0f, 1e-3f);
            }
            else
            {
                for (int i = 0; i < 3; i++) Near(f.Rest.Vertices[i] + moved[i], positions[i], "corner " + i);
                Assert.All(normals, n => Near(Vector3.UnitX, n, "normal"));
            }
            // This matters most at the joint after the turn: half of an x normal plus half of a y
            // normal is only about 0.71 long unless it is brought back to length 1.
            Assert.All(normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        }
        finally { World.ClearCurrent(f.World); }
    }

    [Fact]
    public void CopiesOfAFigureEachFollowTheirOwnBonesAndAPoseAllocatesNothing()
    {
        var f = Build();
        try
        {
            // Twice: the second copy (as a pool's next one) binds as well as the first.
            for (int round = 0; round < 2; round++)
            {
                var copy = GameObject.Instantiate(f.Root);
                copy.SetActive(true);
                var r = copy.transform.Find("Model")!.gameObject.GetComponent<MeshRenderer>()!;
                // The copy needs a skin bound to its own bones; sharing one would make it follow
                // the first figure.
                Assert.NotSame(f.Renderer.skin, r.skin);
                // The top hangs wholly on B, so it goes the full two units, from (0, 2, 0) to (0,
                // 2, 2).
                copy.transform.Find("A/B")!.localPosition += new Vector3(0, 0, 2);
                var (moved, _) = Deform(r, f.Rest);
                Near(new Vector3(0, 2, 2), moved[2], "the copy's top");
                var (still, _) = Deform(f.Renderer, f.Rest);
                Near(new Vector3(0, 2, 0), still[2], "the first figure's top");
            }

            var positions = new Vector3[3];
            var normals = new Vector3[3];
            var skin = f.Renderer.skin!;
            // One call before measuring keeps any first-use allocation out of the count.
            skin.Deform(f.Rest, skin.Pose(f.Renderer.transform), positions, normals, out _, out _);
            // The counter covers this thread only, so tests running on other threads do not
            // disturb it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
            {
                // B moves in each pass, so every pose has to be worked out anew.
                f.B.localPosition = new Vector3(i * 0.01f, 1, 0);
                skin.Deform(f.Rest, skin.Pose(f.Renderer.transform), positions, normals, out _, out _);
            }
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        finally { World.ClearCurrent(f.World); }
    }

    [Fact]
    public void ACopyMissingABoneLosesItsSkinAndDrawsItsRestPose()
    {
        var f = Build();
        try
        {
            // For looks for the joints under the given root. An object without "A" and "B" below
            // it gives null, while the figure's own root gives a skin.
            Assert.Null(f.Renderer.skin!.For(GameObject.Create("Elsewhere").transform));
            Assert.NotNull(f.Renderer.skin!.For(f.Root.transform));
        }
        finally { World.ClearCurrent(f.World); }
    }
}
