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
        var store = RunTape.CurrentOrNull?.Store;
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

    /// <summary>Finds who leads today's daily board, then asks for their run (the best on the day's board) with the
    /// watch fetch; a good record becomes the leader's ghost. Nobody else on the board yet, the player leading it,
    /// a failed request or a bad record leave the daily run without it, said once in the log; nothing interrupts
    /// the ride.</summary>
    public static void sendDailyLeader(string day)
    {
        if (instance == null) return;
        instance.Send(MessageCatalogue.RankDaily, r => OnDailyLeaderBoard(r, day));
    }

    static void OnDailyLeaderBoard(MyResponse r, string day)
    {
        if (r.code != 0) return;
        string? problem = LeaderOf(r.content, day, out string? leader);
        if (problem != null) { Log.Error($"the daily leader's run is not used: {problem}"); return; }
        if (leader == null) { Log.Info($"nobody else leads the daily sea of {day} yet: no leader's ghost"); return; }
        sendWatchRun(leader, "daily", day, (record, message) =>
        {
            // The watch fetch has said why in the log when there is no record.
            if (record == null) { Log.Info($"the daily leader's run is not used: {message}"); return; }
            if (Ghosts.Instance is not { } ghosts) return;
            if (!ghosts.SetLeader(record, day, out string? why)) Log.Error($"the daily leader's run is not used: it {why}");
            else Log.Info($"the daily leader's run of score {record.Score} on {record.Daily} rides as a ghost");
        });
    }

    /// <summary>Who leads the daily board of <paramref name="day"/> in the server's answer: their player id, or null
    /// when the board holds nobody else or the player leads it. The problem with the answer, or null.</summary>
    public static string? LeaderOf(string? content, string day, out string? leader)
    {
        leader = null;
        if (!StrictJson.TryParseObject(content, out var root) || !StrictJson.TryObject(root, "data", out var data)
            || !StrictJson.TryString(data, "day", out string answered))
            return "the daily board's answer names no day";
        if (answered != day) return $"the daily board is of {answered}, not of {day}";
        var rows = ReadLeaderboard(content);
        if (rows == null) return "the daily board's answer is malformed";
        // The player's own row is left out of the rows: a first row below first place means the player leads.
        if (rows.Count == 0 || rows[0].RankId != 1) return null;
        if (rows[0].PlayerId.Length == 0) return "the daily board's leader has no player id";
        leader = rows[0].PlayerId;
        return null;
    }
}
