using System.Globalization;
using System.Text.Json;

namespace Tarvelo.Wire;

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

    internal string[] Cells() =>
        [Picture.ToString(CultureInfo.InvariantCulture), Flag.ToString(CultureInfo.InvariantCulture)];
}
