namespace Surf.Game;

/// <summary>A response handler of one message.</summary>
public delegate void netAction(MyResponse response);
/// <summary>A caller's completion notice: 0 is success.</summary>
public delegate void webcallback(int webcode);

/// <summary>One finished exchange.</summary>
public sealed class MyResponse
{
    public int code;
    public string content = "";
    public int msgId;
    public int type;
}

/// <summary>The senders the panels call. Placeholders until the online client arrives: nothing is sent,
/// and a notice that runs only on success never runs.</summary>
public sealed partial class HttpManager
{
    public static void sendName() { }
    public static void sendAvatar() { }
    public static void sendScore() { }
    public static void sendRank(webcallback? callback) { }
    public static void sendRank2(webcallback? callback) { }
    public static void sendRank3(webcallback? callback) { }
}
