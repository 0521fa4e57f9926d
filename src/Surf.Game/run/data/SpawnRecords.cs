namespace Surf.Game;

/// <summary>The spawner's view of one section.</summary>
public readonly record struct ConfigData(int Id, int MinDot, int MaxDot, List<weightData> PointsWeightList);

/// <summary>One candidate preset of a section: its weight threshold and its id.</summary>
public readonly record struct weightData(int Weight, int Id);
