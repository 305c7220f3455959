/*
 * Keeps one current Link and turns its socket traffic into listener calls. Connect and
 * RecoverConnection go through Open, which queues the first frame and starts RunAsync; that
 * connects, starts SendAsync to drain the link's queue, and posts received text to OnFrame and the
 * link's end to OnEnded. On the loop, Dispatch picks the callback by the frame's op, and _pending
 * ties an error to the request it answers. OnFrame and OnEnded first compare their link with
 * _link, so clearing or replacing _link silences the old one.
 */
using System.Text.Json;
using System.Threading.Channels;
using Tarvelo.Engine;

namespace Tarvelo.Realtime;

/// <summary>
/// The room client over one WebSocket: writes the protocol's frames, reads the server's, and posts
/// every callback onto the main loop. The socket's reading and writing run off the loop; all state
/// lives on the loop.
/// </summary>
/// <remarks>
/// A link that breaks after a successful connect stays recoverable for the server's allowance and is
/// reported as result 9; a recovery opens a new socket and presents the recovery token. Room
/// operations made while not connected are dropped (the connection life cycle starts them again).
/// Other failures than a refused key (1) or a closed server (5) come to the listener as 4. A link
/// whose session was replaced by a newer connect, or whose server is stopping, is not recoverable.
/// </remarks>
public sealed class WebSocketRoomClient : IRoomClient
{
    private const string ReplacedReason = "replaced";

    /// <summary>
    /// JSON nested deeper than 16 levels fails to parse, so OnFrame logs and drops it like
    /// malformed text.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new() { MaxDepth = 16 };

    private readonly GameLoop _loop;
    private readonly RoomSettings _settings;
    private readonly Func<IRoomSocket> _newSocket;
    private readonly ILog _log;
    /// <summary>
    /// Requests awaiting an answer, by request number: the reply op and room needed to report a
    /// failure when an error frame names only the number.
    /// </summary>
    private readonly Dictionary<long, (string Reply, string Room)> _pending = [];
    private IRoomListener? _listener;
    private Link? _link;
    private RoomLinkState _state = RoomLinkState.Gone;
    private string _user = "";
    private string _auth = "";
    /// <summary>
    /// Token from the last successful connect; null means RecoverConnection has nothing to present.
    /// </summary>
    private string? _recovery;
    private double _allowance = RoomSettings.RecoveryAllowanceSeconds;
    private double _brokenAt;
    /// <summary>
    /// Incremented before each use and not reset for a new link, so a number is not reused between
    /// links.
    /// </summary>
    private long _req;

    public WebSocketRoomClient(GameLoop loop, RoomSettings settings, Func<IRoomSocket> newSocket, ILog? log = null)
    {
        ArgumentNullException.ThrowIfNull(loop);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(newSocket);
        _loop = loop;
        _settings = settings;
        _newSocket = newSocket;
        _log = log ?? loop.Log;
    }

    /// <summary>
    /// The expiry is computed on reading and _state itself stays Disconnected. With a break at 100
    /// and an allowance of 60, 160 still reads Disconnected and 160.5 reads Gone.
    /// </summary>
    public RoomLinkState LinkState =>
        _state == RoomLinkState.Disconnected && _loop.Now - _brokenAt > _allowance ? RoomLinkState.Gone : _state;

    /// <summary>
    /// A negative value becomes 0; a successful connect answer that carries an allowance overwrites
    /// what is set here.
    /// </summary>
    public void SetRecoveryAllowance(int seconds) => _allowance = Math.Max(0, seconds);

    public void SetListener(IRoomListener listener) => _listener = listener;

    /// <summary>
    /// Starts a new session. The name and auth data are kept because a recovery sends them again,
    /// and the old token is cleared so a failure here leaves nothing to recover.
    /// </summary>
    public void Connect(string userName, string authData)
    {
        _user = userName ?? "";
        _auth = authData ?? "";
        _recovery = null;
        _state = RoomLinkState.Gone;
        Open(recovering: false, RoomFrames.Connect(++_req, "connect", _settings.AppKey, _user, _auth, null));
    }

    /// <summary>
    /// The state stays Disconnected and _brokenAt is untouched during the attempt, so a recovery
    /// that gets no answer can be repeated until the allowance, counted from the first break, runs
    /// out.
    /// </summary>
    public void RecoverConnection()
    {
        if (LinkState != RoomLinkState.Disconnected || _recovery is null)
        {
            _log.Info("room link: nothing to recover");
            return;
        }

        Open(recovering: true, RoomFrames.Connect(++_req, "recover", _settings.AppKey, _user, _auth, _recovery));
    }

