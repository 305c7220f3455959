/*
 * Keeps the money players bring to cash tables in a ledger, as signed lines tied to rows of
 * table_holds. A row with a user is that player's hold and a row without one is the table's pot;
 * neither stores an amount, which is the sum of the ledger lines carrying its id. HoldAsync moves
 * spendable money into a hold, SettleAsync moves it on into the pot or out to the winners, and
 * ReleaseAsync and CloseHoldsAsync return what is left through GiveBackAsync. A method that
 * returns or throws before its commit changes nothing, since disposing the transaction rolls it
 * back.
 */
using Microsoft.Data.Sqlite;

namespace Tarvelo.Server.Storage;

// Holds, pots and settlements of cash tables. Every method takes the write lock at once, reads the
// balances it moves inside that transaction, and commits on a synchronous=FULL connection.
public sealed partial class SqliteBackendStore : ITableLedger
{
    /// <summary>The order in which a player's money goes on a table: what cannot be withdrawn first, winnings last.</summary>
    private static readonly string[] SpendOrder = [LedgerAccounts.Deposit, LedgerAccounts.Bonus, LedgerAccounts.Winnings];

    /// <summary>
    /// These three are stored in table_holds.outcome when a hold closes: the first and last by
    /// GiveBackAsync, the middle one when a prize empties the pot.
    /// </summary>
    private const string Released = "released";
    private const string Paid = "paid";
    private const string Void = "void";

    /// <summary>
    /// The amount is the total the player should have on the table, not an addition to it. With 300
    /// held, asking for 500 moves 200 more; asking for 200 moves nothing and answers that 300 is
    /// held.
    /// </summary>
    public async Task<HoldResult> HoldAsync(string tableKey, long userId, long amount, long now, CancellationToken ct)
    {
        ArgumentException.ThrowIfNullOrEmpty(tableKey);
        ArgumentOutOfRangeException.ThrowIfNegative(amount);
        await using var connection = await OpenMoneyAsync(ct).ConfigureAwait(false);
        await using var tx = BeginWrite(connection);
        if (!await UserExistsAsync(connection, tx, userId, ct).ConfigureAwait(false))
        {
            return new HoldResult(HoldStatus.NoAccount, 0);
        }

        var holdId = await OpenHoldIdAsync(connection, tx, tableKey, userId, ct).ConfigureAwait(false);
        var held = holdId is { } h ? (await HoldPartsAsync(connection, tx, h, ct).ConfigureAwait(false)).Sum(p => p.Amount) : 0;
        // An amount of zero also ends here, so a player without a hold gets no empty row.
        if (held >= amount)
        {
            return new HoldResult(HoldStatus.Held, held);
        }

        var spendable = Spendable(await BalancesAsync(connection, tx, userId, ct).ConfigureAwait(false));
        // Only the gap is taken. For a gap of 180 with deposit 100, bonus 50 and winnings 200, the
        // parts are 100, 50 and 30.
        var taken = Take(spendable, amount - held);
        if (taken is null)
        {
            return new HoldResult(HoldStatus.Short, held);
        }

        // An open hold is topped up rather than joined by a second one, because OpenHoldIdAsync
        // expects at most one open row for each player and table.
        holdId ??= await OpenHoldAsync(connection, tx, tableKey, userId, now, ct).ConfigureAwait(false);
        var lines = new List<LedgerLine>();
        foreach (var (account, part) in taken)
        {
            // Each part is a pair that sums to zero: out of the account without a hold id, into
            // the hold with one. Both name the same account, which is how a later release knows
            // where the money belongs.
            lines.Add(new LedgerLine(userId, account, -part));
            lines.Add(new LedgerLine(userId, account, part, holdId));
        }

        await WriteTransferAsync(connection, tx, new LedgerTransfer(TransferKinds.TableHold, tableKey, now, lines), ct).ConfigureAwait(false);
        // Runs after the lines are written, so it judges the balances as they would stand after
        // the commit.
        await EnsureCoveredAsync(connection, tx, [userId], [holdId.Value], ct).ConfigureAwait(false);
        await tx.CommitAsync(ct).ConfigureAwait(false);
        return new HoldResult(HoldStatus.Held, amount);
    }

