namespace Tarvelo.Wire;

/// <summary>"TOURNAMENT_TIMER": the countdown on the tournament's waiting panel, shown as sent.</summary>
public sealed record TournamentTimerMessage(string Value) : InboundMessage(InboundTag.TOURNAMENT_TIMER)
{
    internal override void WriteMembers(TableWriter w) => w.Text("VALUE", Value);
}
