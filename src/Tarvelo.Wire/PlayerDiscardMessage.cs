namespace Tarvelo.Wire;

/// <summary>"PLAYER_DISCARD": a player's discards so far.</summary>
/// <param name="PlayerId">"PLAYER_ID".</param>
/// <param name="Cards">"CARDS": the discard entries; the list ends at the first entry that does not convert.</param>
public sealed record PlayerDiscardMessage(string PlayerId, WireList<DiscardEntry> Cards) : InboundMessage(InboundTag.PLAYER_DISCARD)
{
    internal override void WriteMembers(TableWriter w)
    {
        w.Text("PLAYER_ID", PlayerId);
        w.Rows("CARDS", Cards, static e => e.Cells());
    }
}
