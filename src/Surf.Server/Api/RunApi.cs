using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Surf.Server.Storage;

namespace Surf.Server.Api;

/// <summary>The record of a player's best verified run on a board, for anyone on the boards to watch it.</summary>
public static partial class RunApi
{
    /// <summary>Board names a request may give: the three rank lists share one best; a daily sea names its day.</summary>
    public const string World = "world", Country = "country", Area = "area", Daily = "daily";

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex PlayerIdShape();

    public static void Map(RouteGroupBuilder api) => api.MapPost("player/run", BestRun);

    /// <summary>{"playerId": "...", "board": "world" | "country" | "area" | "daily", "day": "yyyy-MM-dd" (daily only)}
    /// answers {"playerId", "board", "score", "run": the record}, or 404 when no verified run of that player is kept
    /// for that board (a robot, a best from before records, a player who never played it).</summary>
    static async Task<IResult> BestRun(HttpContext http, ServerContext s, ILoggerFactory logs)
    {
        var (id, refusal) = await s.Authenticate(http);
        if (id == null) return refusal!;
        var (body, bad) = await RequestBody.Read(http, s.Options.MaxBodyBytes);
        if (body == null) return bad!;
        string? player = body.String("playerId", 64, out bad);
        if (player == null) return bad!;
        if (!PlayerIdShape().IsMatch(player)) return ApiReply.BadRequest("\"playerId\" must be 1 to 64 letters, digits, _ or -");
        string? board = body.String("board", 16, out bad);
        if (board == null) return bad!;
        string key;
        switch (board)
        {
            case World or Country or Area:
                key = GameStore.MainBoard;
                break;
            case Daily:
                string? day = body.String("day", 10, out bad);
                if (day == null) return bad!;
                if (!DateOnly.TryParseExact(day, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _))
                    return ApiReply.BadRequest("\"day\" must be a day written yyyy-MM-dd");
                key = GameStore.BoardOf(day);
                break;
            default:
                return ApiReply.BadRequest("\"board\" must be world, country, area or daily");
        }
        var best = await s.Store.BestRun(player, key);
        if (best == null) return ApiReply.Refuse(404, "no verified run of this player is kept for this board");
        var (record, score) = best.Value;
        // A record is checked when it is reported, so a larger one here means the store was written by something else.
        if (Encoding.UTF8.GetByteCount(record) > s.Options.MaxServedRunBytes)
        {
            logs.CreateLogger("Surf.Server.Runs").LogError("the kept run of player {Player} on {Board} is larger than {Max} bytes: not sent", player, key, s.Options.MaxServedRunBytes);
            return ApiReply.Refuse(404, "the kept run of this player is too large to send");
        }
        return ApiReply.Ok(w =>
        {
            w.WriteString("playerId", player);
            w.WriteString("board", board);
            ApiReply.WriteScore(w, "score", score);
            w.WritePropertyName("run");
            w.WriteRawValue(record, skipInputValidation: false);
        });
    }
}
