namespace Tarvelo.Server.Rooms;

public sealed partial class RoomServer
{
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

        var text = data.Slice(f.TextStart, f.TextLength);
        if (f.TextEscaped && !JsonEscapes.SurrogatesArePaired(text))
        {
            c.TrySend(ServerFrames.Error(f.Req, ResultCodes.BadRequest, Protocol.Reasons.BadField, "\"text\" holds a lone surrogate escape."));
            return;
        }

        var outcome = room.PostChat(s, ChatFrame.Build(room.ChatPrefix, s.ChatUserPart, text));
        if (!outcome.Succeeded)
        {
            c.TrySend(ServerFrames.Error(f.Req, outcome.Code, outcome.Reason!, "The chat was not delivered."));
        }
    }

    private async Task JoinByIdAsync(RoomConnection c, UserSession s, ClientFrame f)
    {
        const string done = "join-room-done";
        if (string.IsNullOrEmpty(f.Room))
        {
            c.TrySend(ServerFrames.RoomResult(done, f.Req, ResultCodes.BadRequest, Protocol.Reasons.BadField, f.Room));
            return;
        }

        var outcome = _rooms.Find(f.Room) is { } room ? await room.JoinAsync(s, f.Req).ConfigureAwait(false) : Outcome.Gone;
        if (!outcome.Succeeded)
        {
            c.TrySend(ServerFrames.RoomResult(done, f.Req, outcome.Code, outcome.Reason, f.Room));
        }
    }

    private async Task JoinByPropertiesAsync(RoomConnection c, UserSession s, ClientFrame f)
    {
        const string done = "join-room-done";
        var wanted = f.Props ?? [];
        if (!PropertiesFit(wanted))
        {
            c.TrySend(ServerFrames.RoomResult(done, f.Req, ResultCodes.BadRequest, Protocol.Reasons.BadField, ""));
            return;
        }

        // A room this user already sits in offers no new seat.
        var mine = s.Rooms();
        for (var round = 0; round < 3; round++)
        {
            var candidates = _rooms.Candidates(wanted, room => Array.IndexOf(mine, room) >= 0, CandidatesPerRound);
            if (candidates.Count == 0)
            {
                break;
            }

            foreach (var room in candidates)
            {
                var outcome = await room.JoinAsync(s, f.Req).ConfigureAwait(false);
                if (outcome.Succeeded)
                {
                    return;
                }

                // Filled or closed since it was listed: try the next one.
                if (outcome.Code is not (ResultCodes.RoomFull or ResultCodes.NotFound))
                {
                    c.TrySend(ServerFrames.RoomResult(done, f.Req, outcome.Code, outcome.Reason, room.Id));
                    return;
                }
            }
        }

        c.TrySend(ServerFrames.RoomResult(done, f.Req, ResultCodes.NotFound, Protocol.Reasons.NoMatch, ""));
    }

    private void CreateRoom(RoomConnection c, UserSession s, ClientFrame f)
    {
        const string done = "create-room-done";
        var props = f.Props ?? [];
        if (!TextFits(f.Name) || !TextFits(f.Owner) || f.MaxUsers is not { } max || max < 1 || max > _options.MaxUsersPerRoom || !PropertiesFit(props))
        {
            c.TrySend(ServerFrames.RoomResult(done, f.Req, ResultCodes.BadRequest, Protocol.Reasons.BadField, ""));
            return;
        }

        if (_rooms.Create(f.Name!, f.Owner!, s.UserId, max, props) is not { } room)
        {
            c.TrySend(ServerFrames.RoomResult(done, f.Req, ResultCodes.ServerClosed, Protocol.Reasons.TooManyRooms, ""));
            return;
        }

        _log.RoomCreated(room.Id, s.UserId);
        c.TrySend(ServerFrames.RoomDescribed(done, f.Req, room, null));
    }

    private async Task AskRoomAsync(RoomConnection c, UserSession s, ClientFrame f, string done, Func<Room, UserSession, long?, Task<Outcome>> ask)
    {
        if (string.IsNullOrEmpty(f.Room))
        {
            c.TrySend(ServerFrames.RoomResult(done, f.Req, ResultCodes.BadRequest, Protocol.Reasons.BadField, f.Room));
            return;
        }

        var outcome = _rooms.Find(f.Room) is { } room ? await ask(room, s, f.Req).ConfigureAwait(false) : Outcome.Gone;
        if (!outcome.Succeeded)
        {
            c.TrySend(ServerFrames.RoomResult(done, f.Req, outcome.Code, outcome.Reason, f.Room));
        }
    }

    private bool TextFits(string? text) => !string.IsNullOrEmpty(text) && text.Length <= _options.MaxNameLength;

    private bool PropertiesFit(Dictionary<string, string> props)
    {
        if (props.Count > _options.MaxProperties)
        {
            return false;
        }

        foreach (var (key, value) in props)
        {
            if (!TextFits(key) || value.Length > _options.MaxPropertyValueLength)
            {
                return false;
            }
        }

        return true;
    }
}
