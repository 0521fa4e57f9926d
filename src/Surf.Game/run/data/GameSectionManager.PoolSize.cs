using System.Globalization;

namespace Surf.Game;

public partial class GameSectionManager
{
    /// <summary>About how much sea holds placed obstacles at once: the stretch filled ahead of the surfer and the
    /// little behind it that the camera has not passed yet.</summary>
    public const int SeaLength = 320;

    /// <summary>For each obstacle the presets name, the most copies the sea can hold at once when its densest
    /// preset comes again and again: the pool makes that many before the first run, so a run never stops to
    /// copy a template. Distances and counts are taken as the spawner takes them.</summary>
    public Dictionary<int, int> MostOnTheSea()
    {
        var presets = new Dictionary<int, TablePreset>();
        foreach (var p in presetDataList) presets.TryAdd(p.id, p);
        var density = new Dictionary<int, float>();
        var most = new Dictionary<int, int>();
        var perPreset = new Dictionary<int, int>();
        foreach (var section in sectionDataList)
            foreach (string text in section.presetList)
            {
                if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int id) ||
                    !presets.TryGetValue(id, out var preset)) continue;
                int distance = Math.Clamp(preset.distance, MinPresetDistance, MaxPresetDistance);
                perPreset.Clear();
                for (int k = 1; k <= 5; k++)
                {
                    var (obstacle, count) = preset.Slot(k);
                    if (obstacle != -1 && count > 0) perPreset[obstacle] = perPreset.GetValueOrDefault(obstacle) + Math.Min(count, MaxSlotCount);
                }
                foreach (var (obstacle, count) in perPreset)
                {
                    density[obstacle] = Math.Max(density.GetValueOrDefault(obstacle), count / (float)distance);
                    most[obstacle] = Math.Max(most.GetValueOrDefault(obstacle), count);
                }
            }
        var copies = new Dictionary<int, int>();
        foreach (var (obstacle, d) in density) copies[obstacle] = (int)MathF.Ceiling(d * SeaLength) + most[obstacle];
        return copies;
    }
}
