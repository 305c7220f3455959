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
    private readonly SemaphoreSlim _gate = new(1, 1);
    private readonly ArrayBufferWriter<byte> _batch = new(4096);
    private readonly Lock _sync = new();
    private bool _batching;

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
            var span = _batch.GetSpan(header + payload.Length);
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
            _batch.Advance(header + payload.Length);
        }
    }

    public async ValueTask EndBatchAsync(CancellationToken ct)
    {
        lock (_sync)
        {
            _batching = false;
        }

        if (_batch.WrittenCount == 0)
        {
            return;
        }

        await _gate.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            // Nothing adds to the batch now: batching is off until this returns.
            await inner.WriteAsync(_batch.WrittenMemory, ct).ConfigureAwait(false);
        }
        finally
        {
            _batch.ResetWrittenCount();
            if (_batch.Capacity > MaxKeptBatch)
            {
                _batch.Clear();
            }

            _gate.Release();
        }
    }

    // A large batch's buffer is not kept for an idle connection.
    private const int MaxKeptBatch = 64 * 1024;

    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        lock (_sync)
        {
            if (_batching)
            {
                _batch.Write(buffer.Span);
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

    public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) => inner.ReadAsync(buffer, cancellationToken);

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) => inner.ReadAsync(buffer, offset, count, cancellationToken);

    public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, count);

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
