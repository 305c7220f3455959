using Microsoft.Extensions.Logging;
using Tarvelo.Server.Game;
using Tarvelo.Wire;

namespace Tarvelo.Server.Rooms;

/// <summary>
/// One room, run as an actor: every change to its seats and subscribers, and every fan-out, happens on
/// its own mailbox reader, one item at a time, so its state needs no lock and no other room ever
/// touches it. Fan-out only queues a frame on each receiver's connection; it never waits for a socket.
/// A room whose properties name a game is a table: it hosts that game's engine (Room.Table.cs) and
/// carries its messages instead of relaying its players' chat.
/// </summary>
internal sealed partial class Room
{
    // The mailbox: whoever posts to an idle room runs its items on his own thread until none is left
    // (one runner at a time, so one item at a time); posts to a busy room only queue. Saves a thread hop
    // per chat, and an idle room holds no reader task and no queue segment.
    private readonly Queue<RoomWork> _mailbox = new();
    private const int KeptMailbox = 16;
    private bool _running;
    private bool _mailboxClosed;
    private readonly RoomDirectory _directory;
    private readonly RoomOptions _options;
    private readonly ILogger _log;
    private readonly Dictionary<string, Member> _members = new(StringComparer.Ordinal);
    private readonly List<UserSession> _subscribers = [];
    private readonly TableHost? _table;
    private UserSession[] _fanout = [];
    private ITimer? _grace;
    private int _queuedChats;

    // 1 while nobody besides the creator has sat here: the room counts against its creator's unjoined rooms.
    private int _unjoined = 1;
    private volatile int _memberCount;
    private bool _closed;

    public Room(RoomDirectory directory, RoomOptions options, ITableSettlement settlement, ILogger log, string id, long seq, string name, string owner, string creator, int maxUsers, IReadOnlyDictionary<string, string> properties)
    {
        _directory = directory;
        _options = options;
        _log = log;
        Id = id;
        Seq = seq;
        Name = name;
        Owner = owner;
        Creator = creator;
        Properties = properties;
        ChatPrefix = ChatFrame.Prefix(id, id);
        if (TableKind.FromProperties(properties) is { } kind)
        {
            _table = new TableHost(this, NewTableId(id, options.Time), kind, options, settlement, log, directory.Stopping);
            // The game's seats, whatever was asked: a table of fewer would seat each of the players who
            // find it by its properties alone.
            maxUsers = kind.Seats;
        }

        MaxUsers = maxUsers;
    }

    public string Id { get; }

    /// <summary>Creation order: older rooms are offered first to a join by properties.</summary>
    public long Seq { get; }

    public string Name { get; }

    public string Owner { get; }

    /// <summary>The user who created it (stamped by the server; the owner name is the client's own text).</summary>
    public string Creator { get; }

    public int MaxUsers { get; }

    public IReadOnlyDictionary<string, string> Properties { get; }

    public byte[] ChatPrefix { get; }

    /// <summary>Seats taken, as last published by the actor; a hint for matching, the actor decides.</summary>
    public int MemberCount => _memberCount;

    /// <summary>True when every given property is present with an equal value.</summary>
    public bool Matches(IReadOnlyDictionary<string, string> wanted)
    {
        foreach (var (key, value) in wanted)
        {
            if (!Properties.TryGetValue(key, out var have) || have != value)
            {
                return false;
            }
        }

        return true;
    }

    public void Start() =>
        _grace = _options.Time.CreateTimer(static s => ((Room)s!).Post(new RoomWork(RoomWorkKind.GraceOver, null)), this, _options.EmptyRoomGrace, Timeout.InfiniteTimeSpan);

    /// <param name="ticket">At a table: how the player appears there and the seat held for him; ignored by a plain room.</param>
    public Task<Outcome> JoinAsync(UserSession session, long? req, TableTicket? ticket = null) => Ask(RoomWorkKind.Join, session, req, ticket);

    public Task<Outcome> SubscribeAsync(UserSession session, long? req) => Ask(RoomWorkKind.Subscribe, session, req);

    public Task<Outcome> LeaveAsync(UserSession session, long? req) => Ask(RoomWorkKind.Leave, session, req);

    /// <summary>Queues a chat frame for fan-out; refused when the room has closed or its chat queue is full.</summary>
    public Outcome PostChat(UserSession session, byte[] frame)
    {
        if (Interlocked.Increment(ref _queuedChats) > _options.MaxQueuedChatsPerRoom)
        {
            Interlocked.Decrement(ref _queuedChats);
            return new Outcome(ResultCodes.LimitExceeded, Protocol.Reasons.RoomBusy);
        }

        if (!Post(new RoomWork(RoomWorkKind.Chat, session, Frame: frame)))
        {
            Interlocked.Decrement(ref _queuedChats);
            return Outcome.Gone;
        }

        return Outcome.Ok;
    }

