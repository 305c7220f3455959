/*
 * Answers what a connected session asks about rooms: chatting, joining by id or by properties,
 * creating, and asking one room to act, as for subscribe and leave. HandleAsync picks the handler;
 * each first checks the frame's fields, and the join and create handlers then ask whether the user
 * may play for cash. A join next gets its ticket from TicketAsync, which may hold a seat in the
 * ledger, so that step comes after the cheaper refusals and just before the room's JoinAsync.
 * Refusals go back from here with the request's number, while a successful join, subscribe or
 * leave sends nothing here: the room was given that number.
 */
using System.Text;
using System.Text.Json;
using Tarvelo.Wire;

namespace Tarvelo.Server.Rooms;

public sealed partial class RoomServer
{
    private const string CreatingTooFastText = "You are opening tables too quickly. Please wait a minute and try again.";
    private const string TooManyUnjoinedText = "Your open tables are still waiting for players. Please play at one of them first.";

    /// <summary>
    /// Runs to its end without an await, because data is a span over the received frame and cannot
    /// outlive the call.
    /// </summary>
    private void SendChat(RoomConnection c, UserSession s, ClientFrame f, ReadOnlySpan<byte> data)
    {
        if (!f.HasText)
        {
            c.TrySend(ServerFrames.Error(f.Req, ResultCodes.BadRequest, Protocol.Reasons.BadField, "\"text\" is required."));
            return;
        }

        if (s.Joined is not { } room)
        {
            c.TrySend(ServerFrames.Error(f.Req, ResultCodes.NotAllowed, Protocol.Reasons.NotInRoom, "Join a room first."));
            return;
        }

        // The parser leaves offsets instead of a string, so this slice is right only for the same
        // bytes that f was parsed from.
        var text = data.Slice(f.TextStart, f.TextLength);
        if (f.TextEscaped && !JsonEscapes.SurrogatesArePaired(text))
        {
            c.TrySend(ServerFrames.Error(f.Req, ResultCodes.BadRequest, Protocol.Reasons.BadField, "\"text\" holds a lone surrogate escape."));
            return;
        }

        Outcome outcome;
        if (room.IsTable)
        {
            // At a table the text is a message for the server; anything else is nobody's business.
            if (!OutboundMessage.TryRead(Unescaped(text, f.TextEscaped), out var message))
            {
                // Returns without an answer, even when the frame carries a request number.
                return;
            }

            outcome = room.PostTableMessage(s, message);
        }
        else
        {
            // The text goes in raw, with its escapes as the client wrote them, while the sender's
            // part comes from the session and not from the frame.
            outcome = room.PostChat(s, ChatFrame.Build(room.ChatPrefix, s.ChatUserPart, text));
        }

        if (!outcome.Succeeded)
        {
            c.TrySend(ServerFrames.Error(f.Req, outcome.Code, outcome.Reason!, "The chat was not delivered."));
        }
    }

    /// <summary>
    /// Joins the room the client names. Both gates, cash and ticket, are decided by the room's own
    /// properties, not by anything in the frame.
    /// </summary>
    private async Task JoinByIdAsync(RoomConnection c, UserSession s, ClientFrame f)
    {
        const string done = "join-room-done";
        if (string.IsNullOrEmpty(f.Room))
        {
            c.TrySend(ServerFrames.RoomResult(done, f.Req, ResultCodes.BadRequest, Protocol.Reasons.BadField, f.Room));
            return;
        }

        // An id that is not found is not answered here: null skips both gates below and ends as
        // Outcome.Gone.
        var room = _rooms.Find(f.Room);
        if (room is not null && CashTables.IsCash(room.Properties) && await CashRefusalAsync(s).ConfigureAwait(false) is { } refused)
        {
            c.TrySend(ServerFrames.RoomResult(done, f.Req, refused.Code, refused.Reason, f.Room, refused.Message));
            return;
        }

        // Stays null for a room that is no table; JoinAsync then gets no profile and no seat.
        TableTicket? ticket = null;
        if (room is { IsTable: true })
        {
            (ticket, var refusal) = await TicketAsync(room, s).ConfigureAwait(false);
            if (refusal is { } no)
            {
                c.TrySend(ServerFrames.RoomResult(done, f.Req, no.Code, no.Reason, f.Room, no.Message));
                return;
            }
        }

        // The room may have changed during the awaits above, so the outcome of JoinAsync decides,
        // not what Find returned.
        var outcome = room is not null ? await room.JoinAsync(s, f.Req, ticket).ConfigureAwait(false) : Outcome.Gone;
        if (!outcome.Succeeded)
        {
            c.TrySend(ServerFrames.RoomResult(done, f.Req, outcome.Code, outcome.Reason, f.Room));
        }
    }

