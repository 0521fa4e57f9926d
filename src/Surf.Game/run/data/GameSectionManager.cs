// Temporary stand-in until the data asset lands; replaced wholesale by the real loader.
using System.Text.Json;
using Surf.Engine;

namespace Surf.Game;

public sealed class TableSection { public int id; public int minDistance; public int maxDistance; public string[] presetList = []; public string[] powerList = []; }
public sealed class TablePreset { public int id; public int distance; public int obstacle1 = -1; public int number1; public int obstacle2 = -1; public int number2; public int obstacle3 = -1; public int number3; public int obstacle4 = -1; public int number4; public int obstacle5 = -1; public int number5; }
public sealed class thinglockmsg { public int Id; public int Genre; public string ModelName = ""; public string DisplayName = ""; public int OpenType_E; public int Cost_E; public int pennum; public string penpos = ""; public int OpenType_Chs; public int Cost_Chs; public string DisplayName_Chs = ""; public string Characteristic_E = ""; public string Characteristic_Chs = ""; public string Characteristic = ""; public int OpenType; public int Cost; }
public sealed class headlockmsg { public int Id; public string FaceName = ""; public string Getdescription = ""; public int getType; public int GetCondition1; public int GetCondition2; public string Getdescription_Chs = ""; }
public sealed class robotmsg { public int RankId; public int PortraitId; public string RankName = ""; public int RankScore; public int RankType; public string Country = ""; }
public sealed class pbzitem { public string word = ""; public int level; }
public sealed class interbean { public int Id; public string UIDes_En = ""; public string UIDes_Chs = ""; }
public readonly record struct weightData(int Weight, int Id);
public sealed record ConfigData(int Id, int MinDot, int MaxDot, List<weightData> PointsWeightList);

public sealed class GameSectionManager
{
    public List<TableSection> sectionDataList = new();
    public List<TablePreset> presetDataList = new();
    public List<thinglockmsg> thinglockmsgList = new();
    public List<headlockmsg> headlockmsgList = new();
    public List<robotmsg> robotmsgList = new();
    public List<pbzitem> pbzList = new();
    public List<interbean> interdefList = new();

    public static GameSectionManager? LoadFile(string path)
    {
        try
        {
            return JsonSerializer.Deserialize<GameSectionManager>(File.ReadAllText(path), new JsonSerializerOptions { IncludeFields = true });
        }
        catch (Exception e) { Log.Error(e.Message); return null; }
    }
}
