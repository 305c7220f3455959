/*
 * Carries a player's score as a WireInt, whose text is written as a JSON string, not a number.
 */
namespace Tarvelo.Wire;

/// <summary>"TOTAL_POINT": a player's score and status.</summary>
public sealed record TotalPointMessage(string Player, WireInt Score, string StateString) : InboundMessage(InboundTag.TOTAL_POINT)
{
    internal override void WriteMembers(TableWriter w)
    {
        w.Text("PLAYER", Player);
        w.Int("SCORE", Score);
        w.Text("STATE_STRING", StateString);
    }
}
