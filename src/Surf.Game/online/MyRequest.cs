namespace Surf.Game;

/// <summary>One queued message: its type, its path and its JSON body, built on the main thread when the
/// request is made, so the body carries the profile's values of that moment.</summary>
public sealed class MyRequest
{
    public readonly int type;
    public readonly string name;
    public readonly string url;
    public readonly string canshu;
    public readonly int msgId;

    public MyRequest(int type, int msgId)
    {
        this.type = type;
        this.msgId = msgId;
        name = url = MessageCatalogue.Path(type);
        canshu = MessageCatalogue.Body(type);
    }

    /// <summary>A request with a body of the caller's (the tests send odd ones).</summary>
    internal MyRequest(int type, int msgId, string body)
    {
        this.type = type;
        this.msgId = msgId;
        name = url = MessageCatalogue.Path(type);
        canshu = body;
    }
}
