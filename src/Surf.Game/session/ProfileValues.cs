using Surf.Engine;

namespace Surf.Game;

/// <summary>The player's values as the profile holds them between runs: money, records, choices, the
/// locks of the shop, the language and the keys.</summary>
public sealed class ProfileValues
{
    /// <summary>The profile has been read from the preferences in this launch.</summary>
    public bool loaded;
    public int money;
    public int adcount, sharecount, adcount3, adcount4;
    public int currentRoleNumber;
    public int currentSurfNumber;
    public int highscore;
    /// <summary>The run has been revived once.</summary>
    public bool fuhuoguoflag;
    public int chapingci = 3;
    public int soundflag = 1;
    /// <summary>1 when ghosts of kept runs ride beside a run on the same sea (the "ghost" preference).</summary>
    public int ghostflag = 1;
    public int clearad;
    public int touxiangindex;
    public int creatroleflag;
    public string playname = "";
    public int playid = -1;
    public List<SuoMonitor> suomonlist = new();
    public readonly int[] avatarLocks = new int[40];
    public readonly int[] boardLocks = new int[40];
    public readonly int[] surferLocks = new int[5];
    public int lan = 1;
    public int ping = 1;
    public bool flag233;
    public float width, height;
    public readonly Key[] keys = KeyBindings.DefaultKeys();
}
