/*
 * Gives the room tests a WebSocket client that sends JSON frames and lets a test wait for the ones
 * it cares about. OpenAsync connects and starts ReadLoopAsync, which parses each message into a
 * shared backlog and signals a semaphore. The waiting methods all end in TryNextAsync, which takes
 * the oldest matching frame out of the backlog or sleeps until the next signal. Requests carry a
 * rising id, by which AskAsync finds its reply among other frames. Use one wait at a time per
 * client, since a signal wakes a single waiter.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tarvelo.Server.Tests.Rooms;

/// <summary>A small client of the room protocol over a real loopback WebSocket, written from docs/realtime-protocol.md.</summary>
internal sealed class RoomClient : IAsyncDisposable
{
    public static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    private readonly ClientWebSocket _ws = new();
    /// <summary>
    /// Frames read but not yet taken, oldest first. The read loop adds while tests search and
    /// remove, so each access holds the lock on this list.
    /// </summary>
    private readonly List<JsonElement> _backlog = [];
    /// <summary>
    /// Signals that something new may be in the backlog. Its count can run ahead of the frames
    /// there, as a frame found at once leaves its signal unused; a waiter then wakes, looks again
    /// and goes back to waiting.
    /// </summary>
    private readonly SemaphoreSlim _arrived = new(0);
    /// <summary>
    /// Continuations run elsewhere, so a test awaiting Ended does not run inside the read loop's
    /// finally block.
    /// </summary>
    private readonly TaskCompletionSource _ended = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private long _req;

    private RoomClient()
    {
    }

    public string User { get; private set; } = "";

    public string Recovery { get; private set; } = "";

    /// <summary>
    /// Stays null until the server's close frame has been read, which tells a proper close from a
    /// cut.
    /// </summary>
    public WebSocketCloseStatus? CloseStatus => _ws.CloseStatus;

    /// <summary>Completes when the server has closed or cut the link.</summary>
    public Task Ended => _ended.Task;

    /// <summary>
    /// With read set to false no read loop runs: the backlog stays empty, waits for frames time
    /// out, and Ended does not complete.
    /// </summary>
    public static async Task<RoomClient> OpenAsync(int port, bool read = true)
    {
        var client = new RoomClient();
        var uri = new Uri($"ws://127.0.0.1:{port}/");
        if (read)
        {
            await client._ws.ConnectAsync(uri, CancellationToken.None);
            _ = client.ReadLoopAsync();
        }
        else
        {
            // A small, fixed receive buffer: the kernel cannot soak up what this client never reads.
            using var handler = new SocketsHttpHandler
            {
                ConnectCallback = async (context, ct) =>
                {
                    // The buffer size is set before connecting, because TCP settles its window
                    // scaling during the handshake.
                    var socket = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp) { ReceiveBufferSize = 8192 };
                    await socket.ConnectAsync(context.DnsEndPoint, ct);
                    return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
                },
            };
            using var invoker = new HttpMessageInvoker(handler, disposeHandler: false);
            await client._ws.ConnectAsync(uri, invoker, CancellationToken.None);
        }

        return client;
    }

    public Task SendRawAsync(string text) => _ws.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);

    public Task SendBinaryAsync(byte[] bytes) => _ws.SendAsync(bytes, WebSocketMessageType.Binary, true, CancellationToken.None);

    /// <summary>Sends <paramref name="op"/> with the fields given and a fresh request id; returns that id.</summary>
    public async Task<long> SendAsync(string op, params (string Name, JsonNode? Value)[] fields)
    {
        // The first id is 1. The atomic step keeps ids distinct when several tasks send through
        // one client.
        var req = Interlocked.Increment(ref _req);
        var frame = new JsonObject { ["op"] = op, ["req"] = req };
        foreach (var (name, value) in fields)
        {
            // A null value is sent as a JSON null, not left out, which is how a connect without a
            // token is made.
            frame[name] = value;
        }

        await SendRawAsync(frame.ToJsonString());
        return req;
    }

    /// <summary>Sends and waits for the reply that carries the same request id.</summary>
    public async Task<JsonElement> AskAsync(string op, params (string Name, JsonNode? Value)[] fields)
    {
        var req = await SendAsync(op, fields);
        // Frames without a request id, such as relayed chat, are passed over and stay in the
        // backlog.
        return await NextAsync(f => f.TryGetProperty("req", out var r) && r.GetInt64() == req, $"reply to {op}");
    }

    public async Task<int> ConnectAsync(string user, string? token, string appKey = RoomRig.AppKey, int version = 1)
    {
        var reply = await AskAsync("connect", ("v", version), ("appKey", appKey), ("user", user), ("auth", token));
        Assert.Equal("connect-done", Op(reply));
        // User and Recovery change only on success, so a refused connect leaves the earlier values
        // in place.
        if (Code(reply) == 0)
        {
            User = reply.GetProperty("user").GetString()!;
            Recovery = reply.GetProperty("recovery").GetString()!;
        }

        return Code(reply);
    }

    public async Task<int> RecoverAsync(string token, string recovery, string appKey = RoomRig.AppKey)
    {
        var reply = await AskAsync("recover", ("v", 1), ("appKey", appKey), ("auth", token), ("recovery", recovery));
        Assert.Equal("connect-done", Op(reply));
        // Success is code 8 here, not 0 as for a connect. The reply's recovery value is not read;
        // the one sent is kept.
        if (Code(reply) == 8)
        {
            User = reply.GetProperty("user").GetString()!;
            Recovery = recovery;
        }

        return Code(reply);
    }

    /// <summary>
    /// Only creates the room; the caller has no seat until it joins. A refusal fails the test here,
    /// so tests that expect one use AskAsync directly.
    /// </summary>
    public async Task<string> CreateAsync(int maxUsers, params (string Key, string Value)[] props)
    {
        var reply = await AskAsync("create-room", ("name", "RDC"), ("owner", "VovoZererarevo"), ("maxUsers", maxUsers), ("props", Props(props)));
        Assert.Equal("create-room-done", Op(reply));
        Assert.Equal(0, Code(reply));
        return reply.GetProperty("room").GetString()!;
    }

    public async Task<JsonElement> JoinAsync(string room) => await AskAsync("join-room", ("room", room));

    public async Task<JsonElement> JoinByPropertiesAsync(params (string Key, string Value)[] props) =>
        await AskAsync("join-room-with-properties", ("props", Props(props)));

    public async Task<JsonElement> SubscribeAsync(string room) => await AskAsync("subscribe-room", ("room", room));

    /// <summary>Creates a room, joins and subscribes it, as the game's client does when no room matches.</summary>
    public async Task<string> OpenRoomAsync(int maxUsers, params (string Key, string Value)[] props)
    {
        // The order is fixed: joining needs the id from the create, and subscribing is refused to
        // a player without a seat.
        var room = await CreateAsync(maxUsers, props);
        Assert.Equal(0, Code(await JoinAsync(room)));
        Assert.Equal(0, Code(await SubscribeAsync(room)));
        return room;
    }

    public async Task EnterAsync(string room)
    {
        Assert.Equal(0, Code(await JoinAsync(room)));
        Assert.Equal(0, Code(await SubscribeAsync(room)));
    }

    /// <summary>
    /// Returns once the frame is sent, without waiting for an answer, so a refusal arrives later as
    /// an error frame.
    /// </summary>
    public Task ChatAsync(string text) => SendAsync("send-chat", ("text", text));

    /// <summary>The next frame that satisfies <paramref name="match"/>; frames passed over stay for later waits.</summary>
    public async Task<JsonElement> NextAsync(Func<JsonElement, bool> match, string what, TimeSpan? wait = null) =>
        await TryNextAsync(match, wait ?? Wait)
            ?? throw new TimeoutException($"No {what} arrived for {User}; had: {string.Join(" | ", Snapshot())}");

    /// <summary>As <see cref="NextAsync(Func{JsonElement, bool}, string, TimeSpan?)"/>, but null when nothing matching arrives within <paramref name="wait"/>.</summary>
    public async Task<JsonElement?> TryNextAsync(Func<JsonElement, bool> match, TimeSpan wait)
    {
        // One timer covers the whole wait, so frames that do not match cannot keep extending it.
        using var timeout = new CancellationTokenSource(wait);
        while (true)
        {
            // The backlog is searched before any waiting, so a frame that came earlier is found at
            // once. The match runs under the lock and should be quick.
            lock (_backlog)
            {
                var i = _backlog.FindIndex(f => match(f));
                if (i >= 0)
                {
                    var found = _backlog[i];
                    _backlog.RemoveAt(i);
                    return found;
                }
            }

            try
            {
                await _arrived.WaitAsync(timeout.Token);
            }
            catch (OperationCanceledException)
            {
                return null;
            }
        }
    }

    public Task<JsonElement> NextAsync(string op, TimeSpan? wait = null) => NextAsync(f => Op(f) == op, op, wait);

    /// <summary>
    /// The op is tested first because GetProperty throws on a missing field, and other frames need
    /// not have a sender or text.
    /// </summary>
    public Task<JsonElement> ChatFromAsync(string room, string text) =>
        NextAsync(f => Op(f) == "chat-received" && f.GetProperty("sender").GetString() == room && f.GetProperty("text").GetString() == text, $"chat \"{text}\" from {room}");

    public Task<JsonElement> EventAsync(string op, string room, string user) =>
        NextAsync(f => Op(f) == op && f.GetProperty("room").GetString() == room && f.GetProperty("user").GetString() == user, $"{op} of {user} in {room}");

    /// <summary>True if a frame matching <paramref name="match"/> is already here or arrives within <paramref name="wait"/>.</summary>
    public async Task<bool> GetsAsync(Func<JsonElement, bool> match, TimeSpan wait) => await TryNextAsync(match, wait) is not null;

    public void Abort() => _ws.Abort();

    public static string Op(JsonElement frame) => frame.GetProperty("op").GetString()!;

    public static int Code(JsonElement frame) => frame.GetProperty("code").GetInt32();

    public static string? Reason(JsonElement frame) => frame.TryGetProperty("reason", out var r) ? r.GetString() : null;

    /// <summary>
    /// Builds a new object on each call, since a JsonNode can have only one parent and could not be
    /// put into a second frame. A repeated key keeps its last value.
    /// </summary>
    public static JsonObject Props(params (string Key, string Value)[] props)
    {
        var o = new JsonObject();
        foreach (var (key, value) in props)
        {
            o[key] = value;
        }

        return o;
    }

    public async ValueTask DisposeAsync()
    {
        // Cuts the link without a close handshake, which also ends a pending read in the loop.
        _ws.Abort();
        _ws.Dispose();
        await Task.CompletedTask;
    }

    private List<string> Snapshot()
    {
        lock (_backlog)
        {
            return [.. _backlog.Select(f => f.GetRawText())];
        }
    }

    private async Task ReadLoopAsync()
    {
        var buffer = new byte[1 << 20];
        try
        {
            while (true)
            {
                var count = 0;
                ValueWebSocketReceiveResult result;
                do
                {
                    // A message may come in several pieces; each is written behind the last until
                    // EndOfMessage. The buffer has to hold a whole message, up to 1 MiB.
                    result = await _ws.ReceiveAsync(buffer.AsMemory(count), CancellationToken.None);
                    count += result.Count;
                }
                while (!result.EndOfMessage);

                if (result.MessageType == WebSocketMessageType.Close)
                {
                    // Answers the server's close frame, so that the handshake completes on both
                    // sides.
                    await _ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None);
                    return;
                }

                using var doc = JsonDocument.Parse(buffer.AsMemory(0, count));
                lock (_backlog)
                {
                    // The clone is needed because the document is disposed at the end of this turn
                    // and its memory is the buffer that the next message overwrites.
                    _backlog.Add(doc.RootElement.Clone());
                }

                // Signalled after the add, so a woken waiter finds the frame in place.
                _arrived.Release();
            }
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or OperationCanceledException)
        {
        }
        finally
        {
            // Reached on a clean close and on a cut alike, so Ended does not tell them apart;
            // CloseStatus does. The extra signal wakes a waiter for one last look at the backlog.
            _ended.TrySetResult();
            _arrived.Release();
        }
    }
}
