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
    /// <summary>The server's id of the player on this row ("" for a built-in row), whose best run can be watched.
    /// A property, so the data asset's rows (read field by field) do not carry it.</summary>
    public string PlayerId { get; set; } = "";
}
