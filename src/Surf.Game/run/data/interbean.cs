namespace Surf.Game;

/// <summary>One interface text (or picture name) and its Chinese replacement.</summary>
public class interbean
{
    public int Id;
    public string UIDes_En = "";
    public string UIDes_Chs = "";
}
