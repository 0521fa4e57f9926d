/*
 * Lets an authenticated player create and change their own record, report scores and log in to the
 * game. Each handler takes the player id from the authentication step, then reads the body, checks
 * its members and only then writes to the store, so a refused member leaves the record untouched.
 * The checking helpers return null together with a ready refusal, which the handler sends as it
 * is. Score reporting goes further: a run not yet stored must pass a replay and be kept under its
 * player before it can count towards the best.
 */
using Surf.Game;
namespace Surf.Server.Api;

/// <summary>The player's own record: creation, name, avatar, best score and the game login.</summary>
public static class PlayerApi
{
    /// <summary>
    /// Valid avatars run from 0 to one less than this: 39 passes, 40 is refused.
    /// </summary>
    public const int AvatarCount = 40;
    /// <summary>
    /// Inclusive upper bound on a reported score.
    /// </summary>
    public const double MaxScore = 100_000_000;
    /// <summary>
    /// Limit in characters on country and area, applied before trimming; a longer value is refused,
    /// not cut.
    /// </summary>
    const int PlaceLength = 64;

    public static void Map(RouteGroupBuilder api)
    {
        api.MapPost("player/create", Create);
        api.MapPost("player/name", Name);
        api.MapPost("player/avatar", Avatar);
        api.MapPost("player/score", Score);
        api.MapPost("player/login", GameLogin);
    }

    static async Task<IResult> Create(HttpContext http, ServerContext s)
    {
        var (id, refusal) = await s.Authenticate(http);
        if (id == null) return refusal!;
        var (body, bad) = await RequestBody.Read(http, s.Options.MaxBodyBytes);
        if (body == null) return bad!;
        string? name = CheckedName(body, s, out bad);
        if (name == null) return bad!;
        int? avatar = CheckedAvatar(body, out bad);
        // The nullable int keeps avatar 0, which is valid, apart from a refusal.
        if (avatar == null) return bad!;
        string? country = body.String("country", PlaceLength, out bad);
        if (country == null) return bad!;
        string? area = body.String("adminArea", PlaceLength, out bad);
        if (area == null) return bad!;
        await s.Store.Create(id, name, avatar.Value, Place(country), Place(area));
        return ApiReply.Ok(w => w.WriteString("playerId", id));
    }

    static async Task<IResult> Name(HttpContext http, ServerContext s)
    {
        var (id, refusal) = await s.Authenticate(http);
        if (id == null) return refusal!;
        var (body, bad) = await RequestBody.Read(http, s.Options.MaxBodyBytes);
        if (body == null) return bad!;
        string? name = CheckedName(body, s, out bad);
        if (name == null) return bad!;
        await s.Store.SetName(id, name);
        return ApiReply.Ok(w => w.WriteString("name", name));
    }

    static async Task<IResult> Avatar(HttpContext http, ServerContext s)
    {
        var (id, refusal) = await s.Authenticate(http);
        if (id == null) return refusal!;
        var (body, bad) = await RequestBody.Read(http, s.Options.MaxBodyBytes);
        if (body == null) return bad!;
        int? avatar = CheckedAvatar(body, out bad);
        if (avatar == null) return bad!;
        await s.Store.SetAvatar(id, avatar.Value);
        return ApiReply.Ok(w => w.WriteNumber("avatar", avatar.Value));
    }

