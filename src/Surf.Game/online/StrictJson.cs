using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Surf.Game;

/// <summary>Strictly typed reads of server answers: an integer is a JSON number without fraction or
/// exponent within 32 bits; a missing member, null or another type is a failed read, never an exception.</summary>
public static class StrictJson
{
    public static bool TryParseObject(string? text, out JsonElement root)
    {
        root = default;
        if (string.IsNullOrEmpty(text)) return false;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !AllText(doc.RootElement)) return false;
            root = doc.RootElement.Clone();
            return true;
        }
        catch (JsonException) { return false; }
    }

    /// <summary>Every name and string of the answer can be read as text. One that cannot (a lone "\ud800")
    /// would throw at the first read of it, or at any look-up of a member past it: such an answer is unusable.</summary>
    static bool AllText(JsonElement e)
    {
        try
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.String: _ = e.GetString(); return true;
                case JsonValueKind.Array:
                    foreach (var item in e.EnumerateArray()) if (!AllText(item)) return false;
                    return true;
                case JsonValueKind.Object:
                    foreach (var p in e.EnumerateObject())
                    {
                        _ = p.Name;
                        if (!AllText(p.Value)) return false;
                    }
                    return true;
                default: return true;
            }
        }
        catch (InvalidOperationException) { return false; }
    }

    public static bool TryObject(JsonElement obj, string name, out JsonElement value) =>
        obj.TryGetProperty(name, out value) && value.ValueKind == JsonValueKind.Object;

    public static bool TryArray(JsonElement obj, string name, out JsonElement value) =>
        obj.TryGetProperty(name, out value) && value.ValueKind == JsonValueKind.Array;

    public static bool TryInt(JsonElement obj, string name, out int value)
    {
        value = 0;
        if (obj.ValueKind != JsonValueKind.Object || !obj.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number) return false;
        if (v.GetRawText().AsSpan().IndexOfAny(".eE") >= 0) return false;
        return v.TryGetInt32(out value);
    }

    /// <summary>Any JSON number, with or without a fraction.</summary>
    public static bool TryNumber(JsonElement obj, string name, out double value)
    {
        value = 0;
        if (obj.ValueKind != JsonValueKind.Object || !obj.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number) return false;
        return double.TryParse(v.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
    }

    public static bool TryString(JsonElement obj, string name, out string value)
    {
        value = "";
        if (obj.ValueKind != JsonValueKind.Object || !obj.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.String) return false;
        value = v.GetString()!;
        return true;
    }

    public static bool TryBool(JsonElement obj, string name, out bool value)
    {
        value = false;
        if (obj.ValueKind != JsonValueKind.Object || !obj.TryGetProperty(name, out var v) || v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
        value = v.GetBoolean();
        return true;
    }

    /// <summary>Text from outside made safe to keep and draw: control and invisible formatting characters
    /// removed, cut to <paramref name="maxLength"/> characters without splitting a character.</summary>
    public static string PlainText(string s, int maxLength)
    {
        var sb = new System.Text.StringBuilder(Math.Min(s.Length, maxLength));
        foreach (var rune in s.EnumerateRunes())
        {
            var cat = Rune.GetUnicodeCategory(rune);
            if (cat is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator) continue;
            if (sb.Length + rune.Utf16SequenceLength > maxLength) break;
            sb.Append(rune.ToString());
        }
        return sb.ToString().Trim();
    }
}
