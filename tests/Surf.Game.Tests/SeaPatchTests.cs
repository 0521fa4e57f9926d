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
        var mesh = MeshLibrary.Get(SceneryTemplates.WaterMesh)!;
        mesh.Bounds(out var min, out var max);
        foreach (var strip in strips)
        {
            var patches = new List<MeshRenderer>();
            strip.gameObject.GetComponentsInChildren(patches);
            Assert.Equal(SceneryTemplates.PatchesAcross * SceneryTemplates.PatchesAlong, patches.Count);
            Assert.All(patches, p => Assert.Equal(SceneryTemplates.WaterMesh, p.mesh));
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

    [Fact]
    public void EachCornerIsSharedAndEachTriangleFacesUpWithItsColourCornerOnTheRight()
    {
        using var game = NewGame();
        var mesh = MeshLibrary.Get(SceneryTemplates.WaterMesh)!;
        // Shared corners: about one vertex per cell, not three per triangle.
        Assert.True(mesh.Vertices.Length * 3 < mesh.Indices.Length, $"{mesh.Vertices.Length} corners for {mesh.TriangleCount} triangles");
        Assert.Equal(mesh.Vertices.Length, mesh.Vertices.Distinct().Count());
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Indices[t]], b = mesh.Vertices[mesh.Indices[t + 1]], c = mesh.Vertices[mesh.Indices[t + 2]];
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0, $"triangle {t / 3} faces down");
            // The water's colour is flat, from a triangle's last corner: as in the grid before, the corner on the
            // cell's right (+x) side, at the top (+z) for the first triangle of a cell and the bottom for the second.
            Assert.Equal(MathF.Max(a.X, MathF.Max(b.X, c.X)), c.X);
            float top = MathF.Max(a.Z, MathF.Max(b.Z, c.Z)), bottom = MathF.Min(a.Z, MathF.Min(b.Z, c.Z));
            Assert.Equal(t / 3 % 2 == 0 ? top : bottom, c.Z);
        }
    }
}
