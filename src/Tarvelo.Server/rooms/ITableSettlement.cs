using Tarvelo.Server.Game;

namespace Tarvelo.Server.Rooms;

/// <summary>
/// Where a table's money goes: the seat a cash table needs is held before the player sits, and the
/// table's settlements are written. The ledger implements it; practice tables and tests use
/// <see cref="MemoryTableSettlement"/>.
/// </summary>
/// <remarks>
/// A room calls it from its own actor and never waits on it there: holds are asked before the join
/// reaches the room, releases and settlements are started and left to finish. Everything after the
/// join of one table (settlements, holds again, releases, the close) is handed over one call at a
/// time, in the order the table made it; each settlement carries a key that is unique for good, so a
/// settlement written twice must move money once. A call that throws was not done: a settlement is
/// offered again until it is written.
/// </remarks>
public interface ITableSettlement
{
    /// <summary>
    /// Makes what is held for <paramref name="seat"/> at least its requirement, before the player takes it
    /// and again after each Points deal and each Pool or Deal game; asking again for a seat held is harmless.
    /// </summary>
    /// <returns>Null when held; otherwise the text the refusal carries to the player.</returns>
    ValueTask<string?> HoldSeatAsync(TableSeat seat, CancellationToken cancellationToken);

    /// <summary>The seat held for is gone (left, lost, or never taken): everything held for that player at that table is free again.</summary>
    ValueTask ReleaseSeatAsync(TableSeat seat, CancellationToken cancellationToken);

    /// <summary>Writes the money one moment of the table moves.</summary>
    ValueTask SettleAsync(Settlement settlement, CancellationToken cancellationToken);

    /// <summary>The table is gone: whatever is still held at it, and a pot no prize took, goes back.</summary>
    ValueTask CloseTableAsync(string tableId, CancellationToken cancellationToken);
}

/// <summary>A seat at a cash table and what a player must hold to take it (<see cref="TableEngine.SeatRequirement"/>).</summary>
/// <param name="TableId">The table's id, as its settlements carry it.</param>
/// <param name="UserId">The player.</param>
/// <param name="Requirement">Positive, in the table's currency.</param>
public sealed record TableSeat(string TableId, string UserId, decimal Requirement);
