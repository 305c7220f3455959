/*
 * Checks how BatchingStream puts keep-alive frames among batched text frames, by looking at the
 * bytes that reach the stream beneath it. One test sends a ping while a batch is open and expects
 * a single write holding everything in call order. The other stalls the batch's write inside
 * RecordingStream, sends a pong, and expects it to arrive only after the stall is released.
 */
using Tarvelo.Server.Rooms;

namespace Tarvelo.Server.Tests.Rooms;

public sealed class BatchingStreamTests
{
    private static readonly byte[] Ping = [0x89, 0x00];

    [Fact]
    public async Task A_ping_during_a_batch_joins_it_whole_after_the_frames_before_it()
    {
        var inner = new RecordingStream();
        using var stream = new BatchingStream(inner);

        stream.BeginBatch();
        stream.AppendText("ab"u8);
        await stream.WriteKeepAliveAsync(ping: true, CancellationToken.None);
        // 300 bytes exceed the 125 that a one-byte WebSocket length can hold, so the header grows
        // to four bytes: 0x81, the marker 126, then 300 in big-endian order as 1 * 256 + 44.
        stream.AppendText(new byte[300]);
        await stream.EndBatchAsync(CancellationToken.None);

        var write = Assert.Single(inner.Writes);
        Assert.Equal([0x81, 2, (byte)'a', (byte)'b', .. Ping, 0x81, 126, 1, 44], write[..10]);
        Assert.Equal(2 + 2 + 2 + 4 + 300, write.Length);
    }

    [Fact]
    public async Task A_ping_while_a_batch_is_being_written_waits_for_that_write_to_end()
    {
        // Asynchronous continuations keep SetResult from running the rest of the stalled write
        // inline on the test's own call.
        var inner = new RecordingStream { Hold = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously) };
        using var stream = new BatchingStream(inner);
        stream.BeginBatch();
        stream.AppendText("x"u8);
        var batch = stream.EndBatchAsync(CancellationToken.None).AsTask();

        // The batch's write is under way and not finished; a ping must not reach the socket meanwhile.
        var ping = stream.WriteKeepAliveAsync(ping: false, CancellationToken.None).AsTask();
        // Gives a ping that does not wait the time to show up in Writes before the checks below.
        await Task.Delay(50);
        Assert.False(ping.IsCompleted);
        Assert.Single(inner.Writes);

        inner.Hold.SetResult();
        // The time limit turns a keep-alive that is never released into a failure instead of a
        // hang.
        await Task.WhenAll(batch, ping).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal([[0x81, 1, (byte)'x'], [0x8A, 0x00]], inner.Writes);
        Assert.False(inner.Overlapped);
    }

    // Records each write whole; with Hold set, the first write stays unfinished until it completes.
    private sealed class RecordingStream : Stream
    {
        private int _writing;

        public TaskCompletionSource? Hold { get; set; }

        public List<byte[]> Writes { get; } = [];

        public bool Overlapped { get; private set; }

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => throw new NotSupportedException();

        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            // Exchange returns the previous value, so 1 means an earlier write has not yet reached
            // the reset at the end.
            if (Interlocked.Exchange(ref _writing, 1) == 1)
            {
                Overlapped = true;
            }

            lock (Writes)
            {
                // Copied, so the record survives the caller reusing its buffer.
                Writes.Add(buffer.ToArray());
            }

            // This write is already counted, so 1 means the first; later ones pass even with Hold
            // set.
            if (Hold is { } hold && Writes.Count == 1)
            {
                await hold.Task;
            }

            Volatile.Write(ref _writing, 0);
        }

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