    /// <summary>
    /// Looks for a room that matches the wanted properties and joins the first one that takes the
    /// user. The candidates are only a snapshot, so a room that has filled or closed is passed over
    /// and the list is drawn again, for three rounds at most.
    /// </summary>
    private async Task JoinByPropertiesAsync(RoomConnection c, UserSession s, ClientFrame f)
    {
        const string done = "join-room-done";
        // Missing properties count as an empty set, which passes PropertiesFit.
        var wanted = f.Props ?? [];
        if (!PropertiesFit(wanted))
        {
            c.TrySend(ServerFrames.RoomResult(done, f.Req, ResultCodes.BadRequest, Protocol.Reasons.BadField, ""));
            return;
        }

        // Asking for a cash table by its properties is answered at once; a looser request may still
        // match one, and those are passed over for a user who may not sit at them.
        var askedForCash = CashTables.IsCash(wanted);
        if (askedForCash && await CashRefusalAsync(s).ConfigureAwait(false) is { } refused)
        {
            c.TrySend(ServerFrames.RoomResult(done, f.Req, refused.Code, refused.Reason, "", refused.Message));
            return;
        }

        // Three states: true is allowed, false is refused, null is not asked yet. A request for
        // cash that gets this far has passed the check, so it starts at true.
        bool? mayPlayCash = askedForCash ? true : null;

        // A room this user already sits in offers no new seat.
        var mine = s.Rooms();
        for (var round = 0; round < 3; round++)
        {
            // The filter reads mayPlayCash as it stands at the call. In the first round it is null
            // or true, so cash rooms are listed; once a check has set it to false, later rounds
            // leave them out and their places go to other rooms.
            var candidates = _rooms.Candidates(wanted,
                room => Array.IndexOf(mine, room) >= 0 || (mayPlayCash == false && CashTables.IsCash(room.Properties)), CandidatesPerRound);
            if (candidates.Count == 0)
            {
                // Nothing is left to try, so further rounds are skipped and the answer is NoMatch.
                break;
            }

            foreach (var room in candidates)
            {
                // Reached with null or false only. With candidates cash, cash, plain and a refused
                // user, the first asks the validator, the second is skipped on the stored false,
                // and the plain room is tried.
                if (mayPlayCash != true && CashTables.IsCash(room.Properties))
                {
                    // Asks at most once per request. A check that failed also gives a refusal, so
                    // it counts as false.
                    mayPlayCash ??= await CashRefusalAsync(s).ConfigureAwait(false) is null;
                    if (mayPlayCash == false)
                    {
                        continue;
                    }
                }

                // Taken anew for each room, since a seat hold names one table.
                TableTicket? ticket = null;
                if (room.IsTable)
                {
                    (ticket, var refusal) = await TicketAsync(room, s).ConfigureAwait(false);
                    if (refusal is { } no)
                    {
                        // Tables matched by the same properties ask the same of a seat.
                        c.TrySend(ServerFrames.RoomResult(done, f.Req, no.Code, no.Reason, "", no.Message));
                        return;
                    }
                }

                var outcome = await room.JoinAsync(s, f.Req, ticket).ConfigureAwait(false);
                if (outcome.Succeeded)
                {
                    return;
                }

                // Filled or closed since it was listed: try the next one.
                if (outcome.Code is not (ResultCodes.RoomFull or ResultCodes.NotFound))
                {
                    // Any other failure ends the search, and this answer names the room that gave
                    // it.
                    c.TrySend(ServerFrames.RoomResult(done, f.Req, outcome.Code, outcome.Reason, room.Id));
                    return;
                }
            }
        }

        // Reached when no candidates were left or when three rounds found no room to join,
        // including when cash rooms were passed over.
        c.TrySend(ServerFrames.RoomResult(done, f.Req, ResultCodes.NotFound, Protocol.Reasons.NoMatch, ""));
    }

