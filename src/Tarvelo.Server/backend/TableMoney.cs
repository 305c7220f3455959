/*
 * Stands between the table engine, which speaks in decimal coins and text user ids, and a ledger
 * that keeps whole hundredths and numeric account ids. Calls convert their input, stamp changes
 * with the current time, await the ledger and convert the answer back, so 123.45 coins travel as
 * 12345. An id that is no account number is answered here without reaching the ledger. The class
 * keeps no balances of its own; settlements are first translated as a whole by ToPosting, and one
 * bad entry stops the lot.
 */
using System.Globalization;
using Microsoft.Extensions.Logging;
using Tarvelo.Server.Game;
using Tarvelo.Server.Storage;

namespace Tarvelo.Server.Backend;

/// <summary>
/// <see cref="ITableMoney"/> over the ledger: turns the engine's coins and user ids into hundredths
/// and account ids, and logs every refusal, since a refused settlement is money the table says moved.
/// </summary>
public sealed class TableMoney : ITableMoney
{
    private readonly ITableLedger _ledger;
    private readonly TimeProvider _time;
    private readonly ILogger _log;

    public TableMoney(ITableLedger ledger, TimeProvider time, ILogger<TableMoney> log)
    {
        ArgumentNullException.ThrowIfNull(ledger);
        ArgumentNullException.ThrowIfNull(time);
        ArgumentNullException.ThrowIfNull(log);
        _ledger = ledger;
        _time = time;
        _log = log;
    }

    /// <summary>
    /// Read anew at each use, as UTC milliseconds since the Unix epoch.
    /// </summary>
    private long Now => _time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// Converts the amount, then asks the ledger to hold it. A negative amount or an empty table
    /// key throws, while an unusable user id comes back as NoAccount with nothing held. Zero passes
    /// the check here.
    /// </summary>
    public async Task<HoldOutcome> HoldAsync(string tableKey, string userId, decimal amount, CancellationToken ct = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(tableKey);
        ArgumentOutOfRangeException.ThrowIfNegative(amount);
        var hundredths = Money.ToHundredths(amount);
        if (AccountId(userId) is not { } user)
        {
            return new HoldOutcome(HoldStatus.NoAccount, 0m);
        }

        var result = await _ledger.HoldAsync(tableKey, user, hundredths, Now, ct).ConfigureAwait(false);
        if (result.Status == HoldStatus.Held)
        {
            _log.Held(tableKey, user, result.Held);
        }
        else
        {
            _log.HoldRefused(tableKey, user, hundredths, result.Status);
        }

        // The ledger's figure is returned, not the amount asked for; dividing by a decimal keeps
        // the cents, so 12345 gives 123.45.
        return new HoldOutcome(result.Status, result.Held / 100m);
    }

    /// <summary>
    /// Returns the outcome as a status, so the caller must look at it: a refusal does not throw. A
    /// settlement that ToPosting cannot translate counts as Invalid and never reaches the ledger.
    /// </summary>
    public async Task<SettleStatus> SettleAsync(Settlement settlement, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(settlement);
        var (posting, problem) = ToPosting(settlement);
        var status = posting is null ? SettleStatus.Invalid : await _ledger.SettleAsync(posting, Now, ct).ConfigureAwait(false);
        switch (status)
        {
            case SettleStatus.Applied:
                _log.Settled(settlement.Key);
                break;
            // The same settlement sent again is not an error, which lets a caller repeat one whose
            // outcome it did not learn.
            case SettleStatus.AlreadyApplied:
                _log.SettledBefore(settlement.Key);
                break;
            default:
                // Picks the most specific reason at hand: the translation problem, then what the
                // posting says of itself, then a general text for the status.
                _log.SettlementRefused(settlement.Key, status, problem ?? posting?.Problem() ?? Explain(status));
                break;
        }

        return status;
    }

