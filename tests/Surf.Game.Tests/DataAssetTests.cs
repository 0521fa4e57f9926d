/*
 * Checks the game's data asset, section.json, and the code that reads it. One group of tests
 * parses the shipped file and holds it to rules of content: unlock costs, trait texts that match
 * the bonuses, and a difficulty that rises with distance. A second group damages a parsed copy, or
 * the small JSON fixture, in one place and expects a message naming the table, row and field. The
 * last group goes through LoadFile and Resources, where a bad file gives null and a log line
 * instead of the exception that Parse throws.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Surf.Engine;
using Xunit;

namespace Surf.Game.Tests;

public sealed class DataAssetTests : IDisposable
{
    // A folder of the test's own for files it writes, made on first use.
    readonly string _dir = Path.Combine(Path.GetTempPath(), "surf-data-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// CreateDirectory accepts a folder that already exists, so this may be called repeatedly.
    /// </summary>
    string Folder() => Directory.CreateDirectory(_dir).FullName;

    public void Dispose()
    {
        // Tests that write no files leave the folder uncreated, and Delete would throw on a
        // missing one.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    static readonly string ShippedPath = Path.Combine(AppContext.BaseDirectory, "data", "section.json");

    /// <summary>
    /// Parses the file anew on each call, so a test may damage its copy without touching what the
    /// other tests see.
    /// </summary>
    static GameSectionManager Shipped() => GameSectionManager.Parse(File.ReadAllText(ShippedPath), "section.json");

    // Obstacles whose touch ends the run.
    static readonly HashSet<int> Killers = [.. Enumerable.Range(1001, 11), 1013, 1019, 1021, 1024];

    [Fact]
    public void ShippedAssetMeetsEveryCondition()
    {
        var m = Shipped();
        Assert.Empty(m.Check());
        Assert.Equal(45, m.thinglockmsgList.Count);
        // Gathers the obstacles in the five slots of each preset; an obstacle id that no preset
        // uses would be one the player could not meet through this table.
        var used = m.presetDataList.SelectMany(p => Enumerable.Range(1, 5).Select(k => p.Slot(k).Obstacle)).ToHashSet();
        Assert.DoesNotContain(GameSectionManager.ObstacleIds, id => !used.Contains(id));
        Assert.DoesNotContain(m.robotmsgList, r => m.pbzList.Any(w => r.RankName.Contains(w.word, StringComparison.Ordinal)));
    }

    [Fact]
    public void CatalogueUnlocksAndTraitsTellTheTruth()
    {
        var rows = Shipped().thinglockmsgList;
        Assert.All(new[] { rows[0], rows[5] }, t => Assert.Equal((0, 0, 0, 0), (t.Cost_E, t.Cost_Chs, t.OpenType_E, t.OpenType_Chs)));
        Assert.All(new[] { rows[3], rows[4] }, t => Assert.True(t.OpenType_Chs == 5 && t.Cost_Chs > 0));

        for (int i = 0; i < rows.Count; i++)
        {
            // The catalogue lists five characters first and then the boards: row 3 gives r = 3, s
            // = -1, and row 40 gives r = -1, s = 35. The -1 falls in none of the ranges below, so
            // a row gets either character or board bonuses.
            int r = i < 5 ? i : -1, s = i < 5 ? -1 : i - 5;
            // In these patterns "and" binds tighter than "or", so the boards 1 to 12 and 24 to 29
            // give 10. Row 3 works out to ramp 20, gem 10, fast 5; row 40 to ramp 50, gem 25, fast
            // 2.5.
            int ramp = (r is 2 or 3 or 4 ? 20 : 0) + (s is >= 1 and <= 12 or >= 24 and <= 29 ? 10 : 0) + (s >= 35 ? 50 : 0);
            int gem = (r is 1 or 3 or 4 ? 10 : 0) + (s is >= 13 and <= 23 ? 5 : 0) + (s is >= 30 and <= 34 ? 15 : 0) + (s >= 35 ? 25 : 0);
            float fast = (r == 3 ? 5 : 0) + (s >= 35 ? 2.5f : 0);
            var t = rows[i];
            // The row number stands on both sides only so that a failure message shows which row
            // is wrong.
            Assert.Equal((i, ramp, gem, fast), (i, Bonus(t.Characteristic_E, @"Ramp \+(\d+)"), Bonus(t.Characteristic_E, @"[Gg]em \+(\d+)"),
                                              BonusF(t.Characteristic_E, @"fast state \+([\d.]+) s")));
            Assert.Equal((i, ramp, gem, fast), (i, Bonus(t.Characteristic_Chs, @"跳台加分\+(\d+)"), Bonus(t.Characteristic_Chs, @"宝石加分\+(\d+)"),
                                              BonusF(t.Characteristic_Chs, @"加速时间\+([\d.]+)秒")));
        }
    }

    static int Bonus(string line, string pattern) => (int)BonusF(line, pattern);

    /// <summary>
    /// Returns the number caught by the pattern's first group, or 0 when the text has no such
    /// phrase, which is what a row without that bonus must give. The invariant culture keeps "2.5"
    /// readable on machines that write decimals with a comma.
    /// </summary>
    static float BonusF(string line, string pattern)
    {
        var match = Regex.Match(line, pattern);
        return match.Success ? float.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) : 0;
    }

    [Fact]
    public void DifficultyRampsAndEveryStretchLeavesRoom()
    {
        var m = Shipped();
        var presets = m.presetDataList.ToDictionary(p => p.id);
        // Counts the killing obstacles of one preset: the numbers of those slots whose obstacle is
        // in Killers, where the range 1001 with count 11 ends at 1011.
        int Kills(TablePreset p) => Enumerable.Range(1, 5).Select(p.Slot).Where(x => Killers.Contains(x.Obstacle)).Sum(x => x.Number);

        // Expected killing obstacles per 100 units, weighting each preset by its chance to be drawn.
        double Density(TableSection s)
        {
            var weights = s.powerList.Select(int.Parse).ToArray();
            var chance = new double[weights.Length];
            // Goes through the 101 equally likely draws 0 to 100. Presets whose weight reaches the
            // draw share it evenly: with weights 100 and 30, draws 0 to 30 are split and 31 to 100
            // go to the first, giving 85.5/101 and 15.5/101.
            for (int n = 0; n <= 100; n++)
            {
                var candidates = Enumerable.Range(0, weights.Length).Where(k => weights[k] >= n).ToList();
                // A draw above all the weights goes to the last preset, so the chances still add
                // up to 1. With weights 50 and 30 that is the case for draws 51 to 100.
                if (candidates.Count == 0) chance[^1] += 1.0 / 101;
                foreach (int k in candidates) chance[k] += 1.0 / 101 / candidates.Count;
            }
            var rows = s.presetList.Select(id => presets[int.Parse(id)]).ToArray();
            // Divides expected killers by expected length instead of averaging each preset's own
            // density, so long presets count for more. For the fixture's section that is about
            // 0.31 killers over 41.5 units, or 0.74 per 100.
            return 100 * rows.Select((p, k) => chance[k] * Kills(p)).Sum() / rows.Select((p, k) => chance[k] * p.distance).Sum();
        }

        var densities = m.sectionDataList.Select(Density).ToList();
        Assert.True(densities[0] < 6, $"first section: {densities[0]:F1} killers per 100 units");
        Assert.All(m.sectionDataList.Where(s => s.minDistance >= 15000), s => Assert.True(Density(s) > 3 * densities[0]));
        // Also guarantees that the check before it had at least one section to look at, since All
        // passes on an empty list.
        Assert.True(m.sectionDataList[^1].minDistance >= 20000, "the ramp spans at least 20,000 units");

        // No stretch packs more than 2.5 killers per 10 units across the 26-wide band; the first section at most 1.
        Assert.All(m.presetDataList, p => Assert.True(Kills(p) * 10 <= 2.5 * p.distance, $"preset {p.id}"));
        // Both sides are scaled by 10 to avoid a division: a preset 40 units long may hold 4
        // killers here, against 10 in later sections.
        Assert.All(m.sectionDataList[0].presetList.Select(id => presets[int.Parse(id)]),
                   p => Assert.True(Kills(p) * 10 <= p.distance, $"preset {p.id} in the first section"));
    }

    [Theory]
    [InlineData("gap in section ids", "sectionDataList row 2 (id 7): \"id\" must be 3")]
    [InlineData("section end not increasing", "sectionDataList row 1 (id 2): \"maxDistance\"")]
    [InlineData("unknown preset", "names preset 999, which presetDataList lacks")]
    [InlineData("preset id not decimal", "\"presetList\" item 0 \"0x1\" is not a decimal integer")]
    [InlineData("weight above 100", "\"powerList\" item 0 \"101\" must be a decimal integer from 0 to 100")]
    [InlineData("fewer weights than presets", "sectionDataList row 0 (id 1): \"powerList\" has 0 weights")]
    [InlineData("empty weight list", "sectionDataList row 0 (id 1): \"presetList\" is empty")]
    [InlineData("unknown obstacle", "presetDataList row 0 (id 1): \"obstacle1\" 1025 is not a known obstacle")]
    [InlineData("bomb in a preset", "presetDataList row 0 (id 1): \"obstacle1\" is the bomb 9999")]
    [InlineData("catalogue id off", "thinglockmsgList row 7 (id 3): \"Id\" must be 8")]
    [InlineData("41 boards", "thinglockmsgList has 46 rows")]
    [InlineData("19 avatars", "headlockmsgList has 19 rows")]
    [InlineData("portrait outside the avatars", "robotmsgList row 0: \"PortraitId\" 24 is not an avatar")]
    [InlineData("sea runs out", "\"maxDistance\" of the last section must be at least 100000000")]
    [InlineData("empty banned word", "pbzList row 0: \"word\" is empty")]
    public void CheckNamesTheBrokenCondition(string damage, string expected)
    {
        // Each case breaks one condition in a fresh copy. Check returns a list and one damage may
        // upset several conditions, so the test asks only that the expected text is among the
        // problems.
        var m = Shipped();
        var first = m.sectionDataList[0];
        switch (damage)
        {
            // Section ids must run 1, 2, 3 and so on in row order, so row 2 has to carry id 3.
            case "gap in section ids": m.sectionDataList[2].id = 7; break;
            case "section end not increasing": m.sectionDataList[1].maxDistance = first.maxDistance; break;
            case "unknown preset": first.presetList[0] = "999"; break;
            case "preset id not decimal": first.presetList[0] = "0x1"; break;
            case "weight above 100": first.powerList[0] = "101"; break;
            case "fewer weights than presets": first.powerList = []; break;
            case "empty weight list": first.presetList = []; first.powerList = []; break;
            case "unknown obstacle": m.presetDataList[0].obstacle1 = 1025; break;
            case "bomb in a preset": m.presetDataList[0].obstacle1 = 9999; break;
            case "catalogue id off": m.thinglockmsgList[7].Id = 3; break;
            // Five characters and 41 boards make 46 rows; the new row gets Id 46 to keep the ids
            // in sequence, leaving the row count as the thing that is wrong.
            case "41 boards": m.thinglockmsgList.Add(new thinglockmsg { Id = 46, pennum = 1, penpos = "0,0,-1" }); break;
            // The robots go too, because their portraits could point at avatars that were just
            // removed.
            case "19 avatars": m.headlockmsgList.RemoveRange(19, m.headlockmsgList.Count - 19); m.robotmsgList.Clear(); break;
            // PortraitId is a zero-based index into the avatars, so the row count itself is the
            // first value out of range.
            case "portrait outside the avatars": m.robotmsgList[0].PortraitId = m.headlockmsgList.Count; break;
            case "sea runs out": m.sectionDataList[^1].maxDistance = 50_000; break;
            case "empty banned word": m.pbzList[0].word = ""; break;
        }
        var problems = m.Check();
        Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// The smallest data that parses, with at least one row in each table. The tests below depend
    /// on its details: row positions and ids appear in the expected messages, and "number2": 1
    /// occurs only in preset 2, where a later test replaces it.
    /// </summary>
    const string Fixture = """
        {
          "sectionDataList": [ { "id": 1, "minDistance": 0, "maxDistance": 100000000, "presetList": ["1", "2"], "powerList": ["100", "30"] } ],
          "presetDataList": [
            { "id": 1, "distance": 40, "obstacle1": 1014, "number1": 6, "obstacle2": -1, "number2": 0, "obstacle3": -1, "number3": 0, "obstacle4": -1, "number4": 0, "obstacle5": -1, "number5": 0 },
            { "id": 2, "distance": 50, "obstacle1": 1001, "number1": 2, "obstacle2": 1015, "number2": 1, "obstacle3": -1, "number3": 0, "obstacle4": -1, "number4": 0, "obstacle5": -1, "number5": 0, "note": "kept for the editor" }
          ],
          "thinglockmsgList": [ { "Id": 1, "Genre": 1, "ModelName": "role0", "DisplayName": "Kai", "OpenType_E": 0, "Cost_E": 0, "pennum": 0, "penpos": "",
            "OpenType_Chs": 0, "Cost_Chs": 0, "DisplayName_Chs": "凯", "Characteristic_E": "", "Characteristic_Chs": "", "Characteristic": "", "OpenType": 0, "Cost": 0 } ],
          "headlockmsgList": [ { "Id": 1, "FaceName": "tx0", "Getdescription": "Free", "getType": 2, "GetCondition1": 1, "GetCondition2": 0, "Getdescription_Chs": "初始头像" } ],
          "robotmsgList": [ { "RankId": 1, "PortraitId": 0, "RankName": "Mia", "RankScore": 900, "RankType": 0, "Country": "澳大利亚" } ],
          "pbzList": [ { "word": "bad", "level": 1 } ],
          "interdefList": [ { "Id": 1, "UIDes_En": "Start", "UIDes_Chs": "开始" } ]
        }
        """;

    [Fact]
    public void FixtureReadsEveryFieldAndIgnoresUnknownMembers()
    {
        // Reads values from several tables, including Chinese text and the -1 of an empty slot;
        // the "note" member of preset 2 must not stop the parse.
        var m = GameSectionManager.Parse(Fixture, "fixture.json");
        Assert.Equal(["1", "2"], m.sectionDataList[0].presetList);
        Assert.Equal((50, 1001, 2, 1015, 1, -1), (m.presetDataList[1].distance, m.presetDataList[1].obstacle1, m.presetDataList[1].number1,
                                                 m.presetDataList[1].obstacle2, m.presetDataList[1].number2, m.presetDataList[1].obstacle5));
        Assert.Equal(("凯", "初始头像", "澳大利亚", "bad", "开始"), (m.thinglockmsgList[0].DisplayName_Chs, m.headlockmsgList[0].Getdescription_Chs,
                     m.robotmsgList[0].Country, m.pbzList[0].word, m.interdefList[0].UIDes_Chs));
    }

    [Theory]
    [InlineData("presetDataList", 1, "number2", "\"x\"", "presetDataList row 1 (id 2): \"number2\" must be an integer, found \"x\"")]
    [InlineData("presetDataList", 0, "distance", "40.5", "presetDataList row 0 (id 1): \"distance\" must be an integer, found 40.5")]
    [InlineData("presetDataList", 1, "obstacle1", "3000000000", "presetDataList row 1 (id 2): \"obstacle1\" must be an integer, found 3000000000")]
    [InlineData("sectionDataList", 0, "presetList", "[\"1\", 2]", "sectionDataList row 0 (id 1): \"presetList\" item 1 must be a string, found 2")]
    [InlineData("sectionDataList", 0, "powerList", "\"100\"", "sectionDataList row 0 (id 1): \"powerList\" must be an array of strings, found \"100\"")]
    [InlineData("thinglockmsgList", 0, "Cost_E", "1e3", "thinglockmsgList row 0 (id 1): \"Cost_E\" must be an integer, found 1e3")]
    [InlineData("headlockmsgList", 0, "FaceName", "7", "headlockmsgList row 0 (id 1): \"FaceName\" must be a string, found 7")]
    [InlineData("robotmsgList", 0, "RankScore", null, "robotmsgList row 0: \"RankScore\" is missing")]
    [InlineData("pbzList", 0, "word", "null", "pbzList row 0: \"word\" must be a string, found null")]
    [InlineData("interdefList", 0, "Id", "\"1\"", "interdefList row 0: \"Id\" must be an integer, found \"1\"")]
    public void BrokenFieldNamesFileTableRowAndField(string table, int row, string field, string? value, string expected)
    {
        var root = JsonNode.Parse(Fixture)!.AsObject();
        var target = root[table]![row]!.AsObject();
        // A null argument removes the field, while the text "null" is parsed and leaves the field
        // there with a JSON null. The two must give different messages: "is missing" and "found
        // null".
        if (value == null) target.Remove(field);
        else target[field] = JsonNode.Parse(value);
        var e = Assert.Throws<DataFileException>(() => GameSectionManager.Parse(root.ToJsonString(), "fixture.json"));
        // Compares the whole message, so file name, table, row, id and the value as written are
        // all fixed. 1e3 is refused although it equals 1000.
        Assert.Equal("fixture.json: " + expected, e.Message);
    }

    [Theory]
    [InlineData("cut short", "fixture.json: not valid JSON at line")]
    [InlineData("no banned words", "fixture.json: table \"pbzList\" is missing")]
    [InlineData("row is a number", "fixture.json: robotmsgList row 0: must be an object, found 5")]
    [InlineData("table is an object", "fixture.json: \"interdefList\" must be an array of rows, found {}")]
    [InlineData("top level is a list", "fixture.json: the top level must be an object of tables, found []")]
    public void BrokenShapeNamesWhatIsWrong(string damage, string expected)
    {
        var root = JsonNode.Parse(Fixture)!.AsObject();
        // Two damages replace the whole text, as they cannot be made by editing the parsed object;
        // the rest go through Damaged.
        string json = damage switch
        {
            "cut short" => Fixture[..(Fixture.Length / 2)],
            "top level is a list" => "[]",
            _ => Damaged(root, damage),
        };
        var e = Assert.Throws<DataFileException>(() => GameSectionManager.Parse(json, "fixture.json"));
        // Only the start is compared, since a syntax error goes on to give a position.
        Assert.StartsWith(expected, e.Message);
    }

    static string Damaged(JsonObject root, string damage)
    {
        // A damage name not listed here leaves the fixture intact; Parse would then not throw and
        // the test would fail, so a new case needs an entry.
        switch (damage)
        {
            case "no banned words": root.Remove("pbzList"); break;
            case "row is a number": root["robotmsgList"] = new JsonArray(5); break;
            case "table is an object": root["interdefList"] = new JsonObject(); break;
        }
        return root.ToJsonString();
    }

    [Fact]
    public void LoadFileLogsAndReturnsNullForDamagedOrMissingFile()
    {
        Log.ToConsole = false;
        string dir = Folder();
        string damaged = Path.Combine(dir, "damaged.json");
        // Breaks a field of preset 2 in the text itself; the log must carry the same kind of
        // message that Parse puts in its exception.
        File.WriteAllText(damaged, Fixture.Replace("\"number2\": 1", "\"number2\": \"one\""));
        Assert.Null(GameSectionManager.LoadFile(damaged));
        Assert.True(Log.Contains("damaged.json: presetDataList row 1 (id 2): \"number2\" must be an integer, found \"one\""));

        Assert.Null(GameSectionManager.LoadFile(Path.Combine(dir, "absent.json")));
        Assert.True(Log.Contains("absent.json: cannot read"));

        // The folder is set before Register, which already reads the asset ahead from it.
        var resources = new Resources { DataDirectory = Path.GetDirectoryName(ShippedPath)! };
        GameSectionManager.Register(resources);
        Assert.NotNull(resources.Load<GameSectionManager>("section"));
    }

    /// <summary>The asset is read ahead when it is registered; that early reading must never stand in for the
    /// file as it is later: after an unload, or once the data folder has moved, the file is read again.</summary>
    [Fact]
    public void TheReadAheadAssetIsUsedOnceAndOnlyForItsOwnFile()
    {
        Log.ToConsole = false;
        string dir = Folder();
        string copy = Path.Combine(dir, "section.json");
        File.Copy(ShippedPath, copy);
        var resources = new Resources { DataDirectory = dir };
        GameSectionManager.Register(resources);
        var first = resources.Load<GameSectionManager>("section");
        Assert.NotNull(first);
        // A second load without an unload in between must return the same object, not a new
        // reading.
        Assert.Same(first, resources.Load<GameSectionManager>("section"));

        File.WriteAllText(copy, "{ not json");
        // Overwriting the file is not enough, since the loaded object is kept until Unload. Null
        // afterwards proves that the broken file was read and the early reading was not used
        // again.
        resources.Unload("section");
        Assert.Null(resources.Load<GameSectionManager>("section"));

        var moved = new Resources { DataDirectory = dir };
        GameSectionManager.Register(moved);
        // The folder changes after Register has looked at the one with the broken file, so a
        // successful load shows that the asset came from the new folder.
        moved.DataDirectory = Path.GetDirectoryName(ShippedPath)!;
        Assert.NotNull(moved.Load<GameSectionManager>("section"));
    }
}
