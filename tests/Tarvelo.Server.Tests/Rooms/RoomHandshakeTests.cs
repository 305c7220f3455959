/*
 * Tests the handshake that turns a request on the room port into a WebSocket, first as a function
 * and then over TCP. The direct tests hand request heads to RoomHandshake.Read and check its
 * outcome, status, key and end position. The network tests each start their own RoomRig, write raw
 * bytes with a TcpClient and check the answer, and whether the connection is kept or closed. The
 * remaining tests cover which transport the options choose and how its setting is read. Many heads
 * are edits of Good, so its wording and the Replace calls have to change together.
 */
using System.Buffers;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Configuration;
using Tarvelo.Server.Rooms;

namespace Tarvelo.Server.Tests.Rooms;

public sealed class RoomHandshakeTests
{
    /// <summary>
    /// The protocol wants a key that decodes to 16 bytes, which is 24 base64 characters with the
    /// padding. The accept value asserted further down is derived from this key, so the two change
    /// together.
    /// </summary>
    private const string Key = "dGhlIHNhbXBsZSBub25jZQ==";
    private const string Good = "GET / HTTP/1.1\r\nHost: x\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Key: " + Key + "\r\nSec-WebSocket-Version: 13\r\n\r\n";

    /// <summary>
    /// Each row is a head, the name of the outcome and the status, 0 where there is nothing to
    /// answer. Replace returns its input unchanged when the text is not found, so a row that
    /// expects Upgrade would go on passing without testing its variation if Good were reworded.
    /// Good[..^2] drops the final line break, so the blank line that ends the head is missing. The
    /// last two rows exceed MaxHeadBytes, once with an end to the head and once without.
    /// </summary>
    public static TheoryData<string, string, int> Heads => new()
    {
        { Good, nameof(HeadOutcome.Upgrade), 101 },
        { Good.Replace("Connection: Upgrade", "Connection: keep-alive, Upgrade", StringComparison.Ordinal), nameof(HeadOutcome.Upgrade), 101 },
        { Good.Replace("GET / ", "GET /?room=1 ", StringComparison.Ordinal), nameof(HeadOutcome.Upgrade), 101 },
        { Good.Replace("upgrade: websocket", "UPGRADE: WebSocket", StringComparison.OrdinalIgnoreCase), nameof(HeadOutcome.Upgrade), 101 },
        { Good[..^2], nameof(HeadOutcome.NeedMore), 0 },
        { Good.Replace("GET / ", "GET /rooms ", StringComparison.Ordinal), nameof(HeadOutcome.Answer), 404 },
        { Good.Replace("GET ", "POST ", StringComparison.Ordinal), nameof(HeadOutcome.Answer), 426 },
        { Good.Replace("HTTP/1.1", "HTTP/1.0", StringComparison.Ordinal), nameof(HeadOutcome.Answer), 426 },
        { Good.Replace("Upgrade: websocket\r\n", "", StringComparison.Ordinal), nameof(HeadOutcome.Answer), 426 },
        { Good.Replace("Upgrade: websocket", "Upgrade: h2c", StringComparison.Ordinal), nameof(HeadOutcome.Answer), 426 },
        { Good.Replace("Connection: Upgrade", "Connection: keep-alive", StringComparison.Ordinal), nameof(HeadOutcome.Answer), 426 },
        { Good.Replace("Sec-WebSocket-Key: " + Key + "\r\n", "", StringComparison.Ordinal), nameof(HeadOutcome.Answer), 426 },
        { Good.Replace(Key, "c2hvcnQ=", StringComparison.Ordinal), nameof(HeadOutcome.Answer), 426 },
        { Good.Replace("Version: 13", "Version: 8", StringComparison.Ordinal), nameof(HeadOutcome.Answer), 426 },
        { Good.Replace("Sec-WebSocket-Version: 13\r\n", "", StringComparison.Ordinal), nameof(HeadOutcome.Answer), 426 },
        { "GET /\r\n\r\n", nameof(HeadOutcome.Answer), 400 },
        { Good.Replace("Host: x", "Host x", StringComparison.Ordinal), nameof(HeadOutcome.Answer), 400 },
        { Good.Replace("Host: x\r\n", "Host: x\r\n folded\r\n", StringComparison.Ordinal), nameof(HeadOutcome.Answer), 400 },
        { "GET / HTTP/1.1\r\nX: " + new string('a', RoomHandshake.MaxHeadBytes) + "\r\n\r\n", nameof(HeadOutcome.Close), 0 },
        { "GET / HTTP/1.1\r\nX: " + new string('a', RoomHandshake.MaxHeadBytes), nameof(HeadOutcome.Close), 0 },
    };

