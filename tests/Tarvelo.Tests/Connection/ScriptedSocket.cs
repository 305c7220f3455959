/*
 * Stands in for a room connection in memory: what the client sends goes to a queue the test can
 * inspect, and what it receives comes from a channel the test fills. A null in that channel marks
 * a dropped link, which the receiving side turns into a WebSocketException. Queue and channel are
 * both thread-safe, so client and test may run on different threads.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using System.Threading.Channels;
using Tarvelo.Realtime;

namespace Tarvelo.Tests.Connection;

/// <summary>A socket the test plays the server through: it reads what the client wrote and hands it frames.</summary>
internal sealed class ScriptedSocket : IRoomSocket
{
    private readonly Channel<string?> _incoming = Channel.CreateUnbounded<string?>();

    /// <summary>
    /// When set, connecting gives a task that fails with this exception; Address is recorded first,
    /// so a test can still read it.
    /// </summary>
    public Exception? FailConnect { get; init; }

    public Uri? Address { get; private set; }

    public ConcurrentQueue<string> Written { get; } = new();

    public bool Closed { get; private set; }

    public bool Disposed { get; private set; }

    public Task ConnectAsync(Uri address, CancellationToken cancel)
    {
        Address = address;
        return FailConnect is null ? Task.CompletedTask : Task.FromException(FailConnect);
    }

    public Task SendAsync(string text, CancellationToken cancel)
    {
        Written.Enqueue(text);
        return Task.CompletedTask;
    }

    public async Task<string?> ReceiveAsync(CancellationToken cancel)
    {
        var frame = await _incoming.Reader.ReadAsync(cancel).ConfigureAwait(false);
        return frame ?? throw new System.Net.WebSockets.WebSocketException("link dropped");
    }

    public Task CloseAsync(CancellationToken cancel)
    {
        Closed = true;
        // Frames queued before the close can still be read; after them ReadAsync throws
        // ChannelClosedException instead of waiting.
        _incoming.Writer.TryComplete();
        return Task.CompletedTask;
    }

    public void Dispose() => Disposed = true;

    public void Push(string frame) => _incoming.Writer.TryWrite(frame);

    /// <summary>The link drops without a close.</summary>
    public void Break() => _incoming.Writer.TryWrite(null);

    public List<JsonElement> Frames => Written.Select(t => JsonDocument.Parse(t).RootElement).ToList();
}
