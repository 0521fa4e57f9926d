using System.Text;
using System.Text.Json;

namespace Surf.Server.Api;

/// <summary>Every answer of the game API: {"return_code": 0, "data": {...}} on success, and
/// {"return_code": status, "error": "..."} with that HTTP status on a refusal. Written by hand with a
/// JSON writer so a score always carries its fraction (1234 travels as 1234.0), as the client reads it.</summary>
public sealed class ApiReply : IResult
{
    readonly int _status;
    readonly Action<Utf8JsonWriter>? _data;
    readonly string? _error;
    readonly int _retryAfterSeconds;

    ApiReply(int status, Action<Utf8JsonWriter>? data, string? error, int retryAfterSeconds = 0)
    {
        _status = status;
        _data = data;
        _error = error;
        _retryAfterSeconds = retryAfterSeconds;
    }

    public static ApiReply Ok(Action<Utf8JsonWriter>? data = null) => new(200, data, null);
    public static ApiReply Refuse(int status, string error) => new(status, null, error);
    public static ApiReply BadRequest(string error) => Refuse(400, error);
    public static ApiReply Unauthorized(string error) => Refuse(401, error);

    /// <summary>A 429 that says when to come back, in whole seconds rounded up.</summary>
    public static ApiReply TooManyRequests(TimeSpan wait) =>
        new(429, null, "too many requests", Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)));

    /// <summary>A 429 with its own reason.</summary>
    public static ApiReply TooManyRequests(TimeSpan wait, string error) =>
        new(429, null, error, Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)));

    /// <summary>A 503 for a server that is full for the moment.</summary>
    public static ApiReply Busy(int retryAfterSeconds) => new(503, null, "the server is busy", retryAfterSeconds);

    public int Status => _status;
    public string? Error => _error;

    public async Task ExecuteAsync(HttpContext http)
    {
        http.Response.StatusCode = _status;
        http.Response.ContentType = "application/json; charset=utf-8";
        if (_retryAfterSeconds > 0) http.Response.Headers.RetryAfter = _retryAfterSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var buffer = new MemoryStream(256);
        // Names and countries travel as they are written; the answer is JSON, never HTML.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("return_code", _status == 200 ? 0 : _status);
            if (_error != null) w.WriteString("error", _error);
            if (_status == 200)
            {
                w.WritePropertyName("data");
                w.WriteStartObject();
                _data?.Invoke(w);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        http.Response.ContentLength = buffer.Length;
        await http.Response.Body.WriteAsync(buffer.GetBuffer().AsMemory(0, (int)buffer.Length));
    }

    /// <summary>A floating-point member that always shows it is one: whole values get ".0".</summary>
    public static void WriteScore(Utf8JsonWriter w, string name, double value)
    {
        string text = value.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
        if (text.IndexOfAny(['.', 'E', 'e']) < 0) text += ".0";
        w.WritePropertyName(name);
        w.WriteRawValue(Encoding.UTF8.GetBytes(text), skipInputValidation: true);
    }
}
