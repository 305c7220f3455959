using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Tarvelo.Server.Tests.Ledger;

/// <summary>Reads the money tables straight from the file, past the code under test.</summary>
internal sealed class LedgerAudit
{
    private readonly string _connectionString;

    public LedgerAudit(string dbPath)
    {
        _connectionString = new SqliteConnectionStringBuilder { DataSource = dbPath, Pooling = false, DefaultTimeout = 30 }.ToString();
    }

    /// <summary>Every line ever written: zero, as every transfer balances.</summary>
    public long SumOfAll => Long("SELECT COALESCE(SUM(amount), 0) FROM ledger_entries");

    /// <summary>The players' money wherever it is: spendable, on a hold, in a pot.</summary>
    public long Players => Long("SELECT COALESCE(SUM(amount), 0) FROM ledger_entries WHERE user_id IS NOT NULL AND account <> 'practice'");

    /// <summary>The house's commission: its winnings account.</summary>
    public long House => Long("SELECT COALESCE(SUM(amount), 0) FROM ledger_entries WHERE user_id IS NULL AND account = 'winnings'");

    /// <summary>Money on holds and in pots that are still open.</summary>
    public long OnTables => Long(
        "SELECT COALESCE(SUM(e.amount), 0) FROM ledger_entries e JOIN table_holds h ON h.id = e.hold_id WHERE h.closed_at IS NULL");

    public long OpenHolds => Long("SELECT COUNT(*) FROM table_holds WHERE closed_at IS NULL");

    /// <summary>Money left on closed holds: there must never be any.</summary>
    public long LeftOnClosedHolds => Long(
        "SELECT COALESCE(SUM(ABS(s)), 0) FROM (SELECT SUM(e.amount) AS s FROM ledger_entries e JOIN table_holds h ON h.id = e.hold_id WHERE h.closed_at IS NOT NULL GROUP BY e.hold_id, e.user_id, e.account)");

    /// <summary>Accounts, and parts of holds, below zero.</summary>
    public long Overdrawn => Long(
        "SELECT COUNT(*) FROM (SELECT SUM(amount) AS s FROM ledger_entries WHERE user_id IS NOT NULL GROUP BY user_id, account, IFNULL(hold_id, 0)) WHERE s < 0");

    /// <summary>Settlement keys with more than one transfer.</summary>
    public long PaidTwice => Long(
        "SELECT COUNT(*) FROM (SELECT reference FROM ledger_transfers WHERE kind = 'table_settlement' GROUP BY reference HAVING COUNT(*) > 1)");

    /// <summary>Settlement transfers without their key's row, or rows without their transfer.</summary>
    public long Unmatched => Long(
        """
        SELECT (SELECT COUNT(*) FROM ledger_transfers t WHERE t.kind = 'table_settlement' AND NOT EXISTS (SELECT 1 FROM table_settlements s WHERE s.transfer_id = t.id AND s.key = t.reference))
             + (SELECT COUNT(*) FROM table_settlements s WHERE NOT EXISTS (SELECT 1 FROM ledger_transfers t WHERE t.id = s.transfer_id))
        """);

    public long Transfers => Long("SELECT COUNT(*) FROM ledger_transfers");

    public HashSet<string> AppliedKeys() => [.. Strings("SELECT key FROM table_settlements")];

    /// <summary>One player's money wherever it is.</summary>
    public long Total(long userId) => Long($"SELECT COALESCE(SUM(amount), 0) FROM ledger_entries WHERE user_id = {userId} AND account <> 'practice'");

    /// <summary>One player's money by account, spendable and held alike.</summary>
    public (long Deposit, long Bonus, long Winnings) Accounts(long userId) =>
        (Long($"SELECT COALESCE(SUM(amount), 0) FROM ledger_entries WHERE user_id = {userId} AND account = 'deposit'"),
         Long($"SELECT COALESCE(SUM(amount), 0) FROM ledger_entries WHERE user_id = {userId} AND account = 'bonus'"),
         Long($"SELECT COALESCE(SUM(amount), 0) FROM ledger_entries WHERE user_id = {userId} AND account = 'winnings'"));

    /// <summary>Every invariant that holds at any moment, as one line to compare with "".</summary>
    public string Faults(long seeded)
    {
        var faults = new List<string>();
        void Check(bool ok, string what)
        {
            if (!ok)
            {
                faults.Add(what);
            }
        }

        Check(SumOfAll == 0, $"lines sum to {SumOfAll}");
        Check(Players + House == seeded, $"players {Players} + house {House} != {seeded}");
        Check(Overdrawn == 0, $"{Overdrawn} accounts below zero");
        Check(PaidTwice == 0, $"{PaidTwice} settlements paid twice");
        Check(Unmatched == 0, $"{Unmatched} settlement transfers without their key");
        Check(LeftOnClosedHolds == 0, $"{LeftOnClosedHolds} left on closed holds");
        return string.Join("; ", faults);
    }

    public long Long(string sql)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    public string? String(string sql)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar() as string;
    }

    private List<string> Strings(string sql)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        using var r = cmd.ExecuteReader();
        var list = new List<string>();
        while (r.Read())
        {
            list.Add(r.GetString(0));
        }

        return list;
    }

    private SqliteConnection Open()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        return c;
    }
}