    [Theory]
    [MemberData(nameof(Heads))]
    public void A_head_is_judged_as_the_http_pipeline_would(string head, string outcome, int status)
    {
        // Latin-1 turns each character into one byte, so the length of the string is the length of
        // the head in bytes.
        var result = RoomHandshake.Read(new ReadOnlySequence<byte>(Encoding.Latin1.GetBytes(head)), closing: false, out _);

        Assert.Equal(outcome, result.Outcome.ToString());
        Assert.Equal(status, result.Status);
    }

    [Fact]
    public void A_good_head_is_refused_while_closing_and_the_bytes_after_it_are_left()
    {
        var bytes = Encoding.Latin1.GetBytes(Good + "rest");
        var buffer = new ReadOnlySequence<byte>(bytes);

        // The same bytes are read twice and only the closing flag differs, so the 503 comes from
        // that flag and not from the head.
        Assert.Equal(503, RoomHandshake.Read(buffer, closing: true, out _).Status);
        var result = RoomHandshake.Read(buffer, closing: false, out var end);
        Assert.Equal(Key, result.Key);
        // The end position lies just past the blank line. What follows belongs to the WebSocket,
        // so a reader that consumed more would lose the client's first frame.
        Assert.Equal("rest", Encoding.Latin1.GetString(buffer.Slice(end)));
        // The accept value of the protocol's own worked example.
        Assert.Contains("Sec-WebSocket-Accept: s3pPLMBiTxaQ9kYGzzhZRbK+xOo=\r\n", Encoding.Latin1.GetString(RoomHandshake.Response(result)), StringComparison.Ordinal);
    }

    /// <summary>The two transports that read the head themselves: on the HTTP server's connection, and on the port's own socket.</summary>
    public static TheoryData<RoomTransport> OwnHandshake => new() { RoomTransport.Connection, RoomTransport.Socket };

    /// <summary>
    /// The client does not wait for the 101: head and first frame leave in one write, so the server
    /// may receive both in one read and must pass the bytes after the head on to its WebSocket.
    /// </summary>
    [Theory]
    [MemberData(nameof(OwnHandshake))]
    public async Task Over_the_bare_connection_a_first_frame_sent_with_the_head_is_answered(RoomTransport transport)
    {
        await using var rig = await RoomRig.StartAsync(o => o with { Transport = transport });
        using var tcp = new TcpClient();
        await tcp.ConnectAsync("127.0.0.1", rig.Port);
        var stream = tcp.GetStream();
        var connect = JsonSerializer.Serialize(new { op = "connect", req = 1, v = 1, appKey = RoomRig.AppKey, user = "ana", auth = rig.Sessions.TokenOf("ana") });
        await stream.WriteAsync(Encoding.Latin1.GetBytes(Good).Concat(MaskedText(connect)).ToArray());

        // Stops exactly at the blank line, so that the WebSocket made from the stream starts on
        // the first byte of the server's frame.
        var head = await ReadHeadAsync(stream);
        Assert.StartsWith("HTTP/1.1 101 ", head, StringComparison.Ordinal);
        // CreateFromStream does no handshake of its own, which is why one can be laid over a
        // stream upgraded by hand. As the client side it expects unmasked frames.
        using var ws = WebSocket.CreateFromStream(stream, new WebSocketCreationOptions { IsServer = false, KeepAliveInterval = TimeSpan.Zero });
        var buffer = new byte[4096];
        // One receive is parsed as the complete reply, so the reply has to fit in the 4096 bytes.
        var got = await ws.ReceiveAsync(buffer, new CancellationTokenSource(TimeSpan.FromSeconds(10)).Token);
        using var reply = JsonDocument.Parse(buffer.AsMemory(0, got.Count));
        Assert.Equal(1, reply.RootElement.GetProperty("req").GetInt64());
        Assert.Equal("ana", reply.RootElement.GetProperty("user").GetString());
    }

