namespace Tarvelo.Server.Rooms;

/// <summary>Settings of the realtime room server (configuration section "Rooms").</summary>
public sealed record RoomOptions
{
    public const int DefaultPort = 12348;

    /// <summary>The application key every connect must present; a deployment setting, the same one the app carries.</summary>
    public const string DefaultAppKey = "TarveloRoomsDevKey01";

    /// <summary>Address to listen on. Anything but loopback needs <see cref="CertificatePath"/> (wss://).</summary>
    public string Address { get; init; } = "127.0.0.1";

    /// <summary>Port of the room server; 0 for a free one (read it back from the running server).</summary>
    public int Port { get; init; } = DefaultPort;

    public string AppKey { get; init; } = DefaultAppKey;

    /// <summary>How long a broken link keeps its session, seats and subscriptions for a recovery.</summary>
    public TimeSpan RecoveryAllowance { get; init; } = TimeSpan.FromSeconds(120);

    /// <summary>Largest frame taken from a client; a longer one ends that client's connection.</summary>
    public int MaxFrameBytes { get; init; } = 64 * 1024;

    /// <summary>Bytes that may wait to be sent to one client; a client that falls this far behind is dropped.</summary>
    public int MaxQueuedBytesPerClient { get; init; } = 256 * 1024;

    /// <summary>Frames a client may send per second on average, and in one burst.</summary>
    public int FramesPerSecond { get; init; } = 100;

    public int FrameBurst { get; init; } = 200;

    /// <summary>Chats that may wait in one room's mailbox; past that a chat is refused, not queued.</summary>
    public int MaxQueuedChatsPerRoom { get; init; } = 4096;

    /// <summary>Rooms one user may be seated in at once.</summary>
    public int MaxRoomsPerUser { get; init; } = 8;

    public int MaxUsersPerRoom { get; init; } = 64;

    public int MaxRooms { get; init; } = 100_000;

    /// <summary>
    /// The last rooms under <see cref="MaxRooms"/>, kept for creates by users who already hold a seat:
    /// a crowd of newcomers cannot take away the next table of people already playing. Null for 5 %
    /// of <see cref="MaxRooms"/>.
    /// </summary>
    public int? RoomReserve { get; init; }

    /// <summary>Rooms one user may have created that nobody else has joined yet (his own seat there does not count).</summary>
    public int MaxUnjoinedRoomsPerUser { get; init; } = 3;

    /// <summary>Rooms one user may create per minute on average, and in one burst; counted per user, not per link.</summary>
    public int CreatesPerMinute { get; init; } = 10;

    public int CreateBurst { get; init; } = 5;

    public int MaxConnections { get; init; } = 50_000;

    /// <summary>
    /// Connections the room port holds open at once, upgraded or not; past it a new one is closed
    /// unread. Null for three quarters of what the open-file limit leaves after headroom
    /// (<see cref="ConnectionBudget"/>).
    /// </summary>
    public int? MaxOpenConnections { get; init; }

    /// <summary>Of those, from one client address (an IPv6 client: its /64); 0 for no such cap, null for a twentieth of the cap (16 to 1024).</summary>
    public int? MaxOpenConnectionsPerClient { get; init; }

    public int MaxProperties { get; init; } = 16;

    public int MaxNameLength { get; init; } = 64;

    public int MaxPropertyValueLength { get; init; } = 256;

