namespace Tarvelo.Wire;

/// <summary>A move with one card of the hand: a discard ("MY_CARD") or the card laid to show ("DONE").</summary>
public sealed record CardRequest : OutboundMessage
{
    internal static readonly TagFamily Tags = new(OutboundTag.MY_CARD, OutboundTag.DONE);

    public CardRequest(string tag, WireInt value, string player)
        : base(Tags.Check(tag, "card request"))
    {
        Value = value;
        Player = player ?? "";
    }

    /// <summary>"VALUE": the card's id, the "INDEX" it arrived with.</summary>
    public WireInt Value { get; init; }

    /// <summary>"PLAYER".</summary>
    public string Player { get; init; }

    internal override void WriteMembers(TableWriter w)
    {
        w.Int("VALUE", Value);
        w.Text("PLAYER", Player);
    }
}
