using System.Buffers.Text;
using System.Security.Cryptography;

namespace Tarvelo.Server.Rooms;

internal enum SessionState
{
    Live,
    Paused,
    Ended,
}

internal enum Seating
{
    Seated,
    SeatedPaused,
    Ended,
    TooManyRooms,
}

/// <summary>
/// One signed-in user at the room server. It outlives a broken link for the recovery allowance and
/// mirrors the rooms it sits in so that a pause, a recovery or the end reaches each of them; the rooms
/// themselves hold the truth about their seats. The lock guards only this small state.
/// </summary>
internal sealed class UserSession
{
    private readonly object _gate = new();
    private readonly List<Room> _rooms = [];
    private RoomConnection? _connection;
    private Room? _joined;
    private ITimer? _expiry;
    private int _pauses;
    private volatile SessionState _state;

    public UserSession(string userId, RoomConnection connection)
    {
        UserId = userId;
        RecoveryToken = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));
        ChatUserPart = ChatFrame.UserPart(userId);
        _connection = connection;
    }

    public string UserId { get; }

    public string RecoveryToken { get; }

    public byte[] ChatUserPart { get; }

    /// <summary>How he appears at tables, read once when he first sits at one.</summary>
    public PlayerProfile? Profile { get; set; }

    public SessionState State => _state;

    public RoomConnection? Connection => Volatile.Read(ref _connection);

    /// <summary>The room chat goes into: the one joined last and not left since.</summary>
    public Room? Joined => Volatile.Read(ref _joined);

    public bool IsMemberOf(Room room)
    {
        lock (_gate)
        {
            return _rooms.Contains(room);
        }
    }

    public Room[] Rooms()
    {
        lock (_gate)
        {
            return [.. _rooms];
        }
    }

    /// <summary>Called by a room's actor while it seats this session.</summary>
    public Seating TrySeat(Room room, int maxRooms)
    {
        lock (_gate)
        {
            if (_state == SessionState.Ended)
            {
                return Seating.Ended;
            }

            if (!_rooms.Contains(room))
            {
                if (_rooms.Count >= maxRooms)
                {
                    return Seating.TooManyRooms;
                }

                _rooms.Add(room);
            }

            _joined = room;
            return _state == SessionState.Paused ? Seating.SeatedPaused : Seating.Seated;
        }
    }

    /// <summary>Makes an already held seat the chat target again (joining a room one sits in).</summary>
    public void MarkJoined(Room room)
    {
        lock (_gate)
        {
            if (_rooms.Contains(room))
            {
                _joined = room;
            }
        }
    }

    /// <summary>Called by a room's actor when this session's seat there is gone.</summary>
    public void Unseat(Room room)
    {
        lock (_gate)
        {
            _rooms.Remove(room);
            if (_joined == room)
            {
                _joined = null;
            }
        }
    }

    /// <summary>The link <paramref name="from"/> broke. Returns the rooms to tell, or null when that link was no longer this session's.</summary>
    public Room[]? Pause(RoomConnection from, Func<int, ITimer> armExpiry)
    {
        lock (_gate)
        {
            if (_state != SessionState.Live || _connection != from)
            {
                return null;
            }

            _connection = null;
            _state = SessionState.Paused;
            _pauses++;
            _expiry = armExpiry(_pauses);
            return [.. _rooms];
        }
    }

    /// <summary>Moves the session onto <paramref name="to"/>. Returns the rooms to tell and the link it replaced, or null once ended.</summary>
    /// <remarks><paramref name="first"/> is queued on the new link before any room can reach it.</remarks>
    public (Room[] Rooms, RoomConnection? Replaced)? Resume(RoomConnection to, byte[] first)
    {
        lock (_gate)
        {
            if (_state == SessionState.Ended)
            {
                return null;
            }

            to.TrySend(first);
            var old = _connection;
            _connection = to;
            _state = SessionState.Live;
            _expiry?.Dispose();
            _expiry = null;
            return ([.. _rooms], old);
        }
    }

    /// <summary>
    /// Ends the session; with <paramref name="onlyIfPause"/>, only if it is still in that pause (an expiry
    /// armed before a recovery must not end the recovered session). Returns the rooms to tell and its
    /// link, or null when nothing ended.
    /// </summary>
    public (Room[] Rooms, RoomConnection? Connection)? End(int? onlyIfPause = null)
    {
        lock (_gate)
        {
            if (_state == SessionState.Ended || (onlyIfPause is { } pause && (_state != SessionState.Paused || _pauses != pause)))
            {
                return null;
            }

            _state = SessionState.Ended;
            _expiry?.Dispose();
            _expiry = null;
            var connection = _connection;
            _connection = null;
            _joined = null;
            return ([.. _rooms], connection);
        }
    }
}