    /// <summary>A score reaches the boards only with its run, once the server's replay of that run gives it. The
    /// best score is kept: a lower report, or the 0 of a wiped profile, never lowers it. A bare score (an older
    /// client) is answered with the player's best as it stands, and changes nothing.</summary>
    static async Task<IResult> Score(HttpContext http, ServerContext s, ILoggerFactory logs)
    {
        var (id, refusal) = await s.Authenticate(http);
        if (id == null) return refusal!;
        // This body may carry a whole run record, so it has its own size limit instead of the
        // general one.
        var (body, bad) = await RequestBody.Read(http, s.Options.MaxRunBodyBytes);
        if (body == null) return bad!;
        double? score = body.Number("score", out bad);
        if (score == null) return bad!;
        if (score < 0 || score > MaxScore) return ApiReply.BadRequest($"\"score\" must lie between 0 and {MaxScore:0}");
        var log = logs.CreateLogger("Surf.Server.Runs");
        if (!body.Root.TryGetProperty("run", out var run))
        {
            // Without a run the reported number is only range-checked and then dropped; a player
            // who is not found is answered with 0.
            var p = await s.Store.Player(id);
            return ApiReply.Ok(w => ApiReply.WriteScore(w, "best", p?.Best ?? 0));
        }
        var record = RunRecord.FromElement(run, out string why);
        if (record == null) return ApiReply.BadRequest("the run record " + why);
        // Checked before the replay is queued, so an overlong run never takes a place there.
        if (record.Steps > s.Options.MaxRunSteps) return ApiReply.Refuse(413, $"the run is longer than {s.Options.MaxRunSteps} steps");
        // The comparison is exact, with no tolerance: a record holding 1234.5 reported as 1234 is
        // refused.
        if (record.Score != score.Value) return ApiReply.BadRequest("the run's score is not the score reported");
        string text = record.ToJson();
        // A run is the same run whoever's surfer or board it names (they change the look, not the ride): a copy
        // of another's run with those edited is still theirs.
        var key = RunRecord.Parse(text, out _)!;
        // Only this second copy is blanked. The record to replay and the text to store keep their
        // real values, while two runs that differ only in surfer, say 1 and 2, get the same hash.
        key.Surfer = 0;
        key.Board = 0;
        string hash = ServerContext.Hash(key.ToJson());
        string? owner = await s.Store.RunOwner(hash);
        if (owner != null && owner != id) return ApiReply.Refuse(409, "this run was reported by another player");
        // A run already stored under this player skips the replay and the storing, so sending it
        // again goes straight to the score report.
        if (owner == null)
        {
            var verdict = s.Replays.TryAdd(record);
            // No verdict means the run was not queued; the caller gets a 429 with a time to retry.
            if (verdict == null) return ApiReply.TooManyRequests(s.Replays.RetryAfter, "too many runs wait for their replay");
            var result = await verdict;
            if (!result.Reproduced)
            {
                log.LogInformation("refused a run of player {Player}: {Why}", id, result.Why);
                return ApiReply.Refuse(422, "the run does not replay to its score: " + result.Why);
            }
            // The owner was looked up before the wait for the replay, and another request may have
            // stored the same run since. The result of this call therefore decides, and a false
            // one ends in the same 409 as the earlier check.
            if (!await s.Store.KeepRun(hash, id, Storage.GameStore.BoardOf(record.Daily), score.Value, text, s.Now)) return ApiReply.Refuse(409, "this run was reported by another player");
        }
        // Answers with the best the store returns, which can be higher than the score just sent.
        double best = await s.Store.ReportScore(id, score.Value, s.Now);
        return ApiReply.Ok(w => ApiReply.WriteScore(w, "best", best));
    }

    static async Task<IResult> GameLogin(HttpContext http, ServerContext s)
    {
        var (id, refusal) = await s.Authenticate(http);
        if (id == null) return refusal!;
        var (_, bad) = await RequestBody.Read(http, s.Options.MaxBodyBytes, allowEmpty: true);
        if (bad != null) return bad;
        await s.Store.Seen(id, s.Now);
        var p = await s.Store.Player(id);
        // A token can still authenticate while its player record is gone, so the lookup is checked
        // before any field is read.
        if (p == null) return ApiReply.Unauthorized("the player no longer exists");
        return ApiReply.Ok(w =>
        {
            w.WriteString("playerId", p.Id);
            w.WriteBoolean("created", p.Created);
            w.WriteString("name", p.Name);
            w.WriteNumber("avatar", p.Avatar);
            ApiReply.WriteScore(w, "score", p.Best);
        });
    }

    /// <summary>
    /// Returns null exactly when a refusal is set. Length and plain text are checked first, then
    /// the name rules, whose problem text becomes the 400 answer.
    /// </summary>
    static string? CheckedName(RequestBody body, ServerContext s, out ApiReply? refusal)
    {
        string? name = body.String("name", 64, out refusal);
        if (name == null) return null;
        string? problem = s.Asset.CheckName(name);
        if (problem != null) { refusal = ApiReply.BadRequest(problem); return null; }
        return name;
    }

    static int? CheckedAvatar(RequestBody body, out ApiReply? refusal)
    {
        int? avatar = body.Int("avatar", out refusal);
        if (avatar == null) return null;
        // With 40 avatars, -1 and 40 are both refused, and the message names 0 and 39 as the
        // limits.
        if (avatar < 0 || avatar >= AvatarCount) { refusal = ApiReply.BadRequest($"\"avatar\" must lie between 0 and {AvatarCount - 1}"); return null; }
        return avatar;
    }

    /// <summary>A place the lookup could not find travels as an empty string or "unknown": both are stored as "unknown".</summary>
    static string Place(string s) => string.IsNullOrWhiteSpace(s) ? GeoTable.Unknown : s.Trim();
}
