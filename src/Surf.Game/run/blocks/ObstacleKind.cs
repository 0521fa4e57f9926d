using Surf.Engine;

namespace Surf.Game;

/// <summary>One kind of obstacle, all in one row: the table <see cref="ObstacleKinds"/> holds one per id,
/// and the pool, the spawner's checks, the overlap rule, the bot and the surfer's touch all read it.</summary>
public sealed class ObstacleKind
{
    /// <summary>The id the presets and the spawner name it by.</summary>
    public required int Id { get; init; }
    /// <summary>Its template's name in the scene.</summary>
    public required string Name { get; init; }
    public required BlockType Type { get; init; }
    /// <summary>Of two overlapping obstacles the lower rank gives way (is recycled); equal ranks both stay.</summary>
    public int OverlapRank { get; init; } = 10;
    /// <summary>Idle copies made before the first run, in multiples of the pool's prewarm count.</summary>
    public int PoolCopies { get; init; } = 1;
    /// <summary>Each placement gets a random yaw and size (rocks).</summary>
    public bool Scattered { get; init; }
    /// <summary>Why the presets may not name it; null when they may.</summary>
    public string? NotInPresets { get; init; }
    public required BotDanger Danger { get; init; }
    /// <summary>Makes its template: the obstacle's component, volume, look and animation, switched off.</summary>
    public required Func<ObstacleKind, GameObject> Build { get; init; }
    /// <summary>What touching it does to the surfer.</summary>
    public required TouchRule? Touch { get; init; }

    public bool PresetsMayName => NotInPresets == null;

    public override string ToString() => $"obstacle kind {Id} \"{Name}\"";
}

/// <summary>How the bot weighs an obstacle ahead: positive for what hurts, negative for what pays, zero
/// for what does not matter (<see cref="Riding"/>, or <see cref="Fast"/> in the fast state); how far to
/// each side it reaches with the surfer's own width (growing with its size); and how much faster than
/// the surfer's own speed it closes in.</summary>
public readonly record struct BotDanger(float Riding, float Fast, float Reach = 1.4f, float ReachPerSize = 0f, float Closing = 0f)
{
    public float Value(bool fast) => fast ? Fast : Riding;
}
