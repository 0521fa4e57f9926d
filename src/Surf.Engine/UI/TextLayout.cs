namespace Surf.Engine;

/// <summary>How a text fills its box: broken into lines at '\n' and, when wrapping, before the character
/// that overflows (Chinese) or at the last space (English). A text too large for its box is drawn smaller,
/// down to <see cref="MinShrink"/> of its size, and what still does not fit is cut at the end with an
/// ellipsis: no text ever runs out of its box. The widths come from whoever draws (the fonts live there).</summary>
public static class TextLayout
{
    /// <summary>The smallest share of its own size a text is shrunk to before it is cut.</summary>
    public const float MinShrink = 0.55f;
    public const string Ellipsis = "…";
    const float Step = 0.94f, Slack = 0.5f;

    /// <summary>The width in pixels of <paramref name="count"/> chars of <paramref name="text"/> from <paramref name="start"/>.</summary>
    public delegate float RangeWidth(string text, int start, int count, float pixelSize);

    /// <summary>The size the text is drawn at and its lines, which fit <paramref name="width"/> ×
    /// <paramref name="height"/> pixels. <paramref name="cut"/>: the last line is shortened and an
    /// <see cref="Ellipsis"/> follows it. No allocation: the lines go into the caller's list.</summary>
    public static float Fit(string text, float size, float width, float height, bool wrap, float lineHeight,
        RangeWidth measure, List<(int Start, int Count)> lines, out bool cut)
    {
        cut = false;
        float min = size * MinShrink;
        for (float s = size; ; s = MathF.Max(min, s * Step))
        {
            Break(text, s, wrap ? width : float.PositiveInfinity, measure, lines);
            if (Fits(text, s, width, height, lineHeight, measure, lines)) return s;
            if (s <= min) break;
        }
        // At the smallest size: the lines that fit the height, the last one cut to leave room for the ellipsis.
        int keep = 1;
        while (keep < lines.Count && InkHeight(keep + 1, min, lineHeight) <= height + Slack) keep++;
        if (keep < lines.Count) lines.RemoveRange(keep, lines.Count - keep);
        var (start, count) = lines[^1];
        float room = width - measure(Ellipsis, 0, Ellipsis.Length, min);
        while (count > 0 && measure(text, start, count, min) > room + Slack) count--;
        // Not half of a surrogate pair, nor a space before the ellipsis.
        if (count > 0 && char.IsHighSurrogate(text[start + count - 1])) count--;
        while (count > 0 && text[start + count - 1] == ' ') count--;
        lines[^1] = (start, count);
        cut = true;
        return min;
    }

    static bool Fits(string text, float size, float width, float height, float lineHeight, RangeWidth measure, List<(int Start, int Count)> lines)
    {
        if (InkHeight(lines.Count, size, lineHeight) > height + Slack) return false;
        foreach (var (start, count) in lines)
            if (measure(text, start, count, size) > width + Slack) return false;
        return true;
    }

    /// <summary>From the top of the first line to the foot of the last one's glyphs: the leading under the
    /// last line is no part of the text.</summary>
    public static float InkHeight(int lines, float size, float lineHeight) => size * (lines * lineHeight - (lineHeight - 1f));

    /// <summary>Splits the text into lines no wider than <paramref name="width"/> where it can.</summary>
    public static void Break(string s, float size, float width, RangeWidth measure, List<(int Start, int Count)> lines)
    {
        lines.Clear();
        int lineStart = 0, lastSpace = -1;
        float w = 0;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c == '\n') { lines.Add((lineStart, i - lineStart)); lineStart = i + 1; lastSpace = -1; w = 0; continue; }
            int len = char.IsHighSurrogate(c) && i + 1 < s.Length ? 2 : 1;
            float cw = measure(s, i, len, size);
            if (w + cw > width + Slack && i > lineStart)
            {
                if (lastSpace > lineStart && c != ' ')
                {
                    lines.Add((lineStart, lastSpace - lineStart));
                    lineStart = lastSpace + 1;
                    w = measure(s, lineStart, i - lineStart, size);
                }
                else
                {
                    lines.Add((lineStart, i - lineStart));
                    lineStart = c == ' ' ? i + 1 : i;
                    w = 0;
                    if (c == ' ') { lastSpace = -1; continue; }
                }
                lastSpace = -1;
            }
            if (c == ' ') lastSpace = i;
            w += cw;
            i += len - 1;
        }
        lines.Add((lineStart, s.Length - lineStart));
    }
}
