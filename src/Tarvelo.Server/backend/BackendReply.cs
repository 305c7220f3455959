using System.Text.Json.Nodes;

namespace Tarvelo.Server.Backend;

/// <summary>
/// One reply: <c>status</c>, <c>message</c>, <c>data</c>, plus any added top-level members (<c>move</c>,
/// <c>session</c>), and the HTTP status it travels with.
/// </summary>
public sealed class BackendReply
{
    public const string OkStatus = "OK";
    public const string FailStatus = "FAIL";

    private readonly List<KeyValuePair<string, JsonNode?>> _extra = [];

    private BackendReply(int httpStatus, string status, string message, JsonNode data)
    {
        HttpStatus = httpStatus;
        Status = status;
        Message = message;
        Data = data;
    }

    public int HttpStatus { get; }
    public string Status { get; }
    public string Message { get; }
    public JsonNode Data { get; }

    public static BackendReply Ok(JsonNode? data = null, string message = "") => new(200, OkStatus, message, data ?? new JsonArray());

    /// <summary>A refusal the client shows: HTTP 200 unless <paramref name="httpStatus"/> says otherwise.</summary>
    public static BackendReply Fail(string message, int httpStatus = 200) => new(httpStatus, FailStatus, message, new JsonArray());

    /// <summary>Any status text the client reads as "not OK" with a message, such as the sign-in number check's.</summary>
    public static BackendReply Other(string status, string message) => new(200, status, message, new JsonArray());

    public static BackendReply SignInAgain() => Fail("Please sign in again.", 401);

    /// <summary>The record of a single-record reply goes first in an array.</summary>
    public static JsonArray One(JsonNode record) => [record];

    public BackendReply With(string name, JsonNode? value)
    {
        _extra.Add(new(name, value));
        return this;
    }

    public string ToJson()
    {
        var o = new JsonObject
        {
            ["status"] = Status,
            ["message"] = Message,
            ["data"] = Data.DeepClone(),
        };
        foreach (var (name, value) in _extra)
        {
            o[name] = value?.DeepClone();
        }

        return o.ToJsonString();
    }

    public async Task WriteAsync(HttpResponse response, CancellationToken ct)
    {
        response.StatusCode = HttpStatus;
        response.ContentType = "application/json; charset=utf-8";
        response.Headers.CacheControl = "no-store";
        await response.WriteAsync(ToJson(), ct).ConfigureAwait(false);
    }
}
