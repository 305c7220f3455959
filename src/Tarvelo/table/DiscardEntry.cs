using System.Text.Json;

namespace Tarvelo.Table;

/// <summary>One entry of a player's discard list: [picture code, flag].</summary>
public readonly record struct DiscardEntry(int Picture, int Flag)
{
    /// <summary>Only entries flagged 1 are drawn in the discard list.</summary>
    public bool IsShown => Flag == 1;

    /// <summary>An array of at least two values, both integers (as numbers or as text); extra values are ignored.</summary>
    public static bool TryRead(JsonElement entry, out DiscardEntry value)
    {
        value = default;
        if (entry.ValueKind != JsonValueKind.Array || entry.GetArrayLength() < 2)
        {
            return false;
        }

        if (!WireValue.TryInt(WireValue.AsText(entry[0]), out var picture)
            || !WireValue.TryInt(WireValue.AsText(entry[1]), out var flag))
        {
            return false;
        }

        value = new DiscardEntry(picture, flag);
        return true;
    }

    /// <summary>Reads a whole discard list; false at the first entry that does not convert, which ends the list there.</summary>
    public static bool TryReadList(JsonElement list, out IReadOnlyList<DiscardEntry> entries)
    {
        var read = new List<DiscardEntry>();
        entries = read;
        if (list.ValueKind != JsonValueKind.Array)
        {
            return false;
        }

        foreach (var item in list.EnumerateArray())
        {
            if (!TryRead(item, out var entry))
            {
                return false;
            }

            read.Add(entry);
        }

        return true;
    }
}