    /// <summary>
    /// Creates a room for the user. No join runs here, so the creator is not seated by this method.
    /// </summary>
    private async Task CreateRoomAsync(RoomConnection c, UserSession s, ClientFrame f)
    {
        const string done = "create-room-done";
        var props = f.Props ?? [];
        // Name and owner must be non-empty and max must lie in 1 to MaxUsersPerRoom, both ends
        // allowed. A missing max fails the pattern, so the range tests after it see only a real
        // number.
        if (!TextFits(f.Name) || !TextFits(f.Owner) || f.MaxUsers is not { } max || max < 1 || max > _options.MaxUsersPerRoom || !PropertiesFit(props))
        {
            c.TrySend(ServerFrames.RoomResult(done, f.Req, ResultCodes.BadRequest, Protocol.Reasons.BadField, ""));
            return;
        }

        // Stands before the rate check, so a malformed request or a cash refusal does not count
        // against the user's rate of creates.
        if (CashTables.IsCash(props) && await CashRefusalAsync(s).ConfigureAwait(false) is { } refused)
        {
            c.TrySend(ServerFrames.RoomResult(done, f.Req, refused.Code, refused.Reason, "", refused.Message));
            return;
        }

        // Refusals the player can act on are code 3 with a message: the game shows it and stops asking.
        if (!_creates.TryTake(s.UserId))
        {
            _log.CreateRefused(s.UserId, Protocol.Reasons.CreatingTooFast);
            c.TrySend(ServerFrames.RoomResult(done, f.Req, ResultCodes.NotAllowed, Protocol.Reasons.CreatingTooFast, "", CreatingTooFastText));
            return;
        }

        // The owner is text from the frame; the user id beside it comes from the session. The flag
        // tells the directory whether the user sits in any room now.
        var (room, refusal) = _rooms.Create(f.Name!, f.Owner!, s.UserId, s.Rooms().Length > 0, max, props);
        if (room is null)
        {
            // Every refusal other than TooManyUnjoined is logged and answered as TooManyRooms.
            _log.CreateRefused(s.UserId, refusal == CreateRefusal.TooManyUnjoined ? Protocol.Reasons.TooManyUnjoined : Protocol.Reasons.TooManyRooms);
            c.TrySend(refusal == CreateRefusal.TooManyUnjoined
                ? ServerFrames.RoomResult(done, f.Req, ResultCodes.NotAllowed, Protocol.Reasons.TooManyUnjoined, "", TooManyUnjoinedText)
                : ServerFrames.RoomResult(done, f.Req, ResultCodes.ServerClosed, Protocol.Reasons.TooManyRooms, ""));
            return;
        }

        _log.RoomCreated(room.Id, s.UserId);
        c.TrySend(ServerFrames.RoomDescribed(done, f.Req, room, null));
    }

    /// <summary>
    /// The shared path of requests that need only a room id. The caller supplies the name of the
    /// answer and the call to make; the room, session and request number are passed in, so its
    /// lambda can be static and capture nothing.
    /// </summary>
    private async Task AskRoomAsync(RoomConnection c, UserSession s, ClientFrame f, string done, Func<Room, UserSession, long?, Task<Outcome>> ask)
    {
        if (string.IsNullOrEmpty(f.Room))
        {
            c.TrySend(ServerFrames.RoomResult(done, f.Req, ResultCodes.BadRequest, Protocol.Reasons.BadField, f.Room));
            return;
        }

        // An unknown id gives the same kind of outcome as a failed call, so one branch below
        // answers both.
        var outcome = _rooms.Find(f.Room) is { } room ? await ask(room, s, f.Req).ConfigureAwait(false) : Outcome.Gone;
        if (!outcome.Succeeded)
        {
            c.TrySend(ServerFrames.RoomResult(done, f.Req, outcome.Code, outcome.Reason, f.Room));
        }
    }

    /// <summary>Null when the user may sit at a cash table; otherwise how to refuse. A check that cannot be made refuses too.</summary>
    private async Task<Refusal?> CashRefusalAsync(UserSession s)
    {
        // Null from the validator means allowed; any text is the refusal shown to the player. The
        // check gets no cancellation token of the link, so it runs on if the client goes away.
        string? text;
        try
        {
            // The check reads the account store: off the socket's thread, which other links share.
            text = await Task.Run(async () => await _validator.CashRefusalAsync(s.UserId, CancellationToken.None).ConfigureAwait(false)).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log.ValidatorFailed(e);
            // Carries neither reason nor text, which tells a failed check from a real refusal, yet
            // callers refuse on it all the same.
            return new Refusal(ResultCodes.Failed, null, null);
        }

        if (text is null)
        {
            return null;
        }

        _log.CashRefused(s.UserId);
        return new Refusal(ResultCodes.NotAllowed, Protocol.Reasons.CashNotAllowed, text);
    }

