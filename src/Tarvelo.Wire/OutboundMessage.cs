using System.Diagnostics.CodeAnalysis;

namespace Tarvelo.Wire;

/// <summary>
/// A table message a client sends to the room server. Each shape is a record; <see cref="ToJson"/>
/// writes it with "CELL" last, <see cref="TryRead"/> decodes one on the server's side.
/// </summary>
/// <remarks>
/// Every value goes out as a JSON string (the hand report's "VALUE" as an array of strings). The
/// reader takes any JSON object with these members, reading each value as text.
/// </remarks>
public abstract record OutboundMessage
{
    /// <summary>The cell of a player who has none, as always outside tournaments.</summary>
    public const string NoCell = "0";

    private protected OutboundMessage(string tag) => Tag = tag;

    /// <summary>The message's kind (<see cref="OutboundTag"/>).</summary>
    public string Tag { get; }

    /// <summary>"CELL": the sender's cell in a tournament room; <see cref="NoCell"/> when there is none.</summary>
    public string Cell { get; init; } = NoCell;

    /// <summary>Decodes chat text from a client; false for anything but one JSON object of sane size and depth with a known tag.</summary>
    public static bool TryRead(string? text, [NotNullWhen(true)] out OutboundMessage? message)
    {
        message = null;
        if (text is null || text.Length > InboundMessage.MaxTextLength || !WireValue.TryParseObject(text, out var obj))
        {
            return false;
        }

        var r = new WireRecord(obj);
        var tag = r.Text("TAG");
        message = tag switch
        {
            OutboundTag.GAME_REQUEST or OutboundTag.CALL_CELL => new DisplayNameRequest(tag, r.Text("DISPLAY_NAME")),
            OutboundTag.TURN_REQUEST_DONE => new TurnDoneRequest(),
            OutboundTag.MY_CARD or OutboundTag.DONE => new CardRequest(tag, r.Int("VALUE"), r.Text("PLAYER")),
            OutboundTag.UPDATE_CARD => new ArrangementRequest(r.Texts("VALUE")),
            _ when PlayerRequest.Tags.Contains(tag) => new PlayerRequest(tag, r.Text("PLAYER")),
            _ => null,
        };
        if (message is null)
        {
            return false;
        }

        message = message with { Cell = r.Text("CELL") };
        return true;
    }

    /// <summary>Compact JSON: "TAG", the members in their documented order, then "CELL".</summary>
    public string ToJson() => TableWriter.Write(Tag, WriteMembers, Cell ?? "");

    internal abstract void WriteMembers(TableWriter w);
}
