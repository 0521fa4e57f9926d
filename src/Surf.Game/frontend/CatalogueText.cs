namespace Surf.Game;

/// <summary>The catalogue columns of the language shown: Chinese when <see cref="GameGlobal.lan"/> is 1,
/// English otherwise.</summary>
public static class CatalogueText
{
    /// <summary>Copies the language's unlock kind and price into the row's working fields.</summary>
    public static void Apply(thinglockmsg row)
    {
        bool chinese = GameGlobal.lan == 1;
        row.OpenType = chinese ? row.OpenType_Chs : row.OpenType_E;
        row.Cost = chinese ? row.Cost_Chs : row.Cost_E;
    }

    public static string Name(thinglockmsg row) => GameGlobal.lan == 1 ? row.DisplayName_Chs : row.DisplayName;

    public static string Characteristic(thinglockmsg row) => GameGlobal.lan == 1 ? row.Characteristic_Chs : row.Characteristic_E;

    public static string Description(headlockmsg row) => GameGlobal.lan == 1 ? row.Getdescription_Chs : row.Getdescription;
}
