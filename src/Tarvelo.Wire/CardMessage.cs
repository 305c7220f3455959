namespace Tarvelo.Wire;

/// <summary>A card laid on the table for all: the cut joker ("JOKER_CARD") or the open card ("OPEN_CARD").</summary>
/// <remarks>The card record's five keys stand at the top level, beside "TAG".</remarks>
public sealed record CardMessage : InboundMessage
{
    internal static readonly TagFamily Tags = new(InboundTag.JOKER_CARD, InboundTag.OPEN_CARD);

    public CardMessage(string tag, CardRecord card)
        : base(Tags.Check(tag, "card"))
    {
        Card = card;
    }

    public CardRecord Card { get; init; }

    internal override void WriteMembers(TableWriter w) => Card.Write(w);
}
