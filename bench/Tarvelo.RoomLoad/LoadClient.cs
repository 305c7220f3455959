using System.Buffers;
using System.Buffers.Text;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Tarvelo.Wire;

namespace Tarvelo.RoomLoad;

/// <summary>One simulated player: one WebSocket, seated in one room, chatting a table-message-sized text.</summary>
internal sealed class LoadClient : IDisposable
{
    private const int TimeDigits = 19;

    // The send-time key as it stands inside the chat text of a frame, quotes escaped.
    private static readonly byte[] TimeMark = "\\\"T\\\":\\\""u8.ToArray();

    // A hand report, a send-chat of 198 bytes as docs/performance.md was measured with; the send time is
    // written into it before each send.
    private static readonly byte[] ChatText = SendChatFrame(ReportWithTimeSlot());

    // Where the send time's digits start in ChatText.
    private static readonly int TimeSlotAt = FindTimeSlot();

    // The whole chat frame, built once; only the send time in it changes.
    private readonly byte[] _chat;
    private readonly int _timeAt;

    private readonly WireLink _link = new();
    private readonly byte[] _userMark;
    private volatile bool _closing;

    public LoadClient(int index)
    {
        Index = index;
        User = (100_000 + index).ToString(CultureInfo.InvariantCulture);
        _userMark = Encoding.UTF8.GetBytes("\"user\":\"" + User + "\"");
        _chat = WireLink.TextFrame(ChatText, out var payloadAt);
        _timeAt = payloadAt + TimeSlotAt;
    }

    public int Index { get; }

    public string User { get; }

    public string Room { get; private set; } = "";

    /// <summary>Chat frames received (every fan-out copy), written only by this client's receive loop.</summary>
    public long Received;

    public long Sent;

    public bool Failed { get; private set; }

    public async Task ConnectAsync(Uri server, System.Security.Cryptography.X509Certificates.X509Certificate2? trusted, CancellationToken ct)
    {
        await _link.ConnectAsync(server, trusted, ct).ConfigureAwait(false);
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

    /// <summary>Writes one chat; the socket takes it at once unless its send buffer is full.</summary>
    public void SendChat()
    {
        // The send time goes into its fixed slot of the pre-built frame, taken now, not when the tick began.
        Utf8Formatter.TryFormat(Stopwatch.GetTimestamp(), _chat.AsSpan(_timeAt, TimeDigits), out _, new StandardFormat('D', TimeDigits));
        if (_link.Send(_chat))
        {
            Sent++;
        }
        else if (!_closing)
        {
            Failed = true;
        }
    }

    /// <summary>Reads until the link ends, counting chats and timing this client's own echoes.</summary>
    public async Task ReceiveLoopAsync(Func<bool> measuring, LatencyHistogram echoes)
    {
        try
        {
            while (true)
            {
                var frame = await _link.ReceiveAsync().ConfigureAwait(false);
                if (frame.IsEmpty)
                {
                    break;
                }

                Count(frame.Span, measuring, echoes);
            }
        }
        catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException or ObjectDisposedException or OperationCanceledException or InvalidOperationException)
        {
        }

        // A link that ends before the run closes it was dropped by the server or broke.
        if (!_closing)
        {
            Failed = true;
        }
    }

    private void Count(ReadOnlySpan<byte> frame, Func<bool> measuring, LatencyHistogram echoes)
    {
        if (!frame.StartsWith("{\"op\":\"chat-received\""u8))
        {
            return;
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

    public void Dispose() => Close();

    public void Close()
    {
        _closing = true;
        _link.Dispose();
    }

    private async Task<JsonElement> AskAsync(string frame, CancellationToken ct)
    {
        if (!_link.Send(WireLink.TextFrame(Encoding.UTF8.GetBytes(frame), out _)))
        {
            throw new InvalidOperationException($"client {User}: the link broke");
        }

        while (true)
        {
            var reply = await _link.ReceiveAsync(ct).ConfigureAwait(false);
            if (reply.IsEmpty)
            {
                throw new InvalidOperationException($"client {User}: the server closed the link");
            }

            using var doc = JsonDocument.Parse(reply);
            var root = doc.RootElement;
            // Seating replies carry a req; room events of other members may arrive in between.
            if (root.TryGetProperty("req", out _))
            {
                return root.Clone();
            }
        }
    }

    // The report as a client writes it, with the send time in a key of the bench's own ("T") before
    // "CELL": a receiver ignores keys it does not know, so the text still reads as the same report.
    private static string ReportWithTimeSlot()
    {
        var gap = ArrangementRequest.Gap;
        var report = new ArrangementRequest(WireList<string>.Of(["12", "25", "38", "51", gap, "3", "4", "5", gap, "40", "41", "42", "43"]));
        var json = report.ToJson();
        var cellAt = json.LastIndexOf(",\"CELL\":", StringComparison.Ordinal);
        if (cellAt < 0)
        {
            throw new InvalidOperationException($"no \"CELL\" in the hand report: {json}");
        }

        var text = $"{json[..cellAt]},\"T\":\"{new string('0', TimeDigits)}\"{json[cellAt..]}";
        if (!OutboundMessage.TryRead(text, out var read) || !report.Equals(read))
        {
            throw new InvalidOperationException($"the send-time slot spoils the hand report: {text}");
        }

        return text;
    }

    // Quotes escaped as \" rather than \u0022: the frame stays small, and since the room server copies a
    // chat's text still escaped, the copies that come back hold the very mark the sender looks for.
    private static byte[] SendChatFrame(string text)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("op", "send-chat");
            w.WriteString("text", text);
            w.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }

    private static int FindTimeSlot()
    {
        var at = ChatText.AsSpan().IndexOf(TimeMark);
        if (at < 0 || ChatText.AsSpan(at + 1).IndexOf(TimeMark) >= 0)
        {
            throw new InvalidOperationException("the chat frame must hold the send-time mark exactly once");
        }

        return at + TimeMark.Length;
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
