using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Options;

namespace Tarvelo.Server;

/// <summary>
/// Kestrel's socket transport with one change: an accept that fails because the process is out of
/// file descriptors waits before it tries again. The stock listener retries at once, and as the
/// refused connection stays in the backlog the accept fails again at once: one core spinning on
/// failures while the connections already open starve.
/// </summary>
public static class GuardedSockets
{
    /// <summary>Replaces the host's socket transport; the socket options (<c>UseSockets</c>) still apply.</summary>
    public static IWebHostBuilder UseGuardedSockets(this IWebHostBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        return builder.ConfigureServices(services =>
        {
            services.RemoveAll<IConnectionListenerFactory>();
            services.AddSingleton<IConnectionListenerFactory, GuardedSocketTransport>();
        });
    }
}

internal sealed class GuardedSocketTransport : IConnectionListenerFactory, IConnectionListenerFactorySelector
{
    private readonly SocketTransportOptions _options;
    private readonly ILoggerFactory _loggers;

    public GuardedSocketTransport(IOptions<SocketTransportOptions> options, ILoggerFactory loggers)
    {
        _options = options.Value;
        _loggers = loggers;
    }

    public bool CanBind(EndPoint endpoint) => endpoint is IPEndPoint or UnixDomainSocketEndPoint;

    public ValueTask<IConnectionListener> BindAsync(EndPoint endpoint, CancellationToken cancellationToken = default)
    {
        var socket = _options.CreateBoundListenSocket(endpoint);
        try
        {
            socket.Listen(_options.Backlog);
        }
        catch
        {
            socket.Dispose();
            throw;
        }

        var factory = new SocketConnectionContextFactory(new SocketConnectionFactoryOptions
        {
            IOQueueCount = _options.IOQueueCount,
            WaitForDataBeforeAllocatingBuffer = _options.WaitForDataBeforeAllocatingBuffer,
            MaxReadBufferSize = _options.MaxReadBufferSize,
            MaxWriteBufferSize = _options.MaxWriteBufferSize,
            UnsafePreferInlineScheduling = _options.UnsafePreferInlineScheduling,
        }, _loggers.CreateLogger("Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets"));
        var noDelay = _options.NoDelay;
        return new(new GuardedListener(
            socket.LocalEndPoint ?? endpoint,
            ct => socket.AcceptAsync(ct),
            accepted =>
            {
                if (accepted.LocalEndPoint is IPEndPoint)
                {
                    accepted.NoDelay = noDelay;
                }

                return factory.Create(accepted);
            },
            () =>
            {
                socket.Dispose();
                factory.Dispose();
            },
            TimeProvider.System,
            _loggers.CreateLogger("Tarvelo.Server")));
    }
}

/// <summary>The accept loop, with the socket calls handed in so that its waits can be tested on a fake clock.</summary>
internal sealed class GuardedListener : IConnectionListener
{
    public static readonly TimeSpan FirstPause = TimeSpan.FromMilliseconds(20);
    public static readonly TimeSpan LongestPause = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan ReportEvery = TimeSpan.FromMinutes(1);

    private readonly Func<CancellationToken, ValueTask<Socket>> _accept;
    private readonly Func<Socket, ConnectionContext> _wrap;
    private readonly Action _close;
    private readonly TimeProvider _time;
    private readonly ILogger _log;
    private readonly CancellationTokenSource _unbound = new();
    private TimeSpan _pause = FirstPause;
    private long _failures;
    private long? _reported;
    private int _closed;

    public GuardedListener(EndPoint endPoint, Func<CancellationToken, ValueTask<Socket>> accept, Func<Socket, ConnectionContext> wrap, Action close, TimeProvider time, ILogger log)
    {
        EndPoint = endPoint;
        _accept = accept;
        _wrap = wrap;
        _close = close;
        _time = time;
        _log = log;
    }

    public EndPoint EndPoint { get; }

    /// <summary>Accepts that failed for want of a descriptor.</summary>
    public long Failures => Interlocked.Read(ref _failures);

    public async ValueTask<ConnectionContext?> AcceptAsync(CancellationToken cancellationToken = default) =>
        await AcceptSocketAsync(cancellationToken).ConfigureAwait(false) is { } socket ? _wrap(socket) : null;

    /// <summary>The next accepted socket, unwrapped (the room port's own sockets); null once the listener is stopped.</summary>
    public async ValueTask<Socket?> AcceptSocketAsync(CancellationToken cancellationToken = default)
    {
        while (true)
        {
            Socket socket;
            try
            {
                socket = await _accept(cancellationToken).ConfigureAwait(false);
            }
            catch (ObjectDisposedException)
            {
                return null;
            }
            catch (OperationCanceledException)
            {
                return null;
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.OperationAborted)
            {
                return null;
            }
            catch (SocketException e) when (e.SocketErrorCode is SocketError.TooManyOpenSockets or SocketError.NoBufferSpaceAvailable)
            {
                // EMFILE, ENFILE or ENOBUFS: the connection waits in the backlog until a descriptor is
                // free, and only a close frees one. Trying again at once would only fail again.
                if (!await PauseAsync(cancellationToken).ConfigureAwait(false))
                {
                    return null;
                }

                continue;
            }
            catch (SocketException)
            {
                // Reset while it waited in the backlog: take the next one.
                continue;
            }

            _pause = FirstPause;
            return socket;
        }
    }

    public ValueTask UnbindAsync(CancellationToken cancellationToken = default)
    {
        _unbound.Cancel();
        Close();
        return ValueTask.CompletedTask;
    }

    public ValueTask DisposeAsync()
    {
        // The token source is not disposed: an accept still waiting may link to it. It holds no timer.
        _unbound.Cancel();
        Close();
        return ValueTask.CompletedTask;
    }

    private void Close()
    {
        if (Interlocked.Exchange(ref _closed, 1) == 0)
        {
            _close();
        }
    }

    /// <returns>False when the listener was stopped during the wait.</returns>
    private async Task<bool> PauseAsync(CancellationToken cancellationToken)
    {
        var failures = Interlocked.Increment(ref _failures);
        var pause = _pause;
        _pause = TimeSpan.FromTicks(Math.Min(pause.Ticks * 2, LongestPause.Ticks));
        var now = _time.GetTimestamp();
        if (_reported is not { } last || _time.GetElapsedTime(last, now) >= ReportEvery)
        {
            _reported = now;
            _log.AcceptPaused(EndPoint.ToString() ?? "", (int)pause.TotalMilliseconds, failures);
        }

        using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, _unbound.Token);
        try
        {
            await Task.Delay(pause, _time, stop.Token).ConfigureAwait(false);
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }
}
