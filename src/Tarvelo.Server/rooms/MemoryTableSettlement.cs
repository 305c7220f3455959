using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Tarvelo.Server.Game;

namespace Tarvelo.Server.Rooms;

/// <summary>
/// Settles into memory and the log: every seat is held, every settlement is kept (once per key) and
/// logged, no money moves. The room server's sink until a ledger is plugged in, and the one tests read.
/// </summary>
public sealed class MemoryTableSettlement : ITableSettlement
{
    private readonly ConcurrentDictionary<string, Settlement> _byKey = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<Settlement> _settled = new();
    private readonly ConcurrentDictionary<TableSeat, int> _held = new();
    private readonly ILogger? _log;

    public MemoryTableSettlement(ILogger? log = null)
    {
        _log = log;
    }

    /// <summary>Every settlement written, in the order they came, each key once.</summary>
    public IReadOnlyList<Settlement> Settled => [.. _settled];

    /// <summary>Seats held and not yet released.</summary>
    public IReadOnlyList<TableSeat> Held => [.. _held.Where(h => h.Value > 0).Select(h => h.Key)];

    public ValueTask<string?> HoldSeatAsync(TableSeat seat, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(seat);
        _held.AddOrUpdate(seat, 1, (_, n) => n + 1);
        return ValueTask.FromResult<string?>(null);
    }

    public ValueTask ReleaseSeatAsync(TableSeat seat, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(seat);
        _held.AddOrUpdate(seat, 0, (_, n) => Math.Max(0, n - 1));
        return ValueTask.CompletedTask;
    }

    public ValueTask SettleAsync(Settlement settlement, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(settlement);
        if (_byKey.TryAdd(settlement.Key, settlement))
        {
            _settled.Enqueue(settlement);
            _log?.SettlementKept(settlement.Key, settlement.Kind.ToString(), settlement.PaidIn, settlement.PaidOut, settlement.Commission);
        }

        return ValueTask.CompletedTask;
    }
}
