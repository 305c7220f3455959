namespace Tarvelo.Wire;

/// <summary>"GROUP_INFO": the server's verdict on one of a player's groups; the client judges its own groups instead.</summary>
/// <param name="Player">"PLAYER".</param>
/// <param name="GroupNumber">"GROUP_NUMBER".</param>
/// <param name="Value">"VALUE": 1 to 4, the group's kind.</param>
public sealed record GroupInfoMessage(string Player, WireInt GroupNumber, WireInt Value) : InboundMessage(InboundTag.GROUP_INFO)
{
    internal override void WriteMembers(TableWriter w)
    {
        w.Text("PLAYER", Player);
        w.Int("GROUP_NUMBER", GroupNumber);
        w.Int("VALUE", Value);
    }
}