    /// <summary>
    /// Gives back the whole hold and returns its sum. Calling it again returns 0, as the row is
    /// closed by then and no longer found.
    /// </summary>
    public async Task<long> ReleaseAsync(string tableKey, long userId, long now, CancellationToken ct)
    {
        ArgumentException.ThrowIfNullOrEmpty(tableKey);
        await using var connection = await OpenMoneyAsync(ct).ConfigureAwait(false);
        await using var tx = BeginWrite(connection);
        if (await OpenHoldIdAsync(connection, tx, tableKey, userId, ct).ConfigureAwait(false) is not { } holdId)
        {
            return 0;
        }

        var back = await GiveBackAsync(connection, tx, holdId, tableKey, Released, TransferKinds.TableRelease, now, ct).ConfigureAwait(false);
        await tx.CommitAsync(ct).ConfigureAwait(false);
        return back;
    }

    public async Task<long> HeldAsync(string tableKey, long userId, CancellationToken ct)
    {
        ArgumentException.ThrowIfNullOrEmpty(tableKey);
        await using var connection = await OpenMoneyAsync(ct).ConfigureAwait(false);
        // A single read needs no transaction. SUM over no rows is NULL, so COALESCE turns a
        // missing, closed or empty hold into 0.
        return await ScalarLongAsync(connection, null,
            """
            SELECT COALESCE(SUM(e.amount), 0) FROM ledger_entries e JOIN table_holds h ON h.id = e.hold_id
            WHERE h.table_key = $table AND h.user_id = $user AND h.closed_at IS NULL
            """, ct, ("$table", tableKey), ("$user", userId)).ConfigureAwait(false);
    }

    /// <summary>
    /// With a key it closes the holds and pot of that table; with null it closes those of all
    /// tables. The result counts closed rows, including ones that held nothing.
    /// </summary>
    public async Task<int> CloseHoldsAsync(string? tableKey, long now, CancellationToken ct)
    {
        await using var connection = await OpenMoneyAsync(ct).ConfigureAwait(false);
        await using var tx = BeginWrite(connection);
        // The rows are collected first so that the reader is closed before GiveBackAsync writes to
        // the same table on this connection.
        var open = new List<(long Id, string Table, bool IsPot)>();
        await using (var cmd = Command(connection, tx,
            "SELECT id, table_key, user_id IS NULL FROM table_holds WHERE closed_at IS NULL AND ($table IS NULL OR table_key = $table) ORDER BY id",
            ("$table", tableKey)))
        {
            await using var r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
            while (await r.ReadAsync(ct).ConfigureAwait(false))
            {
                open.Add((r.GetInt64(0), r.GetString(1), r.GetBoolean(2)));
            }
        }

        foreach (var (id, table, isPot) in open)
        {
            // A table that closes lets its players go; a pot nobody won, or anything left by a stopped server, is void.
            var asRelease = tableKey is not null && !isPot;
            await GiveBackAsync(connection, tx, id, table, asRelease ? Released : Void,
                asRelease ? TransferKinds.TableRelease : TransferKinds.TableVoid, now, ct).ConfigureAwait(false);
        }

        await tx.CommitAsync(ct).ConfigureAwait(false);
        return open.Count;
    }

