using System.Buffers;
using System.Net.WebSockets;
using System.Threading.Channels;
using Microsoft.Extensions.Logging;

namespace Tarvelo.Server.Rooms;

/// <summary>
/// One client's WebSocket: a receive loop that reads and handles one frame at a time, and a send loop
/// that drains this client's own queue. Anyone may queue a frame (<see cref="TrySend"/>) without
/// waiting; a client whose queue outgrows its byte budget is dropped, so a slow reader costs only itself.
/// </summary>
internal sealed class RoomConnection : IDisposable
{
    // Counted per queued frame besides its bytes, so that many tiny frames are bounded too.
    private const int FrameOverhead = 64;
    private const int SmallBuffer = 4096;
    // Large batches only delay the first frame in them and hold the budget longer.
    private const int MaxBatchBytes = 16 * 1024;
    private static readonly TimeSpan CloseGrace = TimeSpan.FromSeconds(5);

    private readonly WebSocket _ws;
    private readonly BatchingStream? _batching;
    private readonly RoomServer _server;
    private readonly RoomOptions _options;
    private readonly ILogger _log;
    private readonly Channel<byte[]> _outbound = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    private readonly TokenBucket _bucket;
    private readonly CancellationTokenSource _abort = new();
    private long _queued;
    private int _closing;
    private WebSocketCloseStatus _closeStatus = WebSocketCloseStatus.NormalClosure;

    public RoomConnection(WebSocket ws, BatchingStream? batching, RoomServer server, RoomOptions options, ILogger log)
    {
        _ws = ws;
        _batching = batching;
        _server = server;
        _options = options;
        _log = log;
        _bucket = new TokenBucket(options.FramesPerSecond, options.FrameBurst);
    }

    /// <summary>Set once a connect or recover succeeds; only the receive loop writes it.</summary>
    public UserSession? Session { get; set; }

    public ClientFrame Frame { get; } = new();

    public bool IsClosing => Volatile.Read(ref _closing) != 0;

    /// <summary>Queues a frame for this client; false (and the client dropped) when it has fallen too far behind.</summary>
    public bool TrySend(byte[] frame)
    {
        if (Interlocked.Add(ref _queued, frame.Length + FrameOverhead) > _options.MaxQueuedBytesPerClient)
        {
            Drop("slow_consumer");
            return false;
        }

        if (!_outbound.Writer.TryWrite(frame))
        {
            Interlocked.Add(ref _queued, -(frame.Length + FrameOverhead));
            return false;
        }

        return true;
    }

    /// <summary>Sends <paramref name="last"/> (when given) as the final frame, then closes with <paramref name="status"/>.</summary>
    public void BeginClose(WebSocketCloseStatus status, byte[]? last = null)
    {
        if (Interlocked.CompareExchange(ref _closing, 1, 0) != 0)
        {
            return;
        }

        _closeStatus = status;
        if (last is not null)
        {
            _outbound.Writer.TryWrite(last);
        }

        _outbound.Writer.TryComplete();
        // A peer that never answers the close handshake is cut off.
        Abort(after: CloseGrace);
    }

    /// <summary>Cuts the link at once; the session, if any, pauses as for any broken link.</summary>
    public void Drop(string reason)
    {
        if (Interlocked.Exchange(ref _closing, 2) == 2)
        {
            return;
        }

        _log.ClientDropped(Session?.UserId ?? "-", reason);
        _outbound.Writer.TryComplete();
        _ws.Abort();
        Abort(after: TimeSpan.Zero);
    }

    public void Dispose() => _abort.Dispose();

    // Rooms may still hold this connection for a moment after it ended.
    private void Abort(TimeSpan after)
    {
        try
        {
            if (after == TimeSpan.Zero)
            {
                _abort.Cancel();
            }
            else
            {
                _abort.CancelAfter(after);
            }
        }
        catch (ObjectDisposedException)
        {
        }
    }

    public async Task RunAsync(CancellationToken requestAborted)
    {
        using var link = requestAborted.Register(static s => ((RoomConnection)s!).Drop("request_aborted"), this);
        using var connectDeadline = new Timer(static s => ((RoomConnection)s!).ConnectDeadline(), this, _options.ConnectTimeout, Timeout.InfiniteTimeSpan);
        var sending = SendLoopAsync();
        try
        {
            await ReceiveLoopAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            // The link broke; the session pauses below.
        }
        finally
        {
            _server.ConnectionEnded(this);
            BeginClose(WebSocketCloseStatus.NormalClosure);
            await sending.ConfigureAwait(false);
            _ws.Abort();
            _ws.Dispose();
            Dispose();
        }
    }

