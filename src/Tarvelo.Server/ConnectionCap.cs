using System.Net;
using Microsoft.AspNetCore.Connections;
using Tarvelo.Server.Backend;

namespace Tarvelo.Server;

/// <summary>
/// Caps the connections open on one port, in all and from one client address, before a byte of
/// HTTP, TLS or WebSocket is read: a connection past a cap is closed at once. Unlike Kestrel's own
/// count, an upgraded (WebSocket) connection stays counted for as long as it is open, so the cap
/// bounds the descriptors the port holds.
/// </summary>
internal sealed class ConnectionCap
{
    private static readonly TimeSpan ReportEvery = TimeSpan.FromMinutes(1);

    private readonly object _gate = new();
    private readonly Dictionary<string, int> _byClient = new(StringComparer.Ordinal);
    private readonly string _port;
    private readonly int _total;
    private readonly int _perClient;
    private readonly TimeProvider _time;
    private int _open;
    private long _atTotal;
    private long _atClient;
    private long _reported;

    /// <param name="port">What the port is, for the log ("API", "room").</param>
    /// <param name="perClient">0: no cap per client.</param>
    public ConnectionCap(string port, int total, int perClient, ILogger? log, TimeProvider time)
    {
        _port = port;
        _total = total;
        _perClient = perClient;
        Log = log;
        _time = time;
        _reported = time.GetTimestamp();
    }

    /// <summary>Where the refusals are reported; a host sets it once its loggers exist, before it listens.</summary>
    public ILogger? Log { get; set; }

    public int Open => Volatile.Read(ref _open);

    /// <summary>Connections closed at a cap so far: at the total, and at one client's.</summary>
    public (long AtTotal, long AtClient) Refused => (Interlocked.Read(ref _atTotal), Interlocked.Read(ref _atClient));

    /// <summary>The connection middleware, for <c>ListenOptions.Use</c>; put it before TLS, so a refusal costs no handshake.</summary>
    public ConnectionDelegate Guard(ConnectionDelegate next) => async connection =>
    {
        if (!TryEnter(connection.RemoteEndPoint, out var client))
        {
            // Returning closes it: Kestrel disposes a connection whose pipeline has ended.
            return;
        }

        try
        {
            await next(connection).ConfigureAwait(false);
        }
        finally
        {
            Exit(client);
        }
    };

    /// <summary>
    /// Counts a connection from <paramref name="remote"/> in, or refuses it at a cap. Each true answer
    /// is matched by one <see cref="Exit"/> with the <paramref name="client"/> it gave, once the connection has closed.
    /// </summary>
    public bool TryEnter(EndPoint? remote, out string? client)
    {
        client = _perClient > 0 ? CodeRequestLimits.ClientKey((remote as IPEndPoint)?.Address) : null;
        return TryEnter(client);
    }

    private bool TryEnter(string? client)
    {
        lock (_gate)
        {
            if (_open >= _total)
            {
                Refuse(ref _atTotal);
                return false;
            }

            if (client is not null)
            {
                var held = _byClient.GetValueOrDefault(client);
                if (held >= _perClient)
                {
                    Refuse(ref _atClient);
                    return false;
                }

                _byClient[client] = held + 1;
            }

            _open++;
            return true;
        }
    }

    public void Exit(string? client)
    {
        lock (_gate)
        {
            _open--;
            if (client is not null && _byClient.TryGetValue(client, out var held))
            {
                if (held <= 1)
                {
                    _byClient.Remove(client);
                }
                else
                {
                    _byClient[client] = held - 1;
                }
            }
        }
    }

    // Called under the lock. A flood must not become a flood of log lines: one a minute at most.
    private void Refuse(ref long counter)
    {
        counter++;
        var now = _time.GetTimestamp();
        if (Log is not { } log || _time.GetElapsedTime(_reported, now) < ReportEvery)
        {
            return;
        }

        _reported = now;
        log.ConnectionsRefused(_port, _atTotal, _total, _atClient, _perClient);
    }
}

internal static partial class ConnectionLog
{
    [LoggerMessage(300, LogLevel.Warning, "Connections refused on the {Port} port so far: {AtTotal} at the cap of {Total} open, {AtClient} at {PerClient} from one address")]
    public static partial void ConnectionsRefused(this ILogger log, string port, long atTotal, int total, long atClient, int perClient);

    [LoggerMessage(301, LogLevel.Warning, "The process is out of file descriptors: accepting on {EndPoint} waits {Pause} ms between tries until one is free ({Failures} accepts failed so far)")]
    public static partial void AcceptPaused(this ILogger log, string endPoint, int pause, long failures);
}
