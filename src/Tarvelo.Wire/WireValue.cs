using System.Globalization;
using System.Text.Json;

namespace Tarvelo.Wire;

/// <summary>
/// Reads values of table messages and records the way the room server's peers expect: every value
/// is text, whatever JSON type carried it, and numbers and flags are converted from that text.
/// </summary>
public static class WireValue
{
    /// <summary>Deepest nesting read, the object itself counting as one level.</summary>
    public const int MaxDepth = 64;

    /// <summary>
    /// The value of <paramref name="key"/> as text: a string as it stands, a number as written,
    /// true/false as the words, an array or object as its JSON text; a missing key, a null or a
    /// non-object reads as the empty text.
    /// </summary>
    public static string Text(JsonElement obj, string key) =>
        TryGet(obj, key, out var v) ? AsText(v) : "";

    /// <remarks>
    /// A string holding an escaped lone surrogate cannot be decoded; it reads as the empty text
    /// rather than throwing. Objects from <see cref="TryParseObject"/> never hold one.
    /// </remarks>
    public static string AsText(JsonElement v)
    {
        try
        {
            return v.ValueKind switch
            {
                JsonValueKind.String => v.GetString() ?? "",
                JsonValueKind.Number => v.GetRawText(),
                JsonValueKind.True => "true",
                JsonValueKind.False => "false",
                JsonValueKind.Object or JsonValueKind.Array => v.GetRawText(),
                _ => "",
            };
        }
        catch (InvalidOperationException)
        {
            return "";
        }
    }

    /// <summary>Signed decimal int32, surrounding white space allowed.</summary>
    public static bool TryInt(string? text, out int value)
    {
        value = 0;
        return HasNoNul(text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>The words true or false in any letter case, surrounding white space allowed.</summary>
    public static bool TryBool(string? text, out bool value)
    {
        value = false;
        return HasNoNul(text) && bool.TryParse(text, out value);
    }

    /// <summary>A decimal number with a full stop as decimal mark.</summary>
    public static bool TryDecimal(string? text, out decimal value)
    {
        value = 0;
        return HasNoNul(text) && decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    public static bool TryInt(JsonElement obj, string key, out int value) => TryInt(Text(obj, key), out value);

    public static bool TryBool(JsonElement obj, string key, out bool value) => TryBool(Text(obj, key), out value);

    public static bool TryDecimal(JsonElement obj, string key, out decimal value) => TryDecimal(Text(obj, key), out value);

    /// <summary>
    /// A flag read as a JSON boolean rather than as text: the literals true/false, a string holding
    /// the word true or false (any letter case), and a missing key or null as false. Anything else
    /// (numbers, other words, arrays, objects) does not convert.
    /// </summary>
    public static bool TryJsonBool(JsonElement obj, string key, out bool value)
    {
        value = false;
        if (!TryGet(obj, key, out var v))
        {
            return true;
        }

        switch (v.ValueKind)
        {
            case JsonValueKind.True:
                value = true;
                return true;
            case JsonValueKind.False:
            case JsonValueKind.Null:
                return true;
            case JsonValueKind.String:
                return TryBool(AsText(v), out value);
            default:
                return false;
        }
    }

    /// <summary>Parses chat or reply text as a JSON object; anything else gives false, never an exception.</summary>
    /// <remarks>
    /// Text that cannot be carried as UTF-8 (a lone surrogate) and objects holding a string or name
    /// that cannot be decoded are refused here, so that no later read of the object can throw.
    /// </remarks>
    public static bool TryParseObject(string? text, out JsonElement obj)
    {
        obj = default;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = MaxDepth });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return false;
            }

            EnsureDecodable(doc.RootElement);

            obj = doc.RootElement.Clone();
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>The array value of <paramref name="key"/>; false when the key is missing or not an array.</summary>
    public static bool TryArray(JsonElement obj, string key, out JsonElement array)
    {
        if (TryGet(obj, key, out array) && array.ValueKind == JsonValueKind.Array)
        {
            return true;
        }

        array = default;
        return false;
    }

    // .NET's parsers skip trailing NUL characters; NUL is not white space, so it refuses the value.
    private static bool HasNoNul(string? text) => text is not null && !text.Contains('\0', StringComparison.Ordinal);

    private static bool TryGet(JsonElement obj, string key, out JsonElement value)
    {
        value = default;
        if (obj.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        try
        {
            return obj.TryGetProperty(key, out value);
        }
        catch (InvalidOperationException)
        {
            // A property name with an undecodable escape makes the lookup itself throw.
            value = default;
            return false;
        }
    }

    // Throws InvalidOperationException on the first undecodable string or name; the caller turns it into false.
    private static void EnsureDecodable(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    _ = p.Name;
                    EnsureDecodable(p.Value);
                }

                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray())
                {
                    EnsureDecodable(item);
                }

                break;
            case JsonValueKind.String:
                _ = e.GetString();
                break;
        }
    }
}
