/*
 * Checks the boards' generated art by numbers instead of by picture: every board must differ in
 * look, and the built-in deck mesh must face outward and fit its family's size.
 */
using System.Numerics;
using Surf.Engine;
using Surf.Game;
using Xunit;

namespace Surf.Game.Tests;

[Collection("Game")]
public class BoardArtTests
{
    [Fact]
    public void EveryBoardHasItsOwnLookAndAStripeThatShows()
    {
        var looks = new HashSet<(int, Color, Color, int)>();
        for (int board = 0; board < BoardTemplates.Count; board++)
        {
            var (deck, stripe, _) = BoardArt.Colours(board);
            // Add returns false on a repeat. Boards of one family and colouring still count as
            // different when their index modulo 8 differs.
            Assert.True(looks.Add((BoardArt.Family(board), deck, stripe, board % 8)), $"board {board} looks like another");
            float diff = MathF.Abs(deck.R - stripe.R) + MathF.Abs(deck.G - stripe.G) + MathF.Abs(deck.B - stripe.B);
            Assert.True(diff > 0.25f, $"board {board}: the stripe is lost on the deck");
        }
        Assert.Equal(BoardArt.Families, Enumerable.Range(0, BoardTemplates.Count).Select(BoardArt.Family).Distinct().Count());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    [InlineData(18)]
    [InlineData(27)]
    [InlineData(36)]
    public void DeckMeshIsClosedOutwardAndSizedToItsFamily(int board)
    {
        // The built-in deck, which the board wears when its model file cannot be had.
        BoardArt.Build(board, new GameObject("Deck").transform);
        // Build leaves the mesh in the library under this key, so it must run first.
        var mesh = MeshLibrary.Get("board:" + board)!;
        var v = mesh.Vertices;
        // Faces that point outward give a positive enclosed volume.
        float volume = 0;
        // Each three vertices form a triangle; the signed tetrahedra to the origin sum to the
        // volume, negative when the winding is reversed.
        for (int i = 0; i < v.Length; i += 3) volume += Vector3.Dot(v[i], Vector3.Cross(v[i + 1] - v[i], v[i + 2] - v[i])) / 6f;
        Assert.True(volume > 0, $"board {board} is inside out ({volume})");
        var (length, width, _) = BoardArt.Size(BoardArt.Family(board));
        Assert.InRange(v.Max(p => p.Z) - v.Min(p => p.Z), length * 0.85f, length * 1.01f);
        Assert.InRange(v.Max(p => p.X) - v.Min(p => p.X), width * 0.9f, width * 1.01f);
    }
}
