/*
 * Sends hand-built WebSocket frames to a running room server over TCP and compares short summaries
 * of its replies with a table. Cases holds the writes and expected replies, Table crosses the case
 * names with the transports, and the theory looks each case up by name. UpgradedLink has to finish
 * the HTTP upgrade before frames flow, since FrameReader takes whatever follows as frames. Frame
 * builds the client's side, FrameReader parses the server's. Reads on one link should go through
 * one FrameReader, because it may hold bytes of the next frame in its buffer.
 */
using System.Buffers.Binary;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Tarvelo.Server.Rooms;

namespace Tarvelo.Server.Tests.Rooms;

/// <summary>
/// What the room port does with each kind of client frame, byte by byte on a raw socket, on every
/// transport: each must read frames the same, answer control frames, and refuse what the protocol forbids.
/// </summary>
public sealed class RoomFramingTests
{
    /// <summary>
    /// Opcodes fill the low four bits of a frame's first byte: Frame ORs them with the FIN bit and
    /// the flags, and FrameReader masks them out again with 0x0F.
    /// </summary>
    private const byte Text = 0x1;
    private const byte Binary = 0x2;
    private const byte Continuation = 0x0;
    private const byte Close = 0x8;
    private const byte Ping = 0x9;
    private const byte Pong = 0xA;

    /// <summary>
    /// Bounds a test's frame traffic through one token, and separately each single-byte read of the
    /// upgrade answer.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(15);

    /// <summary>
    /// What is sent (each inner array one socket write), what the server sends back, summed up frame by
    /// frame ("text:op:req", "text:error:reason", "pong:payload", "close:code"), and whether the link
    /// carries on: when it does, a ping of the protocol is answered after it.
    /// </summary>
    private static readonly Dictionary<string, (byte[][] Writes, string[] Expect, bool CarriesOn)> Cases = new()
    {
        ["one text frame"] = ([Frame(Text, Op(1))], ["text:pong:1"], true),
        ["a 16-bit length"] = ([Frame(Text, Op(2, pad: 300))], ["text:pong:2"], true),
        ["fragmented text"] = ([Frame(Text, "{\"op\":", fin: false), Frame(Continuation, "\"ping\",\"req\"", fin: false), Frame(Continuation, ":3}")], ["text:pong:3"], true),
        ["a ping between fragments"] = ([Frame(Text, "{\"op\":\"ping\",", fin: false), Frame(Ping, "mid"), Frame(Continuation, "\"req\":4}")], ["pong:mid", "text:pong:4"], true),
        ["ping answered with its payload"] = ([Frame(Ping, "abc")], ["pong:abc"], true),
        ["empty ping answered"] = ([Frame(Ping, "")], ["pong:"], true),
        ["pong ignored"] = ([Frame(Pong, "zz")], [], true),
        ["close answered"] = ([Frame(Close, [0x03, 0xE8])], ["close:1000"], false),
        ["a frame split over many writes"] = (Frame(Text, Op(5)).Select(b => new[] { b }).ToArray(), ["text:pong:5"], true),
        ["two frames in one write"] = ([[.. Frame(Text, Op(6)), .. Frame(Text, Op(7))]], ["text:pong:6", "text:pong:7"], true),
        ["empty text frame"] = ([Frame(Text, "")], ["text:error:bad_frame"], true),
        ["binary frame"] = ([Frame(Binary, [1, 2, 3])], ["text:error:binary_frame"], true),
        ["unmasked frame"] = ([Frame(Text, Op(8), mask: false)], ["close:1002"], false),
        ["oversized frame"] = ([Frame(Text, new string(' ', (64 * 1024) + 1))], ["text:error:frame_too_large", "close:1009"], false),
        ["reserved bit 1"] = ([Frame(Text, Op(9), flags: 0x40)], ["close:1002"], false),
        ["reserved bit 3"] = ([Frame(Text, Op(9), flags: 0x10)], ["close:1002"], false),
        ["unknown data opcode"] = ([Frame(0x3, Op(9))], ["close:1002"], false),
        ["unknown control opcode"] = ([Frame(0xB, "")], ["close:1002"], false),
        ["control frame too long"] = ([Frame(Ping, new string('p', 126))], ["close:1002"], false),
        ["fragmented control frame"] = ([Frame(Ping, "p", fin: false)], ["close:1002"], false),
        ["continuation with nothing to continue"] = ([Frame(Continuation, Op(9))], ["close:1002"], false),
        ["a new message inside a fragmented one"] = ([Frame(Text, "{", fin: false), Frame(Text, "}")], ["close:1002"], false),
        ["bad UTF-8"] = ([Frame(Text, [0x7B, 0xC3, 0x28, 0x7D])], ["close:1007"], false),
    };