    public void JoinRoom(string roomId) => Ask("join-room-done", roomId ?? "", req => RoomFrames.Room(req, "join-room", roomId ?? ""));

    /// <summary>
    /// No room id is known yet, so the pending entry holds "" and a failure is reported with an
    /// empty room.
    /// </summary>
    public void JoinRoomWithProperties(IReadOnlyDictionary<string, string> properties)
    {
        ArgumentNullException.ThrowIfNull(properties);
        Ask("join-room-done", "", req => RoomFrames.JoinWithProperties(req, properties));
    }

    public void CreateRoom(string name, string owner, int maxUsers, IReadOnlyDictionary<string, string> properties)
    {
        ArgumentNullException.ThrowIfNull(properties);
        Ask("create-room-done", "", req => RoomFrames.Create(req, name ?? "", owner ?? "", maxUsers, properties));
    }

    public void SubscribeRoom(string roomId) => Ask("subscribe-room-done", roomId ?? "", req => RoomFrames.Room(req, "subscribe-room", roomId ?? ""));

    public void LeaveRoom(string roomId) => Ask("leave-room-done", roomId ?? "", req => RoomFrames.Room(req, "leave-room", roomId ?? ""));

    /// <summary>
    /// Chat carries no request number and leaves no pending entry, so it has no completion
    /// callback.
    /// </summary>
    public void SendChat(string text)
    {
        if (_state == RoomLinkState.Connected && _link is { } link)
        {
            link.Out.Writer.TryWrite(RoomFrames.Chat(text ?? ""));
        }
    }

    /// <summary>
    /// Clearing _link first makes OnEnded ignore this link, so the listener gets no callback for a
    /// deliberate disconnect. The link is not cancelled here, as that could discard the frames
    /// still queued.
    /// </summary>
    public void Disconnect()
    {
        var link = _link;
        _link = null;
        _state = RoomLinkState.Gone;
        _recovery = null;
        _pending.Clear();
        if (link is null)
        {
            return;
        }

        // The frame tells the server to end the session now rather than keep it for recovery.
        link.Out.Writer.TryWrite(RoomFrames.Simple("disconnect"));
        // Set before the queue is completed, because SendAsync reads it as soon as the queue runs
        // dry.
        link.Closing = true;
        link.Out.Writer.TryComplete();
    }

    /// <summary>
    /// Numbers the request, records it and queues its frame. The reply op is also the key by which
    /// OnError later chooses the failure callback.
    /// </summary>
    private void Ask(string reply, string room, Func<long, string> frame)
    {
        if (_state != RoomLinkState.Connected || _link is not { } link)
        {
            _log.Info("room link: not connected, " + reply.Replace("-done", "", StringComparison.Ordinal) + " dropped");
            return;
        }

        var req = ++_req;
        _pending[req] = (reply, room);
        link.Out.Writer.TryWrite(frame(req));
    }

    /// <summary>
    /// Replaces the current link without telling the listener. Pending requests are forgotten
    /// because their answers would have come over the old link. The first frame is queued before
    /// the socket connects, so it is the first one sent.
    /// </summary>
    private void Open(bool recovering, string first)
    {
        Drop(_link);
        _pending.Clear();
        var link = new Link(_newSocket(), recovering);
        _link = link;
        link.Out.Writer.TryWrite(first);
        _ = RunAsync(link);
    }

    /// <summary>
    /// Ends a link abruptly: Closing stays unset and the cancellation stops the sender, so queued
    /// frames may be lost and no closing handshake is made.
    /// </summary>
    private static void Drop(Link? link)
    {
        if (link is null)
        {
            return;
        }

        link.Out.Writer.TryComplete();
        link.Cancel.Cancel();
    }

    // Off the loop: connect, then read frames until the link ends; everything found is posted.
    private async Task RunAsync(Link link)
    {
        var cancel = link.Cancel.Token;
        try
        {
            try
            {
                await link.Socket.ConnectAsync(_settings.Address, cancel).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // The link is still unanswered here, so OnEnded reports CONNECTION_ERROR.
                _loop.Post(() => OnEnded(link, e.GetType().Name));
                return;
            }

            // Sending starts only once the socket is connected; earlier frames wait in the queue.
            var sending = SendAsync(link);
            string? why = null;
            while (true)
            {
                // Declared inside the loop so that each posted callback captures its own frame.
                // Null marks the end, whether the socket returned it or a receive failed.
                string? text;
                try
                {
                    text = await link.Socket.ReceiveAsync(cancel).ConfigureAwait(false);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    why = e.GetType().Name;
                    text = null;
                }

                if (text is null)
                {
                    break;
                }

                _loop.Post(() => OnFrame(link, text));
            }

            // A send stuck on the dead link must not keep the end from being reported.
            link.Out.Writer.TryComplete();
            link.Cancel.Cancel();
            // Waits for the sender so the socket is not disposed while a send or close still uses
            // it.
            await sending.ConfigureAwait(false);
            _loop.Post(() => OnEnded(link, why ?? "closed"));
        }
        finally
        {
            link.Cancel.Cancel();
            link.Socket.Dispose();
        }
    }

