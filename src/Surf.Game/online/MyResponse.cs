using System.Text.Json;
using Surf.Engine;

namespace Surf.Game;

/// <summary>One finished exchange. <see cref="code"/> is the server's "return_code" (0 success) for every
/// message type; an answer that is not a JSON object with an integer "return_code", an HTTP error
/// status or a failed transport all give 404, so every exchange reaches its handler's failure path.</summary>
public sealed class MyResponse
{
    public const int Failed = 404;

    public int code;
    /// <summary>The answer's body when it parsed; null otherwise.</summary>
    public string? content;
    public int msgId;
    public int type;
    /// <summary>The HTTP status (0 when none arrived); handlers use it to tell a refusal from a lost answer.</summary>
    public int status;
    /// <summary>The token the exchange carried (null for none): tells a refusal of the token held now from
    /// one of a token a later login has already replaced. Kept in memory only.</summary>
    internal string? sentToken;
    string text = "";

    public MyResponse(int msgId, string text, int type, int status = 200)
    {
        this.msgId = msgId;
        this.type = type;
        this.text = text;
        this.status = status;
        if (StrictJson.TryParseObject(text, out var root) && StrictJson.TryInt(root, "return_code", out int rc))
        {
            code = rc;
            content = text;
            Log.Info($"code = {code}");
            // The login answer carries the access token: never logged.
            // A watched run's record can run to hundreds of KB: its length says enough.
            if (type == MessageCatalogue.WatchRun) Log.Info($"content = ({text.Length} characters)");
            else if (type != MessageCatalogue.Login) Log.Info($"content = {text}");
        }
        else
        {
            code = Failed;
            Log.Error($"Exception Err: the answer to message {type} is not a JSON object with an integer \"return_code\"");
        }
    }

    /// <summary>A failed exchange: no answer, or an HTTP error status.</summary>
    public MyResponse(int msgId, int type, int status = 0)
    {
        this.msgId = msgId;
        this.type = type;
        this.status = status;
        code = Failed;
    }

    public string Text => text;

    /// <summary>The server read the request and refused what it said (bad name, bad value): sending the
    /// same again will not help, unlike a lost answer or an expired token.</summary>
    public bool RefusedContent => status is 400 or 413 or 422;
}
