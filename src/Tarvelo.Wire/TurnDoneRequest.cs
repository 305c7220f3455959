namespace Tarvelo.Wire;

/// <summary>"TURN_REQUEST_DONE": the player's answer to a "TURN" naming them.</summary>
public sealed record TurnDoneRequest() : OutboundMessage(OutboundTag.TURN_REQUEST_DONE)
{
    internal override void WriteMembers(TableWriter w)
    {
    }
}
