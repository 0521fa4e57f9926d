/*
 * Tests the loaded tables against the rules the run depends on and gathers the violations as text,
 * changing nothing. Check hands one list to each of its helpers in turn; they append to it and do
 * not rely on one another, so one bad table does not hide problems in the next. LoadFile logs the
 * lines and drops the whole asset if there is even one. Fields are taken as non-null, which
 * DataFileReader ensures, and row numbers in the messages count from 0 as they do there.
 */
using System.Globalization;

namespace Surf.Game;

public partial class GameSectionManager
{
    /// <summary>Every condition the game relies on that these tables break, one line each; empty when sound.
    /// The run code trusts its data, so a broken condition here would show up as a stuck or crashing run.
    /// The presets may name the obstacles of <paramref name="kinds"/> (the standard ones when null).</summary>
    public List<string> Check(ObstacleKinds? kinds = null)
    {
        var problems = new List<string>();
        CheckSections(problems);
        CheckPresets(problems, kinds ?? ObstacleKinds.Standard);
        CheckCatalogue(problems);
        CheckAvatars(problems);
        CheckLeaderboard(problems);
        CheckPace(problems);
        for (int i = 0; i < pbzList.Count; i++)
            if (pbzList[i].word.Length == 0)
                problems.Add($"pbzList row {i}: \"word\" is empty, which would refuse every name");
        return problems;
    }

    void CheckSections(List<string> problems)
    {
        if (sectionDataList.Count == 0) problems.Add("sectionDataList is empty");
        // Only membership matters: preset ids may come in any order, unlike section ids.
        var presetIds = presetDataList.Select(p => p.id).ToHashSet();
        for (int i = 0; i < sectionDataList.Count; i++)
        {
            var s = sectionDataList[i];
            string where = $"sectionDataList row {i} (id {s.id})";
            if (s.id != i + 1) problems.Add($"{where}: \"id\" must be {i + 1}, ids run 1, 2, 3, ... in order");
            // Strictly rising limits also make the last section's the highest, which is why the
            // test after the loop looks at that row alone.
            if (i > 0 && s.maxDistance <= sectionDataList[i - 1].maxDistance)
                problems.Add($"{where}: \"maxDistance\" {s.maxDistance} must be above the previous section's {sectionDataList[i - 1].maxDistance}");
            if (s.presetList.Length == 0) problems.Add($"{where}: \"presetList\" is empty");
            // Weights pair with presets by index. Three presets with two weights are reported;
            // surplus weights pass here but are still range-checked below.
            if (s.powerList.Length < s.presetList.Length)
                problems.Add($"{where}: \"powerList\" has {s.powerList.Length} weights for {s.presetList.Length} presets");
            for (int k = 0; k < s.presetList.Length; k++)
            {
                // A failed parse leaves presetId at 0, so the lookup is skipped to avoid a second,
                // misleading line about preset 0.
                if (!TryDecimal(s.presetList[k], out int presetId))
                    problems.Add($"{where}: \"presetList\" item {k} \"{s.presetList[k]}\" is not a decimal integer");
                else if (!presetIds.Contains(presetId))
                    problems.Add($"{where}: \"presetList\" item {k} names preset {presetId}, which presetDataList lacks");
            }
            for (int k = 0; k < s.powerList.Length; k++)
                if (!TryDecimal(s.powerList[k], out int weight) || weight < 0 || weight > 100)
                    problems.Add($"{where}: \"powerList\" item {k} \"{s.powerList[k]}\" must be a decimal integer from 0 to 100");
        }
        // The count guard keeps [^1] from throwing on an empty table, which is already reported
        // above.
        if (sectionDataList.Count > 0 && sectionDataList[^1].maxDistance < EndOfSea)
            problems.Add($"sectionDataList row {sectionDataList.Count - 1}: \"maxDistance\" of the last section must be at least {EndOfSea}");
    }

    void CheckPace(List<string> problems)
    {
        for (int i = 0; i < paceList.Count; i++)
        {
            var p = paceList[i];
            string where = $"paceList row {i} (id {p.id})";
            if (p.id != i + 1) problems.Add($"{where}: \"id\" must be {i + 1}, ids run 1, 2, 3, ... in order");
            // A start at 0 and strictly rising seconds give each moment of a run exactly one
            // latest row: 0, 30, 60 passes, 0, 30, 30 does not. An empty table passes, as the
            // curve is optional.
            if (i == 0 && p.fromSecond != 0) problems.Add($"{where}: \"fromSecond\" of the first row must be 0");
            if (i > 0 && p.fromSecond <= paceList[i - 1].fromSecond)
                problems.Add($"{where}: \"fromSecond\" {p.fromSecond} must be above the previous row's {paceList[i - 1].fromSecond}");
            if (p.speed < MinPace || p.speed > MaxPace)
                problems.Add($"{where}: \"speed\" {p.speed} must be from {MinPace} to {MaxPace} (percent of the base speed)");
            if (p.aim < 0 || p.aim > 100) problems.Add($"{where}: \"aim\" {p.aim} must be from 0 to 100");
        }
    }