    /// <summary>
    /// Gives back what the ledger released, in coins; an id that is no account yields 0 and no log
    /// line.
    /// </summary>
    public async Task<decimal> ReleaseAsync(string tableKey, string userId, CancellationToken ct = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(tableKey);
        if (AccountId(userId) is not { } user)
        {
            return 0m;
        }

        var back = await _ledger.ReleaseAsync(tableKey, user, Now, ct).ConfigureAwait(false);
        _log.Released(tableKey, user, back);
        return back / 100m;
    }

    public async Task<decimal> HeldAsync(string tableKey, string userId, CancellationToken ct = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(tableKey);
        return AccountId(userId) is { } user ? await _ledger.HeldAsync(tableKey, user, ct).ConfigureAwait(false) / 100m : 0m;
    }

    public async Task<int> CloseTableAsync(string tableKey, CancellationToken ct = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(tableKey);
        var count = await _ledger.CloseHoldsAsync(tableKey, Now, ct).ConfigureAwait(false);
        _log.TableClosed(tableKey, count);
        return count;
    }

    /// <summary>
    /// Passes null where CloseTableAsync passes a table key, so the call is not tied to one table.
    /// It logs only when something was given back, which keeps an uneventful run free of a warning.
    /// </summary>
    public async Task<int> VoidOpenHoldsAsync(CancellationToken ct = default)
    {
        var count = await _ledger.CloseHoldsAsync(null, Now, ct).ConfigureAwait(false);
        if (count > 0)
        {
            _log.Voided(count);
        }

        return count;
    }

    /// <summary>The ledger's form of a settlement; null with the reason when it has none.</summary>
    internal static (SettlementPosting? Posting, string? Problem) ToPosting(Settlement s)
    {
        var lines = new List<PostingLine>();
        foreach (var e in s.Entries)
        {
            if (AccountId(e.UserId) is not { } user)
            {
                return (null, "a player who is no account");
            }

            if (!WholeCents(e.Amount))
            {
                return (null, "an amount below the cent");
            }

            // The cast loses nothing because WholeCents has passed: 12.34 becomes 1234. The
            // direction travels as a flag, true for In.
            lines.Add(new PostingLine(user, e.Flow == SettlementFlow.In, (long)(e.Amount * 100m)));
        }

        if (!WholeCents(s.Commission))
        {
            return (null, "a commission below the cent");
        }

        // An unlisted kind maps to null and is refused below, so a new SettlementKind needs a line
        // here before it can be posted.
        var kind = s.Kind switch
        {
            SettlementKind.PointsDeal => PostingKind.PointsDeal,
            SettlementKind.Entry => PostingKind.Entry,
            SettlementKind.Rejoin => PostingKind.Rejoin,
            SettlementKind.Prize => PostingKind.Prize,
            _ => (PostingKind?)null,
        };
        return kind is { } k
            ? (new SettlementPosting(s.Key, s.TableId, s.Game, k, lines, (long)(s.Commission * 100m)), null)
            : (null, "an unknown kind");
    }

    /// <summary>
    /// 12.34 gives 1234 and passes; 12.345 gives 1234.5 and fails. The bound keeps the later cast
    /// to long in range.
    /// </summary>
    private static bool WholeCents(decimal amount) => amount * 100m == decimal.Truncate(amount * 100m) && Math.Abs(amount) < long.MaxValue / 100m;

    /// <summary>
    /// Accepts plain digits above zero only: "42" gives 42, while null, "0", "-5" and " 42" give
    /// null.
    /// </summary>
    private static long? AccountId(string? userId) =>
        long.TryParse(userId, NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id > 0 ? id : null;

    private static string Explain(SettleStatus status) => status switch
    {
        SettleStatus.KeyReused => "its key was written before with other content (a table id used twice?)",
        SettleStatus.Short => "a payer cannot cover his part",
        SettleStatus.PotMismatch => "the prize is not what the game's pot holds",
        SettleStatus.GameOver => "a fee for a game whose prize was paid",
        _ => "malformed, or a player with no account",
    };
}
