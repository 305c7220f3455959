using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Extensions.Logging;

namespace Tarvelo.Server.Rooms;

/// <summary>
/// Every room by id, and an index of the rooms that have a free seat by each of their properties.
/// The index is touched only when a room is created, fills up, frees a seat or closes, never per chat.
/// </summary>
internal sealed class RoomDirectory
{
    private static readonly Comparer<Room> BySeq = Comparer<Room>.Create((a, b) => a.Seq.CompareTo(b.Seq));

    private readonly ConcurrentDictionary<string, Room> _rooms = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private readonly Dictionary<(string Key, string Value), SortedSet<Room>> _open = [];
    private readonly SortedSet<Room> _allOpen = new(BySeq);
    private readonly RoomOptions _options;
    private readonly ITableSettlement _settlement;
    private readonly ILogger _log;

    // Rooms each creator holds that nobody else has joined yet.
    private readonly Dictionary<string, int> _unjoined = new(StringComparer.Ordinal);
    private long _seq;

    public RoomDirectory(RoomOptions options, ITableSettlement settlement, ILogger log, CancellationToken stopping = default)
    {
        Stopping = stopping;
        _options = options;
        _settlement = settlement;
        _log = log;
    }

    public int Count => _rooms.Count;

    /// <summary>Cancelled as the server stops: the tables' money work gives up waiting to be offered again.</summary>
    public CancellationToken Stopping { get; }

    public Room? Find(string id) => _rooms.TryGetValue(id, out var room) ? room : null;

    /// <summary>
    /// A new room, unless the server holds as many rooms as it may (past <see cref="RoomOptions.OpenRoomCap"/>
    /// only for a creator who holds a seat already, <paramref name="seated"/>) or the creator has as
    /// many rooms nobody else has joined as he may.
    /// </summary>
    public (Room? Room, CreateRefusal Refusal) Create(string name, string owner, string creator, bool seated, int maxUsers, IReadOnlyDictionary<string, string> properties)
    {
        if (_rooms.Count >= (seated ? _options.MaxRooms : _options.OpenRoomCap))
        {
            return (null, CreateRefusal.ServerFull);
        }

        lock (_unjoined)
        {
            var held = _unjoined.GetValueOrDefault(creator);
            if (held >= _options.MaxUnjoinedRoomsPerUser)
            {
                return (null, CreateRefusal.TooManyUnjoined);
            }

            _unjoined[creator] = held + 1;
        }

        while (true)
        {
            // Unguessable ids keep a private table from being found by counting.
            var id = RandomNumberGenerator.GetInt32(100_000_000, 1_000_000_000).ToString(CultureInfo.InvariantCulture);
            var room = new Room(this, _options, _settlement, _log, id, Interlocked.Increment(ref _seq), name, owner, creator, maxUsers, properties);
            if (_rooms.TryAdd(id, room))
            {
                SetOpen(room, true);
                room.Start();
                return (room, CreateRefusal.None);
            }
        }
    }

    /// <summary>Called once per room, when someone besides its creator first sits there or it closes unjoined.</summary>
    public void NoLongerUnjoined(Room room)
    {
        lock (_unjoined)
        {
            if (_unjoined.TryGetValue(room.Creator, out var held))
            {
                if (held <= 1)
                {
                    _unjoined.Remove(room.Creator);
                }
                else
                {
                    _unjoined[room.Creator] = held - 1;
                }
            }
        }
    }

    /// <summary>Open rooms whose properties equal all of <paramref name="wanted"/>, oldest first.</summary>
    public List<Room> Candidates(IReadOnlyDictionary<string, string> wanted, Func<Room, bool> skip, int limit)
    {
        var found = new List<Room>();
        lock (_gate)
        {
            var pool = _allOpen;
            foreach (var pair in wanted)
            {
                if (!_open.TryGetValue((pair.Key, pair.Value), out var rooms))
                {
                    return found;
                }

                if (rooms.Count < pool.Count)
                {
                    pool = rooms;
                }
            }

            foreach (var room in pool)
            {
                if (room.MemberCount < room.MaxUsers && room.Matches(wanted) && !skip(room))
                {
                    found.Add(room);
                    if (found.Count == limit)
                    {
                        break;
                    }
                }
            }
        }

        return found;
    }

    /// <summary>The members of every room, open or full, whose properties equal all of <paramref name="wanted"/>.</summary>
    /// <remarks>Reads each room's published count without asking its actor, so counting holds up no room.</remarks>
    public int PlayersSeated(IReadOnlyDictionary<string, string> wanted)
    {
        var players = 0;
        foreach (var room in _rooms.Values)
        {
            if (room.Matches(wanted))
            {
                players += room.MemberCount;
            }
        }

        return players;
    }

    /// <summary>Called by a room's actor when it fills up or frees a seat.</summary>
    public void SetOpen(Room room, bool open)
    {
        lock (_gate)
        {
            if (open && !_rooms.ContainsKey(room.Id))
            {
                return;
            }

            Index(room, open);
        }
    }

    public void Remove(Room room)
    {
        lock (_gate)
        {
            Index(room, false);
            _rooms.TryRemove(new KeyValuePair<string, Room>(room.Id, room));
        }
    }

    private void Index(Room room, bool open)
    {
        if (open)
        {
            _allOpen.Add(room);
        }
        else
        {
            _allOpen.Remove(room);
        }

        foreach (var pair in room.Properties)
        {
            var key = (pair.Key, pair.Value);
            if (open)
            {
                if (!_open.TryGetValue(key, out var rooms))
                {
                    _open[key] = rooms = new SortedSet<Room>(BySeq);
                }

                rooms.Add(room);
            }
            else if (_open.TryGetValue(key, out var rooms) && rooms.Remove(room) && rooms.Count == 0)
            {
                _open.Remove(key);
            }
        }
    }
}

internal enum CreateRefusal
{
    None,
    ServerFull,
    TooManyUnjoined,
}
