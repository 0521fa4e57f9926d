using System.Numerics;
using Surf.Engine;
using Xunit;
using static Surf.Game.Tests.Play;

namespace Surf.Game.Tests;

/// <summary>The sea's strips are laid as patches of one shared grid: together they must cover each strip
/// exactly, and the sea must be cut as its own mirror image about the line the menu looks down.</summary>
[Collection("Game")]
public class SeaPatchTests
{
    [Fact]
    public void PatchesCoverEachStripEdgeToEdgeWithNoGapOrOverlap()
    {
        using var game = NewGame();
        var strips = WaterManager.Instance!._waterPoolArr;
        Assert.Equal(4, strips.Length);
        // Both grids have the same outline (the far one's skirt hangs below it).
        var mesh = MeshLibrary.Get(SceneryTemplates.WaterMesh)!;
        mesh.Bounds(out var min, out var max);
        MeshLibrary.Get(SceneryTemplates.FarWaterMesh)!.Bounds(out var farMin, out var farMax);
        Assert.Equal((min.X, min.Z, max.X, max.Z), (farMin.X, farMin.Z, farMax.X, farMax.Z));
        foreach (var strip in strips)
        {
            var renderers = new List<MeshRenderer>();
            strip.gameObject.GetComponentsInChildren(renderers);
            var patches = renderers.Where(r => SceneryTemplates.IsFineWater(r.mesh)).ToList();
            Assert.Equal(SceneryTemplates.PatchesAcross * SceneryTemplates.PatchesAlong, patches.Count);
            // Each patch holds the coarse grid too, and draws one of the two.
            Assert.All(patches, p => Assert.Single(renderers, r => r.gameObject == p.gameObject && SceneryTemplates.IsFarWater(r.mesh)));
            Assert.All(renderers, r => Assert.NotEqual(r.enabled, renderers.Single(o => o.gameObject == r.gameObject && o != r).enabled));
            // Patch edges in the strip's own space: sorted, each one starts exactly where the last one ended.
            var xs = patches.Select(p => p.transform.localPosition.X + min.X).Distinct().Order().ToList();
            var zs = patches.Select(p => p.transform.localPosition.Z + min.Z).Distinct().Order().ToList();
            Assert.Equal(-SceneryTemplates.StripWidth / 2, xs[0]);
            Assert.Equal(-SceneryTemplates.StripLength / 2, zs[0]);
            for (int i = 1; i < xs.Count; i++) Assert.Equal(xs[i - 1] + (max.X - min.X), xs[i]);
            for (int i = 1; i < zs.Count; i++) Assert.Equal(zs[i - 1] + (max.Z - min.Z), zs[i]);
            Assert.Equal(SceneryTemplates.StripWidth / 2, xs[^1] + (max.X - min.X));
            Assert.Equal(SceneryTemplates.StripLength / 2, zs[^1] + (max.Z - min.Z));
        }
    }

    /// <summary>Rows far ahead of the camera take the coarse grid, nearer ones the fine one, and it follows the
    /// camera: after the strips have leapfrogged, and again after a restart.</summary>
    [Fact]
    public void RowsFarAheadOfTheCameraTakeTheCoarseGridAndComeBackFineAsTheCameraNears()
    {
        using var game = Running(emptySea: true);
        for (int pass = 0; pass < 2; pass++)
        {
            game.Run(6f);
            float camZ = Camera.main!.transform.position.Z;
            int far = 0, near = 0;
            foreach (var strip in WaterManager.Instance!._waterPoolArr)
            {
                var renderers = new List<MeshRenderer>();
                strip.gameObject.GetComponentsInChildren(renderers);
                foreach (var p in renderers)
                {
                    bool shouldBeFar = p.transform.position.Z - SceneryTemplates.PatchLength / 2 - camZ >= SceneryTemplates.FarWaterDistance;
                    Assert.Equal(shouldBeFar == SceneryTemplates.IsFarWater(p.mesh), p.enabled);
                    if (!p.enabled) continue;
                    if (shouldBeFar) far++; else near++;
                }
            }
            Assert.True(far > 0 && near > 0, $"{far} far and {near} near patches");
            GameController.Instance.ReStart();
            UIStartPanel.instance!.onStartBtnClick();
            Assert.True(game.RunUntil(() => GameController.isGameStart, 5f));
        }
    }

