using System.Collections.Concurrent;
using System.Text.Json;
using System.Threading.Channels;
using Tarvelo.Realtime;

namespace Tarvelo.Tests.Realtime;

/// <summary>A socket the test plays the server through: it reads what the client wrote and hands it frames.</summary>
internal sealed class ScriptedSocket : IRoomSocket
{
    private readonly Channel<string?> _incoming = Channel.CreateUnbounded<string?>();
    private readonly ConcurrentDictionary<int, TaskCompletionSource> _handedOn = new();
    private volatile Uri? _address;
    private volatile bool _closed;
    private volatile bool _disposed;
    private int _reads;

    public Exception? FailConnect { get; init; }

    public Uri? Address => _address;

    public ConcurrentQueue<string> Written { get; } = new();

    public bool Closed => _closed;

    /// <summary>The client is done with the socket; whatever its reader found has been posted to the loop by now.</summary>
    public bool Disposed => _disposed;

    public Task ConnectAsync(Uri address, CancellationToken cancel)
    {
        _address = address;
        return FailConnect is null ? Task.CompletedTask : Task.FromException(FailConnect);
    }

    public Task SendAsync(string text, CancellationToken cancel)
    {
        Written.Enqueue(text);
        return Task.CompletedTask;
    }

    public async Task<string?> ReceiveAsync(CancellationToken cancel)
    {
        // The client asks for the next frame only after posting the one before.
        HandedOn(Interlocked.Increment(ref _reads) - 1).TrySetResult();
        var frame = await _incoming.Reader.ReadAsync(cancel).ConfigureAwait(false);
        return frame ?? throw new System.Net.WebSockets.WebSocketException("link dropped");
    }

    public Task CloseAsync(CancellationToken cancel)
    {
        _closed = true;
        _incoming.Writer.TryComplete();
        return Task.CompletedTask;
    }

    public void Dispose() => _disposed = true;

    public void Push(string frame) => _incoming.Writer.TryWrite(frame);

    /// <summary>The link drops without a close.</summary>
    public void Break() => _incoming.Writer.TryWrite(null);

    /// <summary>
    /// Completes once the client has read <paramref name="count"/> frames off this socket and posted
    /// them to the loop, where they wait for the next step: frames in flight, ready to land at the
    /// moment the test chooses.
    /// </summary>
    public Task HandedOnAsync(int count) => HandedOn(count).Task.WaitAsync(TimeSpan.FromSeconds(10));

    public List<JsonElement> Frames => Written.Select(t => JsonDocument.Parse(t).RootElement).ToList();

    private TaskCompletionSource HandedOn(int count) => _handedOn.GetOrAdd(count, _ => new(TaskCreationOptions.RunContinuationsAsynchronously));
}
