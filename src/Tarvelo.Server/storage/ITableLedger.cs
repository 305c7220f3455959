namespace Tarvelo.Server.Storage;

/// <summary>
/// Money at cash tables, kept in the ledger: holds (a seated player's money, no longer his to spend),
/// a game's pot, and settlements written once by their key. Amounts are hundredths of a coin; each
/// method is one transaction, durable at commit.
/// </summary>
/// <remarks>
/// A hold is taken from the player's deposit first, then bonus, then winnings, and each part goes back
/// to the account it came from. What a settlement takes from a player comes from his hold at that
/// table first, in the same order, then from what he may spend. Pots keep who paid in and from which
/// account, so that a pot that is never paid out goes back the same way.
/// </remarks>
public interface ITableLedger
{
    /// <summary>
    /// Makes the player's hold at the table at least <paramref name="amount"/>, moving only what is
    /// missing. When he cannot cover it nothing moves and the hold stays as it was.
    /// </summary>
    Task<HoldResult> HoldAsync(string tableKey, long userId, long amount, long now, CancellationToken ct);

    /// <summary>Gives the player's hold at the table back and closes it; returns how much went back (0 without a hold).</summary>
    Task<long> ReleaseAsync(string tableKey, long userId, long now, CancellationToken ct);

    /// <summary>The money the player has on the table's hold now.</summary>
    Task<long> HeldAsync(string tableKey, long userId, CancellationToken ct);

    /// <summary>Writes a settlement once: a second writing of the same key (and content) changes nothing.</summary>
    Task<SettleStatus> SettleAsync(SettlementPosting posting, long now, CancellationToken ct);

    /// <summary>
    /// Gives back every open hold and pot of one table to whoever paid it in, and closes them: seats as
    /// released, a pot no prize took as void. With a null table, at start-up, every open one anywhere
    /// is void: no table outlives its server. Returns how many were closed.
    /// </summary>
    Task<int> CloseHoldsAsync(string? tableKey, long now, CancellationToken ct);
}
