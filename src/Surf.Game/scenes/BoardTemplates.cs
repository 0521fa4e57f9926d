using System.Numerics;
using Surf.Engine;

namespace Surf.Game;

/// <summary>The forty boards: the skeleton "Bip001/Bip001 Prop1" that copies the surfer's pose, and a deck
/// under the prop bone, turned back out of the bone's rest roll.</summary>
public static class BoardTemplates
{
    public const int Count = 40;

    public static GameObject Build(int board)
    {
        var root = new GameObject("Surf" + board);
        var bip = Shapes.Node(root.transform, "Bip001", Vector3.Zero);
        var prop = Shapes.Node(bip.transform, "Bip001 Prop1", new Vector3(0, 0.12f, 0), new Vector3(0, 0, SurferTemplates.PropRoll));
        var deck = Shapes.Node(prop.transform, "Deck", Vector3.Zero, new Vector3(0, 0, -SurferTemplates.PropRoll));
        if (!ModelArt.Dress(root.transform, ModelArt.Boards, "Board" + board)) BoardArt.Build(board, deck.transform);
        return root;
    }
}
