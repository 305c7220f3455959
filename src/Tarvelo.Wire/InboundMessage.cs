using System.Diagnostics.CodeAnalysis;

namespace Tarvelo.Wire;

/// <summary>
/// A table message the room server sends to a client. Each kind is a record of its own (or of a
/// shape shared by several tags, which then carries the tag); <see cref="TryRead"/> decodes any of
/// them, <see cref="ToJson"/> writes one.
/// </summary>
/// <remarks>
/// Values are kept as the text that carried them (<see cref="WireInt"/>, <see cref="WireFlag"/>,
/// <see cref="WireDecimal"/>) and converted where the receiver needs them, so that a value that
/// does not convert stops the handling exactly where it is used.
/// </remarks>
public abstract record InboundMessage
{
    private protected InboundMessage(string tag) => Tag = tag;

    /// <summary>Longer texts are refused unread; the largest real message is a few kilobytes.</summary>
    public const int MaxTextLength = 256 * 1024;

    /// <summary>The message's kind, spelled as on the wire (<see cref="InboundTag"/>).</summary>
    public string Tag { get; }

    /// <summary>
    /// Decodes chat text; false for anything that is not one JSON object of sane size and depth,
    /// and for a tag the client does not know. Never throws.
    /// </summary>
    public static bool TryRead(string? text, [NotNullWhen(true)] out InboundMessage? message)
    {
        message = null;
        if (text is null || text.Length > MaxTextLength || !WireValue.TryParseObject(text, out var obj))
        {
            return false;
        }

        message = Read(new WireRecord(obj));
        return message is not null;
    }

    /// <summary>Compact JSON: "TAG", then the members in their documented order.</summary>
    public string ToJson() => TableWriter.Write(Tag, WriteMembers, cell: null);

    internal abstract void WriteMembers(TableWriter w);

    private static InboundMessage? Read(WireRecord r)
    {
        var tag = r.Text("TAG");
        switch (tag)
        {
            case InboundTag.ROOM_INFO: return RoomInfoMessage.Read(r);
            case InboundTag.TABLE_INFO: return new TableInfoMessage(r.Texts("PLAYER_DATA"), r.Text("TABLE_ID"));
            case InboundTag.NEW_CELL: return new NewCellMessage(r.Text("PLAYER"), r.Text("CELL"));
            case InboundTag.GAME_STATE: return new GameStateMessage(r.Int("VALUE"));
            case InboundTag.TOSS_WINNER: return new TossWinnerMessage(r.Text("DISPLAY_NAME"));
            case InboundTag.CARDS_INFO: return new CardsInfoMessage(r.Text("PLAYER"), r.Cards("CARDS"));
            case InboundTag.TURN: return new TurnMessage(r.Text("PLAYER"), r.Text("TURN_ID"));
            case InboundTag.TIME: return TimeMessage.Read(r);
            case InboundTag.PLAYER_DISCARD:
                return new PlayerDiscardMessage(r.Text("PLAYER_ID"), r.List<DiscardEntry>("CARDS", DiscardEntry.TryRead));
            case InboundTag.TOTAL_POINT: return new TotalPointMessage(r.Text("PLAYER"), r.Int("SCORE"), r.Text("STATE_STRING"));
            case InboundTag.RESULT: return new ResultMessage(ResultRow.Read(r));
            case InboundTag.WINNER: return new WinnerMessage(r.Text("PLAYER"), r.Text("TITLE"), r.Text("VALUE"));
            case InboundTag.SPLIT_RESULT: return new SplitResultMessage(r.Records("DATA", SplitEntry.Read), r.Flag("FINAL"));
            case InboundTag.SHOW_REJOIN_BUTTON: return new ShowRejoinButtonMessage(r.Text("TITLE"), r.Text("VALUE"));
            case InboundTag.NOTIFICATION: return new NotificationMessage(r.Text("PLAYER"), r.Text("MESSAGE"));
            case InboundTag.TOURNAMENT_TIMER: return new TournamentTimerMessage(r.Text("VALUE"));
            case InboundTag.GROUP_INFO: return new GroupInfoMessage(r.Text("PLAYER"), r.Int("GROUP_NUMBER"), r.Int("VALUE"));
            case InboundTag.DEAL_COMMIT: return new DealCommitMessage(r.Int("DEAL"), r.Text("HASH"));
            case InboundTag.DEAL_REVEAL: return new DealRevealMessage(r.Int("DEAL"), r.Text("ORDER"), r.Text("SALT"));
        }

        if (SignalMessage.Tags.Contains(tag))
        {
            return new SignalMessage(tag);
        }

        if (PlayerMessage.Tags.Contains(tag))
        {
            return new PlayerMessage(tag, r.Text("PLAYER"));
        }

        if (RoomLineMessage.Tags.Contains(tag))
        {
            return new RoomLineMessage(tag, r.Text("ROOM_MESSAGE"));
        }

        if (CardMessage.Tags.Contains(tag))
        {
            return new CardMessage(tag, r.Card());
        }

        if (CardMoveMessage.Tags.Contains(tag))
        {
            return new CardMoveMessage(tag, r.Text("PLAYER"), r.Card());
        }

        if (DeclarePromptMessage.Tags.Contains(tag))
        {
            return new DeclarePromptMessage(tag, r.Text("PLAYER"), r.Text("VALUE"), r.Int("TIME"));
        }

        if (VerdictMessage.Tags.Contains(tag))
        {
            return new VerdictMessage(tag, r.Text("PLAYER"), r.Text("VALUE"));
        }

        return null;
    }
}
