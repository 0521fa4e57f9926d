using Surf.Game;

namespace Surf.Server.Api;

/// <summary>The daily sea's board, today's (UTC). The record of a row's run is the player's best on the day's board
/// (player/run with board "daily" and the day), which a game rides as the leader's ghost.</summary>
public static class DailyApi
{
    public static void Map(RouteGroupBuilder api)
    {
        api.MapPost("player/leaderboard/daily", Board);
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
}
