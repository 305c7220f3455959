/*
 * Holds the state the room server shares between links, and carries each link and session from
 * start to end. Each accept path leads to RunLinkAsync, which lists the connection for as long as
 * it runs; its frames come to HandleAsync, which sends them on by operation and lets only connect,
 * recover and ping through without a session. A session can outlive its link: ConnectionEnded
 * pauses it and sets a timer, and Expire ends it if that runs out. EndSession does the clearing up
 * for disconnect, expiry and shutdown alike. ShutdownAsync must finish before Dispose, since links
 * still running use what Dispose releases.
 */
using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Logging;

namespace Tarvelo.Server.Rooms;

/// <summary>
/// The room server: sessions by user, the room directory, and the handling of every client frame.
/// The server stamps who is acting from the connection's session; no id in a frame is believed.
/// </summary>
public sealed partial class RoomServer : IDisposable
{
    /// <summary>
    /// The limit handed to the directory in each of the three rounds of JoinByPropertiesAsync,
    /// which makes 3 x 16 = 48 rooms for one request.
    /// </summary>
    private const int CandidatesPerRound = 16;

    private readonly RoomOptions _options;
    private readonly ISessionValidator _validator;
    private readonly ILogger _log;
    private readonly RoomDirectory _rooms;
    /// <summary>
    /// One session per user id, compared by exact characters. Paused sessions stay in here until
    /// they end.
    /// </summary>
    private readonly ConcurrentDictionary<string, UserSession> _sessions = new(StringComparer.Ordinal);
    /// <summary>
    /// Used as a set: the byte value means nothing. ShutdownAsync waits for it to become empty.
    /// </summary>
    private readonly ConcurrentDictionary<RoomConnection, byte> _connections = new();
    private readonly byte[] _appKey;
    private readonly SendScheduler _sends;
    private readonly CreateRate _creates;
    /// <summary>
    /// Its token goes to the directory and is cancelled as the last step of ShutdownAsync.
    /// </summary>
    private readonly CancellationTokenSource _stopping = new();
    private readonly KeepAliveSweep _keepAlive;
    /// <summary>
    /// Changed only through Interlocked, as links start on many threads at once; the first link
    /// gets 1.
    /// </summary>
    private int _nextShard;
    /// <summary>
    /// Volatile because ShutdownAsync sets it on one thread while accepts and head reads look at it
    /// on others.
    /// </summary>
    private volatile bool _closing;

    public RoomServer(RoomOptions options, ISessionValidator validator, ILoggerFactory? loggers = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(validator);
        // Must come before the options are used: the fields below are built from their values
        // without further checks.
        options.Validate();
        _options = options;
        _validator = validator;
        _log = (loggers ?? Microsoft.Extensions.Logging.Abstractions.NullLoggerFactory.Instance).CreateLogger("Tarvelo.Server.Rooms");
        // Set before the directory is built, because the directory is handed this same instance.
        Settlement = options.Tables.Settlement ?? new MemoryTableSettlement(_log);
        _rooms = new RoomDirectory(options, Settlement, _log, _stopping.Token);
        _appKey = Encoding.UTF8.GetBytes(options.AppKey);
        _sends = new SendScheduler(options.SendThreads, options.SendWindow);
        _creates = new CreateRate(options.CreatesPerMinute, options.CreateBurst, options.Time);
        // Real time, not the options' clock: tests that move that clock by minutes hold no pings.
        _keepAlive = new KeepAliveSweep(options.KeepAliveInterval, options.KeepAliveTimeout);
    }

    public RoomOptions Options => _options;

    /// <summary>Where the tables hold seats and settle: the one given in the options, else a <see cref="MemoryTableSettlement"/>.</summary>
    public ITableSettlement Settlement { get; }

    public int ConnectionCount => _connections.Count;

    /// <summary>
    /// May differ from ConnectionCount either way: a paused session has no link, and a link that
    /// has not connected yet has no session.
    /// </summary>
    public int SessionCount => _sessions.Count;

    public int RoomCount => _rooms.Count;

