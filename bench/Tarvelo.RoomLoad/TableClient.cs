using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Tarvelo.Wire;

namespace Tarvelo.RoomLoad;

/// <summary>
/// One player at a six-seat practice table, at a person's pace: reports his hand ("UPDATE_CARD") every
/// second, and on his turn waits, draws from the closed pile and lays off the card he drew. Times each
/// move from its send to the table's answer to him (his new card; his discard on the open pile).
/// </summary>
internal sealed class TableClient : IDisposable
{
    /// <summary>The game's properties of a free six-seat Points table.</summary>
    public const string Props = """{"TOURAMENT_ID":"RDC","GameType":"3","Verient":"1","VerientType":"0","Table":"6","GameMode":"1","Price":"0"}""";

    private readonly WireLink _link = new();
    private readonly Lock _gate = new();
    private readonly List<int> _hand = [];
    private readonly byte[] _userBytes;
    private byte[]? _report;
    private long _drawSentAt;
    private long _discardSentAt;
    private volatile bool _closing;

    public TableClient(int index)
    {
        Index = index;
        User = (100_000 + index).ToString(CultureInfo.InvariantCulture);
        _userBytes = Encoding.UTF8.GetBytes(User);
    }

    public int Index { get; }

    public string User { get; }

    public string Room { get; private set; } = "";

    /// <summary>When his draw is due (a stopwatch timestamp), 0 when it is not his turn.</summary>
    public long DrawDue;

    public long Reports;

    public long Moves;

    public long Deals;

    public bool Failed { get; private set; }

    public async Task ConnectAsync(Uri server, CancellationToken ct)
    {
        await _link.ConnectAsync(server, null, ct).ConfigureAwait(false);
        Expect(await AskAsync($$"""{"op":"connect","req":1,"v":1,"appKey":"{{ServeMode.AppKey}}","user":"{{User}}","auth":"{{BenchSessions.Prefix}}{{User}}"}""", ct).ConfigureAwait(false), "connect-done");
    }

    /// <summary>The first of six opens a table; the others look for a seat by the game's properties, as the game's lobby does.</summary>
    public async Task SeatAsync(bool first, CancellationToken ct)
    {
        if (first)
        {
            var created = Expect(await AskAsync($$"""{"op":"create-room","req":2,"name":"RDC","owner":"VovoZererarevo","maxUsers":6,"props":{{Props}}}""", ct).ConfigureAwait(false), "create-room-done");
            Room = Expect(await AskAsync($$"""{"op":"join-room","req":3,"room":"{{created.GetProperty("room").GetString()}}"}""", ct).ConfigureAwait(false), "join-room-done").GetProperty("room").GetString()!;
        }
        else
        {
            for (var attempt = 0; ; attempt++)
            {
                var joined = await AskAsync($$"""{"op":"join-room-with-properties","req":3,"props":{{Props}}}""", ct).ConfigureAwait(false);
                if (joined.GetProperty("code").GetInt32() == 0 || attempt == 20)
                {
                    Room = Expect(joined, "join-room-done").GetProperty("room").GetString()!;
                    break;
                }

                // Every open table was taken between listing and joining: the next creator opens another.
                await Task.Delay(50, ct).ConfigureAwait(false);
            }
        }

        Expect(await AskAsync($$"""{"op":"subscribe-room","req":4,"room":"{{Room}}"}""", ct).ConfigureAwait(false), "subscribe-room-done");
        Send(new DisplayNameRequest(OutboundTag.GAME_REQUEST, User));
    }

    /// <summary>The hand as he arranges it, every second.</summary>
    public void Report()
    {
        byte[]? frame;
        lock (_gate)
        {
            // Built again only when the hand changed: the clients' allocations are theirs, not the server's, but they share its CPUs.
            if (_report is null && _hand.Count > 0)
            {
                _report = Frame(new ArrangementRequest(WireList<string>.Of([.. _hand.Select(id => id.ToString(CultureInfo.InvariantCulture))])));
            }

            frame = _report;
        }

        if (frame is not null && Send(frame))
        {
            Reports++;
        }
    }

    public void Draw()
    {
        DrawDue = 0;
        Volatile.Write(ref _drawSentAt, Stopwatch.GetTimestamp());
        Send(new PlayerRequest(OutboundTag.REQUEST_NEW_CARD, User));
    }