    /// <summary>
    /// Applies a posting once for its key. A repeat with the same digest answers AlreadyApplied and
    /// moves nothing; the same key with other content answers KeyReused.
    /// </summary>
    public async Task<SettleStatus> SettleAsync(SettlementPosting posting, long now, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(posting);
        if (posting.Problem() is not null)
        {
            return SettleStatus.Invalid;
        }

        var digest = posting.Digest();
        await using var connection = await OpenMoneyAsync(ct).ConfigureAwait(false);
        await using var tx = BeginWrite(connection);
        // This must come before the checks on users and pot. A repeated prize would otherwise find
        // its pot already closed and answer PotMismatch instead of AlreadyApplied.
        if (await WrittenDigestAsync(connection, tx, posting.Key, ct).ConfigureAwait(false) is { } written)
        {
            return written == digest ? SettleStatus.AlreadyApplied : SettleStatus.KeyReused;
        }

        // The same list serves EnsureCoveredAsync below, so both payers and receivers are checked.
        var users = posting.Lines.Select(l => l.UserId).Distinct().ToList();
        foreach (var user in users)
        {
            if (!await UserExistsAsync(connection, tx, user, ct).ConfigureAwait(false))
            {
                return SettleStatus.Invalid;
            }
        }

        var lines = new List<LedgerLine>();
        var holds = new List<long>();
        if (posting.Kind == PostingKind.Prize)
        {
            // A prize must empty the pot exactly: a pot of 1000 fits 900 paid out and 100
            // commission, but not 900 and 50. A missing pot counts as 0.
            var potId = await OpenHoldIdAsync(connection, tx, posting.TableKey, null, ct).ConfigureAwait(false);
            var pot = potId is { } p ? await HoldPartsAsync(connection, tx, p, ct).ConfigureAwait(false) : [];
            if (pot.Sum(part => part.Amount) != posting.PaidOut + posting.Commission)
            {
                return SettleStatus.PotMismatch;
            }

            // The pot is emptied under the names and accounts that filled it; the payouts are
            // separate lines added below. If two players put in 500 each, the lines are -500 and
            // -500, then 900 to the winner and 100 to the house.
            lines.AddRange(pot.Select(part => new LedgerLine(part.UserId, part.Account, -part.Amount, potId)));
            if (potId is { } paid)
            {
                // Once closed, this pot is no longer found, so the next entry at the table opens a
                // new one.
                await CloseHoldAsync(connection, tx, paid, Paid, now, ct).ConfigureAwait(false);
            }
        }
        else
        {
            // Stays null for kinds other than entry and rejoin: what is paid in then goes straight
            // to the receivers in the same transfer, with no pot between.
            long? potId = null;
            if (posting.Kind is PostingKind.Entry or PostingKind.Rejoin)
            {
                if (await PrizePaidAsync(connection, tx, posting.TableKey, posting.Game, ct).ConfigureAwait(false))
                {
                    // Its pot is gone: the fee would sit in a pot of its own until the table closed.
                    return SettleStatus.GameOver;
                }

                // The first fee opens the pot and later ones join it. Should a payer fall short
                // below, the new row is dropped with the transaction.
                potId = await OpenHoldIdAsync(connection, tx, posting.TableKey, null, ct).ConfigureAwait(false)
                    ?? await OpenHoldAsync(connection, tx, posting.TableKey, null, now, ct).ConfigureAwait(false);
                holds.Add(potId.Value);
            }

            // Lines of one payer are summed before any money is taken. Nothing is written until
            // the end, so taking line by line would read the same balance each time and could
            // spend it twice.
            foreach (var payer in posting.Lines.Where(l => l.PaysIn).GroupBy(l => l.UserId))
            {
                var owed = payer.Sum(l => l.Amount);
                var paid = await TakeFromPayerAsync(connection, tx, posting.TableKey, payer.Key, owed, ct).ConfigureAwait(false);
                if (paid is null)
                {
                    return SettleStatus.Short;
                }

                foreach (var (account, amount, fromHold) in paid)
                {
                    // A null hold here means the part comes from spendable money. Its counterpart
                    // enters the pot under the payer's own id and account, so a voided pot can be
                    // returned to each payer.
                    lines.Add(new LedgerLine(payer.Key, account, -amount, fromHold));
                    if (potId is not null)
                    {
                        lines.Add(new LedgerLine(payer.Key, account, amount, potId));
                    }

                    if (fromHold is { } h)
                    {
                        holds.Add(h);
                    }
                }
            }
        }

        // What the table pays out is winnings, spendable at once; the house's commission is its winnings.
        lines.AddRange(posting.Lines.Where(l => !l.PaysIn).Select(l => new LedgerLine(l.UserId, LedgerAccounts.Winnings, l.Amount)));
        // A null user stands for the house.
        lines.Add(new LedgerLine(null, LedgerAccounts.Winnings, posting.Commission));
        // Drops lines that move nothing, such as a commission of zero.
        lines.RemoveAll(l => l.Amount == 0);

        try
        {
            // The transfer goes first because the settlement row stores its id. Both share one
            // transaction, so money cannot move without its key being recorded, nor the reverse.
            var transferId = await WriteTransferAsync(connection, tx,
                new LedgerTransfer(TransferKinds.TableSettlement, posting.Key, now, lines), ct).ConfigureAwait(false);
            await EnsureCoveredAsync(connection, tx, users, holds, ct).ConfigureAwait(false);
            await ExecuteAsync(connection, tx,
                """
                INSERT INTO table_settlements (key, table_key, game, kind, digest, transfer_id, applied_at)
                VALUES ($key, $table, $game, $kind, $digest, $transfer, $at)
                """, ct,
                ("$key", posting.Key), ("$table", posting.TableKey), ("$game", posting.Game), ("$kind", posting.Kind.ToString()),
                ("$digest", digest), ("$transfer", transferId), ("$at", now)).ConfigureAwait(false);
            await tx.CommitAsync(ct).ConfigureAwait(false);
            return SettleStatus.Applied;
        }
        catch (SqliteException e) when (e.SqliteErrorCode == ConstraintViolation)
        {
            // Only the key can clash, and the write lock taken first keeps another writer out; should one
            // get in all the same, its row stands and this writing is the retry.
            await tx.RollbackAsync(CancellationToken.None).ConfigureAwait(false);
            // The transaction is gone after the rollback, so this reads without one. If no row has
            // the key, something else broke a constraint and the error goes on to the caller.
            var again = await WrittenDigestAsync(connection, null, posting.Key, CancellationToken.None).ConfigureAwait(false)
                ?? throw new InvalidOperationException("A settlement failed a constraint other than its key.", e);
            return again == digest ? SettleStatus.AlreadyApplied : SettleStatus.KeyReused;
        }
    }

