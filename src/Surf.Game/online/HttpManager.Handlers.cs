using System.Text.Json;
using Surf.Engine;

namespace Surf.Game;

/// <summary>What each answer does. A handler reads "return_code" and then every member it needs with
/// strict types; an answer missing any of them takes the same path as a lost one.</summary>
public sealed partial class HttpManager
{
    /// <summary>Rows of names and countries from the server are cut to this many characters.</summary>
    public const int MaxNameLength = 24;
    /// <summary>A longer player id on a row is no id of this game's server: that row cannot be watched.</summary>
    public const int MaxPlayerIdLength = 64;

    /// <summary>The rows of the board answer being handled: a caller's notice reads the rows of its own answer here.</summary>
    public static List<robotmsg> LastBoard { get => Session.Current.Online.lastBoard; private set => Session.Current.Online.lastBoard = value; }

    static void OnLogin(MyResponse r, webcallback? callback)
    {
        int result = MyResponse.Failed;
        if (r.code == 0 && StrictJson.TryParseObject(r.content, out var root) && StrictJson.TryObject(root, "data", out var data)
            && StrictJson.TryString(data, "token", out string newToken) && newToken.Length > 0
            && StrictJson.TryString(data, "playerId", out string newId) && newId.Length > 0
            && StrictJson.TryInt(data, "expire", out int expire) && expire > 0)
        {
            KeepToken(newToken, newId, expire);
            result = 0;
        }
        else if (r.code == 0) Log.Error("login answer lacks its token, player id or lifetime: treated as a failed login");
        if (result == 0)
        {
            // What could not be sent before goes now, with the profile's latest values.
            if (_nameUnsent) sendName();
            if (_scoreUnsent) sendScore();
        }
        callback?.Invoke(result);
    }

    /// <summary>The server answers whether it holds this player. One that does not (a new or replaced server
    /// database) gets the player created again from the profile: its name, avatar and then its best score.</summary>
    static void OnLoginGame(MyResponse r, HttpManager client)
    {
        if (r.code != 0 || !StrictJson.TryParseObject(r.content, out var root) || !StrictJson.TryObject(root, "data", out var data)
            || !StrictJson.TryBool(data, "created", out bool created)) return;
        if (created)
        {
            ResendMissingBest(data);
            return;
        }
        Log.Error("the server does not know this player any more: creating it again from the profile");
        UISettingPanel.creatroleflag = 0;
        if (World.HasCurrent) UIController.save();
        if (instance == client) client.getsheng();
    }

    /// <summary>A best whose report never came back (the game closed while the server was still replaying its
    /// run, or the server went away) is below what the profile holds: it goes again, with its run.</summary>
    static void ResendMissingBest(JsonElement data)
    {
        if (!StrictJson.TryNumber(data, "score", out double held) || UIEndPanel.highscore <= held) return;
        if (!MessageCatalogue.HasRunFor(UIEndPanel.highscore)) return;
        Log.Info($"the server holds a best of {held}, below this profile's {UIEndPanel.highscore}: sending it again");
        sendScore();
    }

    static void OnCreate(MyResponse r)
    {
        if (r.code != 0) return;
        UISettingPanel.creatroleflag = 1;
        if (World.HasCurrent) UIController.save();
        // A player made again on a new server brings its best along.
        if (UIEndPanel.highscore > 0) sendScore();
    }

    /// <summary>A name or score that did not arrive is kept for the next login; one the server refused is not.</summary>
    static void OnNameOrScore(MyResponse r)
    {
        if (r.code == 0 || r.RefusedContent) return;
        if (r.type == MessageCatalogue.Name) _nameUnsent = true;
        else _scoreUnsent = true;
    }

    static void OnConfig(MyResponse r, webcallback? callback)
    {
        int result = MyResponse.Failed;
        if (r.code == 0 && StrictJson.TryParseObject(r.content, out var root) && StrictJson.TryObject(root, "data", out var data)
            && StrictJson.TryBool(data, "isAppStoreReview", out bool review))
        {
            Log.Info(r.content!);
            GameGlobal.ping = review ? 1 : 0;
            if (!review && World.HasCurrent) UIController.save();
            result = 0;
        }
        callback?.Invoke(result);
    }

    /// <summary>Replaces the shown rows only when the whole answer has been read; the player's own row is
    /// left out (the rank list merges it at its place).</summary>
    static void OnLeaderboard(MyResponse r, webcallback? callback)
    {
        var rows = r.code == 0 ? ReadLeaderboard(r.content) : null;
        if (rows == null)
        {
            // A player is waiting for this list.
            EffLayer.instance.msgbox("Network error");
            return;
        }
        if (r.type != MessageCatalogue.Rank) Log.Error($"leaderboard {r.type}: {rows.Count} rows");
        LastBoard = rows;
        // The world board is the one the rest of the game shows; another board only goes to whoever asked.
        var section = GameController.HasInstance ? GameController.Instance.sectionManager : null;
        if (section != null && r.type == MessageCatalogue.Rank) section.robotmsgList = rows;
        callback?.Invoke(0);
    }