    /// <summary>Reads until the link ends, following his hand and his turns.</summary>
    public async Task ReceiveLoopAsync(Func<bool> measuring, LatencyHistogram answers, long turnWait)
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

                Take(frame.Span, measuring, answers, turnWait);
            }
        }
        catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException or ObjectDisposedException or OperationCanceledException or InvalidOperationException)
        {
        }

        if (!_closing)
        {
            Failed = true;
        }
    }

    public void Dispose() => Close();

    public void Close()
    {
        _closing = true;
        _link.Dispose();
    }

    private void Take(ReadOnlySpan<byte> frame, Func<bool> measuring, LatencyHistogram answers, long turnWait)
    {
        if (!frame.StartsWith("{\"op\":\"chat-received\""u8))
        {
            return;
        }

        var now = Stopwatch.GetTimestamp();
        // Reading every message into its record would make the clients' own collector, not the server,
        // the longest wait in the run: only what this player acts on is read, moves only when his.
        var turn = frame.IndexOf("TURN_ID"u8) >= 0;
        var hand = frame.IndexOf("CARDS_INFO"u8) >= 0 || frame.IndexOf("REMOVE_ALL_CARDS"u8) >= 0;
        var move = (frame.IndexOf("YOUR_NEW_CARD"u8) >= 0 || frame.IndexOf("DROP_CARD"u8) >= 0) && frame.IndexOf(_userBytes) >= 0;
        if (!turn && !hand && !move)
        {
            return;
        }

        var reader = new Utf8JsonReader(frame);
        string? text = null;
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.PropertyName && reader.ValueTextEquals("text"u8) && reader.Read())
            {
                text = reader.GetString();
                break;
            }
        }

        if (text is null || !InboundMessage.TryRead(text, out var message))
        {
            return;
        }

        switch (message)
        {
            case CardsInfoMessage m when m.Player == User:
                lock (_gate)
                {
                    _hand.Clear();
                    _hand.AddRange(m.Cards.Select(c => c.Id));
                    _report = null;
                }

                Deals++;
                break;
            case SignalMessage { Tag: InboundTag.REMOVE_ALL_CARDS }:
                lock (_gate)
                {
                    _hand.Clear();
                    _report = null;
                }

                break;
            case TurnMessage m:
                DrawDue = m.Player == User ? now + turnWait : 0;
                break;
            case CardMoveMessage { Tag: InboundTag.YOUR_NEW_CARD } m when m.Player == User:
                Answered(ref _drawSentAt, now, measuring, answers);
                lock (_gate)
                {
                    _hand.Add(m.Card.Id);
                    _report = null;
                }

                // The card he drew goes straight back: the table's work per move, not a player's judgement, is measured.
                Volatile.Write(ref _discardSentAt, Stopwatch.GetTimestamp());
                Send(new CardRequest(OutboundTag.MY_CARD, m.Card.Id, User));
                break;
            case CardMoveMessage { Tag: InboundTag.DROP_CARD } m when m.Player == User:
                Answered(ref _discardSentAt, now, measuring, answers);
                lock (_gate)
                {
                    _hand.Remove(m.Card.Id);
                    _report = null;
                }

                Moves++;
                break;
        }
    }

    private static void Answered(ref long sentAt, long now, Func<bool> measuring, LatencyHistogram answers)
    {
        var at = Interlocked.Exchange(ref sentAt, 0);
        if (at != 0 && measuring())
        {
            answers.Record((now - at) * 1_000_000 / Stopwatch.Frequency);
        }
    }

    private bool Send(OutboundMessage message) => Send(Frame(message));

    private static byte[] Frame(OutboundMessage message)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("op", "send-chat");
            w.WriteString("text", message.ToJson());
            w.WriteEndObject();
        }

        return WireLink.TextFrame(buffer.WrittenSpan, out _);
    }

    private bool Send(byte[] frame)
    {
        if (_link.Send(frame))
        {
            return true;
        }

        if (!_closing)
        {
            Failed = true;
        }

        return false;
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
            if (doc.RootElement.TryGetProperty("req", out _))
            {
                return doc.RootElement.Clone();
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
