namespace Surf.Game;

/// <summary>One banned word for player names (matched ordinally, case-sensitive).</summary>
public class pbzitem
{
    public string word = "";
    public int level;
}
