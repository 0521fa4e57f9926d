namespace Surf.Game;

/// <summary>The obstacle kinds a scene can place, one row per id. <see cref="Standard"/> is the game's own;
/// a host may be given another (a test's extra kind). A broken table is refused when it is made, with a
/// sentence naming the row, before any scene is built from it.</summary>
public sealed class ObstacleKinds
{
    /// <summary>The bomb a bomb bird drops; the presets may not place it.</summary>
    public const int BombId = 9999;
    /// <summary>The rocks, ten looks of one obstacle, are ids 1001 to 1010.</summary>
    public const int FirstRockId = 1001, RockLooks = 10, LastRockId = FirstRockId + RockLooks - 1;

    // What the bot makes of each sort of touch: what kills is harmless while fast, the octopus's ink nearly so.
    static readonly BotDanger Deadly = new(10f, 0f), Inky = new(4f, 0.5f, Reach: 2.2f), Dizzying = new(2.5f, 2.5f),
        Stinging = new(2f, 2f), Paying = new(-0.6f, -0.6f), Scoring = new(-1.2f, -1.2f), Jumping = new(-1f, -1.5f),
        Powering = new(-1.6f, -1.6f);

    public static readonly ObstacleKinds Standard = new([
        .. Enumerable.Range(0, RockLooks).Select(look => new ObstacleKind
        {
            Id = FirstRockId + look, Name = "Rock", Type = BlockType.Death, PoolCopies = 2, Scattered = true,
            Danger = Deadly with { Reach = 1.1f, ReachPerSize = 1.2f }, Build = k => ObstacleTemplates.Rock(k, look), Touch = TouchRule.WipeOut,
        }),
        new() { Id = 1011, Name = "Shark", Type = BlockType.Death, OverlapRank = 20, Danger = Deadly with { Closing = 70f }, Build = ObstacleTemplates.Shark, Touch = TouchRule.WipeOut },
        new() { Id = 1012, Name = "Octopus", Type = BlockType.zhangyu, OverlapRank = 20, Danger = Inky, Build = ObstacleTemplates.Octopus, Touch = TouchRule.Ink },
        new() { Id = 1013, Name = "BombBird", Type = BlockType.Death, OverlapRank = 20, Danger = Deadly, Build = k => ObstacleTemplates.Bird(k, bomb: true), Touch = TouchRule.WipeOut },
        new() { Id = 1014, Name = "Coin", Type = BlockType.Money, OverlapRank = 30, PoolCopies = 6, Danger = Paying, Build = ObstacleTemplates.Coin, Touch = TouchRule.Coin },
        new() { Id = 1015, Name = "Ramp", Type = BlockType.FlyEffect, OverlapRank = 30, Danger = Jumping, Build = ObstacleTemplates.Ramp, Touch = TouchRule.Ramp },
        new() { Id = 1016, Name = "PowerBottle", Type = BlockType.FastEffect, OverlapRank = 30, Danger = Powering, Build = ObstacleTemplates.PowerBottle, Touch = TouchRule.Power },
        new() { Id = 1017, Name = "Gem", Type = BlockType.HeadReverse, OverlapRank = 30, Danger = Scoring, Build = ObstacleTemplates.Gem, Touch = TouchRule.Points },
        new() { Id = 1018, Name = "DizzyShell", Type = BlockType.HeadReverse1, OverlapRank = 30, Danger = Dizzying, Build = ObstacleTemplates.DizzyShell, Touch = TouchRule.Dizzy },
        new() { Id = 1019, Name = "Boat", Type = BlockType.Death, OverlapRank = 30, Danger = Deadly with { Reach = 4.5f }, Build = k => ObstacleTemplates.Boat(k, fast: false), Touch = TouchRule.WipeOut },
        new() { Id = 1020, Name = "Chest", Type = BlockType.Money, OverlapRank = 30, Danger = Paying, Build = ObstacleTemplates.Chest, Touch = TouchRule.Coin },
        new() { Id = 1021, Name = "Bird", Type = BlockType.Death, OverlapRank = 20, Danger = Deadly, Build = k => ObstacleTemplates.Bird(k, bomb: false), Touch = TouchRule.WipeOut },
        new() { Id = 1022, Name = "Starfish", Type = BlockType.dianman, Danger = Stinging, Build = ObstacleTemplates.Starfish, Touch = TouchRule.Sting },
        new() { Id = 1023, Name = "Jellyfish", Type = BlockType.dianman, Danger = Stinging, Build = ObstacleTemplates.Jellyfish, Touch = TouchRule.Sting },
        new() { Id = 1024, Name = "FastBoat", Type = BlockType.Death, Danger = Deadly with { Reach = 4.5f }, Build = k => ObstacleTemplates.Boat(k, fast: true), Touch = TouchRule.WipeOut },
        new() { Id = BombId, Name = "Bomb", Type = BlockType.Death, NotInPresets = "which only birds drop", Danger = Deadly, Build = ObstacleTemplates.Bomb, Touch = TouchRule.WipeOut },
    ]);

    readonly Dictionary<int, ObstacleKind> _byId = new();

    /// <summary>Every row, in the table's order (the order the pool's templates are made in).</summary>
    public IReadOnlyList<ObstacleKind> All { get; }

    public ObstacleKinds(IEnumerable<ObstacleKind> rows)
    {
        All = [.. rows];
        foreach (var kind in All)
        {
            if (kind.Touch == null)
                throw new InvalidOperationException($"{kind} has no touch rule: say in its row what touching it does (TouchRule.Nothing for nothing)");
            if (kind.PoolCopies < 0) throw new InvalidOperationException($"{kind} asks for {kind.PoolCopies} times the prewarmed copies: 0 or more");
            if (!_byId.TryAdd(kind.Id, kind))
                throw new InvalidOperationException($"{kind} has the id of {_byId[kind.Id]}: every kind needs its own id");
        }
    }

    /// <summary>This table with more rows after its own.</summary>
    public ObstacleKinds With(params ObstacleKind[] more) => new([.. All, .. more]);

    public ObstacleKind? Find(int id) => _byId.GetValueOrDefault(id);

    /// <summary>The kind with this id; asking for one the table lacks is a mistake in the code.</summary>
    public ObstacleKind Get(int id) => Find(id) ?? throw new ArgumentException($"there is no obstacle kind {id}", nameof(id));

    /// <summary>The ids the presets may name.</summary>
    public IEnumerable<int> PresetIds => All.Where(k => k.PresetsMayName).Select(k => k.Id);
}
