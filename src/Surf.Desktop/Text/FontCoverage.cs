/*
 * Parses raw TrueType bytes directly, with no font library. Both entry points find tables through
 * the directory at the start of the file, then read big-endian fields with U16 and U32. One
 * collects the characters that map to a real glyph, the other derives a line height. Neither
 * checks offsets beforehand: a read past the array throws, and the catch turns that into a partial
 * set or a height of 1.
 */
namespace Surf.Desktop;

/// <summary>Reads which characters a TrueType file has from its 'cmap' table (formats 4 and 12), so a
/// character the font lacks is never asked of it (it would come out as an empty box).</summary>
static class FontCoverage
{
    public static HashSet<int> Read(byte[] font)
    {
        var set = new HashSet<int>();
        try
        {
            int tables = U16(font, 4);
            int cmap = -1;
            for (int i = 0; i < tables; i++)
            {
                // The directory follows a 12-byte header in 16-byte records: tag first, table
                // offset at byte 8.
                int rec = 12 + 16 * i;
                if (font[rec] == 'c' && font[rec + 1] == 'm' && font[rec + 2] == 'a' && font[rec + 3] == 'p') cmap = (int)U32(font, rec + 8);
            }
            if (cmap < 0) return set;
            int subtables = U16(font, cmap + 2);
            for (int i = 0; i < subtables; i++)
            {
                int platform = U16(font, cmap + 4 + 8 * i), encoding = U16(font, cmap + 6 + 8 * i);
                int at = cmap + (int)U32(font, cmap + 8 + 8 * i);
                if (platform != 3 && platform != 0) continue;
                int format = U16(font, at);
                // Results of several subtables add up in the one set; under platform 3, format 4
                // counts only with encoding 1.
                if (format == 4 && (platform == 0 || encoding == 1)) ReadFormat4(font, at, set);
                else if (format == 12) ReadFormat12(font, at, set);
            }
        }
        catch (IndexOutOfRangeException) { }
        return set;
    }

    /// <summary>The font's line height (ascender minus descender) in ems; Raylib sizes glyphs by that height,
    /// the interface sizes text by the em, as type is usually sized.</summary>
    public static float LineHeightInEms(byte[] font)
    {
        try
        {
            int head = Table(font, "head"), hhea = Table(font, "hhea");
            if (head < 0 || hhea < 0) return 1f;
            int unitsPerEm = U16(font, head + 18);
            // Both are signed: ascender 1900 and descender -500 at 2000 units per em give 2400 /
            // 2000 = 1.2.
            int ascender = (short)U16(font, hhea + 4), descender = (short)U16(font, hhea + 6);
            return unitsPerEm > 0 && ascender - descender > 0 ? (ascender - descender) / (float)unitsPerEm : 1f;
        }
        catch (IndexOutOfRangeException) { return 1f; }
    }

    static int Table(byte[] font, string tag)
    {
        int tables = U16(font, 4);
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + 16 * i;
            if (font[rec] == tag[0] && font[rec + 1] == tag[1] && font[rec + 2] == tag[2] && font[rec + 3] == tag[3]) return (int)U32(font, rec + 8);
        }
        return -1;
    }

    static void ReadFormat4(byte[] f, int at, HashSet<int> set)
    {
        int segs = U16(f, at + 6) / 2;
        // The extra 2 skips a padding word between the end and start arrays.
        int ends = at + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, offsets = deltas + 2 * segs;
        for (int s = 0; s < segs; s++)
        {
            int end = U16(f, ends + 2 * s), start = U16(f, starts + 2 * s);
            int delta = U16(f, deltas + 2 * s), rangeOffset = U16(f, offsets + 2 * s);
            // 0xFFFF is left out, as it only closes the segment list.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The sum wraps at 16 bits, so a delta can act as negative: 65 + 65506 = 65571
                // becomes glyph 35.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from its own position in the array, not from the
                    // table start.
                    int g = U16(f, offsets + 2 * s + rangeOffset + 2 * (c - start));
                    glyph = g == 0 ? 0 : (g + delta) & 0xFFFF;
                }
                if (glyph != 0) set.Add(c);
            }
        }
    }

    static void ReadFormat12(byte[] f, int at, HashSet<int> set)
    {
        long groups = U32(f, at + 12);
        for (long g = 0; g < groups; g++)
        {
            int rec = at + 16 + (int)(12 * g);
            long start = U32(f, rec), end = U32(f, rec + 4), glyph = U32(f, rec + 8);
            // Glyph 0 means missing, so a group starting at it loses only its first character.
            for (long c = start; c <= end; c++, glyph++) if (glyph != 0) set.Add((int)c);
        }
    }

    static int U16(byte[] b, int i) => (b[i] << 8) | b[i + 1];
    static long U32(byte[] b, int i) => ((long)b[i] << 24) | ((long)b[i + 1] << 16) | ((long)b[i + 2] << 8) | b[i + 3];
}
