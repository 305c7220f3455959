using System.Text.Json;
using Tarvelo.Wire;

namespace Tarvelo.Api;

/// <summary>Shared steps of the record readers.</summary>
internal static class RecordReading
{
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

    public static JsonElement Member(JsonElement obj, string key) =>
        obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(key, out var v) ? v : default;
}

internal delegate bool TryReader<T>(JsonElement element, out T record);
