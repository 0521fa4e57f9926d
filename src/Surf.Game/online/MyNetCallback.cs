namespace Surf.Game;

/// <summary>A response handler of one message.</summary>
public delegate void netAction(MyResponse response);
/// <summary>A caller's completion notice: 0 is success.</summary>
public delegate void webcallback(int webcode);

/// <summary>One pending handler, found again by the id its request carries.</summary>
public sealed class MyNetCallback
{
    public static int callbackIndex { get => Session.Current.Online.callbackIndex; set => Session.Current.Online.callbackIndex = value; }
    public static object lockObject => Session.Current.Online.callbackLock;

    public readonly int callbackId;
    public string protocalName = "";
    public readonly netAction action;

    public MyNetCallback(netAction action)
    {
        lock (lockObject) callbackId = callbackIndex++;
        this.action = action;
    }

}
