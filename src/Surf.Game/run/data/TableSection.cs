namespace Surf.Game;

/// <summary>One distance section of the sea and the presets that may be spawned in it.</summary>
public class TableSection
{
    public int id;
    public int minDistance;
    public int maxDistance;
    /// <summary>Preset ids, decimal integers as text.</summary>
    public string[] presetList = [];
    /// <summary>Selection weight (0..100, as text) of the preset at the same index.</summary>
    public string[] powerList = [];
}
