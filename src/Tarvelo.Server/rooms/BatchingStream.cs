using System.Buffers;
using System.Buffers.Binary;

namespace Tarvelo.Server.Rooms;

/// <summary>
/// The upgraded connection's stream with one addition: between <see cref="BeginBatch"/> and
/// <see cref="EndBatchAsync"/> writes are gathered and reach the socket as one write. Each WebSocket
/// frame is still its own frame; only the socket writes (one system call each) are shared.
/// </summary>
/// <remarks>
/// The WebSocket writes one frame at a time, but its pings and pongs may come from other threads than
/// the connection's flush, so a batch is flushed under the same gate as every write that passes straight through.
/// </remarks>
internal sealed class BatchingStream(Stream inner) : Stream
{
    private static readonly byte[] PingFrame = [0x89, 0x00];
    private static readonly byte[] PongFrame = [0x8A, 0x00];

    private readonly SemaphoreSlim _gate = new(1, 1);
    private readonly Lock _sync = new();
    // Rented for one batch and given back when it is written: an idle link holds no buffer.
    private byte[]? _batch;
    private int _batched;
    private bool _batching;
    private int _heard;

    /// <summary>True when anything was read from the client since the last call; clears the mark.</summary>
    public bool TakeHeard() => Volatile.Read(ref _heard) != 0 && Interlocked.Exchange(ref _heard, 0) != 0;

    /// <summary>Writes an empty ping (or an unsolicited pong, a heartbeat that wants no answer), into the open batch if there is one.</summary>
    public ValueTask WriteKeepAliveAsync(bool ping, CancellationToken ct) => WriteAsync(ping ? PingFrame : PongFrame, ct);

    public override bool CanRead => inner.CanRead;

    public override bool CanSeek => false;

    public override bool CanWrite => inner.CanWrite;

    public override long Length => throw new NotSupportedException();

    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

    /// <summary>Only the connection's flush calls this (one at a time), and it ends each batch before it starts the next.</summary>
    public void BeginBatch()
    {
        lock (_sync)
        {
            _batching = true;
        }
    }

    /// <summary>
    /// Adds one whole text frame to the open batch, framed here: a server's frames are unmasked, so
    /// the frame is a header of 2, 4 or 10 bytes and the payload as it is. Only the connection's flush calls it,
    /// between <see cref="BeginBatch"/> and <see cref="EndBatchAsync"/>; the socket's own control
    /// frames join the same batch whole, so frames never interleave.
    /// </summary>
    public void AppendText(ReadOnlySpan<byte> payload)
    {
        lock (_sync)
        {
            if (!_batching)
            {
                throw new InvalidOperationException("No batch is open.");
            }

            var header = payload.Length < 126 ? 2 : payload.Length <= ushort.MaxValue ? 4 : 10;
            var span = Reserve(header + payload.Length);
            span[0] = 0x81; // final fragment, text
            if (header == 2)
            {
                span[1] = (byte)payload.Length;
            }
            else if (header == 4)
            {
                span[1] = 126;
                BinaryPrimitives.WriteUInt16BigEndian(span[2..], (ushort)payload.Length);
            }
            else
            {
                span[1] = 127;
                BinaryPrimitives.WriteUInt64BigEndian(span[2..], (ulong)payload.Length);
            }

            payload.CopyTo(span[header..]);
            _batched += header + payload.Length;
        }
    }

    // Under _sync, batching: room for n more bytes at the end of the batch.
    private Span<byte> Reserve(int n)
    {
        if (_batch is null || _batch.Length - _batched < n)
        {
            var bigger = ArrayPool<byte>.Shared.Rent(Math.Max(InitialBatch, (_batched + n) * 2));
            if (_batch is not null)
            {
                _batch.AsSpan(0, _batched).CopyTo(bigger);
                ArrayPool<byte>.Shared.Return(_batch);
            }

            _batch = bigger;
        }

        return _batch.AsSpan(_batched, n);
    }

    public async ValueTask EndBatchAsync(CancellationToken ct)
    {
        lock (_sync)
        {
            _batching = false;
        }

        // Nothing adds to the batch now: batching is off until the next BeginBatch, which only the
        // caller of this method makes.
        if (_batch is not { } batch)
        {
            return;
        }

        var length = _batched;
        _batch = null;
        _batched = 0;
        try
        {
            if (length > 0)
            {
                await _gate.WaitAsync(ct).ConfigureAwait(false);
                try
                {
                    await inner.WriteAsync(batch.AsMemory(0, length), ct).ConfigureAwait(false);
                }
                finally
                {
                    _gate.Release();
                }
            }
        }
        finally
        {
            // The transport has copied the bytes once its write returned.
            ArrayPool<byte>.Shared.Return(batch);
        }
    }

    private const int InitialBatch = 1024;

    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        lock (_sync)
        {
            if (_batching)
            {
                buffer.Span.CopyTo(Reserve(buffer.Length));
                _batched += buffer.Length;
                return ValueTask.CompletedTask;
            }
        }

        return WriteThroughAsync(buffer, cancellationToken);
    }

    private async ValueTask WriteThroughAsync(ReadOnlyMemory<byte> buffer, CancellationToken ct)
    {
        await _gate.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            await inner.WriteAsync(buffer, ct).ConfigureAwait(false);
        }
        finally
        {
            _gate.Release();
        }
    }

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override void Write(byte[] buffer, int offset, int count) => WriteAsync(buffer.AsMemory(offset, count)).AsTask().GetAwaiter().GetResult();

    public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        var read = inner.ReadAsync(buffer, cancellationToken);
        if (read.IsCompletedSuccessfully)
        {
            return new ValueTask<int>(Heard(read.Result));
        }

        return HeardAsync(read);
    }

    [System.Runtime.CompilerServices.AsyncMethodBuilder(typeof(System.Runtime.CompilerServices.PoolingAsyncValueTaskMethodBuilder<>))]
    private async ValueTask<int> HeardAsync(ValueTask<int> read) => Heard(await read.ConfigureAwait(false));

    private int Heard(int n)
    {
        if (n > 0 && _heard == 0)
        {
            Volatile.Write(ref _heard, 1);
        }

        return n;
    }

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override int Read(byte[] buffer, int offset, int count) => Heard(inner.Read(buffer, offset, count));

    public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);

    public override void Flush() => inner.Flush();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            inner.Dispose();
        }

        base.Dispose(disposing);
    }
}
