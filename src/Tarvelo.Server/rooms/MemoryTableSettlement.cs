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
    private readonly ConcurrentDictionary<(string TableId, string UserId), TableSeat> _held = new();
    private readonly ILogger? _log;

    public MemoryTableSettlement(ILogger? log = null)
    {
        _log = log;
    }

    /// <summary>Every settlement written, in the order they came, each key once.</summary>
    public IReadOnlyList<Settlement> Settled => [.. _settled];

    /// <summary>Seats held and not yet released.</summary>
    public IReadOnlyList<TableSeat> Held => [.. _held.Values];

    public ValueTask<string?> HoldSeatAsync(TableSeat seat, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(seat);
        // A hold is at least what was asked, per player and table, as the ledger's is.
        _held.AddOrUpdate((seat.TableId, seat.UserId), seat, (_, had) => had.Requirement >= seat.Requirement ? had : seat);
        return ValueTask.FromResult<string?>(null);
    }

    public ValueTask ReleaseSeatAsync(TableSeat seat, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(seat);
        _held.TryRemove((seat.TableId, seat.UserId), out _);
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

    public ValueTask CloseTableAsync(string tableId, CancellationToken cancellationToken)
    {
        foreach (var key in _held.Keys.Where(k => k.TableId == tableId))
        {
            _held.TryRemove(key, out _);
        }

        return ValueTask.CompletedTask;
    }
}
