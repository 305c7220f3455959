using System.Globalization;

namespace Tarvelo.Wire;

/// <summary>A decimal value of a table message (a stake, a score), kept as the text that carried it.</summary>
public readonly record struct WireDecimal(string Text)
{
    public string Text { get; } = Text ?? "";

    /// <summary>False when the text is not a number with a full stop as decimal mark.</summary>
    public bool TryGet(out decimal value) => WireValue.TryDecimal(Text, out value);

    public decimal? Value => TryGet(out var v) ? v : null;

    public static implicit operator WireDecimal(decimal value) => new(value.ToString(CultureInfo.InvariantCulture));

    public override string ToString() => Text ?? "";
}
