using System.Globalization;
using System.Text;

namespace Surf.Game;

/// <summary>What a display name may be: not empty, at most <see cref="MaxLength"/> characters, and free of
/// banned words however they are dressed up: in any case, in full-width letters, or with spaces,
/// punctuation, symbols or invisible characters put between the letters.</summary>
public static class NameRules
{
    public const int MaxLength = 16;

    public enum Verdict { Ok, Empty, TooLong, Banned }

    /// <summary>The player's tip for a refused name, in English (the message box translates it).</summary>
    public static string Tip(Verdict verdict) => verdict switch
    {
        Verdict.Empty => "Enter a name",
        Verdict.TooLong => "A name has at most 16 characters",
        Verdict.Banned => "Name contains a banned word",
        _ => "",
    };

    /// <summary>The name as it is kept: invisible and control characters dropped, runs of spaces made one,
    /// no spaces at the ends.</summary>
    public static string Clean(string? name)
    {
        var sb = new StringBuilder((name ?? "").Length);
        foreach (char c in name ?? "")
        {
            var kind = CharUnicodeInfo.GetUnicodeCategory(c);
            if (kind is UnicodeCategory.Control or UnicodeCategory.Format) continue;
            if (char.IsWhiteSpace(c))
            {
                if (sb.Length > 0 && sb[^1] != ' ') sb.Append(' ');
                continue;
            }
            sb.Append(c);
        }
        return sb.ToString().Trim();
    }

    public static Verdict Check(string? name, IReadOnlyList<pbzitem>? banned)
    {
        var trimmed = Clean(name);
        if (Fold(trimmed).Length == 0) return Verdict.Empty;
        if (new StringInfo(trimmed).LengthInTextElements > MaxLength) return Verdict.TooLong;
        return ContainsBanned(trimmed, banned) ? Verdict.Banned : Verdict.Ok;
    }

    public static bool ContainsBanned(string? content, IReadOnlyList<pbzitem>? banned)
    {
        if (content == null || banned == null) return false;
        var text = Fold(content);
        for (int i = 0; i < banned.Count; i++)
        {
            // An empty word would ban every name: a fault of the table, not a rule.
            var word = Fold(banned[i].word);
            if (word.Length > 0 && text.Contains(word, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    /// <summary>The letters that matter: full-width forms made plain, lower case, and every separator,
    /// punctuation mark, symbol and invisible character taken out.</summary>
    public static string Fold(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (char raw in text)
        {
            char c = raw;
            if (c >= '\uFF01' && c <= '\uFF5E') c = (char)(c - 0xFEE0); // full-width ASCII
            else if (c == '\u3000') c = ' ';
            switch (CharUnicodeInfo.GetUnicodeCategory(c))
            {
                case UnicodeCategory.SpaceSeparator:
                case UnicodeCategory.LineSeparator:
                case UnicodeCategory.ParagraphSeparator:
                case UnicodeCategory.Control:
                case UnicodeCategory.Format:
                case UnicodeCategory.ConnectorPunctuation:
                case UnicodeCategory.DashPunctuation:
                case UnicodeCategory.OpenPunctuation:
                case UnicodeCategory.ClosePunctuation:
                case UnicodeCategory.InitialQuotePunctuation:
                case UnicodeCategory.FinalQuotePunctuation:
                case UnicodeCategory.OtherPunctuation:
                case UnicodeCategory.MathSymbol:
                case UnicodeCategory.CurrencySymbol:
                case UnicodeCategory.ModifierSymbol:
                case UnicodeCategory.OtherSymbol:
                case UnicodeCategory.NonSpacingMark:
                case UnicodeCategory.EnclosingMark:
                    continue;
            }
            sb.Append(char.ToLowerInvariant(c));
        }
        return sb.ToString();
    }
}
