/*
 * Answers three leaderboard routes through one shared method, told apart only by a scope value. A
 * request is authenticated first, its body is then read and checked but its members go unused, and
 * the store supplies the rows. Country and area come from the caller's stored record, so the
 * request cannot choose them.
 */
using Surf.Server.Storage;

namespace Surf.Server.Api;

/// <summary>The world, country and area boards: the best players, best first, ties to whoever got there first.</summary>
public static class LeaderboardApi
{
    public static void Map(RouteGroupBuilder api)
    {
        api.MapPost("player/leaderboard", (HttpContext http, ServerContext s) => Board(http, s, Scope.World));
        api.MapPost("player/leaderboard/country", (HttpContext http, ServerContext s) => Board(http, s, Scope.Country));
        api.MapPost("player/leaderboard/area", (HttpContext http, ServerContext s) => Board(http, s, Scope.Area));
    }

    enum Scope { World, Country, Area }

    static async Task<IResult> Board(HttpContext http, ServerContext s, Scope scope)
    {
        var (id, refusal) = await s.Authenticate(http);
        if (id == null) return refusal!;
        var (_, bad) = await RequestBody.Read(http, s.Options.MaxBodyBytes, allowEmpty: true);
        if (bad != null) return bad;
        List<BoardRow> rows;
        // Two nulls ask for no country and no area filter, so the player's record need not be
        // read.
        if (scope == Scope.World) rows = await s.Store.Board(null, null, s.Options.LeaderboardSize);
        else
        {
            var me = await s.Store.Player(id);
            if (me == null) return ApiReply.Unauthorized("the player no longer exists");
            // Area scope passes the country as well as the area; country scope leaves the area
            // null.
            rows = await s.Store.Board(me.Country, scope == Scope.Area ? me.Area : null, s.Options.LeaderboardSize);
        }
        return ApiReply.Ok(w =>
        {
            w.WriteStartArray("leaderboardItems");
            // Rank is the position in the store's order: index 0 is written as 1, and equal scores
            // still get different ranks.
            for (int i = 0; i < rows.Count; i++) WriteRow(w, i + 1, rows[i]);
            w.WriteEndArray();
        });
    }

    /// <summary>One row of a board as the client reads it.</summary>
    public static void WriteRow(System.Text.Json.Utf8JsonWriter w, long rank, BoardRow r)
    {
        w.WriteStartObject();
        w.WriteNumber("rank", rank);
        ApiReply.WriteScore(w, "score", r.Best);
        w.WriteString("name", r.Name);
        w.WriteNumber("avatar", r.Avatar);
        w.WriteString("country", r.Country);
        w.WriteString("id", r.Id);
        w.WriteEndObject();
    }
}
