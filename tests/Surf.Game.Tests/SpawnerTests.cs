/*
 * Checks how presets of obstacles are chosen and laid along the sea. The tests build small section
 * and preset tables by hand, and most of them hand the tables to the game's controller through
 * WithTables, then call its spawning methods directly or let frames run. The spawn point,
 * enemycreatdis, is the state they mostly watch: a placed preset moves it on by the preset's own
 * distance. GameController.Instance belongs to the running game, so a test that uses it first
 * makes one with NewGame or Running.
 */
using Surf.Engine;
using Surf.Game;
using Xunit;
using static Surf.Game.Tests.Play;

namespace Surf.Game.Tests;

[Collection("Game")]
public class SpawnerTests
{
    /// <summary>
    /// Section 1 offers the given presets up to 1000, and section 2 offers only preset 9 beyond
    /// that. Every preset gets the same distance, so the spawn point moves equally far whichever
    /// one is drawn.
    /// </summary>
    static GameSectionManager OneSection(int distance, params (int id, int weight)[] presets)
    {
        var m = new GameSectionManager();
        // Both arrays come from the same tuples in the same order, so position i in powerList is
        // the weight of position i in presetList.
        m.sectionDataList.Add(new TableSection { id = 1, minDistance = 0, maxDistance = 1000, presetList = presets.Select(p => p.id.ToString()).ToArray(), powerList = presets.Select(p => p.weight.ToString()).ToArray() });
        m.sectionDataList.Add(new TableSection { id = 2, minDistance = 1000, maxDistance = 100_000_000, presetList = ["9"], powerList = ["100"] });
        foreach (var (id, _) in presets) m.presetDataList.Add(new TablePreset { id = id, distance = distance, obstacle1 = 1014, number1 = 3, obstacle2 = -1, obstacle3 = -1, obstacle4 = -1, obstacle5 = -1 });
        m.presetDataList.Add(new TablePreset { id = 9, distance = distance, obstacle1 = 1001, number1 = 1, obstacle2 = -1, obstacle3 = -1, obstacle4 = -1, obstacle5 = -1 });
        return m;
    }

    static GameController WithTables(GameSectionManager m)
    {
        // Needs a running game. The tables go in before readBlockByteData, which fills the
        // configDatasDic that the tests read afterwards.
        var gc = GameController.Instance;
        gc.sectionManager = m;
        gc.readBlockByteData();
        return gc;
    }

    /// <summary>The pool's size for a kind: its densest preset over the sea's length, plus one preset's worth.
    /// Distances and counts are held to what the spawner places; slots of one kind in a preset add up; a
    /// preset no section names does not count.</summary>
    [Fact]
    public void TheMostOnTheSeaFollowsTheDensestPresetAsTheSpawnerPlacesIt()
    {
        var m = new GameSectionManager();
        m.sectionDataList.Add(new TableSection { id = 1, presetList = ["1", "2"], powerList = ["100", "100"] });
        // "x" is no preset id; the count has to get past it and still take in preset 3.
        m.sectionDataList.Add(new TableSection { id = 2, presetList = ["3", "x"], powerList = ["100", "100"] });
        // 1014: 4 over 40 units, then 2 + 3 over 25 (the denser); 1001: 90 over 2 units, placed as 50 over 10.
        m.presetDataList.Add(new TablePreset { id = 1, distance = 40, obstacle1 = 1014, number1 = 4 });
        m.presetDataList.Add(new TablePreset { id = 2, distance = 25, obstacle1 = 1014, number1 = 2, obstacle3 = 1014, number3 = 3 });
        m.presetDataList.Add(new TablePreset { id = 3, distance = 2, obstacle2 = 1001, number2 = 90, obstacle4 = 1005, number4 = -3 });
        // At 40 over one unit this would be the densest preset, but neither section lists it, so
        // 1020 must be missing from the result.
        m.presetDataList.Add(new TablePreset { id = 4, distance = 1, obstacle1 = 1020, number1 = 40 });
        var most = m.MostOnTheSea();
        int sea = GameSectionManager.SeaLength;
        // The 5f keeps this a float division, as 5 / 25 in whole numbers is 0. The extra 5 is one
        // more preset's worth.
        Assert.Equal((int)MathF.Ceiling(5f / 25 * sea) + 5, most[1014]);
        Assert.Equal((int)MathF.Ceiling(50f / 10 * sea) + 50, most[1001]);
        Assert.False(most.ContainsKey(1005));
        Assert.False(most.ContainsKey(1020));
    }

