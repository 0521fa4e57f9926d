using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Surf.Game;

/// <summary>Every message the game sends to its server: type code, path under the base address, whether
/// it needs a fresh token first, and its JSON body built from the profile's values.</summary>
public static class MessageCatalogue
{
    public const int Login = 0, Create = 1, Name = 2, Avatar = 3, Score = 4, Rank = 5, Config = 6,
        LoginGame = 11, WatchRun = 12, RankCountry = 55, RankArea = 555, Standing = 7;

    public static string Path(int type) => type switch
    {
        Login => "login",
        Create => "player/create",
        Name => "player/name",
        Avatar => "player/avatar",
        Score => "player/score",
        Rank => "player/leaderboard",
        Config => "init/config",
        LoginGame => "player/login",
        RankCountry => "player/leaderboard/country",
        RankArea => "player/leaderboard/area",
        Standing => "player/rank",
        WatchRun => "player/run",
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "no such message type in the catalogue"),
    };

    /// <summary>Whether the message goes through the token rule (a login first when no fresh token is held).</summary>
    public static bool NeedsToken(int type) => type is not (Login or Config);

    public static bool IsLeaderboard(int type) => type is Rank or RankCountry or RankArea;

    static readonly JsonWriterOptions Compact = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The stored best run's record when it made this score (a best from before records has none).</summary>
    static string? BestRun(int score)
    {
        var record = RunTape.CurrentOrNull?.Store?.LoadBest(out _);
        return record != null && record.Score == score ? record.ToJson() : null;
    }

    /// <summary>Whether a score report of <paramref name="score"/> would carry its run (only such a report can change a board).</summary>
    public static bool HasRunFor(int score) => BestRun(score) != null;

    public static string Body(int type)
    {
        if (type == Config) return "";
        var buffer = new MemoryStream(128);
        using (var w = new Utf8JsonWriter(buffer, Compact))
        {
            w.WriteStartObject();
            switch (type)
            {
                case Login:
                    w.WriteString("device_id", HttpManager.getDeviceId());
                    w.WriteString("audience", HttpManager.getUserSource());
                    w.WriteString("os", HttpManager.getPlatform());
                    w.WriteString("device_model", HttpManager.getDeviceInfo());
                    break;
                case Create:
                    w.WriteString("name", UISettingPanel.playname);
                    w.WriteNumber("avatar", UISettingPanel.touxiangindex);
                    w.WriteString("country", HttpManager.guojia);
                    w.WriteString("adminArea", HttpManager.difang);
                    break;
                case Name:
                    w.WriteString("name", UISettingPanel.playname);
                    break;
                case Avatar:
                    w.WriteNumber("avatar", UISettingPanel.touxiangindex);
                    break;
                case Score:
                    WriteFloat(w, "score", UIEndPanel.highscore);
                    // The board takes a score only with the run that made it, which the server plays again.
                    if (BestRun(UIEndPanel.highscore) is { } run)
                    {
                        w.WritePropertyName("run");
                        w.WriteRawValue(run);
                    }
                    break;
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>The question for a player's best verified run on a board ("world", "country", "area", or "daily"
    /// with its day).</summary>
    public static string WatchBody(string playerId, string board, string? day = null)
    {
        var buffer = new MemoryStream(96);
        using (var w = new Utf8JsonWriter(buffer, Compact))
        {
            w.WriteStartObject();
            w.WriteString("playerId", playerId);
            w.WriteString("board", board);
            if (day != null) w.WriteString("day", day);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>A floating-point member that shows it is one: a whole value carries ".0" (1234 as 1234.0).</summary>
    public static void WriteFloat(Utf8JsonWriter w, string name, double value)
    {
        string text = value.ToString("R", CultureInfo.InvariantCulture);
        if (text.IndexOfAny(['.', 'E', 'e']) < 0) text += ".0";
        w.WritePropertyName(name);
        w.WriteRawValue(text, skipInputValidation: true);
    }
}
