using System.Text.Json;

namespace Tarvelo.Wire;

/// <summary>
/// One JSON object of a table message (the message itself or a nested row), read by the
/// value-as-text rule of <see cref="WireValue"/>.
/// </summary>
/// <remarks>
/// Every conversion is a Try method: false means the value did not convert and the handling of the
/// message stops there, with the steps already taken left done. Nothing here throws.
/// </remarks>
public readonly record struct WireRecord(JsonElement Element)
{
    /// <summary>The value as text; a missing key reads as the empty text.</summary>
    public string Text(string key) => WireValue.Text(Element, key);

    public WireInt Int(string key) => new(Text(key));

    public WireDecimal Decimal(string key) => new(Text(key));

    public WireFlag Flag(string key) => new(Text(key));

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

    /// <summary>True when <paramref name="key"/> holds an array.</summary>
    public bool IsArray(string key) => WireValue.TryArray(Element, key, out _);

    /// <summary>
    /// The array of <paramref name="key"/> read element by element; <paramref name="read"/> gives
    /// false for an element that ends the list there.
    /// </summary>
    public WireList<T> List<T>(string key, TryReadElement<T> read)
    {
        if (!WireValue.TryArray(Element, key, out var array))
        {
            return WireList<T>.Missing;
        }

        var items = new List<T>(array.GetArrayLength());
        foreach (var item in array.EnumerateArray())
        {
            if (!read(item, out var value))
            {
                return WireList<T>.Cut(items);
            }

            items.Add(value);
        }

        return WireList<T>.Of(items);
    }

    /// <summary>An array of objects, each read by <paramref name="read"/>; an element that is not an object ends the list.</summary>
    public WireList<T> Records<T>(string key, Func<WireRecord, T> read) =>
        List(key, (JsonElement e, out T value) =>
        {
            if (e.ValueKind != JsonValueKind.Object)
            {
                value = default!;
                return false;
            }

            value = read(new WireRecord(e));
            return true;
        });

    /// <summary>An array whose every element is read as text.</summary>
    public WireList<string> Texts(string key) =>
        List(key, (JsonElement e, out string value) =>
        {
            value = WireValue.AsText(e);
            return true;
        });

    /// <summary>An array of card records; an element that is not an object ends the list.</summary>
    /// <remarks>Each record decodes as far as its values convert (a card record never fails as a whole).</remarks>
    public WireList<CardRecord> Cards(string key) => Records(key, CardRecord.Read);

    /// <summary>This object read as one card record (keys at this level).</summary>
    public CardRecord Card() => CardRecord.Read(this);
}

/// <summary>Reads one element of a list; false ends the list at that element.</summary>
public delegate bool TryReadElement<T>(JsonElement element, out T value);