    /// <summary>Takes one HTTP request on the room port: the WebSocket upgrade at "/", nothing else.</summary>
    public async Task AcceptAsync(HttpContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (context.Request.Path != "/")
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }

        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status426UpgradeRequired;
            await context.Response.WriteAsync("This port speaks the Tarvelo room protocol over WebSocket.\n", context.RequestAborted).ConfigureAwait(false);
            return;
        }

        if (_closing)
        {
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            return;
        }

        // Zero in the options means no timeout, which the platform writes as an infinite span.
        // Only the AcceptWebSocketAsync path below uses this value.
        var keepAliveTimeout = _options.KeepAliveTimeout == TimeSpan.Zero ? Timeout.InfiniteTimeSpan : _options.KeepAliveTimeout;
        WebSocket ws;
        // Stays null on the fallback path, and RunLinkAsync reads that as a sign that the platform
        // sends the keep-alive pings.
        BatchingStream? batching = null;
        if (await WebSocketUpgrade.AcceptAsync(context).ConfigureAwait(false) is { } upgraded)
        {
            (ws, batching) = upgraded;
        }
        else
        {
            // Not an HTTP/1.1 upgrade (e.g. a WebSocket over HTTP/2): no batched writes, same protocol.
            ws = await context.WebSockets.AcceptWebSocketAsync(new WebSocketAcceptContext
            {
                KeepAliveInterval = _options.KeepAliveInterval,
                KeepAliveTimeout = keepAliveTimeout,
            }).ConfigureAwait(false);
        }

        // Awaited for the whole life of the link, since the server ends the request, and the
        // socket with it, when this method returns.
        await RunLinkAsync(ws, batching, context.RequestAborted).ConfigureAwait(false);
    }

    /// <summary>
    /// Shared by the HTTP, pipe and raw socket paths. The connection is listed before it runs, so a
    /// shutdown can find it from its first moment.
    /// </summary>
    private async Task RunLinkAsync(WebSocket ws, BatchingStream? batching, CancellationToken aborted)
    {
        var connection = new RoomConnection(ws, batching, this, _options, _log, _sends, Interlocked.Increment(ref _nextShard));
        _connections[connection] = 0;
        // Sockets with a batching stream were made without the platform's own pings, or leave them
        // to the sweep; the others already have them from the accept options.
        if (batching is not null)
        {
            _keepAlive.Add(connection);
        }

        try
        {
            await connection.RunAsync(aborted).ConfigureAwait(false);
        }
        finally
        {
            // Runs for links that were never added too, so Remove has to accept an unknown
            // connection.
            _keepAlive.Remove(connection);
            _connections.TryRemove(connection, out _);
        }
    }

    /// <summary>Refuses new connects and closes every link (code 5 to each client); sessions are not kept.</summary>
    public async Task ShutdownAsync(TimeSpan wait)
    {
        // Set before anything is closed, so new connects are refused while the sessions and links
        // below are walked.
        _closing = true;
        var note = ServerFrames.Error(null, ResultCodes.ServerClosed, Protocol.Reasons.ServerClosing, "The room server is shutting down.");
        // Ends sessions ahead of their links, so the rooms learn of the end now and not after a
        // recovery period.
        foreach (var session in _sessions.Values)
        {
            EndSession(session, Protocol.Reasons.ServerClosing, null);
        }

        foreach (var connection in _connections.Keys)
        {
            connection.BeginClose(WebSocketCloseStatus.EndpointUnavailable, note);
        }

        // Polls every 20 ms until RunLinkAsync has taken out the last link. A wait of one second
        // allows about 50 looks; a wait of zero goes straight to dropping.
        var until = DateTime.UtcNow + wait;
        while (!_connections.IsEmpty && DateTime.UtcNow < until)
        {
            await Task.Delay(20).ConfigureAwait(false);
        }

        // Whatever is still listed did not close in time and is cut off.
        foreach (var connection in _connections.Keys)
        {
            connection.Drop(Protocol.Reasons.ServerClosing);
        }

        // Settlements still failing are not offered again by a server that has stopped.
        await _stopping.CancelAsync().ConfigureAwait(false);
    }

    /// <summary>Stops the send threads; call after <see cref="ShutdownAsync"/> has ended the links.</summary>
    public void Dispose()
    {
        _keepAlive.Dispose();
        _sends.Dispose();
        _stopping.Dispose();
    }

    /// <summary>
    /// The caller must await the result before handing in the next frame: the handlers read f after
    /// their awaits, and the connection has only one frame object.
    /// </summary>
    internal ValueTask HandleAsync(RoomConnection c, ReadOnlyMemory<byte> data)
    {
        var f = c.Frame;
        if (!f.Parse(data.Span))
        {
            c.TrySend(ServerFrames.Error(f.Req, ResultCodes.BadRequest, Protocol.Reasons.BadFrame, f.Error!));
            return ValueTask.CompletedTask;
        }

        if (f.Op is ClientOp.Connect or ClientOp.Recover)
        {
            // A link carries one session for its life, so a second connect or recover is refused
            // and leaves the first untouched.
            if (c.Session is not null)
            {
                c.TrySend(ServerFrames.Error(f.Req, ResultCodes.NotAllowed, Protocol.Reasons.AlreadyConnected, "This link is connected already."));
                return ValueTask.CompletedTask;
            }

            // A connect waits on the session store: off the socket's thread, which other links share.
            return new ValueTask(Task.Run(() => ConnectAsync(c, f)));
        }

        if (f.Op == ClientOp.Unknown)
        {
            c.TrySend(ServerFrames.Error(f.Req, ResultCodes.BadRequest, Protocol.Reasons.UnknownOp, "Unknown \"op\"."));
            return ValueTask.CompletedTask;
        }

        // Answered ahead of the session check, so a client can ping before it connects.
        if (f.Op == ClientOp.Ping)
        {
            c.TrySend(ServerFrames.Simple("pong", f.Req));
            return ValueTask.CompletedTask;
        }

        // The gate for everything below: from here on the handlers get a session that is not null.
        if (c.Session is not { } s)
        {
            c.TrySend(ServerFrames.Error(f.Req, ResultCodes.NotAllowed, Protocol.Reasons.NotConnected, "Connect first."));
            return ValueTask.CompletedTask;
        }

        switch (f.Op)
        {
            case ClientOp.SendChat:
                // Finishes before returning, as it works on the span; the other handlers use only
                // what the parser has put in f.
                SendChat(c, s, f, data.Span);
                return ValueTask.CompletedTask;
            case ClientOp.JoinRoom:
                return new ValueTask(JoinByIdAsync(c, s, f));
            case ClientOp.JoinRoomWithProperties:
                return new ValueTask(JoinByPropertiesAsync(c, s, f));
            case ClientOp.CreateRoom:
                return new ValueTask(CreateRoomAsync(c, s, f));
            case ClientOp.SubscribeRoom:
                return new ValueTask(AskRoomAsync(c, s, f, "subscribe-room-done", static (room, session, req) => room.SubscribeAsync(session, req)));
            case ClientOp.LeaveRoom:
                return new ValueTask(AskRoomAsync(c, s, f, "leave-room-done", static (room, session, req) => room.LeaveAsync(session, req)));
            // Takes whatever has no branch above, which is how a disconnect gets here. A new
            // ClientOp without a case of its own would end the session too.
            default:
                EndSession(s, "disconnect", null);
                c.BeginClose(WebSocketCloseStatus.NormalClosure, ServerFrames.Simple("disconnect-done", f.Req));
                return ValueTask.CompletedTask;
        }
    }

    /// <summary>The connection's loops have ended: a link that ended without a disconnect pauses its session.</summary>
    internal void ConnectionEnded(RoomConnection c)
    {
        if (c.Session is not { } session)
        {
            return;
        }

        // The session numbers its pauses and makes the timer through this callback, so the timer
        // carries the number of the pause it belongs to. It fires once, after RecoveryAllowance,
        // and the state tuple lets the callback be static.
        var rooms = session.Pause(c, pause => _options.Time.CreateTimer(
            static s => { var (server, session, pause) = ((RoomServer, UserSession, int))s!; server.Expire(session, pause); },
            (this, session, pause), _options.RecoveryAllowance, Timeout.InfiniteTimeSpan));
        // Null means the session was not paused by this link's end, so the rooms have nothing to
        // hear.
        if (rooms is null)
        {
            return;
        }

        _log.SessionPaused(session.UserId);
        foreach (var room in rooms)
        {
            room.SessionChanged(session);
        }
    }

    private void Expire(UserSession session, int pause)
    {
        // The pause number limits the end to that pause: a timer from pause 1 that fires late is
        // not meant to end a session now in pause 2. Only a real end is logged.
        if (EndSession(session, "expired", pause))
        {
            _log.SessionExpired(session.UserId);
        }
    }

    /// <summary>
    /// Ends a session and tells its rooms. With onlyIfPause null it ends in whatever state it is;
    /// false means nothing was ended and none of the steps below ran.
    /// </summary>
    private bool EndSession(UserSession session, string why, int? onlyIfPause)
    {
        var ended = session.End(onlyIfPause);
        if (ended is not { } e)
        {
            return false;
        }

        // Removes the entry only if it still holds this very session, so a newer session of the
        // same user stays listed.
        _sessions.TryRemove(new KeyValuePair<string, UserSession>(session.UserId, session));
        foreach (var room in e.Rooms)
        {
            room.SessionChanged(session);
        }

        // Only a replaced session has its link closed here; the disconnect and shutdown callers
        // close theirs themselves, with their own last frame.
        if (why == Protocol.Reasons.Replaced && e.Connection is { } old)
        {
            old.BeginClose(WebSocketCloseStatus.PolicyViolation,
                ServerFrames.Error(null, ResultCodes.NotAllowed, Protocol.Reasons.Replaced, "This user connected again elsewhere."));
        }

        _log.SessionEnded(session.UserId, why);
        return true;
    }

    /// <summary>
    /// A missing key never matches. The comparison takes the same time wherever two keys of equal
    /// length differ, so timing does not show how much of a guess was right.
    /// </summary>
    private bool AppKeyMatches(string? key) =>
        key is not null && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(key), _appKey);

    /// <summary>
    /// Compares two strings in the same way as AppKeyMatches, over their UTF-8 bytes; different
    /// lengths give false.
    /// </summary>
    private static bool SameSecret(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(a), Encoding.UTF8.GetBytes(b));
}