    private void ConnectDeadline()
    {
        if (Session is null && !IsClosing)
        {
            BeginClose(WebSocketCloseStatus.PolicyViolation,
                ServerFrames.Error(null, ResultCodes.NotAllowed, Protocol.Reasons.ConnectTimeout, "No connect frame arrived in time."));
        }
    }

    private async Task ReceiveLoopAsync()
    {
        var max = _options.MaxFrameBytes;
        var buffer = ArrayPool<byte>.Shared.Rent(SmallBuffer);
        var count = 0;
        try
        {
            while (true)
            {
                if (IsClosing)
                {
                    // Closing: whatever still comes is read and dropped until the peer's close arrives,
                    // so that the last frame queued for it is not lost to a reset.
                    var drained = await _ws.ReceiveAsync(buffer.AsMemory(), _abort.Token).ConfigureAwait(false);
                    if (drained.MessageType == WebSocketMessageType.Close)
                    {
                        return;
                    }

                    continue;
                }

                var room = Math.Min(buffer.Length, max) - count;
                if (room == 0)
                {
                    if (buffer.Length >= max)
                    {
                        Refuse(ResultCodes.LimitExceeded, Protocol.Reasons.FrameTooLarge, $"A frame may hold at most {max} bytes.", WebSocketCloseStatus.MessageTooBig);
                        continue;
                    }

                    var bigger = ArrayPool<byte>.Shared.Rent(Math.Min(max, buffer.Length * 2));
                    buffer.AsSpan(0, count).CopyTo(bigger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = bigger;
                    continue;
                }

                var result = await _ws.ReceiveAsync(buffer.AsMemory(count, room), _abort.Token).ConfigureAwait(false);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    return;
                }

                count += result.Count;
                if (!result.EndOfMessage)
                {
                    continue;
                }

                if (!_bucket.TryTake())
                {
                    Refuse(ResultCodes.LimitExceeded, Protocol.Reasons.RateLimited,
                        $"At most {_options.FramesPerSecond} frames a second.", WebSocketCloseStatus.PolicyViolation);
                    continue;
                }

                if (result.MessageType == WebSocketMessageType.Binary)
                {
                    TrySend(ServerFrames.Error(null, ResultCodes.BadRequest, Protocol.Reasons.BinaryFrame, "Frames are JSON text."));
                }
                else
                {
                    await _server.HandleAsync(this, buffer.AsMemory(0, count)).ConfigureAwait(false);
                }

                count = 0;
                if (buffer.Length > SmallBuffer)
                {
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = ArrayPool<byte>.Shared.Rent(SmallBuffer);
                }
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private void Refuse(int code, string reason, string message, WebSocketCloseStatus status)
    {
        _log.ClientRefused(Session?.UserId ?? "-", reason);
        BeginClose(status, ServerFrames.Error(null, code, reason, message));
    }

    private async Task SendLoopAsync()
    {
        var reader = _outbound.Reader;
        try
        {
            while (await reader.WaitToReadAsync().ConfigureAwait(false))
            {
                if (_batching is null)
                {
                    while (reader.TryRead(out var frame))
                    {
                        await _ws.SendAsync(frame, WebSocketMessageType.Text, endOfMessage: true, _abort.Token).ConfigureAwait(false);
                        Interlocked.Add(ref _queued, -(frame.Length + FrameOverhead));
                    }

                    continue;
                }

                // Everything queued so far goes out as one socket write: one WebSocket frame each, one
                // system call for all.
                long sent = 0;
                _batching.BeginBatch();
                try
                {
                    while (sent < MaxBatchBytes && reader.TryRead(out var frame))
                    {
                        // Completes at once: the frame only lands in the batch.
                        await _ws.SendAsync(frame, WebSocketMessageType.Text, endOfMessage: true, _abort.Token).ConfigureAwait(false);
                        sent += frame.Length + FrameOverhead;
                    }
                }
                finally
                {
                    await _batching.EndBatchAsync(_abort.Token).ConfigureAwait(false);
                }

                Interlocked.Add(ref _queued, -sent);
            }

            if (_ws.State is WebSocketState.Open or WebSocketState.CloseReceived)
            {
                await _ws.CloseOutputAsync(_closeStatus, null, _abort.Token).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
        {
            // A send that cannot finish ends the link; the receive loop sees it too.
            _ws.Abort();
        }
    }
}
