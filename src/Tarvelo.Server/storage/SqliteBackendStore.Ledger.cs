/*
 * Reads spendable balances and writes transfers, using one row per transfer in ledger_transfers
 * and one row per line in ledger_entries. A balance is not stored: BalancesAsync sums the entries
 * each time it is asked. PostTransferAsync ties the two sides together: it opens a connection
 * through OpenMoneyAsync, writes the lines, sums again inside the same transaction and only then
 * commits or rolls back. Lines carrying a hold id stay out of these sums and are refused by
 * PostTransferAsync.
 */
using Microsoft.Data.Sqlite;

namespace Tarvelo.Server.Storage;

public sealed partial class SqliteBackendStore
{
    public async Task<Balances> GetBalancesAsync(long userId, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct).ConfigureAwait(false);
        return await BalancesAsync(connection, null, userId, ct).ConfigureAwait(false);
    }

    /// <summary>
    /// Adds up credits only, so a later debit does not lower the result: entries of +500 and -200
    /// give 500. The time compared is the transfer's, and one made exactly at since counts. Without
    /// a matching entry the sum is NULL in SQL, which COALESCE turns into 0.
    /// </summary>
    public async Task<long> SumCreditsSinceAsync(long userId, string account, string kind, long since, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct).ConfigureAwait(false);
        return await ScalarLongAsync(connection, null,
            """
            SELECT COALESCE(SUM(e.amount), 0) FROM ledger_entries e JOIN ledger_transfers t ON t.id = e.transfer_id
            WHERE e.user_id = $user AND e.account = $account AND e.amount > 0 AND t.kind = $kind AND t.created_at >= $since
            """, ct, ("$user", userId), ("$account", account), ("$kind", kind), ("$since", since)).ConfigureAwait(false);
    }

    public async Task<bool> PostTransferAsync(LedgerTransfer transfer, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(transfer);
        if (transfer.Lines.Any(l => l.HoldId is not null))
        {
            // Held money has its own rules (ITableLedger); this check only sees what users may spend.
            throw new ArgumentException("Held money moves only through the table ledger.", nameof(transfer));
        }

        await using var connection = await OpenMoneyAsync(ct).ConfigureAwait(false);
        await using var tx = BeginWrite(connection);
        // Written before the check on purpose: the sums below then include every line of this
        // transfer, even several for one user. With 300 in deposit, a line of -500 makes the sum
        // -200, and the whole transfer is undone.
        await WriteTransferAsync(connection, tx, transfer, ct).ConfigureAwait(false);
        // House lines have no user and are not checked, so the house may go below zero.
        foreach (var userId in transfer.Lines.Where(l => l.UserId is not null).Select(l => l.UserId!.Value).Distinct())
        {
            var b = await BalancesAsync(connection, tx, userId, ct).ConfigureAwait(false);
            if (b.Practice < 0 || b.Deposit < 0 || b.Bonus < 0 || b.Winnings < 0)
            {
                // A cancelled request must not interrupt the undoing, hence no caller token here.
                await tx.RollbackAsync(CancellationToken.None).ConfigureAwait(false);
                return false;
            }
        }

        await tx.CommitAsync(ct).ConfigureAwait(false);
        return true;
    }

    /// <summary>
    /// A connection for money: every commit is on disk before it returns. The pragma belongs to the
    /// connection, and pooled connections keep whatever an earlier user set, so it is set on each open.
    /// </summary>
    internal async Task<SqliteConnection> OpenMoneyAsync(CancellationToken ct)
    {
        var connection = await OpenAsync(ct).ConfigureAwait(false);
        try
        {
            // Must run before the caller begins a transaction, as SQLite refuses to change this
            // setting inside one.
            await ExecuteAsync(connection, null, "PRAGMA synchronous=FULL", ct).ConfigureAwait(false);
            return connection;
        }
        catch
        {
            // On failure the caller never receives the connection, so it is released here; on
            // success the caller owns and disposes it.
            await connection.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    // The only writer of money: a transfer's lines, always inside the caller's transaction.
    private static async Task<long> WriteTransferAsync(SqliteConnection connection, SqliteTransaction tx, LedgerTransfer transfer, CancellationToken ct)
    {
        // The new id is needed at once, because each entry below refers to its transfer by it.
        var transferId = await ScalarLongAsync(connection, tx,
            "INSERT INTO ledger_transfers (kind, reference, created_at) VALUES ($kind, $ref, $at) RETURNING id", ct,
            ("$kind", transfer.Kind), ("$ref", transfer.Reference), ("$at", transfer.CreatedAt)).ConfigureAwait(false);
        foreach (var line in transfer.Lines)
        {
            await ExecuteAsync(connection, tx,
                "INSERT INTO ledger_entries (transfer_id, user_id, account, amount, hold_id) VALUES ($transfer, $user, $account, $amount, $hold)", ct,
                ("$transfer", transferId), ("$user", line.UserId), ("$account", line.Account), ("$amount", line.Amount),
                ("$hold", line.HoldId)).ConfigureAwait(false);
        }

        return transferId;
    }

    // What the user may spend: money held at a table is his but not counted here.
    private static async Task<Balances> BalancesAsync(SqliteConnection connection, SqliteTransaction? tx, long userId, CancellationToken ct)
    {
        // An account without entries yields no group, so it keeps the zero set here.
        long practice = 0, deposit = 0, bonus = 0, winnings = 0;
        // Example: deposit entries of +1000 and -300 without a hold id, and +300 with one, give a
        // spendable deposit of 700.
        await using var cmd = Command(connection, tx,
            "SELECT account, COALESCE(SUM(amount), 0) FROM ledger_entries WHERE user_id = $user AND hold_id IS NULL GROUP BY account", ("$user", userId));
        await using var r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
        while (await r.ReadAsync(ct).ConfigureAwait(false))
        {
            var sum = r.GetInt64(1);
            switch (r.GetString(0))
            {
                case LedgerAccounts.Practice: practice = sum; break;
                case LedgerAccounts.Deposit: deposit = sum; break;
                case LedgerAccounts.Bonus: bonus = sum; break;
                case LedgerAccounts.Winnings: winnings = sum; break;
            }
        }

        return new Balances(practice, deposit, bonus, winnings);
    }
}