    /// <summary>The coarse grid meets the fine one on corners they share, and hangs a skirt facing the camera
    /// below its near edge.</summary>
    [Fact]
    public void TheCoarseGridsNearEdgeStandsOnCornersOfTheFineGridsFarEdgeWithASkirtBelow()
    {
        using var game = NewGame();
        var fine = MeshLibrary.Get(SceneryTemplates.WaterMesh)!;
        var coarse = MeshLibrary.Get(SceneryTemplates.FarWaterMesh)!;
        float half = SceneryTemplates.PatchLength / 2;
        var fineFarEdge = fine.Vertices.Where(v => v.Z == half).Select(v => v.X).ToList();
        var coarseNearEdge = coarse.Vertices.Where(v => v.Z == -half && v.Y == 0).Select(v => v.X).ToList();
        Assert.True(coarseNearEdge.Count >= 2 && coarseNearEdge.Count < fineFarEdge.Count);
        Assert.All(coarseNearEdge, x => Assert.Contains(fineFarEdge, f => MathF.Abs(f - x) < 1e-4f));
        Assert.True(coarse.TriangleCount * 3 < fine.TriangleCount, $"{coarse.TriangleCount} triangles against {fine.TriangleCount}");
        int skirt = 0;
        for (int t = 0; t < coarse.Indices.Length; t += 3)
        {
            Vector3 a = coarse.Vertices[coarse.Indices[t]], b = coarse.Vertices[coarse.Indices[t + 1]], c = coarse.Vertices[coarse.Indices[t + 2]];
            var n = Vector3.Cross(b - a, c - a);
            if (n.Y > 0) continue;
            skirt++;
            Assert.True(n.Z < 0 && a.Z == -half && b.Z == -half && c.Z == -half, $"skirt triangle {t / 3} is not a camera-facing part of the near edge");
        }
        Assert.True(skirt > 0);
    }

    public static TheoryData<string> PatchMeshes => [SceneryTemplates.WaterMesh, SceneryTemplates.FarWaterMesh];

