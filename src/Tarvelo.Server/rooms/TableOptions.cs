using Tarvelo.Server.Game;

namespace Tarvelo.Server.Rooms;

/// <summary>How the room server runs the tables it hosts (rooms whose properties name a game).</summary>
public sealed record TableOptions
{
    /// <summary>The numbers every table plays by; its recovery allowance is the room server's own.</summary>
    public EngineSettings Engine { get; init; } = EngineSettings.Default;

    /// <summary>Chance and salt for a new table, by table id; null for the cryptographic generator. Tests hand in seeded ones.</summary>
    public Func<string, TableChance>? Chance { get; init; }

    /// <summary>Where seats are held and money is settled; null keeps settlements in memory and the log (<see cref="MemoryTableSettlement"/>).</summary>
    public ITableSettlement? Settlement { get; init; }

    /// <summary>The wait before a settlement the sink failed to write is offered again; it doubles each time, up to <see cref="SettlementRetryMax"/>.</summary>
    public TimeSpan SettlementRetry { get; init; } = TimeSpan.FromSeconds(1);

    public TimeSpan SettlementRetryMax { get; init; } = TimeSpan.FromSeconds(60);
}

/// <summary>Where one table's chance and the salt of its commitments come from.</summary>
public sealed record TableChance(IRandomSource Random, ISaltSource Salt)
{
    public static TableChance Crypto { get; } = new(CryptoRandomSource.Shared, CryptoRandomSource.Shared);
}
