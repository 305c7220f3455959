using System.Buffers;
using System.Net.Sockets;
using System.Net.WebSockets;

namespace Tarvelo.Server.Rooms;

public sealed partial class RoomServer
{
    private const int HeadBuffer = 4096;

    /// <summary>
    /// Takes one connection of the room port's own sockets: reads the request head straight from the
    /// socket (within <see cref="RoomHandshake.MaxHeadBytes"/> and <see cref="RoomOptions.ConnectTimeout"/>),
    /// answers it as <see cref="AcceptConnectionAsync"/> does, and on an upgrade runs the link on the socket.
    /// The caller owns the socket and closes it when this ends.
    /// </summary>
    internal async Task AcceptSocketAsync(Socket socket, CancellationToken stopped)
    {
        var link = new SocketLinkStream(socket, _options.InlineScheduling);
        if (!await HandshakeAsync(ct => ReadHeadAsync(link, ct), link.WriteAsync, stopped).ConfigureAwait(false))
        {
            return;
        }

        var batching = new BatchingStream(link);
        var ws = WebSocket.CreateFromStream(batching, new WebSocketCreationOptions { IsServer = true, KeepAliveInterval = TimeSpan.Zero });
        await RunLinkAsync(ws, batching, stopped).ConfigureAwait(false);
    }

    // The head is read into a buffer rented only once bytes have come; an idle connection holds none.
    private async Task<HeadResult> ReadHeadAsync(SocketLinkStream link, CancellationToken ct)
    {
        if (!link.HasUnread)
        {
            await link.ReadAsync(Memory<byte>.Empty, ct).ConfigureAwait(false);
        }

        var buffer = ArrayPool<byte>.Shared.Rent(HeadBuffer);
        var count = 0;
        try
        {
            while (true)
            {
                if (count == buffer.Length)
                {
                    // Never past twice the bound: a longer head is closed before it could grow again.
                    var bigger = ArrayPool<byte>.Shared.Rent(buffer.Length * 2);
                    buffer.AsSpan(0, count).CopyTo(bigger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = bigger;
                }

                var n = await link.ReadAsync(buffer.AsMemory(count), ct).ConfigureAwait(false);
                if (n == 0)
                {
                    return new HeadResult(HeadOutcome.Close);
                }

                count += n;
                var read = new ReadOnlySequence<byte>(buffer, 0, count);
                var head = RoomHandshake.Read(read, _closing, out var end);
                if (head.Outcome == HeadOutcome.NeedMore)
                {
                    continue;
                }

                if (head.Outcome != HeadOutcome.Close)
                {
                    // What follows the head (the next request, or a first frame) is read next.
                    link.Unread(read.Slice(end));
                }

                return head;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>
    /// The socket as the stream the WebSocket reads and writes, with the bytes read past the request
    /// head served first. Nothing is buffered here: a read goes to the socket into the caller's buffer,
    /// and a read of no bytes waits for data without taking any.
    /// </summary>
    internal sealed class SocketLinkStream(Socket socket, bool inline) : LinkStream
    {
        private byte[]? _unread;
        private int _unreadAt;

        public bool HasUnread => _unread is not null;

        public void Unread(ReadOnlySequence<byte> bytes)
        {
            if (bytes.IsEmpty)
            {
                return;
            }

            var held = _unread is null ? [] : _unread.AsSpan(_unreadAt);
            var all = new byte[held.Length + (int)bytes.Length];
            held.CopyTo(all);
            bytes.CopyTo(all.AsSpan(held.Length));
            _unread = all;
            _unreadAt = 0;
        }

        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
        {
            if (_unread is { } unread)
            {
                var n = Math.Min(buffer.Length, unread.Length - _unreadAt);
                unread.AsSpan(_unreadAt, n).CopyTo(buffer.Span);
                _unreadAt += n;
                if (_unreadAt == unread.Length)
                {
                    _unread = null;
                }

                return new ValueTask<int>(n);
            }

            ValueTask<int> receive;
            try
            {
                receive = socket.ReceiveAsync(buffer, SocketFlags.None, cancellationToken);
            }
            catch (SocketException e)
            {
                throw new IOException(e.Message, e);
            }

            return receive.IsCompletedSuccessfully ? receive : AwaitReceiveAsync(receive);
        }

        [System.Runtime.CompilerServices.AsyncMethodBuilder(typeof(System.Runtime.CompilerServices.PoolingAsyncValueTaskMethodBuilder<>))]
        private async ValueTask<int> AwaitReceiveAsync(ValueTask<int> receive)
        {
            int n;
            try
            {
                n = await receive.ConfigureAwait(false);
            }
            catch (SocketException e)
            {
                throw new IOException(e.Message, e);
            }

            if (!inline)
            {
                // Off the socket's completion thread, as the HTTP server does without inline scheduling.
                await Task.Yield();
            }

            return n;
        }

        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            try
            {
                var send = socket.SendAsync(buffer, SocketFlags.None, cancellationToken);
                if (!send.IsCompletedSuccessfully)
                {
                    return AwaitSendAsync(send, buffer, cancellationToken);
                }

                var sent = send.Result;
                return sent == buffer.Length ? ValueTask.CompletedTask : AwaitSendAsync(new ValueTask<int>(0), buffer[sent..], cancellationToken);
            }
            catch (SocketException e)
            {
                throw new IOException(e.Message, e);
            }
        }

        private async ValueTask AwaitSendAsync(ValueTask<int> send, ReadOnlyMemory<byte> buffer, CancellationToken ct)
        {
            try
            {
                var sent = await send.ConfigureAwait(false);
                while (sent < buffer.Length)
                {
                    sent += await socket.SendAsync(buffer[sent..], SocketFlags.None, ct).ConfigureAwait(false);
                }
            }
            catch (SocketException e)
            {
                throw new IOException(e.Message, e);
            }
        }

        /// <summary>Closes the socket: the WebSocket's abort ends a read still waiting this way.</summary>
        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                Close(socket);
            }

            base.Dispose(disposing);
        }

        // What a closing connection reads and throws away at most before it gives up and resets.
        private const int DrainLimit = 64 * 1024;

        /// <summary>
        /// Ends the connection: our last bytes, then the end of our side, then what the client sent
        /// and nobody read is read away, and the descriptor closed.
        /// </summary>
        /// <remarks>
        /// Closed with unread bytes (the rest of a frame that was refused, say), the connection would be
        /// reset, and a reset can throw away our last frames, the close with its reason among them,
        /// before the client has read them.
        /// </remarks>
        public static void Close(Socket socket)
        {
            try
            {
                socket.Shutdown(SocketShutdown.Send);
                Span<byte> scratch = stackalloc byte[4096];
                var drained = 0;
                while (drained < DrainLimit && socket.Available > 0)
                {
                    var n = socket.Receive(scratch, SocketFlags.None);
                    if (n == 0)
                    {
                        break;
                    }

                    drained += n;
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                // Reset or closed already.
            }

            socket.Dispose();
        }
    }
}
