/*
 * Proves that a section file which parses cleanly but holds impossible values is caught by the
 * check and cannot stall a run. Damage edits the shipped JSON in one named way, and Damages pairs
 * each name with the start of the message it must raise. The theory feeds that JSON first to Parse
 * and Check directly, then to a whole GameHost through a temporary data folder, where the run must
 * go on with no blocks. The last test goes round the check and gives broken tables straight to the
 * running GameController, to show that the spawner's fill is bounded by itself.
 */
using System.Text.Json.Nodes;
using Surf.Engine;
using Surf.Game;
using Xunit;
using static Surf.Game.Tests.Play;

namespace Surf.Game.Tests;

/// <summary>A data file that reads well but would stall, flood or break the run is refused by name, and
/// the game runs over an empty sea.</summary>
[Collection("Game")]
public class BadDataTests
{
    static readonly string ShippedPath = Path.Combine(AppContext.BaseDirectory, "data", "section.json");

    /// <summary>
    /// Reads the shipped file afresh on each call, so one case's damage never leaks into the next.
    /// The name must match a case here and a row in Damages; an unknown name throws, so a typing
    /// error cannot pass as an undamaged file.
    /// </summary>
    static string Damage(string damage)
    {
        var root = JsonNode.Parse(File.ReadAllText(ShippedPath))!.AsObject();
        var presets = root["presetDataList"]!.AsArray();
        var firstSection = root["sectionDataList"]![0]!.AsObject();
        switch (damage)
        {
            case "all distances 0":
                foreach (var p in presets) p!["distance"] = 0;
                break;
            case "number1 100000": presets[0]!["number1"] = 100_000; break;
            case "number1 int.MaxValue": presets[0]!["number1"] = int.MaxValue; break;
            case "distance int.MaxValue": presets[0]!["distance"] = int.MaxValue; break;
            case "crowded stretch":
                // Each value here is inside its own range (distance from 10, numbers up to 50), so
                // only the combined rule can refuse the row: 40 + 40 = 80 obstacles over 10 units.
                presets[0]!["distance"] = 10;
                for (int k = 1; k <= 5; k++) presets[0]![$"obstacle{k}"] = k <= 2 ? 1014 : -1;
                presets[0]!["number1"] = 40;
                presets[0]!["number2"] = 40;
                break;
            case "weights shorter than presets":
                var weights = firstSection["powerList"]!.AsArray();
                weights.RemoveAt(weights.Count - 1);
                break;
            case "a word for a preset id": firstSection["presetList"]![0] = "rock"; break;
            case "a word for a weight": firstSection["powerList"]![1] = "lots"; break;
            case "pace speed 0": root["paceList"]![0]!["speed"] = 0; break;
            case "pace aim 101": root["paceList"]![1]!["aim"] = 101; break;
            case "pace going back": root["paceList"]![2]!["fromSecond"] = 30; break;
            default: throw new ArgumentException(damage);
        }
        return root.ToJsonString();
    }

    /// <summary>
    /// The texts pin the row index, the id, the field and the value found. They also depend on the
    /// shipped data: the first section must have 8 presets, and the pace row before row 2 must
    /// start at second 60.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "all distances 0", "presetDataList row 0 (id 1): \"distance\" must be from 10 to 500, found 0" },
        { "number1 100000", "presetDataList row 0 (id 1): \"number1\" must be from 0 to 50, found 100000" },
        { "number1 int.MaxValue", $"presetDataList row 0 (id 1): \"number1\" must be from 0 to 50, found {int.MaxValue}" },
        { "distance int.MaxValue", $"presetDataList row 0 (id 1): \"distance\" must be from 10 to 500, found {int.MaxValue}" },
        { "crowded stretch", "presetDataList row 0 (id 1): 80 obstacles over \"distance\" 10 is more than one per unit of sea" },
        { "weights shorter than presets", "sectionDataList row 0 (id 1): \"powerList\" has 7 weights for 8 presets" },
        { "a word for a preset id", "sectionDataList row 0 (id 1): \"presetList\" item 0 \"rock\" is not a decimal integer" },
        { "a word for a weight", "sectionDataList row 0 (id 1): \"powerList\" item 1 \"lots\" must be a decimal integer from 0 to 100" },
        { "pace speed 0", "paceList row 0 (id 1): \"speed\" 0 must be from 50 to 300" },
        { "pace aim 101", "paceList row 1 (id 2): \"aim\" 101 must be from 0 to 100" },
        { "pace going back", "paceList row 2 (id 3): \"fromSecond\" 30 must be above the previous row's 60" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void CheckRefusesTheFileAndTheGameRunsOverAnEmptySea(string damage, string expected)
    {
        Log.ToConsole = false;
        string json = Damage(damage);
        // One damage may raise several problems, as zeroing every distance does, so it is enough
        // that one of them starts with the expected text.
        Assert.Contains(GameSectionManager.Parse(json, "section.json").Check(), p => p.StartsWith(expected, StringComparison.Ordinal));

        var dir = Directory.CreateTempSubdirectory("surf-bad-data").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "section.json"), json);
            // Twice: a second host reads the same refused file the same way.
            for (int host = 0; host < 2; host++)
            {
                // Disposed at the end of each pass, so the two hosts never overlap and the folder
                // is no longer in use when it is deleted.
                using var game = GameHost.Create(new GameHostOptions { Seed = 5, GameDataDirectory = dir });
                game.Step(Dt);
                Assert.Contains(Log.Recent(), l => l.Level == LogLevel.Error && l.Text.StartsWith("section.json: " + expected, StringComparison.Ordinal));
                Assert.Contains(Log.Recent(), l => l.Level == LogLevel.Error && l.Text.StartsWith("section.json: refused", StringComparison.Ordinal));
                UIStartPanel.instance!.onStartBtnClick();
                Assert.True(game.RunUntil(() => GameController.isGameStart, 5f), "no run began");
                game.Run(5f);
                Assert.True(GameController.isGameStart, "the run goes on");
                // A run that is still going after five seconds with no active block shows that the
                // refused tables were not used even in part.
                Assert.Equal(0, BlockManager.Instance!.ActiveCount);
                Assert.Equal(0, game.World.HookExceptions);
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void TheSpawnerHoldsToWhatItCanPlaceEvenWithUncheckedTables()
    {
        // Tables handed to the run in code skip the loader's check: the fill must still end and stay bounded.
        using var game = Running();
        var gc = GameController.Instance;
        // Parse alone does not refuse the file; only Check reports the problems. That is how these
        // tables reach the controller with zero distances, a huge count, one weight for eight
        // presets and a preset id that is not a number.
        var m = GameSectionManager.Parse(Damage("all distances 0"), "section.json");
        m.presetDataList[0].number1 = int.MaxValue;
        m.sectionDataList[0].powerList = ["100"];
        m.sectionDataList[0].presetList[1] = "x";
        gc.sectionManager = m;
        // The order matters: the new tables are read in, the blocks already placed are cleared,
        // and only then does initenemy fill the sea, so the count below belongs to this fill
        // alone.
        gc.readBlockByteData();
        BlockManager.Instance!.StopBlocks();
        gc.initenemy();
        // The fill must reach 300 and may pass it by no more than one longest preset.
        Assert.InRange(gc.enemycreatdis, 300, 300 + GameSectionManager.MaxPresetDistance);
        int placed = BlockManager.Instance.ActiveCount;
        // The ceiling matches 300 units cut into stretches of 10, the shortest allowed distance,
        // which gives 30, with the five obstacle slots of each at MaxSlotCount.
        Assert.InRange(placed, 1, 30 * 5 * GameSectionManager.MaxSlotCount);
    }
}
