/*
 * Turns the bytes of a JSON template into a tree of GameObjects. Parse opens the document and
 * hands its root to Build, which makes one object, sets its transform and mesh, then calls itself
 * for the children and hangs each one under its parent. Vec and Hex check single values and throw
 * on a bad one. Parse catches that, logs it and returns null, so a bad vector in a deep child
 * rejects the whole template.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Surf.Engine;

namespace Surf.Game;

/// <summary>A model template written as JSON, for content packed in archives: an object with "name",
/// optional "mesh" (a built-in mesh such as "cube" or "sphere"), "color" ("#rrggbb"), "position",
/// "euler" and "scale" (arrays of three numbers) and "children". A file that does not read is logged and
/// gives no template.</summary>
public static class PrefabFile
{
    /// <summary>
    /// The root is depth 0, so 16 levels below it are accepted and a seventeenth throws.
    /// </summary>
    const int MaxDepth = 16;

    public static GameObject? Parse(byte[] json, string name)
    {
        // JsonException means broken syntax, FormatException comes from the checks below, and
        // GetDouble throws InvalidOperationException for an element that is not a number. Other
        // exceptions pass through to the caller.
        try
        {
            using var doc = JsonDocument.Parse(json);
            return Build(doc.RootElement, name, 0);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            Log.Error($"template '{name}' cannot be read: {e.Message}");
            return null;
        }
    }

    static GameObject Build(JsonElement e, string fallbackName, int depth)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException("an object is expected");
        if (depth > MaxDepth) throw new FormatException($"more than {MaxDepth} levels of children");
        string name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : fallbackName;
        var go = new GameObject(name);
        if (e.TryGetProperty("position", out var p)) go.transform.localPosition = Vec(p);
        if (e.TryGetProperty("euler", out var r)) go.transform.localEulerAngles = Vec(r);
        if (e.TryGetProperty("scale", out var s)) go.transform.localScale = Vec(s);
        if (e.TryGetProperty("mesh", out var m) && m.ValueKind == JsonValueKind.String)
        {
            // The colour is read only when there is a mesh, so a malformed "color" on an object
            // without one goes unnoticed.
            var color = e.TryGetProperty("color", out var c) && c.ValueKind == JsonValueKind.String ? Hex(c.GetString()!) : Color.White;
            MeshRenderer.Add(go, m.GetString()!, color);
        }
        if (e.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
            foreach (var child in children.EnumerateArray())
                Build(child, "child", depth + 1).transform.SetParent(go.transform);
        return go;
    }

    static Vector3 Vec(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3) throw new FormatException("a vector is three numbers");
        var v = new float[3];
        int i = 0;
        foreach (var x in e.EnumerateArray()) v[i++] = (float)x.GetDouble();
        // A number can be a valid double and still overflow float: 1e39 becomes infinity in the
        // cast above.
        if (!float.IsFinite(v[0]) || !float.IsFinite(v[1]) || !float.IsFinite(v[2])) throw new FormatException("a vector must be finite");
        return new Vector3(v[0], v[1], v[2]);
    }

    static Color Hex(string text)
    {
        // The '#' is optional: "#ff8800" and "ff8800" both parse to 0xff8800.
        string digits = text.TrimStart('#');
        if (digits.Length != 6 || !uint.TryParse(digits, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint rgb))
            throw new FormatException($"'{text}' is not a colour like #ff8800");
        return Color.Hex(rgb);
    }
}
