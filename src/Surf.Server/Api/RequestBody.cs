using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Surf.Server.Api;

/// <summary>A request's JSON object, read within the size limit and checked member by member. Every
/// refusal is a sentence the caller can act on; nothing here throws past the endpoint.</summary>
public sealed class RequestBody
{
    public readonly JsonElement Root;
    RequestBody(JsonElement root) => Root = root;

    /// <summary>Reads the body as one JSON object. <paramref name="allowEmpty"/> accepts a zero-length body.</summary>
    public static async Task<(RequestBody? Body, ApiReply? Refusal)> Read(HttpContext http, long maxBytes, bool allowEmpty = false)
    {
        if (http.Request.ContentLength is long declared && declared > maxBytes)
            return (null, ApiReply.Refuse(413, $"request body is larger than {maxBytes} bytes"));
        var buffer = new MemoryStream();
        var chunk = new byte[1024];
        try
        {
            int n;
            while ((n = await http.Request.Body.ReadAsync(chunk, http.RequestAborted)) > 0)
            {
                if (buffer.Length + n > maxBytes) return (null, ApiReply.Refuse(413, $"request body is larger than {maxBytes} bytes"));
                buffer.Write(chunk, 0, n);
            }
        }
        catch (BadHttpRequestException e)
        {
            return (null, ApiReply.Refuse(e.StatusCode, "request body could not be read"));
        }
        if (buffer.Length == 0)
        {
            if (allowEmpty) return (new RequestBody(default), null);
            return (null, ApiReply.BadRequest("request body must be a JSON object"));
        }
        string? problem = Parse(buffer.ToArray(), out var root);
        if (problem != null)
        {
            // One short line, never the body itself: a flood of bad bodies must not flood the log.
            http.RequestServices.GetService<ILoggerFactory>()?.CreateLogger("Surf.Server.Request")
                .LogInformation("refused the body of {Path}: {Problem}", http.Request.Path.Value, problem);
            return (null, ApiReply.BadRequest(problem));
        }
        return (new RequestBody(root), null);
    }

    /// <summary>The body as one JSON object whose every string and member name is valid text and whose
    /// objects name each member once; otherwise why not. A second "score" would otherwise win unseen, and
    /// a lone surrogate or a stray byte would throw later, wherever the value is first read.</summary>
    internal static string? Parse(byte[] bytes, out JsonElement root)
    {
        root = default;
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "request body must be a JSON object";
            string? problem = Check(doc.RootElement);
            if (problem != null) return problem;
            root = doc.RootElement.Clone();
            return null;
        }
        catch (JsonException)
        {
            return "request body is not valid JSON";
        }
    }

    const string NotText = "request body holds text that is not valid Unicode";

    static string? Check(JsonElement e)
    {
        try
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.String:
                    return IsWellFormed(e.GetString()!) ? null : NotText;
                case JsonValueKind.Object:
                    var names = new HashSet<string>(StringComparer.Ordinal);
                    foreach (var m in e.EnumerateObject())
                    {
                        if (!IsWellFormed(m.Name)) return NotText;
                        if (!names.Add(m.Name)) return $"request body names \"{(m.Name.Length > 32 ? m.Name[..32] + "…" : m.Name)}\" twice";
                        if (Check(m.Value) is { } inner) return inner;
                    }
                    return null;
                case JsonValueKind.Array:
                    foreach (var item in e.EnumerateArray())
                        if (Check(item) is { } inner) return inner;
                    return null;
                default:
                    return null;
            }
        }
        catch (InvalidOperationException)
        {
            // Thrown when a string's escapes or bytes make no text.
            return NotText;
        }
    }

    /// <summary>No surrogate without its partner.</summary>
    static bool IsWellFormed(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            if (char.IsSurrogate(s[i])) return false;
        }
        return true;
    }

    public bool IsEmpty => Root.ValueKind == JsonValueKind.Undefined;

    /// <summary>A string member with no control or invisible formatting characters, at most
    /// <paramref name="maxLength"/> characters long.</summary>
    public string? String(string name, int maxLength, out ApiReply? refusal)
    {
        refusal = null;
        if (IsEmpty || !Root.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.String)
        {
            refusal = ApiReply.BadRequest($"\"{name}\" must be a string");
            return null;
        }
        string s = v.GetString()!;
        if (s.Length > maxLength) { refusal = ApiReply.BadRequest($"\"{name}\" is longer than {maxLength} characters"); return null; }
        if (!IsPlainText(s)) { refusal = ApiReply.BadRequest($"\"{name}\" contains control characters"); return null; }
        return s;
    }

    /// <summary>An integer member: a JSON number without fraction or exponent within 32 bits.</summary>
    public int? Int(string name, out ApiReply? refusal)
    {
        refusal = null;
        if (!IsEmpty && Root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number)
        {
            string raw = v.GetRawText();
            if (raw.IndexOfAny(['.', 'e', 'E']) < 0 && v.TryGetInt32(out int i)) return i;
        }
        refusal = ApiReply.BadRequest($"\"{name}\" must be a whole number");
        return null;
    }

    /// <summary>Any finite JSON number.</summary>
    public double? Number(string name, out ApiReply? refusal)
    {
        refusal = null;
        if (!IsEmpty && Root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number
            && double.TryParse(v.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d))
            return d;
        refusal = ApiReply.BadRequest($"\"{name}\" must be a finite number");
        return null;
    }

    /// <summary>No control characters, no invisible formatting (direction overrides, zero-width marks), no lone surrogates.</summary>
    public static bool IsPlainText(string s)
    {
        foreach (var rune in s.EnumerateRunes())
        {
            if (rune == Rune.ReplacementChar) return false;
            var cat = Rune.GetUnicodeCategory(rune);
            if (cat is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
                return false;
        }
        // EnumerateRunes turns a lone surrogate into the replacement character, caught above.
        return true;
    }
}
