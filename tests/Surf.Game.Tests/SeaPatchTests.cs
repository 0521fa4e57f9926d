using System.Numerics;
using Surf.Engine;
using Xunit;
using static Surf.Game.Tests.Play;

namespace Surf.Game.Tests;

/// <summary>The sea's strips are laid as patches of one shared grid: together they must cover each strip
/// exactly, and each triangle must keep the corner that gives it its flat colour.</summary>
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
            var patches = renderers.Where(r => r.mesh == SceneryTemplates.WaterMesh).ToList();
            Assert.Equal(SceneryTemplates.PatchesAcross * SceneryTemplates.PatchesAlong, patches.Count);
            // Each patch holds the coarse grid too, and draws one of the two.
            Assert.All(patches, p => Assert.Single(renderers, r => r.gameObject == p.gameObject && r.mesh == SceneryTemplates.FarWaterMesh));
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
                    Assert.Equal(shouldBeFar == (p.mesh == SceneryTemplates.FarWaterMesh), p.enabled);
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

    [Theory]
    [InlineData(SceneryTemplates.WaterMesh)]
    [InlineData(SceneryTemplates.FarWaterMesh)]
    public void EachCornerIsSharedAndEachTriangleFacesUpWithItsColourCornerOnTheRight(string key)
    {
        using var game = NewGame();
        var mesh = MeshLibrary.Get(key)!;
        // Shared corners: about one vertex per cell, not three per triangle.
        Assert.True(mesh.Vertices.Length * 3 < mesh.Indices.Length, $"{mesh.Vertices.Length} corners for {mesh.TriangleCount} triangles");
        Assert.Equal(mesh.Vertices.Length, mesh.Vertices.Distinct().Count());
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Indices[t]], b = mesh.Vertices[mesh.Indices[t + 1]], c = mesh.Vertices[mesh.Indices[t + 2]];
            if (a.Y < 0 || b.Y < 0 || c.Y < 0) continue; // the far grid's skirt, checked on its own
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0, $"triangle {t / 3} faces down");
            // The water's colour is flat, from a triangle's last corner: as in the grid before, the corner on the
            // cell's right (+x) side, at the top (+z) for the first triangle of a cell and the bottom for the second.
            Assert.Equal(MathF.Max(a.X, MathF.Max(b.X, c.X)), c.X);
            float top = MathF.Max(a.Z, MathF.Max(b.Z, c.Z)), bottom = MathF.Min(a.Z, MathF.Min(b.Z, c.Z));
            Assert.Equal(t / 3 % 2 == 0 ? top : bottom, c.Z);
        }
    }
}
