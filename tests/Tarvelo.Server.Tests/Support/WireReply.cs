/*
 * Parses a reply body once and hands its members to tests as text, so that a number and a string
 * with the same digits compare alike. The Text overloads give an empty string for a missing or
 * null value, and the indexer, Status, Message and the number readers that take a key or index
 * build on them. Numbers are parsed with the invariant culture.
 */
using System.Globalization;
using System.Net;
using System.Text.Json;

namespace Tarvelo.Server.Tests.Support;

/// <summary>A reply read the way the app reads it: every member as text.</summary>
internal sealed class WireReply
{
    public WireReply(HttpStatusCode code, string body, string? contentType)
    {
        Code = code;
        Body = body;
        ContentType = contentType;
        using var doc = JsonDocument.Parse(body);
        // The clone outlives doc, which is disposed when the constructor ends; reading the
        // uncloned element later would throw.
        Root = doc.RootElement.Clone();
    }

    public HttpStatusCode Code { get; }
    public string Body { get; }
    public string? ContentType { get; }
    public JsonElement Root { get; }

    public string Status => Text(Root, "status");
    public string Message => Text(Root, "message");
    /// <summary>
    /// Unlike Text, this throws when the member is missing, and First also throws when the array is
    /// empty.
    /// </summary>
    public JsonElement Data => Root.GetProperty("data");
    public JsonElement First => Data[0];

    public string this[string member] => Text(Root, member);

    /// <summary>
    /// Both {"id":7} and {"id":"7"} give 7; objects and arrays come back as raw JSON, so nested
    /// data can still be compared or parsed.
    /// </summary>
    public static string Text(JsonElement obj, string key) =>
        obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(key, out var v)
            ? v.ValueKind switch
            {
                JsonValueKind.String => v.GetString()!,
                JsonValueKind.Number or JsonValueKind.Object or JsonValueKind.Array => v.GetRawText(),
                JsonValueKind.True => "true",
                JsonValueKind.False => "false",
                _ => "",
            }
            : "";

    /// <summary>An array element as text, the way the app reads <c>data[0]</c>.</summary>
    public static string Text(JsonElement array, int index) =>
        array.ValueKind == JsonValueKind.Array && array.GetArrayLength() > index
            ? (array[index].ValueKind == JsonValueKind.String ? array[index].GetString()! : array[index].GetRawText())
            : "";

    public static bool TryInt(JsonElement array, int index, out int value) =>
        int.TryParse(Text(array, index), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// Throws on a missing member, because Text then gives an empty string; TryInt returns false
    /// instead.
    /// </summary>
    public static int Int(JsonElement obj, string key) => int.Parse(Text(obj, key), NumberStyles.Integer, CultureInfo.InvariantCulture);

    public static bool TryInt(JsonElement obj, string key, out int value) =>
        int.TryParse(Text(obj, key), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// The Float style takes a sign, a decimal point and an exponent but no thousands separator:
    /// "1.5e2" gives 150, "1,500" fails.
    /// </summary>
    public static bool TryDecimal(JsonElement obj, string key, out decimal value) =>
        decimal.TryParse(Text(obj, key), NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// A JSON null has the raw text null, which does not parse, so the result is false.
    /// </summary>
    public static bool TryDecimal(JsonElement value, out decimal result) =>
        decimal.TryParse(value.ValueKind == JsonValueKind.String ? value.GetString() : value.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out result);
}
