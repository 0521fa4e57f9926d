using Surf.Engine;

namespace Surf.Game;

/// <summary>The data asset: every tuning and catalogue table of the game, read once from section.json.</summary>
public partial class GameSectionManager
{
    public List<TableSection> sectionDataList = [];
    public List<TablePreset> presetDataList = [];
    public List<thinglockmsg> thinglockmsgList = [];
    public List<headlockmsg> headlockmsgList = [];
    public List<robotmsg> robotmsgList = [];
    public List<pbzitem> pbzList = [];
    public List<interbean> interdefList = [];

    /// <summary>Obstacle ids that presets may name: the rocks and every other template of the pool.
    /// The bomb (9999) is left out: only birds drop it.</summary>
    public static readonly int[] ObstacleIds = [.. Enumerable.Range(1001, 24)];

    public const int BombId = 9999;
    public const int SurferCount = 5;
    public const int MaxBoards = 40;
    public const int MinAvatars = 20;
    public const int MaxAvatars = 40;
    /// <summary>No run gets this far, so the last section never runs out.</summary>
    public const int EndOfSea = 100_000_000;

    /// <summary>Makes the asset loadable as the built-in resource "section" (data/section.json).</summary>
    public static void Register(Resources resources) =>
        resources.Register("section", () => LoadFile(resources.DataPath("section.json")));

    /// <summary>Reads the asset from its JSON text. Throws <see cref="DataFileException"/> on a broken file.</summary>
    public static GameSectionManager Parse(string json, string fileName) => DataFileReader.Read(json, fileName);

    /// <summary>Reads the asset from a file; a missing or broken file is logged and yields null.
    /// Violated conditions of a readable file are logged too, but the tables are still returned.</summary>
    public static GameSectionManager? LoadFile(string path)
    {
        string name = Path.GetFileName(path);
        try
        {
            var manager = Parse(File.ReadAllText(path), name);
            foreach (string problem in manager.Check()) Log.Error($"{name}: {problem}");
            Log.Info($"{name}: {manager.sectionDataList.Count} sections, {manager.presetDataList.Count} presets, " +
                     $"{manager.thinglockmsgList.Count} surfers and boards, {manager.headlockmsgList.Count} avatars");
            return manager;
        }
        catch (DataFileException e)
        {
            Log.Error(e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{name}: cannot read \"{path}\": {e.Message}");
        }
        return null;
    }
}