    /// <summary>The session paused, resumed or ended: the room reads its state and catches up.</summary>
    public void SessionChanged(UserSession session) => Post(new RoomWork(RoomWorkKind.SessionChanged, session));

    private Task<Outcome> Ask(RoomWorkKind kind, UserSession session, long? req, TableTicket? ticket = null)
    {
        var done = new TaskCompletionSource<Outcome>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (Post(new RoomWork(kind, session, req, Done: done, Ticket: ticket)))
        {
            return done.Task;
        }

        // Closed before the join got in: the seat held for it is not needed.
        if (ticket?.Held is { } held)
        {
            _table?.Release(held);
        }

        return Task.FromResult(Outcome.Gone);
    }

    private bool Post(RoomWork work)
    {
        lock (_mailbox)
        {
            if (_mailboxClosed)
            {
                return false;
            }

            _mailbox.Enqueue(work);
            if (_running)
            {
                return true;
            }

            _running = true;
        }

        Run();
        return true;
    }

    private void Run()
    {
        while (true)
        {
            RoomWork work;
            lock (_mailbox)
            {
                if (!_mailbox.TryDequeue(out work))
                {
                    _running = false;
                    // A burst's queue is not kept by a room gone quiet; a small one is, so that a quiet
                    // room's next chat allocates nothing.
                    if (_mailbox.EnsureCapacity(0) > KeptMailbox)
                    {
                        _mailbox.TrimExcess();
                    }

                    return;
                }
            }

            try
            {
                Handle(work);
            }
            catch (Exception e)
            {
                // One bad item must not stop the room.
                _log.RoomFault(e, Id);
                work.Done?.TrySetResult(new Outcome(ResultCodes.Failed, null));
            }
        }
    }

    private void Handle(in RoomWork work)
    {
        if (work.Kind is RoomWorkKind.Chat or RoomWorkKind.TableMessage)
        {
            Interlocked.Decrement(ref _queuedChats);
        }

        if (_closed)
        {
            if (work.Ticket?.Held is { } held)
            {
                _table?.Release(held);
            }

            work.Done?.TrySetResult(Outcome.Gone);
            return;
        }

        switch (work.Kind)
        {
            case RoomWorkKind.Chat:
                // A table's players never hear each other: only the server speaks there.
                if (_table is null && IsSeated(work.Session!))
                {
                    Fanout(work.Frame!, except: null);
                }

                break;
            case RoomWorkKind.TableMessage:
                if (IsSeated(work.Session!))
                {
                    RunTable(new PlayerSent(work.Session!.UserId, work.Message!));
                }

                break;
            case RoomWorkKind.TableTimer:
                if (_table!.Fired(work.Timer!))
                {
                    RunTable(new TimerDue(work.Timer!.Key));
                }

                break;
            case RoomWorkKind.Join:
                work.Done!.TrySetResult(Join(work.Session!, work.Req, work.Ticket));
                break;
            case RoomWorkKind.Subscribe:
                work.Done!.TrySetResult(Subscribe(work.Session!, work.Req));
                break;
            case RoomWorkKind.Leave:
                work.Done!.TrySetResult(Leave(work.Session!, work.Req));
                break;
            case RoomWorkKind.SessionChanged:
                CatchUp(work.Session!);
                break;
            case RoomWorkKind.HoldShort:
                EndShortSeat(work.Session!, work.Text!);
                break;
            case RoomWorkKind.GraceOver:
                if (_members.Count == 0)
                {
                    Close();
                }

                break;
        }
    }

    private Outcome Join(UserSession session, long? req, TableTicket? ticket)
    {
        var held = _table is null ? null : ticket?.Held;
        if (_members.TryGetValue(session.UserId, out var seated))
        {
            if (seated.Session == session)
            {
                // He sits here already; a hold asked again for him is the one he has (holds are per player and table).
                session.MarkJoined(this);
                Send(session, ServerFrames.RoomDescribed("join-room-done", req, this, _members.Keys));
                return Outcome.Ok;
            }

            // An earlier session of the same user that has not been cleared out yet; the hold is the player's, not the session's.
            Unseat(seated, release: held is null);
        }

        var outcome = _members.Count >= MaxUsers || _table is { HasFreeSeat: false } ? Outcome.Full
            : session.TrySeat(this, _options.MaxRoomsPerUser) switch
            {
                Seating.Ended => new Outcome(ResultCodes.NotAllowed, Protocol.Reasons.NotConnected),
                Seating.TooManyRooms => new Outcome(ResultCodes.NotAllowed, Protocol.Reasons.TooManyRooms),
                var seating => Seat(session, seating == Seating.SeatedPaused, held),
            };
        if (!outcome.Succeeded)
        {
            if (held is not null)
            {
                _table!.Release(held);
            }

            return outcome;
        }

        _grace?.Dispose();
        _grace = null;
        if (session.UserId != Creator)
        {
            EndUnjoined();
        }

        Published();
        Fanout(ServerFrames.UserEvent("user-joined-room", Id, session.UserId), except: session);
        Send(session, ServerFrames.RoomDescribed("join-room-done", req, this, _members.Keys));
        if (_table is not null)
        {
            if (held is not null)
            {
                _table.SatAgain(held, session, HoldRefused);
            }

            SitDown(_members[session.UserId], ticket?.Profile);
        }

        return Outcome.Ok;
    }

