using System.Text.Json;
using Tarvelo.Wire;

namespace Tarvelo.Api;

/// <summary>Shared steps of the record readers.</summary>
internal static class RecordReading
{
    public static readonly JsonElement EmptyArray = Parse("[]");
    public static readonly JsonElement EmptyObject = Parse("{}");

    /// <summary>
    /// Reads every element of an array in order and stops at the first one that does not read:
    /// the list then holds the records before it. Not an array reads as an empty list.
    /// </summary>
    public static bool ReadAll<T>(JsonElement array, TryReader<T> read, out List<T> records)
    {
        records = [];
        if (array.ValueKind != JsonValueKind.Array)
        {
            return array.ValueKind is JsonValueKind.Undefined or JsonValueKind.Null;
        }

        foreach (var e in array.EnumerateArray())
        {
            if (!read(e, out var r))
            {
                return false;
            }

            records.Add(r);
        }

        return true;
    }

    public static List<T> ReadAll<T>(JsonElement array, Func<JsonElement, T> read) =>
        array.ValueKind == JsonValueKind.Array ? array.EnumerateArray().Select(read).ToList() : [];

    /// <summary>A flag: the value reads as the integer 1; anything else, missing included, is no.</summary>
    public static bool Flag(JsonElement obj, string key) => WireValue.TryInt(obj, key, out var v) && v == 1;

    /// <summary>The member as sent; undefined when it is absent or <paramref name="obj"/> is not an object.</summary>
    public static JsonElement Member(JsonElement obj, string key)
    {
        if (obj.ValueKind != JsonValueKind.Object)
        {
            return default;
        }

        try
        {
            return obj.TryGetProperty(key, out var v) ? v : default;
        }
        catch (InvalidOperationException)
        {
            // A member name with an undecodable escape makes the lookup itself throw.
            return default;
        }
    }

    /// <summary>A detached copy of a list that is kept: an empty array when the value is missing or not an array.</summary>
    public static JsonElement ArrayOrEmpty(JsonElement value) =>
        value.ValueKind == JsonValueKind.Array ? value.Clone() : EmptyArray;

    /// <summary>A detached copy of a record that is kept: an empty object when the value is missing or not an object.</summary>
    public static JsonElement ObjectOrEmpty(JsonElement value) =>
        value.ValueKind == JsonValueKind.Object ? value.Clone() : EmptyObject;

    private static JsonElement Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return doc.RootElement.Clone();
    }
}

internal delegate bool TryReader<T>(JsonElement element, out T record);