    /// <summary>
    /// A payer's part: his hold at the table first, then what he may spend, each in the spending order.
    /// Null when both together fall short.
    /// </summary>
    private static async Task<List<(string Account, long Amount, long? Hold)>?> TakeFromPayerAsync(
        SqliteConnection connection, SqliteTransaction tx, string tableKey, long userId, long owed, CancellationToken ct)
    {
        var holdId = await OpenHoldIdAsync(connection, tx, tableKey, userId, ct).ConfigureAwait(false);
        var held = holdId is { } h ? await HoldPartsAsync(connection, tx, h, ct).ConfigureAwait(false) : [];
        var spendable = Spendable(await BalancesAsync(connection, tx, userId, ct).ConfigureAwait(false));
        // Up to six sources in the order they are used. With deposit 100 and winnings 50 on hold,
        // deposit 30 and bonus 20 spendable, and 170 owed, the parts are 100 and 50 from the hold,
        // then 20 of the spendable deposit.
        var sources = SpendOrder.Select(a => (Account: a, Available: held.Where(p => p.Account == a).Sum(p => p.Amount), Hold: holdId))
            .Concat(spendable.Select(s => (s.Account, s.Available, Hold: (long?)null)))
            .ToList();
        // A source below zero lowers this sum and is then passed over by the loop. Owing nothing
        // gives an empty list, which the caller must tell apart from null.
        if (sources.Sum(s => s.Available) < owed)
        {
            return null;
        }

        var taken = new List<(string, long, long?)>();
        foreach (var (account, available, hold) in sources)
        {
            var part = Math.Min(available, owed);
            if (part > 0)
            {
                taken.Add((account, part, hold));
                // From here on the parameter holds what is still to be found; at zero the
                // remaining sources add nothing.
                owed -= part;
            }
        }

        return taken;
    }