    private Outcome Seat(UserSession session, bool paused, TableSeat? held)
    {
        _members.Add(session.UserId, new Member(session) { Paused = paused, Held = held });
        return Outcome.Ok;
    }

    private Outcome Subscribe(UserSession session, long? req)
    {
        if (!IsSeated(session))
        {
            return Outcome.NotMember;
        }

        if (!_subscribers.Contains(session))
        {
            _subscribers.Add(session);
            _fanout = [.. _subscribers];
        }

        Send(session, ServerFrames.RoomResult("subscribe-room-done", req, ResultCodes.Success, null, Id));
        return Outcome.Ok;
    }

    private Outcome Leave(UserSession session, long? req)
    {
        if (!IsSeated(session))
        {
            return Outcome.NotMember;
        }

        Unseat(_members[session.UserId]);
        Send(session, ServerFrames.RoomResult("leave-room-done", req, ResultCodes.Success, null, Id));
        CloseIfEmpty();
        return Outcome.Ok;
    }

    private void CatchUp(UserSession session)
    {
        if (!_members.TryGetValue(session.UserId, out var member) || member.Session != session)
        {
            return;
        }

        var state = session.State;
        if (state == SessionState.Ended)
        {
            Unseat(member);
            CloseIfEmpty();
            return;
        }

        var paused = state == SessionState.Paused;
        if (member.Paused != paused)
        {
            member.Paused = paused;
            // The resumed user hears it too: that is how its client knows the link is whole again.
            Fanout(ServerFrames.UserEvent(paused ? "user-paused" : "user-resumed", Id, session.UserId), except: null);
            if (_table is not null)
            {
                RunTable(paused ? new LinkBroken(session.UserId) : new LinkRecovered(session.UserId));
            }
        }
    }

    /// <param name="tellTable">False when the table itself gave up his seat.</param>
    /// <param name="release">False when the same player sits again at once under a newer session.</param>
    private void Unseat(Member member, bool tellTable = true, bool release = true)
    {
        var session = member.Session;
        _members.Remove(session.UserId);
        if (_subscribers.Remove(session))
        {
            _fanout = [.. _subscribers];
        }

        session.Unseat(this);
        Published();
        Fanout(ServerFrames.UserEvent("user-left-room", Id, session.UserId), except: session);
        if (_table is not null)
        {
            if (release && member.Held is { } held)
            {
                _table.Release(held);
            }

            if (tellTable)
            {
                RunTable(new SeatLeft(session.UserId));
            }
        }
    }

    private bool IsSeated(UserSession session) => _members.TryGetValue(session.UserId, out var m) && m.Session == session;

    private void Fanout(byte[] frame, UserSession? except)
    {
        foreach (var session in _fanout)
        {
            if (session != except)
            {
                session.Connection?.TrySend(frame);
            }
        }
    }

    private static void Send(UserSession session, byte[] frame) => session.Connection?.TrySend(frame);

    private void Published()
    {
        var before = _memberCount;
        // A table's bots take seats too.
        _memberCount = _table is null ? _members.Count : Math.Max(_members.Count, _table.Seated);
        if ((before < MaxUsers) != (_memberCount < MaxUsers))
        {
            _directory.SetOpen(this, _memberCount < MaxUsers);
        }
    }

    private void CloseIfEmpty()
    {
        if (_members.Count == 0)
        {
            Close();
        }
    }

    private void Close()
    {
        if (_closed)
        {
            return;
        }

        _closed = true;
        EndUnjoined();
        _grace?.Dispose();
        _table?.Close();
        _directory.Remove(this);
        lock (_mailbox)
        {
            // What is queued still runs (and is answered as gone); nothing more gets in.
            _mailboxClosed = true;
        }
        _log.RoomClosed(Id);
    }

    private void EndUnjoined()
    {
        if (Interlocked.Exchange(ref _unjoined, 0) == 1)
        {
            _directory.NoLongerUnjoined(this);
        }
    }

    private sealed class Member(UserSession session)
    {
        public UserSession Session { get; } = session;

        public bool Paused { get; set; }

        /// <summary>The seat held for him at a cash table, freed when he goes.</summary>
        public TableSeat? Held { get; init; }
    }
}
