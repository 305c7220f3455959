namespace Tarvelo.Wire;

/// <summary>"WINNER": the result pop-up for that player.</summary>
public sealed record WinnerMessage(string Player, string Title, string Value) : InboundMessage(InboundTag.WINNER)
{
    internal override void WriteMembers(TableWriter w)
    {
        w.Text("PLAYER", Player);
        w.Text("TITLE", Title);
        w.Text("VALUE", Value);
    }
}
