namespace Surf.Game;

/// <summary>One leaderboard row; the shipped rows are the board shown before the server answers.</summary>
public class robotmsg
{
    public int RankId;
    public int PortraitId;
    public string RankName = "";
    public int RankScore;
    public int RankType;
    public string Country = "";
}
