namespace Tarvelo.Wire;

/// <summary>"TOSS_WINNER": who won the toss and plays first.</summary>
public sealed record TossWinnerMessage(string DisplayName) : InboundMessage(InboundTag.TOSS_WINNER)
{
    internal override void WriteMembers(TableWriter w) => w.Text("DISPLAY_NAME", DisplayName);
}
