using System.Text.Json;
using Tarvelo.Cards;

namespace Tarvelo.Table;

/// <summary>
/// One JSON object of a table message (the message itself or a nested row), read by the
/// value-as-text rule of <see cref="WireValue"/>.
/// </summary>
/// <remarks>
/// Every conversion is a Try method: false means the value did not convert and the handling of the
/// message stops there, with the steps already taken left done. Nothing here throws.
/// List readers give, on false, the entries read before the one that failed.
/// </remarks>
public readonly record struct WireRecord(JsonElement Element)
{
    /// <summary>The value as text; a missing key reads as the empty text.</summary>
    public string Text(string key) => WireValue.Text(Element, key);

    public bool TryInt(string key, out int value) => WireValue.TryInt(Element, key, out value);

    /// <summary>The words true or false in any letter case.</summary>
    public bool TryBool(string key, out bool value) => WireValue.TryBool(Element, key, out value);

    public bool TryDecimal(string key, out decimal value) => WireValue.TryDecimal(Element, key, out value);

    /// <inheritdoc cref="WireValue.TryJsonBool"/>
    public bool TryJsonBool(string key, out bool value) => WireValue.TryJsonBool(Element, key, out value);

    /// <summary>True when the value of <paramref name="key"/> is exactly <paramref name="userId"/>.</summary>
    /// <remarks>An empty id names nobody: without it, every message lacking the key would be "mine".</remarks>
    public bool IsMe(string key, string? userId) => IsUser(Text(key), userId);

    /// <summary>True when <paramref name="text"/> is exactly the non-empty <paramref name="userId"/>.</summary>
    public static bool IsUser(string? text, string? userId) =>
        !string.IsNullOrEmpty(userId) && string.Equals(text, userId, StringComparison.Ordinal);

    /// <summary>An array of objects; false when the key is missing, not an array, or an element is not an object.</summary>
    public bool TryRecords(string key, out IReadOnlyList<WireRecord> records)
    {
        var list = new List<WireRecord>();
        records = list;
        if (!WireValue.TryArray(Element, key, out var array))
        {
            return false;
        }

        foreach (var item in array.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object)
            {
                return false;
            }

            list.Add(new WireRecord(item));
        }

        return true;
    }

    /// <summary>An array whose every element is read as text; false when the key is missing or not an array.</summary>
    public bool TryTexts(string key, out IReadOnlyList<string> texts)
    {
        var list = new List<string>();
        texts = list;
        if (!WireValue.TryArray(Element, key, out var array))
        {
            return false;
        }

        foreach (var item in array.EnumerateArray())
        {
            list.Add(WireValue.AsText(item));
        }

        return true;
    }

    /// <summary>An array of card records; false when the key is missing, not an array, or an element is not an object.</summary>
    /// <remarks>Each record decodes as far as its values convert (a card record never fails as a whole).</remarks>
    public bool TryCards(string key, out IReadOnlyList<CardSet> cards)
    {
        var ok = TryRecords(key, out var records);
        cards = records.Select(r => new CardSet(r.Element)).ToList();
        return ok;
    }

    /// <summary>This object read as one card record (keys at this level).</summary>
    public CardSet Card() => new(Element);
}
