namespace Tarvelo.Wire;

/// <summary>A request that carries only the sender's user id ("REQUEST_NEW_CARD", "DROP", "LEAVE_ROOM", ...).</summary>
public sealed record PlayerRequest : OutboundMessage
{
    internal static readonly TagFamily Tags = new(
        OutboundTag.REQUEST_NEW_CARD, OutboundTag.REQUEST_DEAL_CARD, OutboundTag.FINAL_CARD, OutboundTag.FINAL_CARD_DONE,
        OutboundTag.DROP, OutboundTag.GAME_INFO, OutboundTag.CHECK_SPLIT_AMOUNT, OutboundTag.ACCEPT_SPLIT,
        OutboundTag.DECLINE_SPLIT, OutboundTag.RE_JOIN, OutboundTag.LEAVE_ROOM);

    public PlayerRequest(string tag, string player)
        : base(Tags.Check(tag, "player request"))
    {
        Player = player ?? "";
    }

    /// <summary>"PLAYER": the user's id, the name the client connected with.</summary>
    public string Player { get; init; }

    internal override void WriteMembers(TableWriter w) => w.Text("PLAYER", Player);
}