    /// <summary>
    /// Taking the transports from the enum means a new one runs through the cases with no change
    /// here. A row carries only the name of its case.
    /// </summary>
    public static TheoryData<string, RoomTransport> Table
    {
        get
        {
            var data = new TheoryData<string, RoomTransport>();
            foreach (var name in Cases.Keys)
            {
                foreach (var transport in Enum.GetValues<RoomTransport>())
                {
                    data.Add(name, transport);
                }
            }

            return data;
        }
    }

    /// <summary>
    /// Sends the whole case before reading, then takes just as many summaries as it wants. A case
    /// that expects nothing still proves something: had the server answered the ignored pong, that
    /// reply would stand where "text:pong:99" is wanted.
    /// </summary>
    [Theory]
    [MemberData(nameof(Table))]
    public async Task Each_frame_is_read_answered_or_refused_as_the_protocol_says(string name, RoomTransport transport)
    {
        var (writes, expect, carriesOn) = Cases[name];
        await using var link = await UpgradedLink.OpenAsync(transport);
        var stream = link.Stream;
        using var timeout = new CancellationTokenSource(Wait);

        // Each inner array is written and flushed apart, so the frame split byte by byte goes out
        // as one-byte writes and the server must cope with a header in pieces.
        foreach (var write in writes)
        {
            await stream.WriteAsync(write, timeout.Token);
            await stream.FlushAsync(timeout.Token);
        }

        // No case uses 99, so the answer to this probe cannot be mistaken for a reply to the case
        // itself.
        if (carriesOn)
        {
            await stream.WriteAsync(Frame(Text, Op(99)), timeout.Token);
        }

        var reader = new FrameReader(stream);
        var got = new List<string>();
        var want = carriesOn ? [.. expect, "text:pong:99"] : expect;
        // An early end counts as an item, so the loop still reaches its length and the comparison
        // shows after which frame the replies stopped.
        while (got.Count < want.Length)
        {
            got.Add(await reader.NextAsync(timeout.Token) ?? "end");
        }

        Assert.Equal(want, got);
        if (!carriesOn)
        {
            // Our side of the close; then the server ends the connection.
            await stream.WriteAsync(Frame(Close, [0x03, 0xE8]), timeout.Token);
            // If the server kept the connection open, the token would cancel this read and fail
            // the test, as NextAsync does not catch cancellation.
            string? rest;
            while ((rest = await reader.NextAsync(timeout.Token)) is not null)
            {
                Assert.StartsWith("close:", rest, StringComparison.Ordinal);
            }
        }
    }

    /// <summary>
    /// A ping may carry at most 125 bytes, so 126 can be refused on the length alone, with payload
    /// still unread. Closing a socket that holds unread input can make TCP send a reset, and a
    /// reset can wipe out a close frame the client has not read yet.
    /// </summary>
    [Theory]
    [InlineData(RoomTransport.Http)]
    [InlineData(RoomTransport.Connection)]
    [InlineData(RoomTransport.Socket)]
    public async Task A_frame_refused_before_it_was_read_whole_ends_in_a_close_not_a_reset_for_a_client_that_reads_late(RoomTransport transport)
    {
        await using var link = await UpgradedLink.OpenAsync(transport);
        var stream = link.Stream;
        using var timeout = new CancellationTokenSource(Wait);

        // Refused on its header; the rest of it is never read by the server's WebSocket.
        await stream.WriteAsync(Frame(Ping, new string('p', 126)), timeout.Token);
        // By now the server has answered and closed; the close must still be there to read.
        await Task.Delay(300, timeout.Token);

        // A reset would surface as an IOException, which NextAsync turns into null and this line
        // into "end".
        Assert.Equal("close:1002", await new FrameReader(stream).NextAsync(timeout.Token) ?? "end");
        // Our side of the close, as a client answers one: the server ended with a close, not a reset.
        await stream.WriteAsync(Frame(Close, [0x03, 0xE8]), timeout.Token);
    }