    /// <summary>
    /// The order matters, since Take uses the list as it comes; keep it equal to SpendOrder.
    /// Practice money is left out, so it cannot reach a table.
    /// </summary>
    private static List<(string Account, long Available)> Spendable(Balances b) =>
        [(LedgerAccounts.Deposit, b.Deposit), (LedgerAccounts.Bonus, b.Bonus), (LedgerAccounts.Winnings, b.Winnings)];

    /// <summary>The parts that make up <paramref name="amount"/>, in order; null when the sources fall short.</summary>
    private static List<(string Account, long Amount)>? Take(List<(string Account, long Available)> sources, long amount)
    {
        // An account below zero counts as empty and does not reduce the others: with -20 and 50,
        // an amount of 40 is still covered.
        if (sources.Sum(s => Math.Max(0, s.Available)) < amount)
        {
            return null;
        }

        var taken = new List<(string, long)>();
        foreach (var (account, available) in sources)
        {
            var part = Math.Min(Math.Max(0, available), amount);
            if (part > 0)
            {
                taken.Add((account, part));
                amount -= part;
            }
        }

        return taken;
    }

    /// <summary>Moves every part of a hold or pot back to the account it came from, and closes it; returns the sum.</summary>
    private static async Task<long> GiveBackAsync(SqliteConnection connection, SqliteTransaction tx, long holdId, string tableKey, string outcome, string kind, long now, CancellationToken ct)
    {
        var parts = await HoldPartsAsync(connection, tx, holdId, ct).ConfigureAwait(false);
        // Closed even when empty, or the row would go on being found as open. The parts are read
        // by id, so closing does not hide them.
        await CloseHoldAsync(connection, tx, holdId, outcome, now, ct).ConfigureAwait(false);
        if (parts.Count == 0)
        {
            return 0;
        }

        var lines = new List<LedgerLine>();
        foreach (var (userId, account, amount) in parts)
        {
            // Works alike for a hold and a pot: if one player put in 100 and another 60, each gets
            // his own part back and the result is 160.
            lines.Add(new LedgerLine(userId, account, -amount, holdId));
            lines.Add(new LedgerLine(userId, account, amount));
        }

        await WriteTransferAsync(connection, tx, new LedgerTransfer(kind, tableKey, now, lines), ct).ConfigureAwait(false);
        return parts.Sum(p => p.Amount);
    }

    /// <summary>What a hold or pot holds, by owner and account of origin (parts that came to nothing left out).</summary>
    private static async Task<List<(long UserId, string Account, long Amount)>> HoldPartsAsync(SqliteConnection connection, SqliteTransaction tx, long holdId, CancellationToken ct)
    {
        var parts = new List<(long, string, long)>();
        // Every line written with a hold id also has a user, pot lines included, so the user
        // column can be read as a plain number.
        await using var cmd = Command(connection, tx,
            "SELECT user_id, account, SUM(amount) FROM ledger_entries WHERE hold_id = $hold GROUP BY user_id, account HAVING SUM(amount) <> 0 ORDER BY user_id, account",
            ("$hold", holdId));
        await using var r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
        while (await r.ReadAsync(ct).ConfigureAwait(false))
        {
            parts.Add((r.GetInt64(0), r.GetString(1), r.GetInt64(2)));
        }

        return parts;
    }