    [Fact]
    public void SpawnConfigurationPairsWeightsWithPresetsInOrder()
    {
        using var game = NewGame();
        var gc = WithTables(OneSection(40, (4, 10), (5, 60), (6, 100)));
        var list = gc.configDatasDic[1].PointsWeightList;
        // weightData takes the weight first and the preset id second, the reverse of the tuples
        // given to OneSection.
        Assert.Equal([new weightData(10, 4), new weightData(60, 5), new weightData(100, 6)], list);
        Assert.Equal(1000, gc.configDatasDic[1].MaxDot);
    }

    [Fact]
    public void AGroupCoversItsStretchAtWholeNumbersAndMovesTheSpawnPoint()
    {
        using var game = Running();
        var gc = WithTables(OneSection(40, (4, 100)));
        // Clears what the run has already placed, so that the active blocks read below come only
        // from this test's calls.
        BlockManager.Instance!.StopBlocks();
        gc.enemycreatdis = 100;
        for (int i = 0; i < 200; i++)
        {
            // Set again before each call, so that all 200 groups cover the same stretch from 100.
            gc.enemycreatdis = 100;
            gc.Creat2(40, 1014, 1);
        }
        var zs = BlockManager.Instance.blocksPool.Where(b => b.IsActive).Select(b => b.transform.position.Z).ToList();
        // A group of length 40 from 100 may use 100 to 139; 140 is where the next one begins.
        Assert.All(zs, z => { Assert.InRange(z, 100f, 139f); Assert.Equal(MathF.Round(z), z); });
        // Many groups are needed for both ends to turn up: if the 40 places are equally likely,
        // 200 single draws miss a given one about 0.6 % of the time.
        Assert.Contains(zs, z => z == 100f);
        Assert.Contains(zs, z => z == 139f);
        var xs = BlockManager.Instance.blocksPool.Where(b => b.IsActive).Select(b => b.transform.position.X);
        Assert.All(xs, x => Assert.InRange(x, -13f, 13f));

        gc.enemycreatdis = 100;
        gc.initenemycreatdis = 1_000_000;
        gc.createnemy();
        // One call places one preset: 100 plus its distance of 40.
        Assert.Equal(140, gc.enemycreatdis);
    }

    [Fact]
    public void WeightsAreThresholdsSharedByTheCandidates()
    {
        using var game = NewGame(seed: 1234);
        var gc = GameController.Instance;
        // A draw of 0 to 30 fits both entries, which then share it evenly; 31 to 100 leaves only
        // id 3. Were the weights shares of a total instead, id 2 would come up in 30 of 130 draws,
        // about 23 %, far outside the range asserted below.
        var list = new List<weightData> { new(30, 2), new(100, 3) };
        const int draws = 200_000;
        int twos = 0;
        for (int i = 0; i < draws; i++) if (gc.GetRandonResult(list).Id == 2) twos++;
        // 31/101 × 1/2 ≈ 15.35 %; 200 000 draws put 5 standard deviations within ±0.4 points.
        Assert.InRange(twos / (double)draws, 0.1495, 0.1575);

        // No draw is as low as -1, so neither entry qualifies and the last in the list is
        // expected.
        var low = new List<weightData> { new(-1, 7), new(-1, 8) };
        Assert.Equal(8, gc.GetRandonResult(low).Id);
    }

    [Fact]
    public void FirstFillReachesThreeHundredThenTopsUpOnePresetAFrame()
    {
        using var game = NewGame();
        var gc = WithTables(OneSection(70, (4, 100)));
        UIStartPanel.instance!.onStartBtnClick();
        Assert.True(game.RunUntil(() => GameController.isGameStart, 5f));
        // Four presets of 70 reach only 280, so a fifth is needed to pass 300.
        Assert.Equal(350, gc.enemycreatdis);
        Assert.Equal(350, gc.initenemycreatdis);
        GameController.Instance.isTestMode = true;
        // The surfer starts at −10; the next preset waits until the spawn point is less than 350 ahead.
        game.RunUntil(() => gc.enemycreatdis > 350, 3f);
        // Just one more preset, 350 + 70; a second in the same frame would give 490.
        Assert.Equal(420, gc.enemycreatdis);
        Assert.Equal(1, (int)GameController._totalMeter);
    }

    [Fact]
    public void ReachingASectionsEndDrawsFromTheNextAndTheLastOneHolds()
    {
        using var game = NewGame();
        var gc = WithTables(OneSection(40, (4, 100)));
        gc.curDataId = 1;
        // A section's end belongs to the next section: 999 is still in the first, 1000 is not.
        gc.updateCurDataId(999);
        Assert.Equal(1, gc.curDataId);
        gc.updateCurDataId(1000);
        Assert.Equal(2, gc.curDataId);
        // Beyond even the last section's maxDistance there is nothing to move on to, so its id
        // stays.
        gc.updateCurDataId(200_000_000);
        Assert.Equal(2, gc.curDataId);
    }
}
