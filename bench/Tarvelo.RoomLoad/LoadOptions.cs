using System.Globalization;

namespace Tarvelo.RoomLoad;

/// <summary>Command-line switches of the load run.</summary>
internal sealed record LoadOptions
{
    public int Clients { get; init; } = 1000;

    public int Seconds { get; init; } = 20;

    public int WarmupSeconds { get; init; } = 3;

    public int IntervalMs { get; init; } = 20;

    public int RoomSize { get; init; } = 4;

    /// <summary>Connections opened at the same time while seating the clients.</summary>
    public int ConnectConcurrency { get; init; } = 200;

    /// <summary>The server process runs the server GC (the clients keep the workstation GC).</summary>
    public bool ServerGc { get; init; }

    /// <summary>A room's members send at spread-out moments of the interval instead of side by side.</summary>
    public bool Apart { get; init; }

    /// <summary>The room server's send window in milliseconds (Rooms:SendWindowMs); its default when not given.</summary>
    public int? SendWindowMs { get; init; }

    /// <summary>The clients connect, seat themselves and then send nothing: what idle links cost.</summary>
    public bool Idle { get; init; }

    /// <summary>A room server started elsewhere (ws:// or wss://); none is started here then.</summary>
    public Uri? Target { get; init; }

    /// <summary>A certificate file the clients accept for wss:// besides those the machine trusts.</summary>
    public string? TrustCertificate { get; init; }

    /// <summary>With --serve: where to listen (default loopback, a free port), and the PFX for wss:// off loopback.</summary>
    public string Listen { get; init; } = "127.0.0.1";

    public int Port { get; init; }

    public string? Certificate { get; init; }

    public string? CertificatePassword { get; init; }

    /// <summary>Connections the flood run opens past the cap; 0 for the ordinary load run.</summary>
    public int Flood { get; init; }

    /// <summary>The server's cap of open connections (0: its default from the open-file limit), and per client address (0: none).</summary>
    public int MaxOpen { get; init; }

    public int MaxOpenPerClient { get; init; }

    /// <summary>Flood run: loops that keep opening new connections through the measured window (0: none).</summary>
    public int Knockers { get; init; } = 8;

    /// <summary>The server process's open-file limit; 0 leaves it as inherited.</summary>
    public int ServerFileLimit { get; init; }

    /// <summary>The table run: six-seat practice tables played at a person's pace (and, with --serve, a server whose tables wait for no bots).</summary>
    public bool Tables { get; init; }

    /// <summary>How long into his turn a player of the table run moves.</summary>
    public int TurnWaitMs { get; init; } = 2000;

    /// <summary>Run as the room server: the process the driver starts, or by hand on a second machine.</summary>
    public bool Serve { get; init; }

    public static LoadOptions Parse(string[] args)
    {
        var o = new LoadOptions();
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            int Int() => int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : throw new ArgumentException($"{args[i - 1]} needs a positive whole number.");
            o = args[i] switch
            {
                "--clients" => o with { Clients = Int() },
                "--seconds" => o with { Seconds = Math.Min(Int(), 600) },
                "--warmup" => o with { WarmupSeconds = Math.Min(Int(), 60) },
                "--interval-ms" => o with { IntervalMs = Int() },
                "--room-size" => o with { RoomSize = Int() },
                "--connect-concurrency" => o with { ConnectConcurrency = Int() },
                "--server-gc" => o with { ServerGc = true },
                "--apart" => o with { Apart = true },
                "--idle" => o with { Idle = true },
                "--send-window-ms" => o with { SendWindowMs = int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var w) && w is >= 0 and <= 100 ? w : throw new ArgumentException("--send-window-ms needs 0 to 100.") },
                "--target" => o with { Target = Uri.TryCreate(Next(), UriKind.Absolute, out var t) && t.Scheme is "ws" or "wss" ? t : throw new ArgumentException("--target needs a ws:// or wss:// address.") },
                "--trust-cert" => o with { TrustCertificate = Next() },
                "--listen" => o with { Listen = Next() },
                "--port" => o with { Port = Int() },
                "--cert" => o with { Certificate = Next() },
                "--cert-password" => o with { CertificatePassword = Next() },
                "--serve" => o with { Serve = true },
                "--flood" => o with { Flood = Int() },
                "--max-open" => o with { MaxOpen = Int() },
                "--max-open-per-client" => o with { MaxOpenPerClient = Int() },
                "--server-file-limit" => o with { ServerFileLimit = Int() },
                "--knockers" => o with { Knockers = int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var k) && k >= 0 ? k : throw new ArgumentException("--knockers needs a whole number, 0 or more.") },

                "--tables" => o with { Tables = true },
                "--turn-wait-ms" => o with { TurnWaitMs = Int() },
                _ => throw new ArgumentException($"Unknown switch {args[i]}."),
            };
        }

        return o;
    }
}
