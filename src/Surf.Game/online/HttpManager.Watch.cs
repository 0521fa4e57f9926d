using System.Text;
using System.Text.Json;
using Surf.Engine;

namespace Surf.Game;

/// <summary>The boards a watched run is asked for by.</summary>
public static class BoardNames
{
    public const string World = "world", Country = "country", Area = "area", Daily = "daily";
}

/// <summary>Fetching a player's best verified run from the server, to watch it.</summary>
public sealed partial class HttpManager
{
    /// <summary>The largest answer read for a watched run: a record at its largest, and room for the answer around it.
    /// (The transport reads no answer over 1 MB at all.)</summary>
    public const int MaxWatchAnswerBytes = RunRecord.MaxBytes + 4096;

    public const string WatchMissing = "No replay of this run is kept",
        WatchUnreadable = "This replay could not be read",
        WatchForeign = "This replay was made by another version of the game",
        WatchOffline = "Network error";

    /// <summary>Asks for the best verified run of <paramref name="playerId"/> on a board ("world", "country", "area",
    /// or "daily" with its <paramref name="day"/>). <paramref name="done"/> hears on the frame loop the record, or null
    /// with the message to show; it is told exactly once, at once when there is nothing to ask.</summary>
    public static void sendWatchRun(string playerId, string board, string? day, Action<RunRecord?, string> done)
    {
        Log.Info("sendWatchRun");
        if (playerId.Length == 0)
        {
            done(null, WatchMissing);
            return;
        }
        if (instance == null || instance._queue == null)
        {
            Log.Error("sendWatchRun: no online client in this scene");
            done(null, WatchOffline);
            return;
        }
        string body = MessageCatalogue.WatchBody(playerId, board, day);
        instance.Send(MessageCatalogue.WatchRun, id => new MyRequest(MessageCatalogue.WatchRun, id, body), r =>
        {
            var record = ReadWatchedRun(r, out string message);
            done(record, message);
        });
    }

    /// <summary>The record of a watched-run answer, or null and the message for the player; each refusal is logged
    /// with its reason.</summary>
    public static RunRecord? ReadWatchedRun(MyResponse r, out string message)
    {
        message = "";
        if (r.status == 404)
        {
            Log.Info("the server keeps no replay of that run");
            message = WatchMissing;
            return null;
        }
        if (r.code != 0)
        {
            message = WatchOffline;
            return null;
        }
        if (Encoding.UTF8.GetByteCount(r.Text) > MaxWatchAnswerBytes)
        {
            Log.Error($"the replay sent is larger than {MaxWatchAnswerBytes / 1024} KB: not played");
            message = WatchUnreadable;
            return null;
        }
        if (!StrictJson.TryParseObject(r.content, out var root) || !StrictJson.TryObject(root, "data", out var data)
            || !data.TryGetProperty("run", out var run))
        {
            Log.Error("the watched-run answer has no \"data\".\"run\": not played");
            message = WatchUnreadable;
            return null;
        }
        var record = RunRecord.FromElement(run, out string why);
        if (record == null)
        {
            Log.Error($"the replay sent is refused: the run record {why}");
            message = WatchUnreadable;
            return null;
        }
        string dataHash = GameController.HasInstance && GameController.Instance.sectionManager is { } s ? s.ContentHash : "";
        if (record.WhyForeign(dataHash) is { } foreign)
        {
            Log.Error($"the replay sent is not played: the run record {foreign}");
            message = WatchForeign;
            return null;
        }
        return record;
    }
}
