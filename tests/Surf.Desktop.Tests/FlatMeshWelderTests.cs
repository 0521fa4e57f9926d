using System.Numerics;
using Surf.Desktop.Rendering;
using Surf.Engine;
using Xunit;

namespace Surf.Desktop.Tests;

/// <summary>Shared corners must draw the very triangles of the flat mesh: the same places in the same
/// turning order (the back-face test keeps its sides), each lit and painted by its last corner.</summary>
public class FlatMeshWelderTests
{
    [Theory]
    [InlineData("cube")]
    [InlineData("cylinder")]
    [InlineData("cone")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("torus")]
    [InlineData("wedge")]
    public void A_flat_mesh_keeps_every_triangle_its_winding_and_its_face_with_far_fewer_corners(string key)
    {
        var mesh = MeshLibrary.Get(key)!;
        var welded = FlatMeshWelder.Weld(mesh);
        Assert.NotNull(welded);
        var w = welded.Value;
        Assert.Equal(mesh.Indices.Length, w.Indices.Length);
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var original = new[] { mesh.Vertices[mesh.Indices[t]], mesh.Vertices[mesh.Indices[t + 1]], mesh.Vertices[mesh.Indices[t + 2]] };
            var shared = new[] { w.Positions[w.Indices[t]], w.Positions[w.Indices[t + 1]], w.Positions[w.Indices[t + 2]] };
            Assert.True(IsTurnOf(original, shared), $"{key}: triangle {t / 3} is not the same triangle turned");
            int last = w.Indices[t + 2];
            Assert.Equal(mesh.Normals[mesh.Indices[t]], w.Normals[last]);
            Assert.Equal(mesh.Colors[mesh.Indices[t]], w.Colors[last]);
        }
        Assert.True(w.Positions.Length * 2 <= mesh.Vertices.Length, $"{key}: {w.Positions.Length} corners of {mesh.Vertices.Length}");
    }

    [Fact]
    public void Indexed_and_smooth_meshes_are_left_as_they_are()
    {
        // A grid that shares its corners already (the sea's, whose program picks its corners itself), and a
        // smooth triangle, which needs each corner's own normal.
        var up = Vector3.UnitY;
        var white = new[] { Color.White, Color.White, Color.White, Color.White };
        var grid = new MeshData("grid", [Vector3.Zero, Vector3.UnitZ, new Vector3(1, 0, 1), Vector3.UnitX], [up, up, up, up], white, [0, 1, 2, 0, 2, 3]);
        Assert.Null(FlatMeshWelder.Weld(grid));
        var smooth = new MeshData("smooth", [Vector3.Zero, Vector3.UnitZ, Vector3.UnitX], [up, Vector3.UnitX, Vector3.UnitZ], white[..3], [0, 1, 2]);
        Assert.Null(FlatMeshWelder.Weld(smooth));
    }

    static bool IsTurnOf(Vector3[] a, Vector3[] b)
    {
        for (int k = 0; k < 3; k++)
            if (a[k] == b[0] && a[(k + 1) % 3] == b[1] && a[(k + 2) % 3] == b[2]) return true;
        return false;
    }
}
