using System.Globalization;
using System.Security.Cryptography;
using Tarvelo.Server.Game;
using Tarvelo.Wire;

namespace Tarvelo.Server.Rooms;

// A table: the room's seats are the engine's, its players' chat goes to the engine alone, and what the
// engine sends goes out as chat from the room, to one player, to the table, or to the table less one.
internal sealed partial class Room
{
    public bool IsTable => _table is not null;

    /// <summary>What a player must hold to sit here; 0 for a plain room and for tables that play for nothing.</summary>
    public decimal SeatRequirement => _table?.Engine.SeatRequirement ?? 0m;

    public string? TableId => _table?.Engine.TableId;

    /// <summary>Queues a player's table message for the engine; refused as a chat is when the room has closed or its queue is full.</summary>
    public Outcome PostTableMessage(UserSession session, OutboundMessage message)
    {
        if (Interlocked.Increment(ref _queuedChats) > _options.MaxQueuedChatsPerRoom)
        {
            Interlocked.Decrement(ref _queuedChats);
            return new Outcome(ResultCodes.LimitExceeded, Protocol.Reasons.RoomBusy);
        }

        if (!Post(new RoomWork(RoomWorkKind.TableMessage, session, Message: message)))
        {
            Interlocked.Decrement(ref _queuedChats);
            return Outcome.Gone;
        }

        return Outcome.Ok;
    }

    /// <summary>
    /// The engine's table id: the room id, the time and a random part. Room ids come round again (they
    /// are random, and a restarted server draws anew) and settlement keys start with the table id, so it
    /// must never repeat, not even for two tables of one room id opened in the same second.
    /// </summary>
    internal static string NewTableId(string roomId, TimeProvider time) =>
        string.Create(CultureInfo.InvariantCulture, $"{roomId}-{time.GetUtcNow().ToUnixTimeSeconds()}-{RandomNumberGenerator.GetHexString(8, lowercase: true)}");

    /// <summary>Called by a table timer's callback, on whatever thread the clock runs it.</summary>
    public void TimerDue(TimerFire fire) => Post(new RoomWork(RoomWorkKind.TableTimer, null, Timer: fire));

    private void SitDown(Member member, PlayerProfile? profile)
    {
        var user = member.Session.UserId;
        var shown = profile ?? new PlayerProfile(user, 0);
        RunTable(new SeatJoined(user, shown.DisplayName, shown.Avatar));
        if (!_members.ContainsKey(user))
        {
            return;
        }

        if (!_table!.Engine.Seats.Any(p => p.UserId == user))
        {
            // The table would not have him after all; he is told so and holds no seat in the room either.
            Unseat(member, tellTable: false);
            CloseIfEmpty();
            return;
        }

        if (member.Paused)
        {
            RunTable(new LinkBroken(user));
        }
    }

    /// <summary>One command through the engine, and everything it asks for carried out.</summary>
    private void RunTable(TableCommand command)
    {
        var step = _table!.Run(command);
        foreach (var delivery in step.Messages)
        {
            Deliver(delivery);
        }

        foreach (var user in step.Released)
        {
            // Bots have no seat in the room; a person the table let go loses his.
            if (_members.TryGetValue(user, out var member))
            {
                Unseat(member, tellTable: false);
            }
        }

        if (TableHost.CallsForHoldsAgain(step))
        {
            // A deal's losses came out of the holds, a game's entries went into its pot: cover the next one.
            _table.HoldAgain([.. _members.Values.Where(m => m.Held is not null).Select(m => (m.Held!, m.Session))], HoldRefused);
        }

        Published();
        if (step.Released.Count > 0)
        {
            CloseIfEmpty();
        }
    }

    /// <summary>From the table's money work, off the actor: the seat's hold could not be made again.</summary>
    private void HoldRefused(UserSession session, string text) => Post(new RoomWork(RoomWorkKind.HoldShort, session, Text: text));

    /// <summary>His money no longer covers the next deal or game: he is told why and leaves the table, as if he had left it himself.</summary>
    private void EndShortSeat(UserSession session, string text)
    {
        if (!_members.TryGetValue(session.UserId, out var member) || member.Session != session)
        {
            return;
        }

        _log.SeatEndedShort(_table!.Engine.TableId, session.UserId);
        Deliver(Delivery.ToPlayer(session.UserId, new NotificationMessage(session.UserId, text)));
        Deliver(Delivery.ToPlayer(session.UserId, new PlayerMessage(InboundTag.LEAVE_TABLE, session.UserId)));
        Unseat(member);
        CloseIfEmpty();
    }

    private void Deliver(Delivery delivery)
    {
        var frame = ServerFrames.TableChat(Id, delivery.Message.ToJson());
        if (delivery.To is { } to)
        {
            // Chat reaches subscribers only, this chat too: a seat not yet subscribed hears nothing.
            if (_members.TryGetValue(to, out var member) && _subscribers.Contains(member.Session))
            {
                Send(member.Session, frame);
            }

            return;
        }

        var except = delivery.Except is { } one && _members.TryGetValue(one, out var left) ? left.Session : null;
        Fanout(frame, except);
    }
}
