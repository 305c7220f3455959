namespace Tarvelo.Wire;

/// <summary>"TIME": the turn timer of the player whose turn it is.</summary>
/// <param name="Player">"PLAYER".</param>
/// <param name="TurnId">"TURN_ID": the turn this time belongs to.</param>
/// <param name="Value">"VALUE": seconds left.</param>
/// <param name="Limit">"LIMIT": seconds in all, positive.</param>
/// <param name="TimerType">"TIMER_TYPE": true in normal time, false in extra time.</param>
public sealed record TimeMessage(string Player, string TurnId, WireInt Value, WireInt Limit, WireFlag TimerType)
    : InboundMessage(InboundTag.TIME)
{
    internal static TimeMessage Read(WireRecord r) =>
        new(r.Text("PLAYER"), r.Text("TURN_ID"), r.Int("VALUE"), r.Int("LIMIT"), r.Flag("TIMER_TYPE"));

    internal override void WriteMembers(TableWriter w)
    {
        w.Text("PLAYER", Player);
        w.Text("TURN_ID", TurnId);
        w.Int("VALUE", Value);
        w.Int("LIMIT", Limit);
        w.Flag("TIMER_TYPE", TimerType);
    }
}
