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

    /// <summary>Internal: run as the server process the driver starts.</summary>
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
                "--serve" => o with { Serve = true },
                _ => throw new ArgumentException($"Unknown switch {args[i]}."),
            };
        }

        return o;
    }
}
