namespace Tarvelo.Wire;

/// <summary>"NEW_CELL": the player's cell inside a tournament room.</summary>
public sealed record NewCellMessage(string Player, string Cell) : InboundMessage(InboundTag.NEW_CELL)
{
    internal override void WriteMembers(TableWriter w)
    {
        w.Text("PLAYER", Player);
        w.Text("CELL", Cell);
    }
}