    /// <summary>Time a new connection has to send its connect frame.</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>A created room nobody joins within this time is removed.</summary>
    public TimeSpan EmptyRoomGrace { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>WebSocket ping interval, and how long an unanswered ping may wait before the link counts as broken.</summary>
    public TimeSpan KeepAliveInterval { get; init; } = TimeSpan.FromSeconds(15);

    public TimeSpan KeepAliveTimeout { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>
    /// How long queued frames wait so that frames for one client that arrive together share one socket
    /// write; zero writes as soon as a send thread gets to them.
    /// </summary>
    public TimeSpan SendWindow { get; init; } = TimeSpan.FromMilliseconds(1);

    /// <summary>Threads that write queued frames to the sockets.</summary>
    public int SendThreads { get; init; } = Math.Clamp(Environment.ProcessorCount / 2, 1, 16);

    /// <summary>
    /// Socket completions and the room work they cause run on the socket's own thread instead of hopping
    /// to the thread pool. Safe here because nothing on that path blocks: connects and validations are
    /// moved off it, and a fan-out only queues.
    /// </summary>
    public bool InlineScheduling { get; init; } = true;

    /// <summary>
    /// How the room port takes a connection: <see cref="RoomTransport.Http"/> through the HTTP server
    /// (HTTP/1.1 and, over TLS, HTTP/2), <see cref="RoomTransport.Connection"/>, its own HTTP/1.1 handshake
    /// on the HTTP server's bare connection, or <see cref="RoomTransport.Socket"/>, the same handshake on
    /// listening sockets of its own, without the HTTP server at all. Null for <see cref="RoomTransport.Socket"/>
    /// without a certificate and <see cref="RoomTransport.Connection"/> with one.
    /// </summary>
    public RoomTransport? Transport { get; init; }

    /// <summary>A PFX certificate for wss://; required for a non-loopback <see cref="Address"/>.</summary>
    public string? CertificatePath { get; init; }

    public string? CertificatePassword { get; init; }

    /// <summary>Clock of the recovery allowance, of the empty-room grace and of the tables' timers; tests hand in a fake one.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>How the tables play and settle (rooms whose properties name a game).</summary>
    public TableOptions Tables { get; init; } = new();

    /// <summary>The transport the port runs: <see cref="Transport"/>, or the default for its TLS setting.</summary>
    internal RoomTransport ChosenTransport => Transport ?? (string.IsNullOrEmpty(CertificatePath) ? RoomTransport.Socket : RoomTransport.Connection);

    internal int OpenConnectionCap => MaxOpenConnections ?? ConnectionBudget.Current.RoomConnections;

    internal int OpenConnectionCapPerClient => MaxOpenConnectionsPerClient ?? ConnectionBudget.Current.RoomConnectionsPerClient;

    /// <summary>Rooms anyone may fill; the rest of <see cref="MaxRooms"/> is the reserve.</summary>
    internal int OpenRoomCap => MaxRooms - (RoomReserve ?? MaxRooms / 20);

    /// <summary>Throws <see cref="ArgumentException"/> naming the first setting that cannot work.</summary>
    public void Validate()
    {
        Require(Port is >= 0 and <= 65535, nameof(Port), "a port from 0 to 65535");
        Require(!string.IsNullOrEmpty(AppKey), nameof(AppKey), "a non-empty text");
        Require(RecoveryAllowance > TimeSpan.Zero, nameof(RecoveryAllowance), "a positive time");
        Require(MaxFrameBytes >= 1024, nameof(MaxFrameBytes), "at least 1024");
        Require(MaxQueuedBytesPerClient >= MaxFrameBytes * 2, nameof(MaxQueuedBytesPerClient), "at least twice MaxFrameBytes");
        Require(FramesPerSecond >= 1, nameof(FramesPerSecond), "1 or more");
        Require(FrameBurst >= 1, nameof(FrameBurst), "1 or more");
        Require(MaxQueuedChatsPerRoom >= 1, nameof(MaxQueuedChatsPerRoom), "1 or more");
        Require(MaxRoomsPerUser >= 1, nameof(MaxRoomsPerUser), "1 or more");
        Require(MaxUsersPerRoom >= 1, nameof(MaxUsersPerRoom), "1 or more");
        Require(MaxRooms >= 1, nameof(MaxRooms), "1 or more");
        Require(RoomReserve is null || (RoomReserve >= 0 && RoomReserve < MaxRooms), nameof(RoomReserve), "0 or more and less than MaxRooms");
        Require(MaxUnjoinedRoomsPerUser >= 1, nameof(MaxUnjoinedRoomsPerUser), "1 or more");
        Require(CreatesPerMinute >= 1, nameof(CreatesPerMinute), "1 or more");
        Require(CreateBurst >= 1, nameof(CreateBurst), "1 or more");
        Require(MaxConnections >= 1, nameof(MaxConnections), "1 or more");
        Require(MaxOpenConnections is null or >= 1, nameof(MaxOpenConnections), "1 or more");
        Require(MaxOpenConnectionsPerClient is null or >= 0, nameof(MaxOpenConnectionsPerClient), "0 (no cap) or more");
        Require(MaxProperties >= 1, nameof(MaxProperties), "1 or more");
        Require(MaxNameLength >= 1, nameof(MaxNameLength), "1 or more");
        Require(MaxPropertyValueLength >= 1, nameof(MaxPropertyValueLength), "1 or more");
        Require(ConnectTimeout > TimeSpan.Zero, nameof(ConnectTimeout), "a positive time");
        Require(EmptyRoomGrace > TimeSpan.Zero, nameof(EmptyRoomGrace), "a positive time");
        Require(KeepAliveInterval >= TimeSpan.Zero, nameof(KeepAliveInterval), "zero (off) or a positive time");
        Require(KeepAliveTimeout >= TimeSpan.Zero, nameof(KeepAliveTimeout), "zero (off) or a positive time");
        Require(SendWindow >= TimeSpan.Zero && SendWindow <= TimeSpan.FromMilliseconds(100), nameof(SendWindow), "from 0 to 100 ms");
        Require(SendThreads is >= 1 and <= 64, nameof(SendThreads), "1 to 64");
        Require(Tables.SettlementRetry > TimeSpan.Zero && Tables.SettlementRetryMax >= Tables.SettlementRetry, "Tables.SettlementRetry",
            "a positive time, and SettlementRetryMax no shorter");
        // Its own sockets speak no TLS; with a certificate the HTTP server's connections carry it.
        Require(Transport != RoomTransport.Socket || string.IsNullOrEmpty(CertificatePath), nameof(Transport),
            "http or connection when CertificatePath is set (socket has no TLS)");
        Require(ListenAddresses.IsLoopbackHost(Address) || !string.IsNullOrEmpty(CertificatePath), nameof(Address),
            "a loopback address unless CertificatePath is set (session tokens never travel in the clear)");
    }

    private static void Require(bool ok, string name, string what)
    {
        if (!ok)
        {
            throw new ArgumentException($"Setting Rooms:{name} must be {what}.");
        }
    }
}

/// <summary>How the room port takes its connections (<see cref="RoomOptions.Transport"/>).</summary>
public enum RoomTransport
{
    Http,
    Connection,
    Socket,
}
