using System.Globalization;

namespace Tarvelo.Wire;

/// <summary>An integer value of a table message, kept as the text that carried it.</summary>
/// <remarks>
/// The receiver converts only when it needs the number, so a value that does not convert stops the
/// handling exactly where it is used, and a text shown "as sent" stays as sent.
/// </remarks>
public readonly record struct WireInt(string Text)
{
    public string Text { get; } = Text ?? "";

    /// <summary>False when the text is not a signed decimal int32 (white space around it allowed).</summary>
    public bool TryGet(out int value) => WireValue.TryInt(Text, out value);

    /// <summary>The number, or null when the text does not convert.</summary>
    public int? Value => TryGet(out var v) ? v : null;

    public static implicit operator WireInt(int value) => new(value.ToString(CultureInfo.InvariantCulture));

    public override string ToString() => Text ?? "";
}
