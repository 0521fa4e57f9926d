namespace Surf.Game;

/// <summary>Decimal texts of whole numbers, made once and kept, so the heads-up display allocates
/// nothing while a run counts up.</summary>
public static class NumberText
{
    static readonly string?[] Cache = new string?[1 << 16];
    static readonly string[] Percents = MakePercents();

    static string[] MakePercents()
    {
        var texts = new string[101];
        for (int i = 0; i < texts.Length; i++) texts[i] = i + "%";
        return texts;
    }

    public static string Get(int value)
    {
        if ((uint)value >= (uint)Cache.Length) return value.ToString();
        return Cache[value] ??= value.ToString();
    }

    public static string Percent(int value) => (uint)value <= 100 ? Percents[value] : value + "%";

    /// <summary>Makes the texts up to <paramref name="max"/> ahead of time.</summary>
    public static void Warm(int max)
    {
        for (int i = 0; i <= max && i < Cache.Length; i++) Cache[i] ??= i.ToString();
    }
}
