using System.Buffers;
using System.Net.WebSockets;
using Microsoft.Extensions.Logging;

namespace Tarvelo.Server.Rooms;

/// <summary>
/// One client's WebSocket: a receive loop that reads and handles one frame at a time, and a queue of
/// frames for the client that the <see cref="SendScheduler"/> writes out. Anyone may queue a frame
/// (<see cref="TrySend"/>) without waiting; a client whose queue outgrows its byte budget is dropped,
/// so a slow reader costs only itself.
/// </summary>
internal sealed class RoomConnection : IDisposable, IQueuedSends, IKeepAliveLink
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
    private readonly SendScheduler _scheduler;
    // Queued after the last frame a closing connection sends; never sent itself.
    private static readonly byte[] EndMark = [];

    // Locked rather than lock-free: a concurrent queue starts with 32 slots, more than most links ever hold.
    private readonly Queue<byte[]> _outbound = new();
    private readonly TaskCompletionSource _sendsDone = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TokenBucket _bucket;
    private readonly CancellationTokenSource _abort = new();
    private long _queued;
    private int _closing;
    private int _scheduled;
    private int _flushing;
    private volatile bool _sendsEnded;
    private WebSocketCloseStatus _closeStatus = WebSocketCloseStatus.NormalClosure;

    public RoomConnection(WebSocket ws, BatchingStream? batching, RoomServer server, RoomOptions options, ILogger log, SendScheduler scheduler, int shard)
    {
        _ws = ws;
        _batching = batching;
        _server = server;
        _options = options;
        _log = log;
        _scheduler = scheduler;
        Shard = shard;
        _bucket = new TokenBucket(options.FramesPerSecond, options.FrameBurst);
    }

    /// <summary>Which of the scheduler's threads writes for this connection.</summary>
    public int Shard { get; }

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

        // Closing or no longer able to send: nothing more is taken.
        if (IsClosing || _sendsEnded)
        {
            Interlocked.Add(ref _queued, -(frame.Length + FrameOverhead));
            return false;
        }

        // A frame that races a close may land behind the end mark; the sends stop at the mark.
        Enqueue(frame);
        Schedule();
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
            Enqueue(last);
        }

        Enqueue(EndMark);

        Schedule();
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
        Enqueue(EndMark);

        _ws.Abort();
        Abort(after: TimeSpan.Zero);
        // The write that notices the abort ends the send side.
        Schedule();
    }

    /// <summary>Run by the scheduler: writes what is queued, unless a write of this connection is still going.</summary>
    public void Flush()
    {
        Volatile.Write(ref _scheduled, 0);
        if (Interlocked.Exchange(ref _flushing, 1) == 1)
        {
            // The running write looks at the queue again when it ends.
            return;
        }

        _ = FlushAsync();
    }

    public void Dispose() => _abort.Dispose();

    bool IKeepAliveLink.TakeHeard() => _batching?.TakeHeard() ?? true;

    void IKeepAliveLink.SendKeepAlive(bool ping)
    {
        // No frame of any kind follows the close.
        if (_batching is null || IsClosing || _sendsEnded)
        {
            return;
        }

        _ = KeepAliveAsync(_batching, ping);
    }

    void IKeepAliveLink.KeepAliveExpired() => Drop("keepalive_timeout");

    private async Task KeepAliveAsync(BatchingStream stream, bool ping)
    {
        try
        {
            await stream.WriteKeepAliveAsync(ping, _abort.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A write that fails here fails for the link's own sends too, which end it.
        }
    }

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
            // Bounded: the close grace (or a drop) cancels the wait. The rest runs on the pool, never
            // inside whoever cancelled (a room's fan-out dropping a slow client, say).
            await _sendsDone.Task.WaitAsync(_abort.Token).ConfigureAwait(ConfigureAwaitOptions.ForceYielding | ConfigureAwaitOptions.SuppressThrowing);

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
        // Rented only while a frame is being read: an idle link waits with a read of no bytes and holds
        // no buffer.
        byte[]? buffer = null;
        var count = 0;
        // An empty frame is read whole by the wait itself.
        ValueWebSocketReceiveResult? empty = null;
        try
        {
            while (true)
            {
                if (buffer is null)
                {
                    var ready = await _ws.ReceiveAsync(Memory<byte>.Empty, _abort.Token).ConfigureAwait(false);
                    if (ready.MessageType == WebSocketMessageType.Close)
                    {
                        return;
                    }

                    empty = ready.EndOfMessage ? ready : null;
                    buffer = ArrayPool<byte>.Shared.Rent(SmallBuffer);
                }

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

                var result = empty ?? await _ws.ReceiveAsync(buffer.AsMemory(count, room), _abort.Token).ConfigureAwait(false);
                empty = null;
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
                ArrayPool<byte>.Shared.Return(buffer);
                buffer = null;
            }
        }
        finally
        {
            if (buffer is not null)
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
        }
    }

    private void Enqueue(byte[] frame)
    {
        lock (_outbound)
        {
            _outbound.Enqueue(frame);
        }
    }

    private bool TryDequeue([System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out byte[] frame)
    {
        lock (_outbound)
        {
            return _outbound.TryDequeue(out frame);
        }
    }

    private bool HasQueued()
    {
        lock (_outbound)
        {
            return _outbound.Count > 0;
        }
    }

    private void Refuse(int code, string reason, string message, WebSocketCloseStatus status)
    {
        _log.ClientRefused(Session?.UserId ?? "-", reason);
        BeginClose(status, ServerFrames.Error(null, code, reason, message));
    }

    private void Schedule()
    {
        if (Interlocked.Exchange(ref _scheduled, 1) == 0)
        {
            _scheduler.Schedule(this);
        }
    }

    // Starts on a scheduler thread and usually finishes there: the frames only land in the batch, and
    // the batch's one write to the socket rarely has to wait. When it does, the rest runs wherever the
    // write completes while the scheduler goes on with other connections.
    private async Task FlushAsync()
    {
        try
        {
            if (!_sendsEnded)
            {
                await WriteQueuedAsync().ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A send that cannot finish, for whatever reason, ends the link; the receive loop sees it too.
            _sendsEnded = true;
            _ws.Abort();
            _sendsDone.TrySetResult();
        }
        finally
        {
            Volatile.Write(ref _flushing, 0);
        }

        if (!_sendsEnded && HasQueued())
        {
            Schedule();
        }
    }

    private async Task WriteQueuedAsync()
    {
        var end = false;
        if (_batching is null)
        {
            while (!end && TryDequeue(out var frame))
            {
                end = ReferenceEquals(frame, EndMark);
                if (!end)
                {
                    await _ws.SendAsync(frame, WebSocketMessageType.Text, endOfMessage: true, _abort.Token).ConfigureAwait(false);
                    Interlocked.Add(ref _queued, -(frame.Length + FrameOverhead));
                }
            }
        }
        else
        {
            // Everything queued so far goes out as one socket write: one WebSocket frame each, one system
            // call for all. Data frames are framed straight into the batch; the WebSocket still sends its
            // pings, pongs and close, into the same batch when one is open.
            if (_ws.State is not (WebSocketState.Open or WebSocketState.CloseReceived))
            {
                throw new WebSocketException(WebSocketError.InvalidState);
            }

            long sent = 0;
            _batching.BeginBatch();
            try
            {
                lock (_outbound)
                {
                    while (!end && sent < MaxBatchBytes && _outbound.TryDequeue(out var frame))
                    {
                        end = ReferenceEquals(frame, EndMark);
                        if (!end)
                        {
                            _batching.AppendText(frame);
                            sent += frame.Length + FrameOverhead;
                        }
                    }
                }
            }
            finally
            {
                await _batching.EndBatchAsync(_abort.Token).ConfigureAwait(false);
            }

            Interlocked.Add(ref _queued, -sent);
        }

        if (end)
        {
            _sendsEnded = true;
            lock (_outbound)
            {
                _outbound.Clear();
                _outbound.TrimExcess();
            }
            if (_ws.State is WebSocketState.Open or WebSocketState.CloseReceived)
            {
                await _ws.CloseOutputAsync(_closeStatus, null, _abort.Token).ConfigureAwait(false);
            }

            _sendsDone.TrySetResult();
        }
    }
}
