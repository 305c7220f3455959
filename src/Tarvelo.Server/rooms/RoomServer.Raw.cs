using System.Buffers;
using System.IO.Pipelines;
using System.Net.WebSockets;
using Microsoft.AspNetCore.Connections;

namespace Tarvelo.Server.Rooms;

public sealed partial class RoomServer
{
    /// <summary>
    /// Takes one room-port connection without the HTTP server: reads the request head from the pipe
    /// (within <see cref="RoomHandshake.MaxHeadBytes"/> and <see cref="RoomOptions.ConnectTimeout"/>),
    /// answers it, and on an upgrade runs the link on the connection's own pipe.
    /// </summary>
    internal async Task AcceptConnectionAsync(ConnectionContext context)
    {
        var transport = context.Transport;
        while (true)
        {
            // Each head has its own time; a link kept open after an answer waits no longer for the next.
            using var slow = new CancellationTokenSource(_options.ConnectTimeout == TimeSpan.Zero ? Timeout.InfiniteTimeSpan : _options.ConnectTimeout);
            using var both = CancellationTokenSource.CreateLinkedTokenSource(slow.Token, context.ConnectionClosed);
            HeadResult head;
            try
            {
                head = await ReadHeadAsync(transport.Input, both.Token).ConfigureAwait(false);
                if (head.Outcome == HeadOutcome.Close)
                {
                    return;
                }

                await transport.Output.WriteAsync(RoomHandshake.Response(head), both.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }

            if (head.Outcome == HeadOutcome.Upgrade)
            {
                break;
            }

            // As over HTTP: a refused request leaves the connection open for the next one, a malformed one ends it.
            if (head.Status == 400)
            {
                return;
            }
        }

        var batching = new BatchingStream(new DuplexPipeStream(transport));
        var ws = WebSocket.CreateFromStream(batching, new WebSocketCreationOptions { IsServer = true, KeepAliveInterval = TimeSpan.Zero });
        await RunLinkAsync(ws, batching, context.ConnectionClosed).ConfigureAwait(false);
    }

    private async Task<HeadResult> ReadHeadAsync(PipeReader input, CancellationToken ct)
    {
        while (true)
        {
            var read = await input.ReadAsync(ct).ConfigureAwait(false);
            var buffer = read.Buffer;
            var head = RoomHandshake.Read(buffer, _closing, out var end);
            if (head.Outcome != HeadOutcome.NeedMore)
            {
                // What follows the head stays in the pipe for the WebSocket.
                input.AdvanceTo(end);
                return head;
            }

            if (read.IsCompleted)
            {
                input.AdvanceTo(buffer.End);
                return new HeadResult(HeadOutcome.Close);
            }

            input.AdvanceTo(buffer.Start, buffer.End);
        }
    }

    /// <summary>The connection's pipe as the stream the WebSocket reads and writes.</summary>
    private sealed class DuplexPipeStream(IDuplexPipe pipe) : Stream
    {
        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => throw new NotSupportedException();

        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
        {
            while (true)
            {
                var read = await pipe.Input.ReadAsync(cancellationToken).ConfigureAwait(false);
                var data = read.Buffer;
                if (!data.IsEmpty)
                {
                    var n = (int)Math.Min(data.Length, buffer.Length);
                    data.Slice(0, n).CopyTo(buffer.Span);
                    pipe.Input.AdvanceTo(data.GetPosition(n));
                    return n;
                }

                pipe.Input.AdvanceTo(data.End);
                if (read.IsCompleted || read.IsCanceled)
                {
                    return 0;
                }
            }
        }

        public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

        public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default) =>
            await pipe.Output.WriteAsync(buffer, cancellationToken).ConfigureAwait(false);

        public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

        public override Task FlushAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public override void Flush()
        {
        }

        public override int Read(byte[] buffer, int offset, int count) => ReadAsync(buffer, offset, count).GetAwaiter().GetResult();

        public override void Write(byte[] buffer, int offset, int count) => WriteAsync(buffer, offset, count).GetAwaiter().GetResult();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                pipe.Input.Complete();
                pipe.Output.Complete();
            }

            base.Dispose(disposing);
        }
    }
}
