namespace Tarvelo.Wire;

/// <summary>A line of the server's text for the table ("PLAYER_WAITING", "START_DEAL", "RESULT_MESSAGE", "SPLIT_MESSAGE").</summary>
public sealed record RoomLineMessage : InboundMessage
{
    internal static readonly TagFamily Tags = new(
        InboundTag.PLAYER_WAITING, InboundTag.START_DEAL, InboundTag.RESULT_MESSAGE, InboundTag.SPLIT_MESSAGE);

    public RoomLineMessage(string tag, string roomMessage)
        : base(Tags.Check(tag, "room line"))
    {
        RoomMessage = roomMessage ?? "";
    }

    /// <summary>"ROOM_MESSAGE": shown as sent ("SPLIT_MESSAGE" carries a count of seconds).</summary>
    public string RoomMessage { get; init; }

    internal override void WriteMembers(TableWriter w) => w.Text("ROOM_MESSAGE", RoomMessage);
}
