namespace Tarvelo.Wire;

/// <summary>
/// A card moving to or from a player: the toss ("TOSS_CARD"), a draw from the closed or the open
/// pile ("YOUR_NEW_CARD", "YOUR_DEAL_CARD"), a discard ("DROP_CARD") or the card laid to show ("FINISH_CARD").
/// </summary>
/// <remarks>The card record's five keys stand at the top level, after "PLAYER".</remarks>
public sealed record CardMoveMessage : InboundMessage
{
    internal static readonly TagFamily Tags = new(
        InboundTag.TOSS_CARD, InboundTag.YOUR_NEW_CARD, InboundTag.YOUR_DEAL_CARD, InboundTag.DROP_CARD, InboundTag.FINISH_CARD);

    public CardMoveMessage(string tag, string player, CardRecord card)
        : base(Tags.Check(tag, "card move"))
    {
        Player = player ?? "";
        Card = card;
    }

    /// <summary>"PLAYER": whose card it is.</summary>
    public string Player { get; init; }

    public CardRecord Card { get; init; }

    internal override void WriteMembers(TableWriter w)
    {
        w.Text("PLAYER", Player);
        Card.Write(w);
    }
}
