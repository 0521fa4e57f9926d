/*
 * Answers player/rank with the caller's own standing on the world, country and area boards. Rank
 * authenticates, then reads a body that may be empty, because a field is validated only when Has
 * finds it and otherwise keeps its default. The player's stored place supplies the country and
 * area that turn board names into scopes, and one store call fetches the standings for them all.
 * Every refusal returns before that call.
 */
using System.Text.Json;
using Surf.Server.Storage;

namespace Surf.Server.Api;

/// <summary>"Where am I": the player's own rank on each of its boards, how many are on each, and the rows about
/// it. The body may name one board ("board": "world", "country" or "area"), how many rows either side
/// ("around", 0 to <see cref="MaxAround"/>) and a shift of that window ("offset", rows towards the end).</summary>
public static class StandingApi
{
    public const int MaxAround = 25, DefaultAround = 3;
    static readonly string[] Boards = ["world", "country", "area"];

    public static void Map(RouteGroupBuilder api) => api.MapPost("player/rank", Rank);

    static async Task<IResult> Rank(HttpContext http, ServerContext s)
    {
        var (id, refusal) = await s.Authenticate(http);
        if (id == null) return refusal!;
        var (body, bad) = await RequestBody.Read(http, s.Options.MaxBodyBytes, allowEmpty: true);
        if (body == null) return bad!;
        string[] boards = Boards;
        int around = DefaultAround, offset = 0;
        if (Has(body, "board"))
        {
            string? board = body.String("board", 16, out bad);
            if (board == null) return bad!;
            if (Array.IndexOf(Boards, board) < 0) return ApiReply.BadRequest("\"board\" must be \"world\", \"country\" or \"area\"");
            boards = [board];
        }
        if (Has(body, "around"))
        {
            int? a = body.Int("around", out bad);
            if (a == null) return bad!;
            if (a < 0 || a > MaxAround) return ApiReply.BadRequest($"\"around\" must lie between 0 and {MaxAround}");
            around = a.Value;
        }
        if (Has(body, "offset"))
        {
            int? o = body.Int("offset", out bad);
            if (o == null) return bad!;
            offset = o.Value;
        }
        var me = await s.Store.Place(id);
        if (me == null) return ApiReply.Unauthorized("the player no longer exists");
        // Scopes keep the order of the board names, because the Zip below pairs names with
        // standings by position alone. The last arm takes whatever is not world or country, so a
        // name added to Boards needs its own arm or it is answered with the area's standing.
        var scopes = boards.Select(board => board switch
        {
            "world" => BoardScope.World,
            "country" => BoardScope.CountryOf(me.Country),
            _ => BoardScope.AreaOf(me.Country, me.Area),
        }).ToList();
        var found = await s.Store.StandingsOn(scopes, me, around, offset);
        var standings = boards.Zip(found, (board, standing) => (Board: board, Standing: standing)).ToList();
        return ApiReply.Ok(w =>
        {
            // A player who is not on the boards gets score 0, whatever Best holds.
            ApiReply.WriteScore(w, "score", me.OnBoards ? me.Best : 0);
            w.WriteStartArray("boards");
            foreach (var (board, standing) in standings)
            {
                w.WriteStartObject();
                w.WriteString("board", board);
                w.WriteNumber("rank", standing.Rank);
                w.WriteNumber("total", standing.Total);
                w.WriteStartArray("rows");
                foreach (var (rank, r) in standing.Rows) LeaderboardApi.WriteRow(w, rank, r);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
        });
    }

    /// <summary>
    /// The kind is tested before the lookup because TryGetProperty throws on a root that is not an
    /// object. A field given as null still counts as present, so it goes to validation instead of
    /// taking the default.
    /// </summary>
    static bool Has(RequestBody body, string name) => !body.IsEmpty && body.Root.ValueKind == JsonValueKind.Object && body.Root.TryGetProperty(name, out _);
}
