namespace Tarvelo.Wire;

/// <summary>"GAME_STATE": the table's phase, 0 to 11.</summary>
public sealed record GameStateMessage(WireInt Value) : InboundMessage(InboundTag.GAME_STATE)
{
    internal override void WriteMembers(TableWriter w) => w.Int("VALUE", Value);
}
