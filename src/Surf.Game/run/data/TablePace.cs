namespace Surf.Game;

/// <summary>One step of the difficulty curve: from this second of a run on, the ride goes at
/// <see cref="speed"/> percent of the base speed, and each rock placed has an <see cref="aim"/> percent
/// chance to sit on the line the surfer rides at that moment. A surfer who never steers meets the aimed
/// rocks head-on; one who keeps moving meets fewer of them, but always at the faster pace.</summary>
public class TablePace
{
    public int id;
    /// <summary>Seconds of riding (the run's clock) from which the row applies.</summary>
    public int fromSecond;
    /// <summary>Percent of the base riding speed, 50 to 300.</summary>
    public int speed;
    /// <summary>Percent chance (0 to 100) that a rock is aimed at the surfer's line.</summary>
    public int aim;
}
