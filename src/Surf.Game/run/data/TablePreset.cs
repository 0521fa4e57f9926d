namespace Surf.Game;

/// <summary>One obstacle group placed as a unit over a stretch of <see cref="distance"/> units.
/// A slot with obstacle −1 is empty.</summary>
public class TablePreset
{
    public int id;
    public int distance;
    public int obstacle1 = -1;
    public int number1;
    public int obstacle2 = -1;
    public int number2;
    public int obstacle3 = -1;
    public int number3;
    public int obstacle4 = -1;
    public int number4;
    public int obstacle5 = -1;
    public int number5;

    /// <summary>Slot k (1..5) as (obstacle, count).</summary>
    public (int Obstacle, int Number) Slot(int k) => k switch
    {
        1 => (obstacle1, number1),
        2 => (obstacle2, number2),
        3 => (obstacle3, number3),
        4 => (obstacle4, number4),
        5 => (obstacle5, number5),
        _ => throw new ArgumentOutOfRangeException(nameof(k)),
    };
}