    /// <summary>The rows of a leaderboard answer, or null when any part of it is not as expected.</summary>
    public static List<robotmsg>? ReadLeaderboard(string? content)
    {
        if (!StrictJson.TryParseObject(content, out var root) || !StrictJson.TryObject(root, "data", out var data)
            || !StrictJson.TryArray(data, "leaderboardItems", out var items))
        {
            Log.Error("leaderboard answer has no \"data\".\"leaderboardItems\" list: the shown list is kept");
            return null;
        }
        var rows = ReadRows(items, out int bad);
        if (rows == null) Log.Error($"leaderboard row {bad} is malformed: the shown list is kept");
        return rows;
    }

    /// <summary>Board rows, the player's own left out; null when any row is not as expected (<paramref name="bad"/>
    /// is then its number, from 1).</summary>
    static List<robotmsg>? ReadRows(JsonElement items, out int bad)
    {
        int avatars = AvatarCount;
        var rows = new List<robotmsg>(items.GetArrayLength());
        bad = 0;
        foreach (var item in items.EnumerateArray())
        {
            bad++;
            if (!StrictJson.TryInt(item, "rank", out int rank) || !StrictJson.TryNumber(item, "score", out double score)
                || !StrictJson.TryString(item, "name", out string name) || !StrictJson.TryInt(item, "avatar", out int avatar)
                || !StrictJson.TryString(item, "country", out string country) || !StrictJson.TryString(item, "id", out string id))
                return null;
            if (playerid != null && string.Equals(id, playerid, StringComparison.Ordinal)) continue;
            rows.Add(new robotmsg
            {
                RankId = rank,
                RankScore = WholeScore(score),
                RankName = StrictJson.PlainText(name, MaxNameLength),
                PortraitId = AvatarInRange(avatar, avatars),
                Country = StrictJson.PlainText(country, MaxNameLength),
                PlayerId = id.Length <= MaxPlayerIdLength ? id : "",
            });
        }
        return rows;
    }

    static int WholeScore(double score) => (int)Math.Clamp(Math.Round(score, MidpointRounding.ToEven), int.MinValue, int.MaxValue);

    /// <summary>The player's standing on one board, as the rank list shows it.</summary>
    public static BoardStanding? LastStanding { get => Session.Current.Online.lastStanding; private set => Session.Current.Online.lastStanding = value; }

    /// <summary>Keeps the standing when the whole answer reads well. A failure says nothing on screen: the list is
    /// already shown, and keeps placing the player by its own best.</summary>
    static void OnStanding(MyResponse r, int kind, webcallback? callback)
    {
        var standing = r.code == 0 ? ReadStanding(r.content, kind) : null;
        if (standing == null) return;
        LastStanding = standing;
        callback?.Invoke(0);
    }

    public static BoardStanding? ReadStanding(string? content, int kind)
    {
        string board = BoardStanding.BoardName(kind);
        if (StrictJson.TryParseObject(content, out var root) && StrictJson.TryObject(root, "data", out var data)
            && StrictJson.TryNumber(data, "score", out double score) && StrictJson.TryArray(data, "boards", out var boards))
        {
            foreach (var b in boards.EnumerateArray())
            {
                if (!StrictJson.TryString(b, "board", out string name) || name != board) continue;
                if (StrictJson.TryInt(b, "rank", out int rank) && rank >= 0 && StrictJson.TryInt(b, "total", out int total) && total >= 0
                    && StrictJson.TryArray(b, "rows", out var items) && ReadRows(items, out _) is { } rows)
                {
                    rows.RemoveAll(row => row.RankId <= 0);
                    rows.Sort((x, y) => x.RankId.CompareTo(y.RankId));
                    return new BoardStanding(kind, rank, total, WholeScore(score), rows);
                }
                break;
            }
        }
        Log.Error($"the server's answer of the player's own rank on the {board} board is not as expected: the list places the player by its best");
        return null;
    }

    static int AvatarCount => GameController.HasInstance && GameController.Instance.sectionManager is { } s ? s.headlockmsgList.Count : GameSectionManager.MinAvatars;

    /// <summary>An avatar index brought into a table of <paramref name="count"/> rows: wrapped around, never negative.</summary>
    public static int AvatarInRange(int index, int count)
    {
        if (count <= 0) return 0;
        int m = index % count;
        return m < 0 ? m + count : m;
    }
}