    /// <summary>
    /// The answers are compared to the byte, headers included. The 59 is the length of
    /// RoomHandshake.NotWebSocketText, so a rewording that changes its length has to change this
    /// number too.
    /// </summary>
    public static TheoryData<string, string, RoomTransport> Refusals
    {
        get
        {
            var data = new TheoryData<string, string, RoomTransport>();
            foreach (var transport in OwnHandshake)
            {
                data.Add("GET /x HTTP/1.1\r\nHost: x\r\n\r\n", "HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\n\r\n", transport);
                data.Add("GET / HTTP/1.1\r\nHost: x\r\n\r\n", "HTTP/1.1 426 Upgrade Required\r\nContent-Type: text/plain\r\nContent-Length: 59\r\n\r\n" + RoomHandshake.NotWebSocketText, transport);
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Over_the_bare_connection_other_requests_are_answered_and_the_connection_kept(string request, string answer, RoomTransport transport)
    {
        await using var rig = await RoomRig.StartAsync(o => o with { Transport = transport });
        using var tcp = new TcpClient();
        await tcp.ConnectAsync("127.0.0.1", rig.Port);
        var stream = tcp.GetStream();
        // Two requests in one write: the second is answered on the same connection, as over HTTP keep-alive.
        await stream.WriteAsync(Encoding.Latin1.GetBytes(request + request));

        // Waits for exactly two answers' worth of bytes. Had the server closed after the first,
        // the read would hit the end of the stream and throw.
        Assert.Equal(answer + answer, await ReadAsync(stream, 2 * answer.Length));
    }

    /// <summary>
    /// The request line lacks its HTTP version. ReadToEndAsync returns only once the connection has
    /// ended, so getting a result at all shows the close, and its start shows the 400.
    /// </summary>
    [Theory]
    [MemberData(nameof(OwnHandshake))]
    public async Task Over_the_bare_connection_a_malformed_request_is_answered_400_and_closed(RoomTransport transport)
    {
        await using var rig = await RoomRig.StartAsync(o => o with { Transport = transport });
        using var tcp = new TcpClient();
        await tcp.ConnectAsync("127.0.0.1", rig.Port);
        var stream = tcp.GetStream();
        await stream.WriteAsync("GET /\r\n\r\n"u8.ToArray());

        Assert.StartsWith("HTTP/1.1 400 ", await ReadToEndAsync(stream), StringComparison.Ordinal);
    }

    /// <summary>
    /// Neither head contains a blank line, so neither is ever complete. The first is only 25 bytes
    /// long and is left to the deadline; the second runs 29 bytes past MaxHeadBytes.
    /// </summary>
    public static TheoryData<string, RoomTransport> Stalls
    {
        get
        {
            var data = new TheoryData<string, RoomTransport>();
            foreach (var transport in OwnHandshake)
            {
                // Slow: half a head and then nothing.
                data.Add("GET / HTTP/1.1\r\nHost: x\r\n", transport);
                // Too big: no end within the bound.
                data.Add("GET / HTTP/1.1\r\nX: " + new string('a', RoomHandshake.MaxHeadBytes + 10), transport);
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Stalls))]
    public async Task Over_the_bare_connection_a_head_too_slow_or_too_big_is_closed_unanswered(string sent, RoomTransport transport)
    {
        // ConnectTimeout also limits the wait for the head. At 300 ms the slow row ends well
        // inside the ten seconds ReadToEndAsync allows.
        await using var rig = await RoomRig.StartAsync(o => o with { Transport = transport, ConnectTimeout = TimeSpan.FromMilliseconds(300) });
        using var tcp = new TcpClient();
        await tcp.ConnectAsync("127.0.0.1", rig.Port);
        var stream = tcp.GetStream();
        await stream.WriteAsync(Encoding.Latin1.GetBytes(sent));

        // Empty means the connection ended without a single byte of answer; a connection left open
        // would end in a cancellation instead.
        Assert.Equal("", await ReadToEndAsync(stream));
    }

    [Theory]
    [InlineData(RoomTransport.Http)]
    [InlineData(RoomTransport.Connection)]
    [InlineData(RoomTransport.Socket)]
    public async Task While_the_server_stops_an_upgrade_is_answered_503_and_the_connection_kept(RoomTransport transport)
    {
        await using var rig = await RoomRig.StartAsync(o => o with { Transport = transport });
        // Shutdown is awaited before the client connects, so the port must still accept
        // connections after the room server has stopped.
        await rig.Rooms.Server.ShutdownAsync(TimeSpan.FromSeconds(1));
        using var tcp = new TcpClient();
        await tcp.ConnectAsync("127.0.0.1", rig.Port);
        var stream = tcp.GetStream();

        // The second round goes over the same connection and shows that it was kept. Only the head
        // is read, so a 503 with a body would leave bytes that spoil the next comparison.
        foreach (var _ in new[] { 1, 2 })
        {
            await stream.WriteAsync(Encoding.Latin1.GetBytes(Good));
            Assert.StartsWith("HTTP/1.1 503 ", await ReadHeadAsync(stream), StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// IPv4 loopback is required, IPv6 only where this machine can bind it. Both connect to the one
    /// rig.Port, so the two listeners have to share a number.
    /// </summary>
    [Fact]
    public async Task On_its_own_sockets_localhost_is_both_loopbacks_on_one_port()
    {
        await using var rig = await RoomRig.StartAsync(o => o with { Transport = RoomTransport.Socket, Address = "localhost" });
        List<System.Net.IPAddress> loopbacks = [System.Net.IPAddress.Loopback];
        if (CanBind(System.Net.IPAddress.IPv6Loopback))
        {
            loopbacks.Add(System.Net.IPAddress.IPv6Loopback);
        }

        foreach (var address in loopbacks)
        {
            // The client is made for the address family at hand, since an IPv4 socket cannot
            // connect to an IPv6 address.
            using var tcp = new TcpClient(address.AddressFamily);
            await tcp.ConnectAsync(address, rig.Port);
            var stream = tcp.GetStream();
            await stream.WriteAsync(Encoding.Latin1.GetBytes(Good));
            Assert.StartsWith("HTTP/1.1 101 ", await ReadHeadAsync(stream), StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// A certificate moves the default from Socket to Connection, while an explicit Http stands. An
    /// explicit Socket with a certificate is a contradiction that Validate refuses, naming the
    /// setting to change.
    /// </summary>
    [Fact]
    public void The_port_runs_on_its_own_sockets_unless_tls_asks_for_the_http_servers_connections()
    {
        Assert.Equal(RoomTransport.Socket, new RoomOptions().ChosenTransport);
        Assert.Equal(RoomTransport.Connection, new RoomOptions { CertificatePath = "rooms.pfx" }.ChosenTransport);
        Assert.Equal(RoomTransport.Http, new RoomOptions { CertificatePath = "rooms.pfx", Transport = RoomTransport.Http }.ChosenTransport);
        var refused = Assert.Throws<ArgumentException>(() => new RoomOptions { CertificatePath = "rooms.pfx", Transport = RoomTransport.Socket }.Validate());
        Assert.Contains("Rooms:Transport", refused.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A null transport means the value must be refused. Enum parsing in .NET accepts numbers as
    /// well as names, so "1" checks that a number does not slip through as a transport.
    /// </summary>
    [Theory]
    [InlineData("http", "Http")]
    [InlineData("Connection", "Connection")]
    [InlineData("socket", "Socket")]
    [InlineData("1", null)]
    [InlineData("tcp", null)]
    public void The_transport_reads_by_name_only(string value, string? transport)
    {
        // The key has no "Rooms:" prefix because Read is given the section itself; the error
        // message still names the full path.
        var section = new ConfigurationBuilder().AddInMemoryCollection([new("Transport", value)]).Build();

        if (transport is null)
        {
            Assert.Contains("Rooms:Transport", Assert.Throws<ArgumentException>(() => RoomSettings.Read(section)).Message, StringComparison.Ordinal);
        }
        else
        {
            Assert.Equal(transport, RoomSettings.Read(section).Transport.ToString());
        }
    }

    // A machine without IPv6 loopback listens on IPv4 only, as the HTTP server's "localhost" does.
    private static bool CanBind(System.Net.IPAddress address)
    {
        // The socket is created inside the try because the constructor itself throws where the
        // address family is not supported. Port 0 lets the system pick a free port, so a busy one
        // cannot look like a missing loopback.
        try
        {
            using var probe = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
            probe.Bind(new System.Net.IPEndPoint(address, 0));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>
    /// Returns whatever arrived before the connection ended. After ten seconds the copy is
    /// cancelled, which is not an IOException and so fails the test rather than passing for a
    /// close.
    /// </summary>
    private static async Task<string> ReadToEndAsync(NetworkStream stream)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        var all = new MemoryStream();
        try
        {
            await stream.CopyToAsync(all, timeout.Token);
        }
        catch (IOException)
        {
            // A reset after the answer is a close too.
        }

        return Encoding.Latin1.GetString(all.ToArray());
    }

    private static async Task<string> ReadAsync(NetworkStream stream, int length)
    {
        var buffer = new byte[length];
        await stream.ReadExactlyAsync(buffer).AsTask().WaitAsync(TimeSpan.FromSeconds(10));
        return Encoding.Latin1.GetString(buffer);
    }

    /// <summary>
    /// Reads single bytes so that nothing after the blank line is taken from the stream. A
    /// connection that ends first gives a read of 0 and fails the assertion.
    /// </summary>
    private static async Task<string> ReadHeadAsync(NetworkStream stream)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            Assert.Equal(1, await stream.ReadAsync(one));
            head.Append((char)one[0]);
        }

        return head.ToString();
    }

    /// <summary>
    /// Builds one final, masked text frame. 0x81 is FIN plus the text opcode; a payload of 200
    /// bytes, for example, starts 0x81 0xFE 0x00 0xC8.
    /// </summary>
    private static byte[] MaskedText(string text)
    {
        var payload = Encoding.UTF8.GetBytes(text);
        // Only the 7-bit and 16-bit length forms are written below, so a longer payload would get
        // a wrong header.
        Assert.InRange(payload.Length, 0, 65535);
        byte[] mask = [1, 2, 3, 4];
        List<byte> frame = payload.Length < 126
            ? [0x81, (byte)(0x80 | payload.Length)]
            : [0x81, 0x80 | 126, (byte)(payload.Length >> 8), (byte)payload.Length];
        frame.AddRange(mask);
        frame.AddRange(payload.Select((b, i) => (byte)(b ^ mask[i % 4])));
        return [.. frame];
    }
}