    [Theory]
    [MemberData(nameof(PatchMeshes))]
    public void EachCornerIsSharedAndEachTriangleFacesUpWithItsColourCornerAloneOnItsRow(string key)
    {
        using var game = NewGame();
        var mesh = MeshLibrary.Get(key)!;
        // Shared corners: about one vertex per cell, not three per triangle; each place once.
        Assert.True(mesh.Vertices.Length * 3 < mesh.Indices.Length, $"{mesh.Vertices.Length} corners for {mesh.TriangleCount} triangles");
        Assert.Equal(mesh.Vertices.Length, mesh.Vertices.Distinct().Count());
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Indices[t]], b = mesh.Vertices[mesh.Indices[t + 1]], c = mesh.Vertices[mesh.Indices[t + 2]];
            if (a.Y < 0 || b.Y < 0 || c.Y < 0) continue; // the far grid's skirt, checked on its own
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0, $"triangle {t / 3} faces down");
            // Bricks: two corners on one row, the colour corner (the last) alone on the next, between them.
            Assert.True(a.Z == b.Z && c.Z != a.Z, $"triangle {t / 3} is not a brick with its point last");
            Assert.InRange(c.X, MathF.Min(a.X, b.X), MathF.Max(a.X, b.X));
        }
    }

    /// <summary>No edge of the sea runs straight along it, the way every camera of the game looks: a line down
    /// the sea stands up the picture wherever the camera looks along it (the menu's up its middle, a rider's
    /// when the rider is over it). The bricks' edges run slantwise, so their lines cross the picture.</summary>
    [Theory]
    [MemberData(nameof(PatchMeshes))]
    public void NoEdgeRunsStraightAlongTheSea(string key)
    {
        using var game = NewGame();
        var mesh = MeshLibrary.Get(key)!;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
            for (int e = 0; e < 3; e++)
            {
                Vector3 p = mesh.Vertices[mesh.Indices[t + e]], q = mesh.Vertices[mesh.Indices[t + (e + 1) % 3]];
                if (p.Y < 0 || q.Y < 0 || p.Z == q.Z) continue;
                // The patch's side edges are where patches meet: there the half bricks of both sides are one brick.
                if (MathF.Abs(p.X) == SceneryTemplates.PatchWidth / 2 && p.X == q.X) continue;
                Assert.True(p.X != q.X, $"an edge runs straight along the sea at x {p.X}");
            }
    }

    /// <summary>Each corner colours the brick below it and the one above it, both pointing at it, in its own
    /// column; at most one each. A grid mirrored about the middle had its middle line's corners colour the cells on
    /// both sides of it, two columns of facets with one colour: a faint band wherever the line crossed the picture
    /// off the middle of the screen.</summary>
    [Theory]
    [MemberData(nameof(PatchMeshes))]
    public void EachCornerColoursOnlyTheBricksAboveAndBelowItInItsOwnColumn(string key)
    {
        using var game = NewGame();
        var mesh = MeshLibrary.Get(key)!;
        var below = new Dictionary<int, int>();
        var above = new Dictionary<int, int>();
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Indices[t]], b = mesh.Vertices[mesh.Indices[t + 1]], c = mesh.Vertices[mesh.Indices[t + 2]];
            if (a.Y < 0 || b.Y < 0 || c.Y < 0) continue; // the far grid's skirt, under the sea
            int corner = mesh.Indices[t + 2];
            var side = a.Z < c.Z ? below : above;
            side[corner] = side.GetValueOrDefault(corner) + 1;
            Assert.True(side[corner] == 1, $"corner {corner} at {c} colours two bricks on one side");
            // Its own column: the brick's base either side of it; at a patch's side, the half brick there.
            bool halfBrick = MathF.Abs(c.X) == SceneryTemplates.PatchWidth / 2;
            if (!halfBrick) Assert.True(MathF.Abs((a.X + b.X) / 2 - c.X) < 1e-4f, $"corner {corner} at {c} colours a brick off its column");
        }
    }

    /// <summary>The menu's camera looks straight down x = 0. The strip's triangles, gathered from all its patches,
    /// must be the mirror image of themselves about that line, each with its colour corner mirrored, and no edge
    /// may lie along the line: the two sides of the menu's sea look alike and nothing splits them.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheSeaIsCutAsItsOwnMirrorImageAboutTheMiddleLineWithNoEdgeAlongIt(bool far)
    {
        using var game = NewGame();
        var strip = WaterManager.Instance!._waterPoolArr[0];
        var renderers = new List<MeshRenderer>();
        strip.gameObject.GetComponentsInChildren(renderers);
        // Corners rounded to a thousandth, in the strip's space; a triangle as its corner set and its colour corner.
        static (int X, int Z) Key(Vector3 v) => ((int)MathF.Round(v.X * 1000), (int)MathF.Round(v.Z * 1000));
        var triangles = new List<((int X, int Z)[] Corners, (int X, int Z) Colour)>();
        foreach (var r in renderers.Where(r => far ? SceneryTemplates.IsFarWater(r.mesh) : SceneryTemplates.IsFineWater(r.mesh)))
        {
            var mesh = MeshLibrary.Get(r.mesh!)!;
            var at = r.transform.localPosition;
            for (int t = 0; t < mesh.Indices.Length; t += 3)
            {
                var corners = new[] { mesh.Vertices[mesh.Indices[t]], mesh.Vertices[mesh.Indices[t + 1]], mesh.Vertices[mesh.Indices[t + 2]] };
                if (corners.Any(v => v.Y < 0)) continue;
                var keys = corners.Select(v => Key(v + at)).Order().ToArray();
                triangles.Add((keys, Key(corners[2] + at)));
            }
        }
        string Name(((int X, int Z)[] Corners, (int X, int Z) Colour) t) => string.Join(" ", t.Corners) + " coloured by " + t.Colour;
        var all = triangles.Select(Name).ToHashSet();
        Assert.All(triangles, t =>
        {
            var mirror = (t.Corners.Select(k => (-k.X, k.Z)).Order().ToArray(), (-t.Colour.X, t.Colour.Z));
            Assert.True(all.Contains(Name(mirror)), $"no mirror image of the triangle {Name(t)}");
        });
        // No edge on the line (two corners on it): the bricks cross it.
        Assert.DoesNotContain(triangles, t => t.Corners.Count(k => k.X == 0) == 2);
    }
}