    /// <summary>
    /// The padding is white space between two JSON members, so it lengthens the frame without
    /// changing the request: Op(2) is 21 bytes, and 321 with 300 spaces.
    /// </summary>
    private static string Op(long req, int pad = 0) => "{\"op\":\"ping\"," + new string(' ', pad) + "\"req\":" + req + "}";

    private static byte[] Frame(byte opcode, string payload, bool fin = true, bool mask = true, byte flags = 0) =>
        Frame(opcode, Encoding.UTF8.GetBytes(payload), fin, mask, flags);

    /// <summary>
    /// Builds whatever it is asked for and checks nothing, because many cases need frames the
    /// protocol forbids.
    /// </summary>
    private static byte[] Frame(byte opcode, byte[] payload, bool fin = true, bool mask = true, byte flags = 0)
    {
        // FIN is the top bit and the reserved bits sit just below it: a final text frame with
        // flags 0x40 starts with 0x80 | 0x40 | 0x1 = 0xC1.
        var frame = new List<byte> { (byte)((fin ? 0x80 : 0) | flags | opcode) };
        var maskBit = mask ? 0x80 : 0;
        // The seven length bits hold sizes up to 125 themselves; 126 and 127 announce a 16-bit or
        // a 64-bit length after them.
        if (payload.Length < 126)
        {
            frame.Add((byte)(maskBit | payload.Length));
        }
        else if (payload.Length <= ushort.MaxValue)
        {
            // High byte first: a masked payload of 321 bytes gives 0xFE 0x01 0x41.
            frame.Add((byte)(maskBit | 126));
            frame.AddRange([(byte)(payload.Length >> 8), (byte)payload.Length]);
        }
        else
        {
            // Reached from 65536 bytes on; the oversized case, with 65537, comes through here.
            frame.Add((byte)(maskBit | 127));
            var length = new byte[8];
            BinaryPrimitives.WriteUInt64BigEndian(length, (ulong)payload.Length);
            frame.AddRange(length);
        }

        if (!mask)
        {
            frame.AddRange(payload);
            return [.. frame];
        }

        // A key with every bit pattern in it: a reader that skips or misapplies the mask reads garbage.
        byte[] key = [0x37, 0xFA, 0x21, 0x3D];
        frame.AddRange(key);
        // The key repeats every four bytes: a leading "{" (0x7B) goes out as 0x7B ^ 0x37 = 0x4C.
        frame.AddRange(payload.Select((b, i) => (byte)(b ^ key[i % 4])));
        return [.. frame];
    }

    /// <summary>
    /// Reads the answer one byte at a time so as to stop right after the blank line; a larger read
    /// could swallow the first frame bytes, which FrameReader would then miss.
    /// </summary>
    private static async Task UpgradeAsync(NetworkStream stream, int port)
    {
        var upgrade = $"GET / HTTP/1.1\r\nHost: 127.0.0.1:{port}\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Key: dGhlIHNhbXBsZSBub25jZQ==\r\nSec-WebSocket-Version: 13\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(upgrade));
        var head = new List<byte>();
        var one = new byte[1];
        while (head.Count < 4 || !head.TakeLast(4).SequenceEqual("\r\n\r\n"u8.ToArray()))
        {
            Assert.Equal(1, await stream.ReadAsync(one).AsTask().WaitAsync(Wait));
            head.Add(one[0]);
        }

        Assert.StartsWith("HTTP/1.1 101 ", Encoding.ASCII.GetString([.. head]), StringComparison.Ordinal);
    }

    /// <summary>A room server on one transport and a raw client connection to it, past the upgrade.</summary>
    private sealed class UpgradedLink : IAsyncDisposable
    {
        private readonly RoomRig _rig;
        private readonly TcpClient _tcp;

        private UpgradedLink(RoomRig rig, TcpClient tcp)
        {
            _rig = rig;
            _tcp = tcp;
        }

        public NetworkStream Stream => _tcp.GetStream();

