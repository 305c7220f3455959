using System.Globalization;
using System.Text.Json;

namespace Tarvelo.Table;

/// <summary>
/// Reads values of table messages and records the way the room server's peers expect: every value
/// is text, whatever JSON type carried it, and numbers and flags are converted from that text.
/// </summary>
public static class WireValue
{
    /// <summary>
    /// The value of <paramref name="key"/> as text: a string as it stands, a number as written,
    /// true/false as the words, an array or object as its JSON text; a missing key, a null or a
    /// non-object reads as the empty text.
    /// </summary>
    public static string Text(JsonElement obj, string key)
    {
        if (obj.ValueKind != JsonValueKind.Object || !obj.TryGetProperty(key, out var v))
        {
            return "";
        }

        return AsText(v);
    }

    public static string AsText(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString() ?? "",
        JsonValueKind.Number => v.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Object or JsonValueKind.Array => v.GetRawText(),
        _ => "",
    };

    /// <summary>Signed decimal int32, surrounding white space allowed.</summary>
    public static bool TryInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>The words true or false in any letter case, surrounding white space allowed.</summary>
    public static bool TryBool(string text, out bool value) => bool.TryParse(text, out value);

    /// <summary>A decimal number with a full stop as decimal mark.</summary>
    public static bool TryDecimal(string text, out decimal value) =>
        decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    public static bool TryInt(JsonElement obj, string key, out int value) => TryInt(Text(obj, key), out value);

    public static bool TryBool(JsonElement obj, string key, out bool value) => TryBool(Text(obj, key), out value);

    /// <summary>Parses chat or reply text as a JSON object; anything else gives false, never an exception.</summary>
    public static bool TryParseObject(string? text, out JsonElement obj)
    {
        obj = default;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 64 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return false;
            }

            obj = doc.RootElement.Clone();
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>The array value of <paramref name="key"/>; false when the key is missing or not an array.</summary>
    public static bool TryArray(JsonElement obj, string key, out JsonElement array)
    {
        if (obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(key, out array) && array.ValueKind == JsonValueKind.Array)
        {
            return true;
        }

        array = default;
        return false;
    }
}
