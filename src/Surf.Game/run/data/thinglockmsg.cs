namespace Surf.Game;

/// <summary>One surfer (rows 0..4) or surfboard (rows 5..44) of the catalogue.</summary>
public class thinglockmsg
{
    public int Id;
    public int Genre;
    public string ModelName = "";
    public string DisplayName = "";
    public int OpenType_E;
    public int Cost_E;
    /// <summary>Surfboards only: spray jets at the tail, 1 or 2.</summary>
    public int pennum;
    /// <summary>Surfboards only: first jet as "x,y,z"; the second sits at (x, −y, z).</summary>
    public string penpos = "";
    public int OpenType_Chs;
    public int Cost_Chs;
    public string DisplayName_Chs = "";
    public string Characteristic_E = "";
    public string Characteristic_Chs = "";
    public string Characteristic = "";
    /// <summary>Working copy of the unlock code for the language shown.</summary>
    public int OpenType;
    /// <summary>Working copy of the price for the language shown.</summary>
    public int Cost;
}
