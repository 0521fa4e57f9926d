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
    /// <summary>The difficulty curve by seconds of riding; optional (a file without it rides at one pace).</summary>
    public List<TablePace> paceList = [];

    /// <summary>Obstacle ids that presets may name: every standard kind whose row allows it (not the bomb,
    /// which only birds drop).</summary>
    public static readonly int[] ObstacleIds = [.. ObstacleKinds.Standard.PresetIds];

    public const int SurferCount = 5;
    public const int MaxBoards = 40;
    public const int MinAvatars = 20;
    public const int MaxAvatars = 40;
    /// <summary>What the run can place: a preset covers 10 to 500 units of sea, a slot places at most 50
    /// obstacles, and a preset at most one obstacle per unit of its stretch. The spawner holds to these
    /// too, so even tables that skipped the check cannot stall the first fill or flood the pool.</summary>
    public const int MinPresetDistance = 10;
    public const int MaxPresetDistance = 500;
    public const int MaxSlotCount = 50;
    /// <summary>The pace a row of the difficulty curve may set, in percent of the base riding speed.</summary>
    public const int MinPace = 50;
    public const int MaxPace = 300;
    /// <summary>The SHA-256 of the file the tables were read from (hex); empty for tables made in code.</summary>
    public string ContentHash { get; internal set; } = "";
    /// <summary>No run gets this far, so the last section never runs out.</summary>
    public const int EndOfSea = 100_000_000;

    /// <summary>Makes the asset loadable as the built-in resource "section" (data/section.json). The file is
    /// read and checked on a worker from here on: a scene being built asks for it some 100 ms after this, and
    /// the reading (about 30 ms) then no longer holds the build up. A load after an unload, or from another
    /// data folder, reads the file again.</summary>
    public static void Register(Resources resources, ObstacleKinds? kinds = null)
    {
        string path = resources.DataPath("section.json");
        Task<GameSectionManager?>? readAhead = OwnThread.Run("section.json", () => LoadFile(path, kinds));
        resources.Register("section", () =>
        {
            var first = Interlocked.Exchange(ref readAhead, null);
            string now = resources.DataPath("section.json");
            return first != null && now == path ? first.GetAwaiter().GetResult() : LoadFile(now, kinds);
        });
    }

    /// <summary>Reads the asset from its JSON text. Throws <see cref="DataFileException"/> on a broken file.</summary>
    public static GameSectionManager Parse(string json, string fileName) => DataFileReader.Read(json, fileName);

    /// <summary>Reads the asset from a file; a missing or broken file is logged and yields null, and so does a
    /// readable file that breaks a condition the run relies on (each one logged), so the game runs over
    /// an empty sea rather than hang or fail inside a run. The presets may name the obstacles of
    /// <paramref name="kinds"/> (the standard ones when null).</summary>
    public static GameSectionManager? LoadFile(string path, ObstacleKinds? kinds = null)
    {
        string name = Path.GetFileName(path);
        try
        {
            byte[] bytes = File.ReadAllBytes(path);
            string text;
            using (var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true))
                text = reader.ReadToEnd();
            var manager = Parse(text, name);
            // A run record names the asset it was played on by this hash: a replay on other tables is refused.
            manager.ContentHash = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes));
            var problems = manager.Check(kinds);
            if (problems.Count > 0)
            {
                foreach (string problem in problems) Log.Error($"{name}: {problem}");
                Log.Error($"{name}: refused for {problems.Count} broken condition(s); the tables stay empty");
                return null;
            }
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
