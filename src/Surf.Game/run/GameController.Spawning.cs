using System.Globalization;
using Surf.Engine;

namespace Surf.Game;

/// <summary>The spawner: a spawn point runs ahead of the surfer; presets chosen by section and weight are
/// placed over the stretch just beyond it.</summary>
public sealed partial class GameController
{
    public readonly Dictionary<int, ConfigData> configDatasDic = new();
    public int curDataId = 1;
    public int enemycreatdis;
    public int initenemycreatdis;

    public void readBlockByteData()
    {
        configDatasDic.Clear();
        if (sectionManager == null) return;
        foreach (var section in sectionManager.sectionDataList)
        {
            var weights = new List<weightData>();
            // The loader refuses tables that break these; tables handed over in code are read as kindly as they allow.
            for (int i = 0; i < section.presetList.Length; i++)
            {
                if (!int.TryParse(section.presetList[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int id)) continue;
                int weight = i < section.powerList.Length && int.TryParse(section.powerList[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int w) ? w : 0;
                weights.Add(new weightData(weight, id));
            }
            configDatasDic[section.id] = new ConfigData(section.id, section.minDistance, section.maxDistance, weights);
        }
    }

    public void updateCurDataId(int checkPoint)
    {
        // Past the last section the sea keeps drawing from it.
        if (configDatasDic.TryGetValue(curDataId, out var data) && checkPoint >= data.MaxDot && configDatasDic.ContainsKey(curDataId + 1))
            curDataId++;
    }

    public weightData GetRandonResult(List<weightData> list)
    {
        int n = Rng.Range(0, 101);
        int candidates = 0;
        for (int i = 0; i < list.Count; i++) if (list[i].Weight >= n) candidates++;
        if (candidates == 0) return list[^1];
        int pick = Rng.Range(0, candidates);
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Weight < n) continue;
            if (pick-- == 0) return list[i];
        }
        return list[^1];
    }

    public void Creat2(int blockDistance, int blockId, int blockCount)
    {
        var pool = BlockManager.Instance;
        blockCount = Math.Min(blockCount, GameSectionManager.MaxSlotCount);
        for (int i = 0; i < blockCount; i++)
        {
            float z = PlaceZ(Rng.Range(enemycreatdis, enemycreatdis + blockDistance));
            float x = RockX(blockId, z);
            pool.CreateBlock(blockId, x, z);
        }
    }

    void PlaceOnePreset()
    {
        updateCurDataId(enemycreatdis);
        if (!configDatasDic.TryGetValue(curDataId, out var data) || data.PointsWeightList.Count == 0)
        {
            // Nothing to place: move on so the run never stalls on an empty table.
            enemycreatdis += 100;
            return;
        }
        int id = GetRandonResult(data.PointsWeightList).Id;
        var preset = FindPreset(id);
        if (preset == null)
        {
            enemycreatdis += 100;
            return;
        }
        // Every stretch moves the spawn point on by at least the shortest a preset may be, so no fill can stall.
        int distance = Math.Clamp(preset.distance, GameSectionManager.MinPresetDistance, GameSectionManager.MaxPresetDistance);
        if (preset.obstacle1 != -1) Creat2(distance, preset.obstacle1, preset.number1);
        if (preset.obstacle2 != -1) Creat2(distance, preset.obstacle2, preset.number2);
        if (preset.obstacle3 != -1) Creat2(distance, preset.obstacle3, preset.number3);
        if (preset.obstacle4 != -1) Creat2(distance, preset.obstacle4, preset.number4);
        if (preset.obstacle5 != -1) Creat2(distance, preset.obstacle5, preset.number5);
        enemycreatdis += distance;
    }

    TablePreset? FindPreset(int id)
    {
        var list = sectionManager!.presetDataList;
        for (int i = 0; i < list.Count; i++) if (list[i].id == id) return list[i];
        return null;
    }

    public void initenemy()
    {
        enemycreatdis = 0;
        while (enemycreatdis < 300) PlaceOnePreset();
        initenemycreatdis = enemycreatdis;
    }

    public void createnemy()
    {
        if (enemycreatdis - (int)_totalMeter >= initenemycreatdis) return;
        PlaceOnePreset();
    }
}
