using Surf.Names;

namespace Surf.Game;

/// <summary>What a display name may be: something visible, at most <see cref="MaxLength"/> characters as the
/// player sees them, and free of banned words however they are dressed up (see <see cref="NameFolding"/>,
/// the rule the server applies too).</summary>
public static class NameRules
{
    public const int MaxLength = NameFolding.MaxLength;

    public enum Verdict { Ok, Empty, TooLong, Banned }

    /// <summary>The player's tip for a refused name, in English (the message box translates it).</summary>
    public static string Tip(Verdict verdict) => verdict switch
    {
        Verdict.Empty => "Enter a name",
        Verdict.TooLong => "A name has at most 16 characters",
        Verdict.Banned => "Name contains a banned word",
        _ => "",
    };

    /// <summary>The name as it is kept: invisible and control characters dropped, blank characters and runs
    /// of spaces made one space, no spaces at the ends, no tower of marks on a character.</summary>
    public static string Clean(string? name) => NameFolding.Clean(name);

    public static Verdict Check(string? name, IReadOnlyList<pbzitem>? banned)
    {
        var trimmed = Clean(name);
        if (Fold(trimmed).Length == 0) return Verdict.Empty;
        if (NameFolding.Length(trimmed) > MaxLength) return Verdict.TooLong;
        return ContainsBanned(trimmed, banned) ? Verdict.Banned : Verdict.Ok;
    }

    public static bool ContainsBanned(string? content, IReadOnlyList<pbzitem>? banned)
    {
        if (content == null || banned == null) return false;
        var text = Fold(content);
        for (int i = 0; i < banned.Count; i++)
            if (NameFolding.Holds(text, banned[i].word)) return true;
        return false;
    }

    /// <summary>The letters that matter (see <see cref="NameFolding.Fold"/>).</summary>
    public static string Fold(string text) => NameFolding.Fold(text);
}
