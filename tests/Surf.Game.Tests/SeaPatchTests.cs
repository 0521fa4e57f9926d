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
            // Every patch of a column is cut the same way, so a column draws as one batch.
            Assert.All(patches, p => Assert.Equal(SceneryTemplates.WaterMeshFor(p.transform.localPosition.X, far: false), p.mesh));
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

    public static TheoryData<string> PatchMeshes => [.. SceneryTemplates.FineWaterMeshes, .. SceneryTemplates.FarWaterMeshes];

    [Theory]
    [MemberData(nameof(PatchMeshes))]
    public void EachCornerIsSharedAndEachTriangleFacesUpWithItsColourCornerTowardTheMiddleLine(string key)
    {
        using var game = NewGame();
        var mesh = MeshLibrary.Get(key)!;
        // Shared corners: about one vertex per cell, not three per triangle.
        Assert.True(mesh.Vertices.Length * 3 < mesh.Indices.Length, $"{mesh.Vertices.Length} corners for {mesh.TriangleCount} triangles");
        Assert.Equal(mesh.Vertices.Length, mesh.Vertices.Distinct().Count());
        float patchX = key.EndsWith(":left") ? -SceneryTemplates.PatchWidth : key.EndsWith(":right") ? SceneryTemplates.PatchWidth : 0;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Indices[t]], b = mesh.Vertices[mesh.Indices[t + 1]], c = mesh.Vertices[mesh.Indices[t + 2]];
            if (a.Y < 0 || b.Y < 0 || c.Y < 0) continue; // the far grid's skirt, checked on its own
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0, $"triangle {t / 3} faces down");
            // The water's colour is flat, from a triangle's last corner: the one on the cell's side toward x = 0,
            // at the top (+z) for the first triangle of a cell and the bottom for the second.
            bool rightOfLine = patchX + (a.X + b.X + c.X) / 3 > 0;
            Assert.Equal(rightOfLine ? MathF.Min(a.X, MathF.Min(b.X, c.X)) : MathF.Max(a.X, MathF.Max(b.X, c.X)), c.X);
            float top = MathF.Max(a.Z, MathF.Max(b.Z, c.Z)), bottom = MathF.Min(a.Z, MathF.Min(b.Z, c.Z));
            Assert.Equal(t / 3 % 2 == 0 ? top : bottom, c.Z);
        }
    }

    /// <summary>The menu's camera looks straight down x = 0. The strip's triangles, gathered from all its patches,
    /// must be the mirror image of themselves about that line, each with its colour corner mirrored, and the two
    /// triangles on either side of an edge on the line must take their colour from the same corner: otherwise the
    /// facets left and right of the line shade differently and a hard edge stands up the middle of the screen.</summary>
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
        // The edges on the line: the triangle left of each and the one right of it share their colour corner.
        var onLine = triangles.Where(t => t.Corners.Count(k => k.X == 0) == 2).ToList();
        Assert.NotEmpty(onLine);
        foreach (var group in onLine.GroupBy(t => string.Join(" ", t.Corners.Where(k => k.X == 0))))
        {
            var sides = group.ToList();
            Assert.Equal(2, sides.Count);
            Assert.Equal(sides[0].Colour, sides[1].Colour);
            Assert.Equal(0, sides[0].Colour.X);
        }
    }
}
