using System.Buffers;
using System.Buffers.Text;
using System.Diagnostics;
using System.Globalization;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;

namespace Tarvelo.RoomLoad;

/// <summary>One simulated player: one WebSocket, seated in one room, chatting a table-message-sized text.</summary>
internal sealed class LoadClient : IDisposable
{
    private static readonly byte[] TimeMark = "\\\"T\\\":\\\""u8.ToArray();
    private const int TimeDigits = 19;

    // About the size of a hand report; the send time is written into it before each send.
    private readonly byte[] _chat = Encoding.UTF8.GetBytes(
        """{"op":"send-chat","text":"{\"TAG\":\"UPDATE_CARD\",\"VALUE\":[\"12\",\"25\",\"38\",\"51\",\"-1\",\"3\",\"4\",\"5\",\"-1\",\"40\",\"41\",\"42\",\"43\"],\"T\":\"0000000000000000000\",\"CELL\":\"0\"}"}""");
    private readonly int _timeAt;

    private readonly ClientWebSocket _ws = new();
    private readonly byte[] _userMark;
    private readonly byte[] _receive = new byte[8192];
    private Task? _pendingSend;
    private long _req;
    private volatile bool _closing;

    public LoadClient(int index)
    {
        Index = index;
        User = (100_000 + index).ToString(CultureInfo.InvariantCulture);
        _userMark = Encoding.UTF8.GetBytes("\"user\":\"" + User + "\"");
        _timeAt = _chat.AsSpan().IndexOf(TimeMark) + TimeMark.Length;
    }

    public int Index { get; }

    public string User { get; }

    public string Room { get; private set; } = "";

    /// <summary>Chat frames received (every fan-out copy), written only by this client's receive loop.</summary>
    public long Received;

    public long Sent;

    public long Skipped;

    public bool Failed { get; private set; }

    public async Task ConnectAsync(Uri server, CancellationToken ct)
    {
        _ws.Options.KeepAliveInterval = TimeSpan.Zero;
        await _ws.ConnectAsync(server, ct).ConfigureAwait(false);
        var reply = await AskAsync($$"""{"op":"connect","req":1,"v":1,"appKey":"{{ServeMode.AppKey}}","user":"{{User}}","auth":"{{BenchSessions.Prefix}}{{User}}"}""", ct).ConfigureAwait(false);
        Expect(reply, "connect-done");
    }

    /// <summary>The first of a group creates the room; the others find it by its one property, as players at one stake do.</summary>
    public async Task SeatAsync(int group, bool first, int roomSize, CancellationToken ct)
    {
        var props = $$"""{"Bench":"{{group}}"}""";
        if (first)
        {
            var created = await AskAsync($$"""{"op":"create-room","req":2,"name":"RDC","owner":"VovoZererarevo","maxUsers":{{roomSize}},"props":{{props}}}""", ct).ConfigureAwait(false);
            var room = Expect(created, "create-room-done").GetProperty("room").GetString()!;
            Room = Expect(await AskAsync($$"""{"op":"join-room","req":3,"room":"{{room}}"}""", ct).ConfigureAwait(false), "join-room-done").GetProperty("room").GetString()!;
        }
        else
        {
            Room = Expect(await AskAsync($$"""{"op":"join-room-with-properties","req":3,"props":{{props}}}""", ct).ConfigureAwait(false), "join-room-done").GetProperty("room").GetString()!;
        }

        Expect(await AskAsync($$"""{"op":"subscribe-room","req":4,"room":"{{Room}}"}""", ct).ConfigureAwait(false), "subscribe-room-done");
    }

    /// <summary>Starts one chat unless the previous one is still being written (then counts it skipped).</summary>
    public void SendChat()
    {
        if (_pendingSend is { IsCompleted: false })
        {
            Skipped++;
            return;
        }

        // The send time goes into its fixed slot of the pre-built frame (taken now, not when the tick
        // began); the buffer is free again because the previous send has completed.
        Utf8Formatter.TryFormat(Stopwatch.GetTimestamp(), _chat.AsSpan(_timeAt, TimeDigits), out _, new StandardFormat('D', TimeDigits));
        var send = _ws.SendAsync(_chat.AsMemory(), WebSocketMessageType.Text, true, CancellationToken.None);
        Sent++;
        _pendingSend = send.IsCompletedSuccessfully ? null : send.AsTask();
        if (_pendingSend is { IsFaulted: true })
        {
            Failed = true;
        }
    }

    /// <summary>Reads until the link ends, counting chats and timing this client's own echoes.</summary>
    public async Task ReceiveLoopAsync(Func<bool> measuring, LatencyHistogram echoes)
    {
        try
        {
            while (_ws.State == WebSocketState.Open)
            {
                var count = 0;
                ValueWebSocketReceiveResult r;
                do
                {
                    r = await _ws.ReceiveAsync(_receive.AsMemory(count), CancellationToken.None).ConfigureAwait(false);
                    count += r.Count;
                }
                while (!r.EndOfMessage && count < _receive.Length);

                if (r.MessageType == WebSocketMessageType.Close)
                {
                    break;
                }

                var frame = _receive.AsSpan(0, count);
                if (!frame.StartsWith("{\"op\":\"chat-received\""u8))
                {
                    continue;
                }

                Received++;
                if (measuring() && frame.IndexOf(_userMark) >= 0)
                {
                    var at = frame.IndexOf(TimeMark);
                    if (at >= 0 && Utf8Parser.TryParse(frame[(at + TimeMark.Length)..], out long sentAt, out _))
                    {
                        echoes.Record((Stopwatch.GetTimestamp() - sentAt) * 1_000_000 / Stopwatch.Frequency);
                    }
                }
            }
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException or OperationCanceledException)
        {
        }

        // A link that ends before the run closes it was dropped by the server or broke.
        if (!_closing)
        {
            Failed = true;
        }
    }

    public void Dispose() => Close();

    public void Close()
    {
        _closing = true;
        _ws.Abort();
        _ws.Dispose();
    }

    private async Task<JsonElement> AskAsync(string frame, CancellationToken ct)
    {
        _req++;
        await _ws.SendAsync(Encoding.UTF8.GetBytes(frame), WebSocketMessageType.Text, true, ct).ConfigureAwait(false);
        while (true)
        {
            var count = 0;
            ValueWebSocketReceiveResult r;
            do
            {
                r = await _ws.ReceiveAsync(_receive.AsMemory(count), ct).ConfigureAwait(false);
                count += r.Count;
            }
            while (!r.EndOfMessage);

            if (r.MessageType == WebSocketMessageType.Close)
            {
                throw new InvalidOperationException($"client {User}: the server closed the link");
            }

            using var doc = JsonDocument.Parse(_receive.AsMemory(0, count));
            var root = doc.RootElement;
            // Seating replies carry a req; room events of other members may arrive in between.
            if (root.TryGetProperty("req", out _))
            {
                return root.Clone();
            }
        }
    }

    private JsonElement Expect(JsonElement reply, string op)
    {
        if (reply.GetProperty("op").GetString() != op || reply.GetProperty("code").GetInt32() != 0)
        {
            throw new InvalidOperationException($"client {User}: expected {op} 0, got {reply.GetRawText()}");
        }

        return reply;
    }
}
