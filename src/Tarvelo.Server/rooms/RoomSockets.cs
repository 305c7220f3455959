using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Logging;

namespace Tarvelo.Server.Rooms;

/// <summary>
/// The room port on listening sockets of its own (<see cref="RoomTransport.Socket"/>): one per address
/// the port listens on, each with the guarded accept loop, the connection caps before a byte is read,
/// and every connection handed to <see cref="RoomServer.AcceptSocketAsync"/>.
/// </summary>
internal sealed class RoomSockets : IAsyncDisposable
{
    // As the HTTP server's default.
    private const int Backlog = 512;
    private static readonly TimeSpan StopWait = TimeSpan.FromSeconds(5);

    private readonly RoomServer _server;
    private readonly ConnectionCap _cap;
    private readonly ILogger _log;
    private readonly List<GuardedListener> _listeners = [];
    private readonly List<Task> _accepting = [];
    private readonly ConcurrentDictionary<Socket, byte> _open = new();
    private readonly CancellationTokenSource _stopped = new();
    private int _disposed;

    private RoomSockets(RoomServer server, ConnectionCap cap, ILogger log)
    {
        _server = server;
        _cap = cap;
        _log = log;
    }

    /// <summary>The bound port (the real one when 0 was asked for).</summary>
    public int Port { get; private set; }

    /// <summary>Binds and listens on every address of <see cref="RoomOptions.Address"/>; the accept loops run once this returns.</summary>
    public static RoomSockets Start(RoomOptions options, RoomServer server, ConnectionCap cap, ILogger log)
    {
        var sockets = new RoomSockets(server, cap, log);
        try
        {
            if (options.Address.Equals("localhost", StringComparison.OrdinalIgnoreCase))
            {
                // Both loopbacks, as the HTTP server binds "localhost": IPv6 only where the machine has it.
                sockets.Listen(new IPEndPoint(IPAddress.Loopback, options.Port));
                if (Socket.OSSupportsIPv6)
                {
                    try
                    {
                        sockets.Listen(new IPEndPoint(IPAddress.IPv6Loopback, sockets.Port));
                    }
                    catch (SocketException e)
                    {
                        log.LoopbackSkipped(e.SocketErrorCode.ToString());
                    }
                }
            }
            else
            {
                sockets.Listen(new IPEndPoint(IPAddress.Parse(options.Address.Trim('[', ']')), options.Port));
            }
        }
        catch
        {
            sockets.StopListeningAsync().GetAwaiter().GetResult();
            throw;
        }

        foreach (var listener in sockets._listeners)
        {
            sockets._accepting.Add(sockets.AcceptLoopAsync(listener));
        }

        return sockets;
    }

    private void Listen(IPEndPoint endPoint)
    {
        var socket = new Socket(endPoint.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            if (endPoint.Address.Equals(IPAddress.IPv6Any))
            {
                // "::" takes IPv4 clients too, as the HTTP server's listener does.
                socket.DualMode = true;
            }

            socket.Bind(endPoint);
            socket.Listen(Backlog);
        }
        catch
        {
            socket.Dispose();
            throw;
        }

        var bound = (IPEndPoint)socket.LocalEndPoint!;
        Port = bound.Port;
        _listeners.Add(new GuardedListener(bound, ct => socket.AcceptAsync(ct), _ => throw new NotSupportedException(), socket.Dispose, TimeProvider.System, _log));
    }

    private async Task AcceptLoopAsync(GuardedListener listener)
    {
        // Off the caller's thread: the first accept may complete at once.
        await Task.Yield();
        while (await listener.AcceptSocketAsync().ConfigureAwait(false) is { } socket)
        {
            // On the pool, not here: a connection whose bytes are all there already would run its
            // handshake and first frames inside this loop and hold up the accepts behind it.
            ThreadPool.UnsafeQueueUserWorkItem(static s => _ = s.Sockets.ServeAsync(s.Socket), (Sockets: this, Socket: socket), preferLocal: false);
        }
    }

    private async Task ServeAsync(Socket socket)
    {
        string? client;
        try
        {
            if (!_cap.TryEnter(socket.RemoteEndPoint, out client))
            {
                // Closed unread, before it costs anything.
                socket.Dispose();
                return;
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // Gone before it was looked at.
            socket.Dispose();
            return;
        }

        _open[socket] = 0;
        try
        {
            // A connection accepted as the port stops is not served: the stop has already looked for open ones.
            if (!_stopped.IsCancellationRequested)
            {
                socket.NoDelay = true;
                await _server.AcceptSocketAsync(socket, _stopped.Token).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is SocketException or IOException or ObjectDisposedException)
        {
            // Reset by the peer, or closed by the stop: an end like any other.
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log.ConnectionFailed(e);
        }
        finally
        {
            RoomServer.SocketLinkStream.Close(socket);
            _open.TryRemove(socket, out _);
            _cap.Exit(client);
        }
    }

    // Closes the listening sockets at once (no wait inside); the accepts still waiting on them end.
    private async Task StopListeningAsync()
    {
        foreach (var listener in _listeners)
        {
            await listener.UnbindAsync().ConfigureAwait(false);
        }
    }

    /// <summary>
    /// Stops accepting, ends what is still open (the room server has closed its links by now), and waits
    /// a bounded time for every connection to be counted out.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 1)
        {
            return;
        }

        await StopListeningAsync().ConfigureAwait(false);
        await Task.WhenAll(_accepting).ConfigureAwait(false);
        await _stopped.CancelAsync().ConfigureAwait(false);
        // The cancel ends heads still being read and drops links still open; a connection deaf to it
        // (a write stuck on a full socket) has its socket closed under it.
        await WaitForOpenAsync(TimeSpan.FromSeconds(1)).ConfigureAwait(false);
        foreach (var socket in _open.Keys)
        {
            socket.Dispose();
        }

        await WaitForOpenAsync(StopWait).ConfigureAwait(false);

        // The token source is left to the collector: a connection still ending may yet look at its token.
    }

    private async Task WaitForOpenAsync(TimeSpan wait)
    {
        var until = DateTime.UtcNow + wait;
        while (!_open.IsEmpty && DateTime.UtcNow < until)
        {
            await Task.Delay(20).ConfigureAwait(false);
        }
    }
}
