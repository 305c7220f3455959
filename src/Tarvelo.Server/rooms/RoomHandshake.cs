using System.Buffers;
using System.Text;

namespace Tarvelo.Server.Rooms;

/// <summary>What one HTTP/1.1 request head on the room port comes to.</summary>
internal enum HeadOutcome
{
    /// <summary>The head has not ended yet; read more.</summary>
    NeedMore,

    /// <summary>The head grew past the bound (or is not HTTP at all): close unanswered.</summary>
    Close,

    /// <summary>A plain HTTP answer (<see cref="HeadResult.Status"/>); after a 400 the connection closes.</summary>
    Answer,

    /// <summary>A WebSocket upgrade with <see cref="HeadResult.Key"/>.</summary>
    Upgrade,
}

internal readonly record struct HeadResult(HeadOutcome Outcome, int Status = 0, string? Key = null);

/// <summary>
/// Reads the request head of a room-port connection without the HTTP server, and answers it as the
/// HTTP pipeline does: 404 off "/", 426 for anything but a WebSocket upgrade, 503 while closing.
/// </summary>
internal static class RoomHandshake
{
    /// <summary>The same bound the HTTP pipeline puts on the room port's request headers.</summary>
    public const int MaxHeadBytes = 16 * 1024;

    public const string NotWebSocketText = "This port speaks the Tarvelo room protocol over WebSocket.\n";

    private static ReadOnlySpan<byte> HeadEnd => "\r\n\r\n"u8;

    /// <summary>
    /// Looks for a whole head in <paramref name="buffer"/>; on any outcome but <see cref="HeadOutcome.NeedMore"/>
    /// <paramref name="end"/> is where the bytes after the head (a pipelined first frame) start.
    /// </summary>
    public static HeadResult Read(ReadOnlySequence<byte> buffer, bool closing, out SequencePosition end)
    {
        end = buffer.Start;
        var reader = new SequenceReader<byte>(buffer);
        if (!reader.TryReadTo(out ReadOnlySequence<byte> head, HeadEnd, advancePastDelimiter: true))
        {
            return new HeadResult(buffer.Length > MaxHeadBytes ? HeadOutcome.Close : HeadOutcome.NeedMore);
        }

        if (head.Length + HeadEnd.Length > MaxHeadBytes)
        {
            return new HeadResult(HeadOutcome.Close);
        }

        end = reader.Position;
        return Judge(Encoding.Latin1.GetString(head), closing);
    }

    private static HeadResult Judge(string head, bool closing)
    {
        var lines = head.Split("\r\n");
        var request = lines[0].Split(' ');
        if (request.Length != 3 || request[0].Length == 0 || !request[2].StartsWith("HTTP/", StringComparison.Ordinal))
        {
            return new HeadResult(HeadOutcome.Answer, 400);
        }

        string? connection = null, upgrade = null, version = null, key = null;
        for (var i = 1; i < lines.Length; i++)
        {
            var colon = lines[i].IndexOf(':', StringComparison.Ordinal);
            // No name, or a folded line: the HTTP pipeline refuses both as a bad request.
            if (colon <= 0 || lines[i][0] is ' ' or '\t' || lines[i][colon - 1] is ' ' or '\t')
            {
                return new HeadResult(HeadOutcome.Answer, 400);
            }

            var name = lines[i].AsSpan(0, colon);
            var value = lines[i][(colon + 1)..].Trim(' ', '\t');
            if (name.Equals("Connection", StringComparison.OrdinalIgnoreCase))
            {
                connection = Join(connection, value);
            }
            else if (name.Equals("Upgrade", StringComparison.OrdinalIgnoreCase))
            {
                upgrade = Join(upgrade, value);
            }
            else if (name.Equals("Sec-WebSocket-Version", StringComparison.OrdinalIgnoreCase))
            {
                version = Join(version, value);
            }
            else if (name.Equals("Sec-WebSocket-Key", StringComparison.OrdinalIgnoreCase))
            {
                key = Join(key, value);
            }
        }

        var target = request[1];
        var query = target.IndexOf('?', StringComparison.Ordinal);
        if ((query < 0 ? target : target[..query]) != "/")
        {
            return new HeadResult(HeadOutcome.Answer, 404);
        }

        var isWebSocket = request[0] == "GET" && request[2] == "HTTP/1.1"
            && HasToken(connection, "upgrade") && HasToken(upgrade, "websocket")
            && version == "13" && IsKey(key);
        if (!isWebSocket)
        {
            return new HeadResult(HeadOutcome.Answer, 426);
        }

        return closing ? new HeadResult(HeadOutcome.Answer, 503) : new HeadResult(HeadOutcome.Upgrade, 101, key);
    }

    /// <summary>The answer to send for <paramref name="result"/>: the 101 with its accept value, or an error.</summary>
    public static byte[] Response(HeadResult result)
    {
        var text = result.Status switch
        {
            101 => "HTTP/1.1 101 Switching Protocols\r\nConnection: Upgrade\r\nUpgrade: websocket\r\nSec-WebSocket-Accept: "
                + WebSocketUpgrade.AcceptValue(result.Key!) + "\r\n\r\n",
            426 => "HTTP/1.1 426 Upgrade Required\r\nContent-Type: text/plain\r\nContent-Length: "
                + Encoding.UTF8.GetByteCount(NotWebSocketText) + "\r\n\r\n" + NotWebSocketText,
            404 => "HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\n\r\n",
            503 => "HTTP/1.1 503 Service Unavailable\r\nContent-Length: 0\r\n\r\n",
            _ => "HTTP/1.1 400 Bad Request\r\nContent-Length: 0\r\nConnection: close\r\n\r\n",
        };
        return Encoding.UTF8.GetBytes(text);
    }

    private static string Join(string? held, string value) => held is null ? value : held + "," + value;

    private static bool HasToken(string? list, string token)
    {
        foreach (var part in (list ?? "").Split(','))
        {
            if (part.Trim(' ', '\t').Equals(token, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    // A key is 16 random bytes in base64, as the framework's upgrade demands.
    private static bool IsKey(string? key)
    {
        Span<byte> bytes = stackalloc byte[24];
        return key is { Length: 24 } && Convert.TryFromBase64String(key, bytes, out var n) && n == 16;
    }
}
