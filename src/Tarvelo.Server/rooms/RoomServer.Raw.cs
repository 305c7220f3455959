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
        if (!await HandshakeAsync(
            ct => ReadHeadAsync(transport.Input, ct),
            async (response, ct) => await transport.Output.WriteAsync(response, ct).ConfigureAwait(false),
            context.ConnectionClosed).ConfigureAwait(false))
        {
            return;
        }

        var batching = new BatchingStream(new DuplexPipeStream(transport));
        var ws = WebSocket.CreateFromStream(batching, new WebSocketCreationOptions { IsServer = true, KeepAliveInterval = TimeSpan.Zero });
        await RunLinkAsync(ws, batching, context.ConnectionClosed).ConfigureAwait(false);
    }

    /// <summary>
    /// Answers request heads until an upgrade or the end of the connection, whichever transport reads
    /// them: each head within <see cref="RoomOptions.ConnectTimeout"/>; a refusal leaves the connection
    /// open for the next request, as over HTTP, and a malformed head ends it.
    /// </summary>
    /// <returns>True once the 101 has been sent.</returns>
    /// <remarks>Its own method: the handshake's timers and token sources go with it instead of staying in the link's frame for its life.</remarks>
    private async Task<bool> HandshakeAsync(Func<CancellationToken, Task<HeadResult>> readHead, Func<ReadOnlyMemory<byte>, CancellationToken, ValueTask> write, CancellationToken closed)
    {
        while (true)
        {
            // Each head has its own time; a link kept open after an answer waits no longer for the next.
            using var slow = new CancellationTokenSource(_options.ConnectTimeout == TimeSpan.Zero ? Timeout.InfiniteTimeSpan : _options.ConnectTimeout);
            using var both = CancellationTokenSource.CreateLinkedTokenSource(slow.Token, closed);
            HeadResult head;
            try
            {
                head = await readHead(both.Token).ConfigureAwait(false);
                if (head.Outcome == HeadOutcome.Close)
                {
                    return false;
                }

                await write(RoomHandshake.Response(head), both.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or IOException)
            {
                return false;
            }

            if (head.Outcome == HeadOutcome.Upgrade)
            {
                return true;
            }

            if (head.Status == 400)
            {
                return false;
            }
        }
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
    private sealed class DuplexPipeStream(IDuplexPipe pipe) : LinkStream
    {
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

        public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default) =>
            await pipe.Output.WriteAsync(buffer, cancellationToken).ConfigureAwait(false);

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
