/*
 * Builds a GameSectionManager from JSON text, with the public fields of each row class as the
 * schema: their names and types are what the file must match. Control runs down from Read through
 * ReadTable and ReadRow to ReadValue, and the location text grows on the way until it ends up in
 * an error. The first mismatch throws, so a caller gets complete tables or none. Only shape is
 * tested here; ranges and references between tables are left to GameSectionManager.Check, which
 * LoadFile runs on the result.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Json;

namespace Surf.Game;

/// <summary>Strict reader of the data asset: every row field must be present with its own JSON type
/// (integers as JSON integers, texts as strings, text lists as arrays of strings). Unknown members are
/// ignored so the file can carry notes for whoever edits it.</summary>
static class DataFileReader
{
    public static GameSectionManager Read(string json, string fileName)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            // JsonException counts lines and positions from 0, hence the + 1. The position is in
            // bytes, so it runs ahead of the character column after non-ASCII text.
            throw new DataFileException($"{fileName}: not valid JSON at line {e.LineNumber + 1}, " +
                                        $"position {e.BytePositionInLine + 1}");
        }
        using (doc)
        {
            var root = doc.RootElement;
            // TryGetProperty throws InvalidOperationException on a non-object, which LoadFile does
            // not catch, so the kind is tested first.
            if (root.ValueKind != JsonValueKind.Object)
                throw new DataFileException($"{fileName}: the top level must be an object of tables, found {Show(root)}");
            var m = new GameSectionManager();
            ReadTable(root, fileName, nameof(m.sectionDataList), m.sectionDataList);
            ReadTable(root, fileName, nameof(m.presetDataList), m.presetDataList);
            ReadTable(root, fileName, nameof(m.thinglockmsgList), m.thinglockmsgList);
            ReadTable(root, fileName, nameof(m.headlockmsgList), m.headlockmsgList);
            ReadTable(root, fileName, nameof(m.robotmsgList), m.robotmsgList);
            ReadTable(root, fileName, nameof(m.pbzList), m.pbzList);
            ReadTable(root, fileName, nameof(m.interdefList), m.interdefList);
            // An absent paceList leaves the list empty, but one that is present, even as null,
            // must be a valid array.
            if (root.TryGetProperty(nameof(m.paceList), out _)) ReadTable(root, fileName, nameof(m.paceList), m.paceList);
            return m;
        }
    }

    static void ReadTable<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] T>(JsonElement root, string fileName, string table, List<T> into) where T : new()
    {
        if (!root.TryGetProperty(table, out var rows))
            throw new DataFileException($"{fileName}: table \"{table}\" is missing");
        if (rows.ValueKind != JsonValueKind.Array)
            throw new DataFileException($"{fileName}: \"{table}\" must be an array of rows, found {Show(rows)}");
        int index = 0;
        foreach (var element in rows.EnumerateArray())
        {
            into.Add(ReadRow<T>(element, $"{fileName}: {table} row {index}"));
            index++;
        }
    }

    static T ReadRow<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] T>(JsonElement element, string where) where T : new()
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw new DataFileException($"{where}: must be an object, found {Show(element)}");
        // The id only labels errors, so an absent or non-integer one is passed over here. A label
        // then reads like "section.json: presetDataList row 3 (id 4)".
        if ((element.TryGetProperty("id", out var id) || element.TryGetProperty("Id", out id))
            && id.ValueKind == JsonValueKind.Number && id.TryGetInt32(out int idValue))
            where += $" (id {idValue})";

        var row = new T();
        foreach (var field in Fields<T>.All)
        {
            // Names match case-sensitively. The initial values in the row classes never stand in
            // for an omitted field: an empty preset slot must say -1 in the file.
            if (!element.TryGetProperty(field.Name, out var value))
                throw new DataFileException($"{where}: \"{field.Name}\" is missing");
            // Row types must be classes: with a struct, SetValue would fill a boxed copy and the
            // row would stay blank.
            field.SetValue(row, ReadValue(value, field.FieldType, $"{where}: \"{field.Name}\""));
        }
        return row;
    }

    static object ReadValue(JsonElement value, Type type, string where)
    {
        if (type == typeof(int))
        {
            // TryGetInt32 throws on a non-number, so the kind comes first; it returns false for
            // 1.5 or 3000000000.
            if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i)) return i;
            throw new DataFileException($"{where} must be an integer, found {Show(value)}");
        }
        if (type == typeof(string))
        {
            if (value.ValueKind == JsonValueKind.String) return value.GetString()!;
            throw new DataFileException($"{where} must be a string, found {Show(value)}");
        }
        if (type == typeof(string[]))
        {
            if (value.ValueKind != JsonValueKind.Array)
                throw new DataFileException($"{where} must be an array of strings, found {Show(value)}");
            var items = new string[value.GetArrayLength()];
            int k = 0;
            foreach (var item in value.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String)
                    throw new DataFileException($"{where} item {k} must be a string, found {Show(item)}");
                items[k++] = item.GetString()!;
            }
            return items;
        }
        // Reached when a row class has a public field of another type. LoadFile does not catch
        // this exception, so a new field type needs its own branch above.
        throw new InvalidOperationException($"no reader for fields of type {type.Name}");
    }

    /// <summary>The offending value as written in the file, cut short.</summary>
    static string Show(JsonElement value)
    {
        string text = value.GetRawText();
        // A text of 41 characters becomes 37 plus three dots, 40 in all.
        return text.Length <= 40 ? text : text[..37] + "...";
    }

    /// <summary>The public fields of a row type, in declaration order, looked up once. A natively compiled
    /// build has no metadata tokens; its reflection lists fields in declaration order already.</summary>
    static class Fields<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] T>
    {
        /// <summary>
        /// GetFields promises no order, and the order decides which of several bad fields is
        /// reported first.
        /// </summary>
        public static readonly FieldInfo[] All = InDeclarationOrder(typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance));

        static FieldInfo[] InDeclarationOrder(FieldInfo[] fields) =>
            fields.All(f => f.HasMetadataToken()) ? [.. fields.OrderBy(f => f.MetadataToken)] : fields;
    }
}
