using System.Diagnostics.CodeAnalysis;
using Tarvelo.Cards;
using Tarvelo.Realtime;

namespace Tarvelo.Table;

/// <summary>
/// One inbound table message: the chat text (a JSON object whose kind is the text of "TAG") and the
/// sender name the realtime service gave it (the room id, or in a tournament a cell or tournament id).
/// </summary>
/// <remarks>
/// Every value is read as text and converted where a number or flag is needed. A conversion that
/// fails returns false: the handler stops there and keeps what it already did. Nothing here throws.
/// </remarks>
public sealed class TableMessage
{
    /// <summary>Longer chat texts are refused unread; the largest real message is a few kilobytes.</summary>
    public const int MaxTextLength = 256 * 1024;

    private TableMessage(WireRecord body, string sender)
    {
        Body = body;
        Sender = sender;
    }

    /// <summary>The top-level object.</summary>
    public WireRecord Body { get; }

    public string Sender { get; }

    public string Tag => Body.Text("TAG");

    /// <summary>False for anything that is not one JSON object of sane size and depth; never throws.</summary>
    public static bool TryParse(string? text, string? sender, [NotNullWhen(true)] out TableMessage? message)
    {
        message = null;
        if (text is null || text.Length > MaxTextLength || !WireValue.TryParseObject(text, out var obj))
        {
            return false;
        }

        message = new TableMessage(new WireRecord(obj), sender ?? "");
        return true;
    }

    /// <summary>The value as text; a missing key reads as the empty text.</summary>
    public string Text(string key) => Body.Text(key);

    public bool TryInt(string key, out int value) => Body.TryInt(key, out value);

    /// <summary>The words true or false in any letter case (e.g. "TIMER_TYPE", "FINAL").</summary>
    public bool TryBool(string key, out bool value) => Body.TryBool(key, out value);

    public bool TryDecimal(string key, out decimal value) => Body.TryDecimal(key, out value);

    /// <summary>True when <paramref name="key"/> holds exactly this user id; an empty id is nobody.</summary>
    public bool IsMe(string key, string? userId) => Body.IsMe(key, userId);

    /// <summary>True when <paramref name="key"/> names the session's own user (<see cref="GameManager.UserName"/>).</summary>
    public bool IsMe(string key, GameManager session) => Body.IsMe(key, session?.UserName);

    /// <summary>The card record at the top level of a card-bearing message ("OPEN_CARD", "DROP_CARD", ...).</summary>
    public CardSet Card() => Body.Card();

    /// <summary>"CARDS" as card records ("CARDS_INFO").</summary>
    public bool TryCards(out IReadOnlyList<CardSet> cards) => Body.TryCards("CARDS", out cards);

    /// <summary>"ROOM_DATA" of "ROOM_INFO": the seat entries.</summary>
    public bool TryRoomData(out IReadOnlyList<SeatEntry> seats)
    {
        var ok = Body.TryRecords("ROOM_DATA", out var records);
        seats = records.Select(r => new SeatEntry(r)).ToList();
        return ok;
    }

    /// <summary>"CARDS" of "PLAYER_DISCARD": the discard list, ending at the first entry that does not convert.</summary>
    public bool TryDiscards(out IReadOnlyList<DiscardEntry> entries)
    {
        if (!WireValue.TryArray(Body.Element, "CARDS", out var array))
        {
            entries = [];
            return false;
        }

        return DiscardEntry.TryReadList(array, out entries);
    }

    /// <summary>"RESULT": the message read as one result row.</summary>
    public ResultRow AsResultRow() => new(Body);

    /// <summary>"DATA" of "SPLIT_RESULT": the split rows ("FINAL" is read with <see cref="TryBool"/>).</summary>
    public bool TrySplitRows(out IReadOnlyList<SplitEntry> rows)
    {
        var ok = Body.TryRecords("DATA", out var records);
        rows = records.Select(r => new SplitEntry(r)).ToList();
        return ok;
    }

    /// <summary>An array read element by element as text ("PLAYER_DATA" of "TABLE_INFO").</summary>
    public bool TryTexts(string key, out IReadOnlyList<string> texts) => Body.TryTexts(key, out texts);
}