    /// <summary>
    /// Sends frames one at a time in queue order. The loop ends normally only when the queue is
    /// completed and drained; a cancellation or failed send leaves by exception and skips the
    /// close.
    /// </summary>
    private static async Task SendAsync(Link link)
    {
        var cancel = link.Cancel.Token;
        try
        {
            await foreach (var frame in link.Out.Reader.ReadAllAsync(cancel).ConfigureAwait(false))
            {
                await link.Socket.SendAsync(frame, cancel).ConfigureAwait(false);
            }

            if (link.Closing)
            {
                // The close has its own two-second limit instead of the link's token, so an
                // unresponsive server cannot hold it open indefinitely.
                using var polite = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                await link.Socket.CloseAsync(polite.Token).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A failed send breaks the link; the reader sees it end.
        }
        finally
        {
            // Cancels the token the receive in RunAsync waits on, which is how a failed send or a
            // finished close ends the reading side.
            link.Cancel.Cancel();
        }
    }

    /// <summary>
    /// A link that was connected and holds a token becomes recoverable; one that ended before any
    /// answer is reported as a plain connection error.
    /// </summary>
    private void OnEnded(Link link, string why)
    {
        if (link != _link)
        {
            return;
        }

        _link = null;
        _pending.Clear();
        _log.Info("room link ended: " + why);
        if (link.Answered && _state == RoomLinkState.Connected && _recovery is not null)
        {
            _state = RoomLinkState.Disconnected;
            // Starts the allowance clock that LinkState measures against.
            _brokenAt = _loop.Now;
            _listener?.onConnectDone(RoomResult.CONNECTION_ERROR_RECOVERABLE);
            return;
        }

        if (link.Answered)
        {
            return;
        }

        // No answer to the connect or recovery: a recovery can be tried again while the session lasts.
        if (!link.Recovering)
        {
            _state = RoomLinkState.Gone;
        }

        _listener?.onConnectDone(RoomResult.CONNECTION_ERROR);
    }

    private void OnFrame(Link link, string text)
    {
        if (link != _link)
        {
            return;
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, ReadOptions);
        }
        catch (JsonException)
        {
            _log.Error("room frame not JSON");
            return;
        }

        // The elements are valid only until the document is disposed, so Dispatch must take what
        // it needs before returning.
        using (doc)
        {
            var frame = doc.RootElement;
            if (frame.ValueKind != JsonValueKind.Object)
            {
                return;
            }

            Dispatch(link, frame);
        }
    }

    private void Dispatch(Link link, JsonElement frame)
    {
        var op = Text(frame, "op");
        var code = Code(frame);
        var room = Text(frame, "room");
        // An ordinary answer settles its request here. An error keeps its entry, because OnError
        // still needs it to find the callback.
        if (op != "error")
        {
            TakePending(frame, out _);
        }

        // An op without a case, such as leave-room-done, reaches no callback.
        switch (op)
        {
            case "connect-done":
                OnConnectDone(link, frame, code);
                break;
            case "join-room-done":
                // The refusal message is told before the completion, here and for
                // create-room-done.
                TellRefusal(frame, code);
                _listener?.onJoinRoomDone(code, room);
                break;
            case "create-room-done":
                TellRefusal(frame, code);
                _listener?.onCreateRoomDone(code, room);
                break;
            case "subscribe-room-done":
                _listener?.onSubscribeRoomDone(code, room);
                break;
            case "chat-received":
                _listener?.onChatReceived(Text(frame, "sender"), Text(frame, "text"));
                break;
            case "user-paused":
                _listener?.onUserPaused(room, Text(frame, "user"));
                break;
            case "user-resumed":
                _listener?.onUserResumed(room, Text(frame, "user"));
                break;
            case "error":
                OnError(link, frame, code);
                break;
        }
    }

