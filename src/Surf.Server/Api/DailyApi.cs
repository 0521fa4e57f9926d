using System.Text.Json;
using Surf.Game;

namespace Surf.Server.Api;

/// <summary>The daily sea's board (today's, UTC) and the run that leads it, whose record a game rides as a ghost.</summary>
public static class DailyApi
{
    public static void Map(RouteGroupBuilder api)
    {
        api.MapPost("player/leaderboard/daily", Board);
        api.MapPost("player/leaderboard/daily/leader", Leader);
    }

    static string Today(ServerContext s) => DailySea.Day(s.Options.Clock.GetUtcNow().UtcDateTime);

    static async Task<IResult> Board(HttpContext http, ServerContext s)
    {
        var (id, refusal) = await s.Authenticate(http);
        if (id == null) return refusal!;
        var (_, bad) = await RequestBody.Read(http, s.Options.MaxBodyBytes, allowEmpty: true);
        if (bad != null) return bad;
        string day = Today(s);
        var rows = await s.Store.DailyBoard(day, s.Options.LeaderboardSize);
        return ApiReply.Ok(w =>
        {
            w.WriteString("day", day);
            w.WriteNumber("seed", DailySea.Seed(day));
            w.WriteStartArray("leaderboardItems");
            for (int i = 0; i < rows.Count; i++)
            {
                var r = rows[i];
                w.WriteStartObject();
                w.WriteNumber("rank", i + 1);
                ApiReply.WriteScore(w, "score", r.Score);
                w.WriteString("name", r.Name);
                w.WriteNumber("avatar", r.Avatar);
                w.WriteString("country", r.Country);
                w.WriteString("id", r.Id);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        });
    }

    /// <summary>The record of today's leading run, as the server verified it; a null run while nobody has ridden today.</summary>
    static async Task<IResult> Leader(HttpContext http, ServerContext s)
    {
        var (id, refusal) = await s.Authenticate(http);
        if (id == null) return refusal!;
        var (_, bad) = await RequestBody.Read(http, s.Options.MaxBodyBytes, allowEmpty: true);
        if (bad != null) return bad;
        string day = Today(s);
        string? record = await s.Store.DailyLeaderRun(day);
        return ApiReply.Ok(w =>
        {
            w.WriteString("day", day);
            w.WritePropertyName("run");
            if (record == null) { w.WriteNullValue(); return; }
            using var doc = JsonDocument.Parse(record);
            doc.RootElement.WriteTo(w);
        });
    }
}
