using Surf.Engine;

namespace Surf.Game;

/// <summary>The game's one door to the host's methods, called by name. A call the host cannot answer
/// throws in the calling operation, as a failed bridge call does.</summary>
public sealed class PlantformInterface
{
    static PlantformInterface? instance { get => Session.Current.Ads.bridge; set => Session.Current.Ads.bridge = value; }

    /// <summary>The host activity this instance talks to.</summary>
    public HostActivity? jo;

    public static PlantformInterface getInstance()
    {
        if (instance == null)
        {
            instance = new PlantformInterface();
            instance.init();
        }
        return instance;
    }

    public void init() => jo = HostActivity.Current;

    HostActivity Host => jo ?? throw new InvalidOperationException("there is no host activity: the bridge was made before the host");

    public string getUserSource() => Host.Call<string>("getUserSource") ?? "";

    public string getDeviceId()
    {
        string id = Host.Call<string>("getDeviceId") ?? "";
        // The id names this machine to the server: the log gets only enough of it to tell two apart.
        Log.Info("getDeviceId=" + Abbreviated(id));
        return id;
    }

    public string getDeviceInfo()
    {
        string info = Host.Call<string>("getDeviceInfo") ?? "";
        Log.Info("getDeviceInfo=" + info);
        return info;
    }

    public void lookad(string canshu) => Host.Call("lookad", canshu);

    public void shareImage(int shareType, string imgUrl, string content) => Host.Call("shareImage", shareType, imgUrl, content);

    public double[] getGISLocationBySystem() => Host.Call<double[]>("getGISLocationBySystem") ?? [];

    /// <summary>The first four characters and the length, never the whole id.</summary>
    public static string Abbreviated(string id) => id.Length <= 8 ? new string('*', id.Length) : id[..4] + "… (" + id.Length + " characters)";
}
