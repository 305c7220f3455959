using System.Buffers.Binary;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Tarvelo.RoomLoad;

/// <summary>
/// The client end of one WebSocket, as thin as a load generator can make it: the upgrade request, then
/// frames read straight from the socket, or its TLS stream for wss:// (one receive takes every frame
/// that has arrived), and written from pre-built bytes. A general client would decode each receive through several stream layers and
/// mask every frame with fresh random bytes; at 10,000 clients on the server's own machine that work
/// competes with the server being measured.
/// </summary>
/// <remarks>
/// Frames from here carry the mask bit with an all-zero key, so the payload goes out as it is. The mask
/// exists to stop intermediaries caching forged requests; this link never leaves loopback.
/// </remarks>
internal sealed class WireLink : IDisposable
{
    private const byte Fin = 0x80;
    private const byte Text = 0x1;
    private const byte Close = 0x8;
    private const byte Ping = 0x9;
    private const byte Pong = 0xA;

    private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
    private readonly Lock _sendGate = new();
    private Stream _stream = Stream.Null;
    private byte[] _buffer = new byte[16 * 1024];
    private int _start;
    private int _end;

    /// <summary>Connects and upgrades; throws when the server does not switch protocols.</summary>
    /// <param name="trusted">For wss://, a certificate to accept besides those the machine trusts (a test server's own).</param>
    public async Task ConnectAsync(Uri server, X509Certificate2? trusted, CancellationToken ct)
    {
        await _socket.ConnectAsync(server.Host, server.Port, ct).ConfigureAwait(false);
        _stream = new NetworkStream(_socket, ownsSocket: false);
        if (server.Scheme == "wss")
        {
            var tls = new SslStream(_stream, leaveInnerStreamOpen: false, (_, certificate, _, errors) =>
                errors == SslPolicyErrors.None
                || (trusted is not null && certificate is not null
                    && CryptographicOperations.FixedTimeEquals(certificate.GetCertHash(HashAlgorithmName.SHA256), trusted.GetCertHash(HashAlgorithmName.SHA256))));
            await tls.AuthenticateAsClientAsync(new SslClientAuthenticationOptions { TargetHost = server.Host }, ct).ConfigureAwait(false);
            _stream = tls;
        }

        var key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(16));
        var request = Encoding.ASCII.GetBytes(
            $"GET {server.PathAndQuery} HTTP/1.1\r\nHost: {server.Authority}\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Key: {key}\r\nSec-WebSocket-Version: 13\r\n\r\n");
        await _stream.WriteAsync(request, ct).ConfigureAwait(false);

        while (true)
        {
            var head = _buffer.AsSpan(0, _end).IndexOf("\r\n\r\n"u8);
            if (head >= 0)
            {
                if (!_buffer.AsSpan(0, head).StartsWith("HTTP/1.1 101"u8))
                {
                    throw new InvalidOperationException("The server refused the upgrade: " + Encoding.ASCII.GetString(_buffer, 0, head));
                }

                _start = head + 4;
                return;
            }

            if (_end == _buffer.Length)
            {
                throw new InvalidOperationException("The upgrade answer is too long.");
            }

            var n = await _stream.ReadAsync(_buffer.AsMemory(_end), ct).ConfigureAwait(false);
            if (n == 0)
            {
                throw new InvalidOperationException("The server closed the link during the upgrade.");
            }

            _end += n;
        }
    }

    /// <summary>A text frame ready to send: header, zero mask, payload (which may be rewritten in place between sends).</summary>
    public static byte[] TextFrame(ReadOnlySpan<byte> payload, out int payloadAt)
    {
        var header = payload.Length < 126 ? 2 : 4;
        var frame = new byte[header + 4 + payload.Length];
        frame[0] = Fin | Text;
        if (payload.Length < 126)
        {
            frame[1] = (byte)(0x80 | payload.Length);
        }
        else
        {
            frame[1] = 0x80 | 126;
            BinaryPrimitives.WriteUInt16BigEndian(frame.AsSpan(2), checked((ushort)payload.Length));
        }

        payloadAt = header + 4;
        payload.CopyTo(frame.AsSpan(payloadAt));
        return frame;
    }

    /// <summary>Writes a whole frame; false when the link is gone.</summary>
    public bool Send(ReadOnlySpan<byte> frame)
    {
        try
        {
            // The receive side answers pings from another thread; frames must not interleave.
            lock (_sendGate)
            {
                _stream.Write(frame);
            }

            return true;
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            return false;
        }
    }

    /// <summary>
    /// The next text frame's payload, valid until the next call; empty at the end of the link. Pings are
    /// answered here, other control frames skipped.
    /// </summary>
    public async ValueTask<ReadOnlyMemory<byte>> ReceiveAsync(CancellationToken ct = default)
    {
        while (true)
        {
            if (TryTakeFrame(out var opcode, out var payload))
            {
                switch (opcode)
                {
                    case Text:
                        return payload;
                    case Ping:
                        SendControl(Pong, payload.Span);
                        continue;
                    case Close:
                        return ReadOnlyMemory<byte>.Empty;
                    default:
                        continue;
                }
            }

            if (_start > 0)
            {
                _buffer.AsSpan(_start, _end - _start).CopyTo(_buffer);
                _end -= _start;
                _start = 0;
            }

            if (_end == _buffer.Length)
            {
                Array.Resize(ref _buffer, _buffer.Length * 2);
            }

            var n = await _stream.ReadAsync(_buffer.AsMemory(_end), ct).ConfigureAwait(false);
            if (n == 0)
            {
                return ReadOnlyMemory<byte>.Empty;
            }

            _end += n;
        }
    }

    public void Dispose()
    {
        try
        {
            _socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }

        _stream.Dispose();
        _socket.Dispose();
    }

    private bool TryTakeFrame(out byte opcode, out ReadOnlyMemory<byte> payload)
    {
        opcode = 0;
        payload = default;
        var have = _buffer.AsSpan(_start, _end - _start);
        if (have.Length < 2)
        {
            return false;
        }

        var masked = (have[1] & 0x80) != 0;
        long length = have[1] & 0x7F;
        var at = 2;
        if (length == 126)
        {
            if (have.Length < 4)
            {
                return false;
            }

            length = BinaryPrimitives.ReadUInt16BigEndian(have[2..]);
            at = 4;
        }
        else if (length == 127)
        {
            if (have.Length < 10)
            {
                return false;
            }

            length = (long)BinaryPrimitives.ReadUInt64BigEndian(have[2..]);
            at = 10;
        }

        if (masked || length > int.MaxValue / 2)
        {
            throw new InvalidOperationException("A server frame must not be masked or that large.");
        }

        if (have.Length < at + length)
        {
            return false;
        }

        opcode = (byte)(have[0] & 0x0F);
        payload = _buffer.AsMemory(_start + at, (int)length);
        _start += at + (int)length;
        return true;
    }

    private void SendControl(byte opcode, ReadOnlySpan<byte> payload)
    {
        Span<byte> frame = stackalloc byte[2 + 4 + 125];
        var length = Math.Min(payload.Length, 125);
        frame[0] = (byte)(Fin | opcode);
        frame[1] = (byte)(0x80 | length);
        frame.Slice(2, 4).Clear();
        payload[..length].CopyTo(frame[6..]);
        Send(frame[..(6 + length)]);
    }
}