    void CheckPresets(List<string> problems, ObstacleKinds kinds)
    {
        for (int i = 0; i < presetDataList.Count; i++)
        {
            var p = presetDataList[i];
            string where = $"presetDataList row {i} (id {p.id})";
            // A stretch of length 0 would never move the spawn point on; a very long one leaves the sea bare.
            if (p.distance < MinPresetDistance || p.distance > MaxPresetDistance)
                problems.Add($"{where}: \"distance\" must be from {MinPresetDistance} to {MaxPresetDistance}, found {p.distance}");
            long total = 0;
            for (int k = 1; k <= 5; k++)
            {
                var (obstacle, number) = p.Slot(k);
                // An empty slot is skipped whole, so its number is not tested.
                if (obstacle == -1) continue;
                var kind = kinds.Find(obstacle);
                if (kind == null) problems.Add($"{where}: \"obstacle{k}\" {obstacle} is not a known obstacle");
                else if (!kind.PresetsMayName) problems.Add($"{where}: \"obstacle{k}\" is the {kind.Name.ToLowerInvariant()} {obstacle}, {kind.NotInPresets}");
                // Only counts in range enter the total, so a bad one is not reported again through
                // the density test. The count is tested even if the obstacle is unknown.
                if (number < 0 || number > MaxSlotCount)
                    problems.Add($"{where}: \"number{k}\" must be from 0 to {MaxSlotCount}, found {number}");
                else total += number;
            }
            // Counts of 6 and 5 over distance 10 give 11 and are reported; 10 in all would pass. A
            // distance under the minimum already has its own line, so it is left out.
            if (p.distance >= MinPresetDistance && total > p.distance)
                problems.Add($"{where}: {total} obstacles over \"distance\" {p.distance} is more than one per unit of sea");
        }
    }

    void CheckCatalogue(List<string> problems)
    {
        // Rows past the first SurferCount are boards: 45 rows give 40 and pass, 5 rows give 0 and
        // an empty table -5, both reported.
        int boards = thinglockmsgList.Count - SurferCount;
        if (boards < 1 || boards > MaxBoards)
            problems.Add($"thinglockmsgList has {thinglockmsgList.Count} rows: {SurferCount} surfers and 1 to {MaxBoards} boards expected");
        for (int i = 0; i < thinglockmsgList.Count; i++)
        {
            var t = thinglockmsgList[i];
            string where = $"thinglockmsgList row {i} (id {t.Id})";
            if (t.Id != i + 1) problems.Add($"{where}: \"Id\" must be {i + 1}, the row number plus 1");
            // The jet fields belong to boards, so pennum and penpos are tested from row 5 on.
            if (i < SurferCount) continue;
            if (t.pennum < 1 || t.pennum > 2) problems.Add($"{where}: \"pennum\" must be 1 or 2, found {t.pennum}");
            var parts = t.penpos.Split(',');
            // Invariant culture makes the decimal separator a dot on every machine. "0.1, 0, -0.5"
            // passes, spaces included; an empty text splits into one part and is reported.
            if (parts.Length != 3 || !parts.All(x => float.TryParse(x, NumberStyles.Float, CultureInfo.InvariantCulture, out _)))
                problems.Add($"{where}: \"penpos\" \"{t.penpos}\" must be three numbers \"x,y,z\"");
        }
    }

    void CheckAvatars(List<string> problems)
    {
        if (headlockmsgList.Count < MinAvatars || headlockmsgList.Count > MaxAvatars)
            problems.Add($"headlockmsgList has {headlockmsgList.Count} rows, {MinAvatars} to {MaxAvatars} expected");
    }

    void CheckLeaderboard(List<string> problems)
    {
        for (int i = 0; i < robotmsgList.Count; i++)
        {
            var r = robotmsgList[i];
            string where = $"robotmsgList row {i}";
            // PortraitId is a row index into headlockmsgList, not an avatar's Id, so a value equal
            // to the row count is already out of range.
            if (r.PortraitId < 0 || r.PortraitId >= headlockmsgList.Count)
                problems.Add($"{where}: \"PortraitId\" {r.PortraitId} is not an avatar (0 to {headlockmsgList.Count - 1})");
            // Equal scores may follow one another; only a rise is reported.
            if (i > 0 && r.RankScore > robotmsgList[i - 1].RankScore)
                problems.Add($"{where}: \"RankScore\" {r.RankScore} is above the row before it; rows go best first");
        }
    }

    /// <summary>Plain decimal digits with an optional minus sign, as the spawner reads them.</summary>
    static bool TryDecimal(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
