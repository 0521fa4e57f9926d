using System.Text.Json;
using Surf.Engine;

namespace Surf.Game;

/// <summary>The daily sea online: the day's best daily run reported with its record, the day's board, and the
/// record of the day's leader, which rides beside a daily run as a ghost.</summary>
public sealed partial class HttpManager
{
    /// <summary>The day whose best daily run the next daily report carries.</summary>
    public static string? DailyDay { get => O.dailyDay; private set => O.dailyDay = value; }
    /// <summary>The day of the daily board shown last, as the server named it.</summary>
    public static string? BoardDay { get => O.boardDay; private set => O.boardDay = value; }

    /// <summary>The best run of the daily sea of <paramref name="day"/> goes to the server, which replays it.</summary>
    public static void sendDailyScore(string day)
    {
        if (instance == null) return;
        var store = RunTape.Current?.Store;
        if (store == null || !File.Exists(store.DailyBestPath(day))) return;
        DailyDay = day;
        instance.Send(MessageCatalogue.DailyScore, OnDailyScore);
    }

    static void OnDailyScore(MyResponse r)
    {
        if (r.code == 0 || r.RefusedContent) return;
        Log.Info("the daily run could not reach the server; it goes again with the next daily run");
    }

    /// <summary>Today's daily board; <paramref name="callback"/> hears 0 once its rows are in.</summary>
    public static void sendRankDaily(webcallback? callback)
    {
        if (instance == null) { Log.Error("sendRankDaily: no online client in this scene"); return; }
        instance.Send(MessageCatalogue.RankDaily, r =>
        {
            if (r.code == 0 && StrictJson.TryParseObject(r.content, out var root) && StrictJson.TryObject(root, "data", out var data))
            {
                if (!StrictJson.TryString(data, "day", out string day) || !DailySea.IsDay(day))
                {
                    Log.Error("the daily board's answer names no day: the shown list is kept");
                    EffLayer.instance?.msgbox("Network error");
                    return;
                }
                BoardDay = day;
            }
            OnLeaderboard(r, callback);
        });
    }

    /// <summary>Asks for the record of the run leading today's daily board; a good one becomes the leader's ghost.
    /// Nobody on the board yet, a failed request or a bad record leaves the daily run without it.</summary>
    public static void sendDailyLeader()
    {
        if (instance == null) return;
        instance.Send(MessageCatalogue.DailyLeader, OnDailyLeader);
    }

    static void OnDailyLeader(MyResponse r)
    {
        if (r.code != 0) return;
        var record = ReadDailyLeader(r.content, out string? problem);
        if (record == null && problem == null) { Log.Info("nobody has ridden today's daily sea yet: no leader's ghost"); return; }
        if (record == null) { Log.Error($"the daily leader's run is not used: {problem}"); return; }
        if (Ghosts.Instance is not { } ghosts) return;
        if (!ghosts.SetLeader(record, out problem)) Log.Error($"the daily leader's run is not used: it {problem}");
        else Log.Info($"the daily leader's run of score {record.Score} on {record.Daily} rides as a ghost");
    }

    /// <summary>The leader's record from the server's answer; null with why, or null with no problem when nobody
    /// leads yet.</summary>
    public static RunRecord? ReadDailyLeader(string? content, out string? problem)
    {
        problem = null;
        if (content == null || content.Length > RunRecord.MaxBytes + 4096) { problem = "the answer is missing or too large"; return null; }
        if (!StrictJson.TryParseObject(content, out var root) || !StrictJson.TryObject(root, "data", out var data)
            || !StrictJson.TryString(data, "day", out string day) || !data.TryGetProperty("run", out var run)
            || run.ValueKind is not (JsonValueKind.Object or JsonValueKind.Null))
        {
            problem = "the answer has no \"data\" with a \"day\" and a \"run\"";
            return null;
        }
        // Nobody on the day's board yet.
        if (run.ValueKind == JsonValueKind.Null) return null;
        var record = RunRecord.FromElement(run, out string why);
        if (record == null) { problem = "the run record " + why; return null; }
        if (record.Daily != day) { problem = $"the record is of {record.Daily ?? "no daily sea"}, not of {day}"; return null; }
        return record;
    }
}
