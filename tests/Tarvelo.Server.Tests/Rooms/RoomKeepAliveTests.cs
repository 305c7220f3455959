/*
 * Checks that the server cuts off a peer that ignores WebSocket pings and keeps one that answers
 * them. The test opens both kinds of link against one rig with a short keep-alive, then compares
 * what the silent peer saw, what the server logged and whether the other link still works.
 * SilentClient speaks the protocol by hand over TCP: ConnectAsync must run first, as it makes the
 * stream that ReadUntilClosedAsync then drains, and TryTake cuts that stream into frames.
 */
using System.Buffers.Binary;
using System.Net.Sockets;
using System.Text;

namespace Tarvelo.Server.Tests.Rooms;

public sealed class RoomKeepAliveTests
{
    [Fact]
    public async Task A_client_that_never_answers_the_pings_is_cut_off_and_one_that_answers_stays()
    {
        // These intervals pass in real time, since the test does not move the rig's fake clock;
        // longer values would make it wait that much longer.
        await using var rig = await RoomRig.StartAsync(o => o with
        {
            KeepAliveInterval = TimeSpan.FromMilliseconds(100),
            KeepAliveTimeout = TimeSpan.FromSeconds(2),
        });
        // The framework client answers pings by itself.
        await using var answering = await rig.ClientAsync("101");
        using var silent = new SilentClient();
        await silent.ConnectAsync(rig.Port, $$"""{"op":"connect","req":1,"v":1,"appKey":"{{RoomRig.AppKey}}","user":"102","auth":"{{rig.Sessions.TokenOf("102")}}"}""");

        // If the server keeps the link open, WaitAsync throws after RoomClient.Wait, so the test
        // fails rather than hangs.
        var seen = await silent.ReadUntilClosedAsync().WaitAsync(RoomClient.Wait);

        // connect-done, though on a loaded machine a ping may come before it
        Assert.Equal(0x1, seen.First(op => op != 0x9));
        // The link must have been pinged before it was cut, which rules out a close for some other
        // reason before the first ping.
        Assert.Contains(0x9, seen);
        Assert.Contains(rig.Log.Lines, l => l.Contains("102", StringComparison.Ordinal) && l.Contains("keepalive_timeout", StringComparison.Ordinal));
        // Several timeouts have passed for the answering client too.
        Assert.False(answering.Ended.IsCompleted);
        // This is a request of the room protocol, not a WebSocket ping, so code 0 shows the whole
        // path to the server still works.
        Assert.Equal(0, RoomClient.Code(await answering.AskAsync("ping")));
    }

    /// <summary>A raw WebSocket client that reads what the server sends and answers nothing, pings included.</summary>
    private sealed class SilentClient : IDisposable
    {
        private readonly TcpClient _tcp = new();
        private NetworkStream? _stream;

        public async Task ConnectAsync(int port, string connectFrame)
        {
            await _tcp.ConnectAsync("127.0.0.1", port);
            _stream = _tcp.GetStream();
            var upgrade = $"GET / HTTP/1.1\r\nHost: 127.0.0.1:{port}\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Key: dGhlIHNhbXBsZSBub25jZQ==\r\nSec-WebSocket-Version: 13\r\n\r\n";
            await _stream.WriteAsync(Encoding.ASCII.GetBytes(upgrade));
            var head = new List<byte>();
            // Reading byte by byte stops exactly at the blank line. A larger read could swallow
            // the start of the first frame, which ReadUntilClosedAsync would then miss.
            while (head.Count < 4 || !head.TakeLast(4).SequenceEqual("\r\n\r\n"u8.ToArray()))
            {
                var one = new byte[1];
                // A closed link reads 0 bytes; without this check the loop would go on adding
                // zeros and not end.
                Assert.Equal(1, await _stream.ReadAsync(one));
                head.Add(one[0]);
            }

            Assert.StartsWith("HTTP/1.1 101", Encoding.ASCII.GetString([.. head]), StringComparison.Ordinal);
            // A client's frame is masked; an all-zero key leaves the payload as it is.
            var payload = Encoding.UTF8.GetBytes(connectFrame);
            // 0x81 is the final-fragment bit plus opcode 1, text.
            var frame = new List<byte> { 0x81 };
            // Lengths up to 125 fit in the second byte; 126 there announces a 16-bit big-endian
            // length, good up to 65,535. A payload of 200 bytes gives FE 00 C8.
            if (payload.Length < 126)
            {
                frame.Add((byte)(0x80 | payload.Length));
            }
            else
            {
                frame.Add(0x80 | 126);
                frame.AddRange([(byte)(payload.Length >> 8), (byte)payload.Length]);
            }

            frame.AddRange(new byte[4]);
            frame.AddRange(payload);
            await _stream.WriteAsync(frame.ToArray());
        }

        /// <summary>The opcodes of the frames the server sent, in order, until it ended the link.</summary>
        public async Task<List<int>> ReadUntilClosedAsync()
        {
            var opcodes = new List<int>();
            // TCP may split or join frames, so the first have bytes hold what is not parsed yet
            // and the next read appends after them.
            var buffer = new byte[64 * 1024];
            var have = 0;
            while (true)
            {
                int n;
                try
                {
                    n = await _stream!.ReadAsync(buffer.AsMemory(have));
                }
                catch (IOException)
                {
                    // A reset link counts as ended, just like a read of 0 bytes, and the opcodes
                    // gathered so far still count.
                    return opcodes;
                }

                if (n == 0)
                {
                    return opcodes;
                }

                have += n;
                while (TryTake(buffer.AsSpan(0, have), out var opcode, out var length))
                {
                    opcodes.Add(opcode);
                    // The rest moves to the front: with 10 bytes held and a frame of 6, bytes 6 to
                    // 9 go to 0 to 3 and have becomes 4. CopyTo copes with the overlap.
                    buffer.AsSpan(length, have - length).CopyTo(buffer);
                    have -= length;
                }
            }
        }

        public void Dispose() => _tcp.Dispose();

        // A server's frame: unmasked, a 2 or 4 byte header here (nothing the room server sends is longer).
        private static bool TryTake(ReadOnlySpan<byte> data, out int opcode, out int length)
        {
            opcode = 0;
            length = 0;
            if (data.Length < 2)
            {
                return false;
            }

            var size = data[1] & 0x7F;
            var header = 2;
            if (size == 126)
            {
                if (data.Length < 4)
                {
                    return false;
                }

                size = BinaryPrimitives.ReadUInt16BigEndian(data[2..]);
                header = 4;
            }

            // An incomplete frame consumes nothing; the caller reads more and tries again from the
            // same start.
            if (data.Length < header + size)
            {
                return false;
            }

            opcode = data[0] & 0x0F;
            // The length covers the header too, so the caller can skip the whole frame: a 300-byte
            // payload gives 4 + 300 = 304.
            length = header + size;
            return true;
        }
    }
}
