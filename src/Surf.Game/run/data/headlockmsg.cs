namespace Surf.Game;

/// <summary>One avatar and the goal that unlocks it.</summary>
public class headlockmsg
{
    public int Id;
    public string FaceName = "";
    public string Getdescription = "";
    public int getType;
    public int GetCondition1;
    public int GetCondition2;
    public string Getdescription_Chs = "";
}
