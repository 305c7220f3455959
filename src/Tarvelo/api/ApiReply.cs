using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using Tarvelo.Wire;

namespace Tarvelo.Api;

/// <summary>
/// The reply envelope of the backend, the verification service and the upload: <c>status</c>,
/// <c>message</c>, <c>data</c>, and <c>session</c> on a successful sign-in.
/// </summary>
public sealed class ApiReply
{
    private ApiReply(JsonElement root)
    {
        Root = root;
        Status = WireValue.Text(root, "status");
        Message = WireValue.Text(root, "message");
        Session = WireValue.Text(root, "session");
        Data = RecordReading.Member(root, "data");
    }

    /// <summary>The whole reply object, for members the envelope does not name ("move", "URL").</summary>
    public JsonElement Root { get; }

    /// <summary>The status as text: "OK" for TAG requests, "200" for path requests.</summary>
    public string Status { get; }

    /// <summary>The text for the user; empty when absent.</summary>
    public string Message { get; }

    /// <summary>The opaque session token of a successful sign-in or sign-up; empty otherwise.</summary>
    public string Session { get; }

    /// <summary>The data member as sent (object, array or anything else); undefined when absent.</summary>
    public JsonElement Data { get; }

    /// <summary>TAG requests, verification pages, upload: the status is "OK", exactly.</summary>
    public bool IsOk => Status == "OK";

    /// <summary>Path requests: the status reads as the integer 200.</summary>
    public bool IsOk200 => WireValue.TryInt(Status, out var s) && s == 200;

    /// <summary>Parses reply text; false for anything that is not a JSON object (every transport failure among them).</summary>
    public static bool TryParse(string? text, [NotNullWhen(true)] out ApiReply? reply)
    {
        if (WireValue.TryParseObject(text, out var root))
        {
            reply = new ApiReply(root);
            return true;
        }

        reply = null;
        return false;
    }

    /// <summary>The elements of <see cref="Data"/> when it is an array; none otherwise.</summary>
    public IEnumerable<JsonElement> DataArray() =>
        Data.ValueKind == JsonValueKind.Array ? Data.EnumerateArray() : [];

    /// <summary><c>data[0]</c>: the record that some replies send as the first element of an array.</summary>
    public bool TryFirst(out JsonElement first)
    {
        if (Data.ValueKind == JsonValueKind.Array && Data.GetArrayLength() > 0)
        {
            first = Data[0];
            return true;
        }

        first = default;
        return false;
    }

    /// <summary>A top-level member as text; empty when absent.</summary>
    public string Text(string key) => WireValue.Text(Root, key);

    /// <summary>A top-level flag: true when the member reads as the integer 1.</summary>
    public bool Flag(string key) => WireValue.TryInt(Root, key, out var v) && v == 1;
}
