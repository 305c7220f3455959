namespace Tarvelo.Wire;

/// <summary>A flag of a table message: the words true or false in any letter case, kept as sent.</summary>
public readonly record struct WireFlag(string Text)
{
    public string Text { get; } = Text ?? "";

    /// <summary>False for anything but the two words ("1", "yes" and "" do not convert).</summary>
    public bool TryGet(out bool value) => WireValue.TryBool(Text, out value);

    public bool? Value => TryGet(out var v) ? v : null;

    public static implicit operator WireFlag(bool value) => new(value ? "true" : "false");

    public override string ToString() => Text ?? "";
}
