namespace Tarvelo.Wire;

/// <summary>"TURN": the turn moves to a player.</summary>
public sealed record TurnMessage(string Player, string TurnId) : InboundMessage(InboundTag.TURN)
{
    internal override void WriteMembers(TableWriter w)
    {
        w.Text("PLAYER", Player);
        w.Text("TURN_ID", TurnId);
    }
}
