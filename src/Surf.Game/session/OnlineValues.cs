namespace Surf.Game;

/// <summary>The online client's values: the token and who the player is to the server.</summary>
public sealed class OnlineValues
{
    /// <summary>Guards the token: the send worker reads it while the frame loop renews it.</summary>
    public readonly object tokenLock = new();
    public long gettokentime;
    public string? token;
    public int tokenouttime;
    public string? playerid;
    public string bigurl = "";
    public string? userSource;
    public string guojia = "uninit";
    public string difang = "uninit";
    public Func<Task>? serverStarting;
    public Random random = new();
    public bool nameUnsent, scoreUnsent;
    /// <summary>The day whose best daily run goes to the server with the next daily report.</summary>
    public string? dailyDay;
    /// <summary>The day and seed of the last daily board shown.</summary>
    public string? boardDay;
    public readonly object callbackLock = new();
    public int callbackIndex = 1;
    public List<robotmsg> lastBoard = [];
    public BoardStanding? lastStanding;
}
