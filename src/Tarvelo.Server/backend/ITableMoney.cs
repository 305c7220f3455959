using Tarvelo.Server.Game;
using Tarvelo.Server.Storage;

namespace Tarvelo.Server.Backend;

/// <summary>
/// The money of the room server's cash tables (docs/backend-accounts.md, "Table money"). Table keys
/// are the engine's table ids, user ids the wire's (decimal account ids), amounts in coins to the cent.
/// </summary>
/// <remarks>
/// Practice, private and tournament tables need none of it: their seat requirement is 0 and the
/// engine settles nothing there.
/// </remarks>
public interface ITableMoney
{
    /// <summary>
    /// Makes the player's hold at the table at least <paramref name="amount"/> (the engine's seat
    /// requirement), taking only what is missing: call it as he sits, and again after each Points
    /// deal and each Pool or Deal game to keep the next one covered. <see cref="HoldStatus.Short"/>:
    /// he cannot cover it, nothing moved, refuse or end his seat.
    /// </summary>
    Task<HoldOutcome> HoldAsync(string tableKey, string userId, decimal amount, CancellationToken ct = default);

    /// <summary>
    /// Writes an engine settlement as one ledger transaction, once: a retry, even after a restart,
    /// answers <see cref="SettleStatus.AlreadyApplied"/> and moves nothing.
    /// </summary>
    Task<SettleStatus> SettleAsync(Settlement settlement, CancellationToken ct = default);

    /// <summary>Gives the player his hold back as he leaves the table; returns how much.</summary>
    Task<decimal> ReleaseAsync(string tableKey, string userId, CancellationToken ct = default);

    /// <summary>What the player has on the table's hold now.</summary>
    Task<decimal> HeldAsync(string tableKey, string userId, CancellationToken ct = default);

    /// <summary>As the table goes: every hold back to its player, and a pot no prize took back to whoever paid it in.</summary>
    Task<int> CloseTableAsync(string tableKey, CancellationToken ct = default);

    /// <summary>At start-up, before any table opens: every hold and pot still open is void and goes back.</summary>
    Task<int> VoidOpenHoldsAsync(CancellationToken ct = default);
}

/// <param name="Held">What the hold holds now, in coins.</param>
public sealed record HoldOutcome(HoldStatus Status, decimal Held);
