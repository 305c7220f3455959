namespace Tarvelo.Wire;

/// <summary>A message about one player and nothing more ("DEALER", "LEAVE_TABLE", "REJOIN_CONFIRM", ...).</summary>
public sealed record PlayerMessage : InboundMessage
{
    internal static readonly TagFamily Tags = new(
        InboundTag.DEALER, InboundTag.LEAVE_EXTRA_CARD, InboundTag.FINAL_CARD, InboundTag.FINAL_CARD_DONE,
        InboundTag.REJOIN_CONFIRM, InboundTag.LEAVE_TABLE);

    public PlayerMessage(string tag, string player)
        : base(Tags.Check(tag, "player"))
    {
        Player = player ?? "";
    }

    /// <summary>"PLAYER": the user id.</summary>
    public string Player { get; init; }

    internal override void WriteMembers(TableWriter w) => w.Text("PLAYER", Player);
}
