namespace Tarvelo.Wire;

/// <summary>"CARDS_INFO": a player's dealt hand, sent to that player alone.</summary>
/// <param name="Player">"PLAYER": whose hand it is.</param>
/// <param name="Cards">"CARDS": the 13 cards.</param>
public sealed record CardsInfoMessage(string Player, WireList<CardRecord> Cards) : InboundMessage(InboundTag.CARDS_INFO)
{
    internal override void WriteMembers(TableWriter w)
    {
        w.Text("PLAYER", Player);
        w.Cards("CARDS", Cards);
    }
}
