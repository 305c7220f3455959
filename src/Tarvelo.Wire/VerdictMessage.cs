namespace Tarvelo.Wire;

/// <summary>The server's verdict on a declaration ("VALID_DACLARATION", "INVALID_DACLARATION").</summary>
public sealed record VerdictMessage : InboundMessage
{
    internal static readonly TagFamily Tags = new(InboundTag.VALID_DACLARATION, InboundTag.INVALID_DACLARATION);

    public VerdictMessage(string tag, string player, string value)
        : base(Tags.Check(tag, "verdict"))
    {
        Player = player ?? "";
        Value = value ?? "";
    }

    /// <summary>"PLAYER": whose declaration was judged.</summary>
    public string Player { get; init; }

    /// <summary>"VALUE": the notice shown to that player.</summary>
    public string Value { get; init; }

    public bool IsValid => Tag == InboundTag.VALID_DACLARATION;

    internal override void WriteMembers(TableWriter w)
    {
        w.Text("PLAYER", Player);
        w.Text("VALUE", Value);
    }
}