    /// <summary>The open hold of a player at a table, or with a null user the table's open pot.</summary>
    private static async Task<long?> OpenHoldIdAsync(SqliteConnection connection, SqliteTransaction tx, string tableKey, long? userId, CancellationToken ct)
    {
        // IS matches NULL to NULL, where = would not; that lets one query find both a player's
        // hold and the pot.
        await using var cmd = Command(connection, tx,
            "SELECT id FROM table_holds WHERE table_key = $table AND user_id IS $user AND closed_at IS NULL", ("$table", tableKey), ("$user", userId));
        var id = await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false);
        return id is null or DBNull ? null : (long)id;
    }

    /// <summary>
    /// Callers look for an open row first, inside the same write transaction, so two cannot be
    /// opened side by side.
    /// </summary>
    private static Task<long> OpenHoldAsync(SqliteConnection connection, SqliteTransaction tx, string tableKey, long? userId, long now, CancellationToken ct) =>
        ScalarLongAsync(connection, tx, "INSERT INTO table_holds (table_key, user_id, opened_at) VALUES ($table, $user, $at) RETURNING id", ct,
            ("$table", tableKey), ("$user", userId), ("$at", now));

    /// <summary>
    /// Marks the row only. The caller must move the money out in the same transaction, or it would
    /// stay in a closed hold that no later call finds.
    /// </summary>
    private static Task<int> CloseHoldAsync(SqliteConnection connection, SqliteTransaction tx, long holdId, string outcome, long now, CancellationToken ct) =>
        ExecuteAsync(connection, tx, "UPDATE table_holds SET closed_at = $at, outcome = $outcome WHERE id = $id", ct,
            ("$at", now), ("$outcome", outcome), ("$id", holdId));

    /// <summary>
    /// Null means that no settlement has this key.
    /// </summary>
    private static async Task<string?> WrittenDigestAsync(SqliteConnection connection, SqliteTransaction? tx, string key, CancellationToken ct)
    {
        await using var cmd = Command(connection, tx, "SELECT digest FROM table_settlements WHERE key = $key", ("$key", key));
        return await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false) as string;
    }

    /// <summary>
    /// SettleAsync stores the kind by its enum name, so renaming that member would stop this from
    /// finding rows already written.
    /// </summary>
    private static async Task<bool> PrizePaidAsync(SqliteConnection connection, SqliteTransaction tx, string tableKey, int game, CancellationToken ct) =>
        await ScalarLongAsync(connection, tx, "SELECT COUNT(*) FROM table_settlements WHERE table_key = $table AND game = $game AND kind = $kind", ct,
            ("$table", tableKey), ("$game", game), ("$kind", nameof(PostingKind.Prize))).ConfigureAwait(false) > 0;

    private static async Task<bool> UserExistsAsync(SqliteConnection connection, SqliteTransaction tx, long userId, CancellationToken ct) =>
        await ScalarLongAsync(connection, tx, "SELECT COUNT(*) FROM users WHERE id = $id", ct, ("$id", userId)).ConfigureAwait(false) > 0;

    /// <summary>
    /// The last guard before a commit: no spendable account and no part of a hold below zero. The
    /// amounts were read inside this transaction, so tripping it is a fault here; the commit never happens.
    /// </summary>
    private static async Task EnsureCoveredAsync(SqliteConnection connection, SqliteTransaction tx, IEnumerable<long> users, IEnumerable<long> holds, CancellationToken ct)
    {
        // Practice is checked as well, although table money is not drawn from it.
        foreach (var user in users.Distinct())
        {
            var b = await BalancesAsync(connection, tx, user, ct).ConfigureAwait(false);
            if (b.Practice < 0 || b.Deposit < 0 || b.Bonus < 0 || b.Winnings < 0)
            {
                throw new InvalidOperationException($"Table money would overdraw account {user}.");
            }
        }

        foreach (var hold in holds.Distinct())
        {
            // Each owner and account is summed apart, so a deposit part of -10 is caught even when
            // winnings of 50 keep the hold's total above zero.
            var below = await ScalarLongAsync(connection, tx,
                "SELECT COUNT(*) FROM (SELECT SUM(amount) AS s FROM ledger_entries WHERE hold_id = $hold GROUP BY user_id, account) WHERE s < 0", ct,
                ("$hold", hold)).ConfigureAwait(false);
            if (below > 0)
            {
                throw new InvalidOperationException($"Table money would overdraw hold {hold}.");
            }
        }
    }
}
