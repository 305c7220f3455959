using Tarvelo.Server.Game;

namespace Tarvelo.Server.Rooms;

/// <summary>
/// Where a table's money goes: the seat a cash table needs is held before the player sits, and the
/// table's settlements are written. The ledger implements it; practice tables and tests use
/// <see cref="MemoryTableSettlement"/>.
/// </summary>
/// <remarks>
/// A room calls it from its own actor and never waits on it there: holds are asked before the join
/// reaches the room, releases and settlements are started and left to finish. Settlements of one table
/// are handed over one at a time, in the order the table made them; each carries a key that is unique
/// for good, so a settlement written twice must move money once.
/// </remarks>
public interface ITableSettlement
{
    /// <summary>Holds what <paramref name="seat"/> needs before the player takes it.</summary>
    /// <returns>Null when held; otherwise the text the refusal carries to the player.</returns>
    ValueTask<string?> HoldSeatAsync(TableSeat seat, CancellationToken cancellationToken);

    /// <summary>The seat held for is gone (left, lost, or never taken): what was held for it is free again.</summary>
    ValueTask ReleaseSeatAsync(TableSeat seat, CancellationToken cancellationToken);

    /// <summary>Writes the money one moment of the table moves.</summary>
    ValueTask SettleAsync(Settlement settlement, CancellationToken cancellationToken);
}

/// <summary>A seat at a cash table and what a player must hold to take it (<see cref="TableEngine.SeatRequirement"/>).</summary>
/// <param name="TableId">The table's id, as its settlements carry it.</param>
/// <param name="UserId">The player.</param>
/// <param name="Requirement">Positive, in the table's currency.</param>
public sealed record TableSeat(string TableId, string UserId, decimal Requirement);
