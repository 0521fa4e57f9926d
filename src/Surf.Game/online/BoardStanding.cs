namespace Surf.Game;

/// <summary>Where the server puts the player on one board: its rank (0 when it is not on it), how many are on the
/// board, its verified best, and the rows about it (the player's own left out) with their ranks in RankId.</summary>
public sealed record BoardStanding(int Kind, int Rank, int Total, int Score, List<robotmsg> Rows)
{
    /// <summary>Rows asked for on either side of the player.</summary>
    public const int Around = 3;

    public static string BoardName(int kind) => kind switch { 0 => "world", 1 => "country", _ => "area" };
}