    /// <summary>
    /// Settles a connect or recovery; OnError also calls it for an error that arrives before any
    /// answer.
    /// </summary>
    private void OnConnectDone(Link link, JsonElement frame, int code)
    {
        link.Answered = true;
        if (code is RoomResult.SUCCESS or RoomResult.SUCCESS_RECOVERED)
        {
            _state = RoomLinkState.Connected;
            // An answer without a token keeps the current one, which matters after a recovery;
            // after Connect there is none to keep.
            _recovery = frame.TryGetProperty("recovery", out var r) && r.ValueKind == JsonValueKind.String ? r.GetString() : _recovery;
            if (frame.TryGetProperty("allowance", out var a) && a.TryGetInt32(out var seconds) && seconds >= 0)
            {
                _allowance = seconds;
            }

            _listener?.onConnectDone(code);
            return;
        }

        _log.Info("room connect refused: " + Text(frame, "reason"));
        _state = RoomLinkState.Gone;
        _recovery = null;
        // Cleared before the listener is told, so a Connect made inside the callback is not undone
        // and the dropped link's end is not reported a second time.
        _link = null;
        Drop(link);
        _listener?.onConnectDone(code is RoomResult.AUTH_ERROR or RoomResult.UNKNOWN_ERROR ? code : RoomResult.CONNECTION_ERROR);
    }

    // An error that answers a pending request completes it as that request's failure.
    private void OnError(Link link, JsonElement frame, int code)
    {
        _log.Info("room error: " + Text(frame, "reason"));
        // Before any answer, an error is a refused connect. SUCCESS, which is also what a missing
        // code reads as, is replaced so it cannot pass for a connection.
        if (!link.Answered)
        {
            OnConnectDone(link, frame, code == RoomResult.SUCCESS ? RoomResult.CONNECTION_ERROR : code);
            return;
        }

        // Another connect of this user took the session, or the server is stopping: nothing is
        // left to recover, and trying would only take the session back from the newer link.
        if (Text(frame, "reason") == ReplacedReason || code == RoomResult.UNKNOWN_ERROR)
        {
            _state = RoomLinkState.Gone;
            _recovery = null;
            _link = null;
            _pending.Clear();
            Drop(link);
            _listener?.onConnectDone(code == RoomResult.UNKNOWN_ERROR ? code : RoomResult.CONNECTION_ERROR);
            return;
        }

        // An error that matches no pending request is only logged, and the link stays up.
        if (!TakePending(frame, out var asked))
        {
            return;
        }

        // An error frame without a code reads as SUCCESS, so it is turned into CONNECTION_ERROR
        // before the callback.
        var failed = code == RoomResult.SUCCESS ? RoomResult.CONNECTION_ERROR : code;
        switch (asked.Reply)
        {
            case "join-room-done": _listener?.onJoinRoomDone(failed, asked.Room); break;
            case "create-room-done": _listener?.onCreateRoomDone(failed, asked.Room); break;
            case "subscribe-room-done": _listener?.onSubscribeRoomDone(failed, asked.Room); break;
        }
    }

    private void TellRefusal(JsonElement frame, int code)
    {
        if (code == RoomResult.REFUSED)
        {
            _listener?.onRoomRefused(Text(frame, "message"));
        }
    }

    /// <summary>
    /// Removes the entry as it finds it, so a request is completed at most once; false when the
    /// number is missing or unknown.
    /// </summary>
    private bool TakePending(JsonElement frame, out (string Reply, string Room) asked)
    {
        asked = default;
        return frame.TryGetProperty("req", out var r) && r.TryGetInt64(out var req) && _pending.Remove(req, out asked);
    }

    private static string Text(JsonElement frame, string key) =>
        frame.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    /// <summary>
    /// A missing code counts as SUCCESS, so servers' answers need one only for other results.
    /// </summary>
    private static int Code(JsonElement frame) =>
        frame.TryGetProperty("code", out var v) && v.TryGetInt32(out var code) ? code : RoomResult.SUCCESS;

    /// <summary>
    /// One connection attempt and its queue; RunAsync disposes the socket. Answered is used on the
    /// loop, while Closing is set there and read by SendAsync off it.
    /// </summary>
    private sealed class Link(IRoomSocket socket, bool recovering)
    {
        public IRoomSocket Socket { get; } = socket;

        public bool Recovering { get; } = recovering;

        /// <summary>
        /// Unbounded, so a write from the loop does not wait; after completion TryWrite just
        /// returns false. SendAsync is the single reader.
        /// </summary>
        public Channel<string> Out { get; } = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });

        public CancellationTokenSource Cancel { get; } = new();

        /// <summary>The server answered the connect or recovery.</summary>
        public bool Answered { get; set; }

        /// <summary>The link ends after the frames already queued.</summary>
        public bool Closing { get; set; }
    }
}
