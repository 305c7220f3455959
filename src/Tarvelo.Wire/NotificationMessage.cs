namespace Tarvelo.Wire;

/// <summary>"NOTIFICATION": a notice for one player, or with "PLAYER" "-1" for the whole table.</summary>
public sealed record NotificationMessage(string Player, string Message) : InboundMessage(InboundTag.NOTIFICATION)
{
    /// <summary>"PLAYER" of a notice for the whole table.</summary>
    public const string WholeTable = "-1";

    public bool IsForWholeTable => Player == WholeTable;

    internal override void WriteMembers(TableWriter w)
    {
        w.Text("PLAYER", Player);
        w.Text("MESSAGE", Message);
    }
}
