using Surf.Engine;

namespace Surf.Game;

/// <summary>The senders, on the main thread: each builds its handler's callback, then the request with the
/// callback's id, and queues them. The static ones are what the panels call; without a client they log
/// and do nothing (a notice that runs only on success then never runs).</summary>
public sealed partial class HttpManager
{
    public static void sendName()
    {
        _nameUnsent = false;
        instance?.Send(MessageCatalogue.Name, OnNameOrScore);
    }

    public static void sendAvatar() => instance?.Send(MessageCatalogue.Avatar, _ => { });

    public static void sendScore()
    {
        _scoreUnsent = false;
        instance?.Send(MessageCatalogue.Score, OnNameOrScore);
    }

    /// <summary>The world board; <paramref name="callback"/> hears 0 once the rows are in, and nothing on failure.</summary>
    public static void sendRank(webcallback? callback) => SendRank(MessageCatalogue.Rank, callback);
    public static void sendRank2(webcallback? callback) => SendRank(MessageCatalogue.RankCountry, callback);
    public static void sendRank3(webcallback? callback) => SendRank(MessageCatalogue.RankArea, callback);

    static void SendRank(int type, webcallback? callback)
    {
        Log.Info("sendRank");
        if (instance == null) { Log.Error("sendRank: no online client in this scene"); return; }
        instance.Send(type, r => OnLeaderboard(r, callback));
    }

    /// <summary>The player's own rank on the board of <paramref name="kind"/> (0 world, 1 country, 2 area) and the
    /// rows about it; <paramref name="callback"/> hears 0 once <see cref="LastStanding"/> holds them, and nothing on failure.</summary>
    public static void sendStanding(int kind, webcallback? callback)
    {
        if (instance == null) return;
        string body = $"{{\"board\":\"{BoardStanding.BoardName(kind)}\",\"around\":{BoardStanding.Around}}}";
        instance.Send(MessageCatalogue.Standing, id => new MyRequest(MessageCatalogue.Standing, id, body), r => OnStanding(r, kind, callback));
    }

    public void sendLogin(webcallback? callback)
    {
        Log.Info("sendLogin");
        var cb = new MyNetCallback(r => OnLogin(r, callback));
        sendMessage2(new MyRequest(MessageCatalogue.Login, cb.callbackId), cb);
    }

    public void sendCreate() => Send(MessageCatalogue.Create, OnCreate);

    public void sendLoginGame() => Send(MessageCatalogue.LoginGame, r => OnLoginGame(r, this));

    public void sendConfig(webcallback? callback)
    {
        Log.Info("sendConfig");
        var cb = new MyNetCallback(r => OnConfig(r, callback));
        sendMessage2(new MyRequest(MessageCatalogue.Config, cb.callbackId), cb);
    }

    void Send(int type, netAction handler) => Send(type, id => new MyRequest(type, id), handler);

    /// <summary>For tests: a message of the catalogue with a body of the caller's.</summary>
    internal void SendRaw(int type, string body, netAction handler) => Send(type, id => new MyRequest(type, id, body), handler);

    void Send(int type, Func<int, MyRequest> build, netAction handler)
    {
        if (MessageCatalogue.NeedsToken(type))
        {
            SendWithToken(build, handler);
            return;
        }
        var cb = new MyNetCallback(handler);
        sendMessage2(build(cb.callbackId), cb);
    }
}
