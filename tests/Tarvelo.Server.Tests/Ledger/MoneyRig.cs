/*
 * Gives a test a SQLite ledger in a folder of its own, with the table money, a fake clock,
 * captured logs and an audit over the same file. PlayerAsync creates an account and GiveAsync
 * funds it by transfers from the house, adding each to Seeded, which Faults passes to the audit as
 * the sum that must remain. Money brought in by another route is missing from Seeded. The static
 * builders only shape settlements and leave the rig's state alone. Reopen replaces Store and
 * Money, so tests should read both through the rig and not keep them in variables.
 */
using System.Globalization;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using Tarvelo.Server.Backend;
using Tarvelo.Server.Game;
using Tarvelo.Server.Storage;
using Tarvelo.Server.Tests.Support;

namespace Tarvelo.Server.Tests.Ledger;

/// <summary>A ledger in a temp file with players of known balances, and the table money over it.</summary>
internal sealed class MoneyRig : IDisposable
{
    private readonly string _folder = LiveServer.NewFolder();
    private readonly ILoggerFactory _logging;
    /// <summary>
    /// Source of the unique names and mobile numbers; raised with Interlocked so that two accounts
    /// made at once never share one.
    /// </summary>
    private int _players;

    public MoneyRig()
    {
        // SQLite creates a missing database file but not a missing folder, so this comes before
        // the store is opened.
        Directory.CreateDirectory(_folder);
        DbPath = Path.Combine(_folder, "tarvelo.db");
        Store = SqliteBackendStore.Open(DbPath, 1000);
        // Property initialisers run before the constructor's body, so Logs already exists here.
        // The Trace minimum keeps the factory from dropping lines that a test looks for.
        _logging = LoggerFactory.Create(b => b.SetMinimumLevel(LogLevel.Trace).AddProvider(Logs));
        Money = new TableMoney(Store, Time, _logging.CreateLogger<TableMoney>());
        Audit = new LedgerAudit(DbPath);
    }

    public string DbPath { get; }

    public SqliteBackendStore Store { get; private set; }

    public TableMoney Money { get; private set; }

    public FakeTimeProvider Time { get; } = new(LiveServer.Start);

    public LogCapture Logs { get; } = new();

    public LedgerAudit Audit { get; }

    /// <summary>What the players were given, in hundredths: the sum over players and the house's commission stays this.</summary>
    public long Seeded { get; private set; }

    /// <summary>A new account holding these amounts (in coins), and no practice coins.</summary>
    public async Task<string> PlayerAsync(decimal deposit, decimal bonus = 0, decimal winnings = 0)
    {
        var n = Interlocked.Increment(ref _players);
        // Eight padded digits give a ten-digit number: the first player gets 9700000001.
        var mobile = "97" + n.ToString("D8", CultureInfo.InvariantCulture);
        var created = await Store.CreateUserAsync(new NewUser
        {
            Name = "Player " + n,
            NameKey = "player " + n,
            Mobile = mobile,
            PasswordHash = "x",
            Image = 1,
            ReferralCode = "R" + mobile,
            MaxDailyLimit = 1,
            MaxMonthlyLimit = 1,
            PracticeGrant = 0,
            Now = 1000,
        }, default);
        Assert.Equal(CreateUserStatus.Created, created.Status);
        await GiveAsync(created.UserId, deposit, bonus, winnings);
        return created.UserId.ToString(CultureInfo.InvariantCulture);
    }

    public async Task GiveAsync(long user, decimal deposit, decimal bonus, decimal winnings)
    {
        // Each account is funded by a transfer of its own, and a zero amount posts none, which
        // matters to tests that count transfers.
        foreach (var (account, amount) in new[] { (LedgerAccounts.Deposit, deposit), (LedgerAccounts.Bonus, bonus), (LedgerAccounts.Winnings, winnings) })
        {
            if (amount > 0)
            {
                // The type needs its qualified name because plain Money means the rig's property
                // here.
                var hundredths = Server.Backend.Money.ToHundredths(amount);
                // Issued from the house's deposit account, so that its winnings account is its commission alone.
                Assert.True(await Store.PostTransferAsync(
                    new LedgerTransfer("seed", "seed", 1000, [new(null, LedgerAccounts.Deposit, -hundredths), new(user, account, hundredths)]), default));
                Seeded += hundredths;
            }
        }
    }

    /// <summary>Spendable money by account, in coins.</summary>
    public async Task<(decimal Deposit, decimal Bonus, decimal Winnings)> SpendableAsync(string user)
    {
        // Balances are kept in hundredths; dividing by a decimal keeps the cents exact, so 7999
        // becomes 79.99.
        var b = await Store.GetBalancesAsync(long.Parse(user, CultureInfo.InvariantCulture), default);
        return (b.Deposit / 100m, b.Bonus / 100m, b.Winnings / 100m);
    }

    /// <summary>
    /// Counts money held at tables and entries in unpaid pots as the player's, so neither a hold
    /// nor an entry changes it; a deal or a prize does.
    /// </summary>
    public decimal Total(string user) => Audit.Total(long.Parse(user, CultureInfo.InvariantCulture)) / 100m;

    /// <summary>Closes the file and opens it again, as a restart does (without the start-up's void).</summary>
    public void Reopen()
    {
        // The old store must let go of the file before the new one opens it. Audit needs no
        // replacing, as it was given only the path.
        Store.Dispose();
        Store = SqliteBackendStore.Open(DbPath, 2000);
        Money = new TableMoney(Store, Time, _logging.CreateLogger<TableMoney>());
    }

    /// <summary>Nothing but invariants that hold at every moment; empty when all hold.</summary>
    public string Faults() => Audit.Faults(Seeded);

    public void Dispose()
    {
        // Closed first, because an open database file can keep the folder from being deleted.
        Store.Dispose();
        _logging.Dispose();
        LiveServer.TryDelete(_folder);
    }

    public static Settlement Points(string table, int game, decimal commission, params (string User, SettlementFlow Flow, decimal Amount)[] entries) =>
        Make(SettlementKind.PointsDeal, $"{table}/game-{game}/points", table, game, commission, entries);

    public static Settlement Entry(string table, int game, decimal fee, params string[] players) =>
        Make(SettlementKind.Entry, $"{table}/game-{game}/entry", table, game, 0m, [.. players.Select(p => (p, SettlementFlow.In, fee))]);

    /// <summary>
    /// The key ends in a fixed 1, so a second rejoin of the same player in one game needs a key of
    /// its own, set with a with expression.
    /// </summary>
    public static Settlement Rejoin(string table, int game, decimal fee, string player) =>
        Make(SettlementKind.Rejoin, $"{table}/game-{game}/rejoin-{player}-1", table, game, 0m, (player, SettlementFlow.In, fee));

    public static Settlement Prize(string table, int game, decimal commission, params (string User, decimal Amount)[] winners) =>
        Make(SettlementKind.Prize, $"{table}/game-{game}/prize", table, game, commission, [.. winners.Select(w => (w.User, SettlementFlow.Out, w.Amount))]);

    /// <summary>
    /// Checks nothing, which lets tests build unbalanced or malformed settlements on purpose.
    /// </summary>
    public static Settlement Make(SettlementKind kind, string key, string table, int game, decimal commission, params (string User, SettlementFlow Flow, decimal Amount)[] entries) =>
        new(key, table, game, kind, [.. entries.Select(e => new SettlementEntry(e.User, e.Flow, e.Amount))], commission);
}