        public static async Task<UpgradedLink> OpenAsync(RoomTransport transport)
        {
            // No keep-alive pings and no connect deadline to mix into what comes back.
            var rig = await RoomRig.StartAsync(o => o with
            {
                Transport = transport,
                KeepAliveInterval = TimeSpan.Zero,
                KeepAliveTimeout = TimeSpan.Zero,
                ConnectTimeout = TimeSpan.FromMinutes(5),
            });
            // The link owns rig and client before it connects, so the catch below can release both
            // if connecting or upgrading fails.
            var link = new UpgradedLink(rig, new TcpClient { NoDelay = true });
            try
            {
                await link._tcp.ConnectAsync("127.0.0.1", rig.Port);
                await UpgradeAsync(link.Stream, rig.Port);
                return link;
            }
            catch
            {
                await link.DisposeAsync();
                throw;
            }
        }

        public async ValueTask DisposeAsync()
        {
            _tcp.Dispose();
            await _rig.DisposeAsync();
        }
    }

    /// <summary>Server frames (unmasked, never fragmented by this server), each summed up as a short text.</summary>
    private sealed class FrameReader(NetworkStream stream)
    {
        /// <summary>
        /// Bytes not yet parsed sit at the front, _have of them. A frame must fit in whole, since
        /// TryTake waits for its last byte.
        /// </summary>
        private readonly byte[] _buffer = new byte[256 * 1024];
        private int _have;

        /// <returns>Null once the server has closed the connection.</returns>
        public async Task<string?> NextAsync(CancellationToken ct)
        {
            // The buffer is tried before the socket: one read may have brought two frames, and
            // reading again first could wait for bytes that are already here.
            while (true)
            {
                if (TryTake(out var summary))
                {
                    return summary;
                }

                int n;
                try
                {
                    n = await stream.ReadAsync(_buffer.AsMemory(_have), ct);
                }
                catch (IOException)
                {
                    // A reset counts as the end of the connection, like a read of zero bytes.
                    return null;
                }

                if (n == 0)
                {
                    return null;
                }

                _have += n;
            }
        }

        /// <summary>
        /// Takes one whole frame off the front of the buffer. Until all of it is there it returns
        /// false and changes nothing, so the next call parses again from the first byte.
        /// </summary>
        private bool TryTake(out string summary)
        {
            summary = "";
            var data = _buffer.AsSpan(0, _have);
            if (data.Length < 2)
            {
                return false;
            }

            // A server must not mask its frames; the mask bit shares this byte with the length.
            Assert.Equal(0, data[1] & 0x80);
            long size = data[1] & 0x7F;
            var header = 2;
            if (size == 126)
            {
                header = 4;
                if (data.Length < header)
                {
                    return false;
                }

                size = BinaryPrimitives.ReadUInt16BigEndian(data[2..]);
            }
            else if (size == 127)
            {
                header = 10;
                if (data.Length < header)
                {
                    return false;
                }

                size = (long)BinaryPrimitives.ReadUInt64BigEndian(data[2..]);
            }

            if (data.Length < header + size)
            {
                return false;
            }

            // Demands FIN set and the three reserved bits clear, so a fragmented frame fails the
            // test here.
            Assert.Equal(0x80, data[0] & 0xF0);
            var payload = data.Slice(header, (int)size);
            summary = (data[0] & 0x0F) switch
            {
                Text => Summary(payload),
                Pong => "pong:" + Encoding.UTF8.GetString(payload),
                Ping => "ping",
                Close => "close:" + (payload.Length >= 2 ? BinaryPrimitives.ReadUInt16BigEndian(payload) : 0),
                var other => "opcode:" + other,
            };
            var length = header + (int)size;
            // Moves what follows the frame to the front. The payload span points into this same
            // buffer, so the summary has to be built before the move.
            _buffer.AsSpan(length, _have - length).CopyTo(_buffer);
            _have -= length;
            return true;
        }

        /// <summary>
        /// An error is told by its reason and leaves out any req; other replies give op and req,
        /// with "-" where req is missing.
        /// </summary>
        private static string Summary(ReadOnlySpan<byte> payload)
        {
            using var json = JsonDocument.Parse(payload.ToArray());
            var root = json.RootElement;
            var op = root.GetProperty("op").GetString();
            return op == "error"
                ? "text:error:" + root.GetProperty("reason").GetString()
                : "text:" + op + ":" + (root.TryGetProperty("req", out var req) ? req.GetInt64().ToString(System.Globalization.CultureInfo.InvariantCulture) : "-");
        }
    }
}