    /// <summary>
    /// What a table needs to seat this user: his profile (read once per session), and at a cash table
    /// the seat held for him, unless he sits there already. Null ticket and a refusal when the hold is refused.
    /// </summary>
    private async Task<(TableTicket? Ticket, Refusal? Refused)> TicketAsync(Room room, UserSession s)
    {
        // ProfileAsync never returns null, so its fallback is kept for the session too and a
        // failed read is not repeated at the next table.
        var profile = s.Profile ??= await ProfileAsync(s).ConfigureAwait(false);
        var requirement = room.SeatRequirement;
        // A member joining again gets a ticket without a seat, so his stake is not held twice; a
        // requirement of zero or less needs no hold.
        if (requirement <= 0 || s.IsMemberOf(room))
        {
            return (new TableTicket(profile, null), null);
        }

        // Both callers come here only for rooms with IsTable set, which is why TableId is taken as
        // present.
        var seat = new TableSeat(room.TableId!, s.UserId, requirement);
        string? text;
        try
        {
            // The hold reads and writes the ledger: off the socket's thread, which other links share.
            text = await Task.Run(async () => await Settlement.HoldSeatAsync(seat, CancellationToken.None).ConfigureAwait(false)).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log.SeatHoldFailed(e, seat.TableId, s.UserId);
            // An exception leaves the hold unconfirmed, so no ticket is given and no join is
            // tried.
            return (null, new Refusal(ResultCodes.Failed, null, null));
        }

        if (text is not null)
        {
            _log.SeatRefused(seat.TableId, s.UserId);
            return (null, new Refusal(ResultCodes.NotAllowed, Protocol.Reasons.SeatRefused, text));
        }

        return (new TableTicket(profile, seat), null);
    }

    /// <summary>
    /// Gives a profile in each case but running out of memory, so callers need no refusal path for
    /// it.
    /// </summary>
    private async Task<PlayerProfile> ProfileAsync(UserSession s)
    {
        try
        {
            var profile = await Task.Run(async () => await _validator.ProfileAsync(s.UserId, CancellationToken.None).ConfigureAwait(false)).ConfigureAwait(false);
            if (profile is not null)
            {
                return profile;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A name is not worth a refused seat: he sits under his id.
            _log.ValidatorFailed(e);
        }

        // Reached both when the validator knows no profile and when it threw.
        return new PlayerProfile(s.UserId, 0);
    }

    // The raw body of a JSON string the frame reader found well formed, as the text it stands for.
    private static string Unescaped(ReadOnlySpan<byte> raw, bool escaped)
    {
        // Without escapes the bytes already are the text in UTF-8.
        if (!escaped)
        {
            return Encoding.UTF8.GetString(raw);
        }

        // The reader takes only a whole JSON value, so the quotes go back on. The four bytes a\nb
        // become six with quotes and come out as three characters: a, a line feed, b.
        var quoted = new byte[raw.Length + 2];
        quoted[0] = (byte)'"';
        raw.CopyTo(quoted.AsSpan(1));
        quoted[^1] = (byte)'"';
        var reader = new Utf8JsonReader(quoted);
        // Moves onto the string token; GetString would throw before this.
        reader.Read();
        return reader.GetString() ?? "";
    }

    /// <summary>
    /// Length counts UTF-16 units, so an emoji outside the basic plane takes two. Exactly
    /// MaxNameLength still fits.
    /// </summary>
    private bool TextFits(string? text) => !string.IsNullOrEmpty(text) && text.Length <= _options.MaxNameLength;

    /// <summary>
    /// Bounds what a client can make the server compare or store. The count limit is tested first,
    /// so the loop never runs over more than MaxProperties entries.
    /// </summary>
    private bool PropertiesFit(Dictionary<string, string> props)
    {
        if (props.Count > _options.MaxProperties)
        {
            return false;
        }

        foreach (var (key, value) in props)
        {
            // A key must be non-empty and obeys the name limit; a value may be empty.
            if (!TextFits(key) || value.Length > _options.MaxPropertyValueLength)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Why a cash check or seat hold said no, in the form RoomResult takes. Message is text for the
    /// player and is null when the check itself failed.
    /// </summary>
    private readonly record struct Refusal(int Code, string? Reason, string? Message);
}
