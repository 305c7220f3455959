/*
 * Runs table money inside a started server, over two server lifetimes on one folder, so that the
 * second finds the database of the first. The first server takes holds, a points deal and pool
 * entries and is stopped with some of them open; the second must have given those back by the time
 * it has started, and must still know the deal. The other test needs no server: it checks on a
 * MoneyRig that connections opened for money commit durably, even when the pool returns one with a
 * weaker setting.
 */
using System.Globalization;
using Microsoft.Extensions.DependencyInjection;
using Tarvelo.Server.Backend;
using Tarvelo.Server.Game;
using Tarvelo.Server.Storage;
using Tarvelo.Server.Tests.Support;

namespace Tarvelo.Server.Tests.Ledger;

/// <summary>Table money in the running server: there for the room server, and what a restart does to tables that never settled.</summary>
public sealed class TableMoneyServerTests : IDisposable
{
    private readonly string _folder = LiveServer.NewFolder();

    public void Dispose() => LiveServer.TryDelete(_folder);

    [Fact]
    public async Task A_restart_gives_back_every_hold_and_unpaid_pot_and_keeps_what_was_settled()
    {
        // Declared outside the server blocks because the second server is asked about the same
        // players and settlements.
        string a, b, c;
        Settlement deal, prize;
        await using (var server = await LiveServer.StartAsync(folder: _folder))
        {
            (a, b, c) = ((await server.RegisterAsync("Asha Rao", "9811111111")).Id, (await server.RegisterAsync("Bala Iyer", "9822222222")).Id,
                (await server.RegisterAsync("Chitra Das", "9833333333")).Id);
            var store = server.Server.Services.GetRequiredService<IBackendStore>();
            foreach (var p in new[] { a, b, c })
            {
                // 100 coins for each of three players make the 300_00 that the audit is given at
                // the end.
                Assert.True(await store.PostTransferAsync(LedgerTransfer.FromHouse(TransferKinds.Payment, "order", 1, Id(p), LedgerAccounts.Deposit, 100_00), default));
            }

            var money = server.Server.Services.GetRequiredService<ITableMoney>();
            await money.HoldAsync("P1", a, 80m);
            await money.HoldAsync("P1", b, 80m);
            deal = MoneyRig.Points("P1", 1, 2m, (b, SettlementFlow.In, 20m), (a, SettlementFlow.Out, 18m));
            Assert.Equal(SettleStatus.Applied, await money.SettleAsync(deal));
            await money.HoldAsync("Q1", c, 25m);
            // Player c pays from his hold. Player a has none at this table and only 20 of deposit
            // left, so part of his 25 must come from the 18 he just won.
            Assert.Equal(SettleStatus.Applied, await money.SettleAsync(MoneyRig.Entry("Q1", 1, 25m, c, a)));
            // Built but not sent: 45 plus 5 commission is exactly the pot of 50, so only the void
            // can make it fail later.
            prize = MoneyRig.Prize("Q1", 1, 5m, (c, 45m));
            Assert.Equal((75m, 0m, 0m), Spendable(await store.GetBalancesAsync(Id(c), default)));
        }

        // The server stopped with two seats held at P1, one (emptied by its entry) at Q1 and a pot there that no prize took.
        await using (var again = await LiveServer.StartAsync(folder: _folder))
        {
            var store = again.Server.Services.GetRequiredService<IBackendStore>();
            var money = again.Server.Services.GetRequiredService<ITableMoney>();
            var audit = new LedgerAudit(Path.Combine(_folder, "tarvelo.db"));

            Assert.Equal(0, audit.OpenHolds);
            // The 80 held and the 25 entry are back in the accounts they left, and the 18 won
            // before the stop stays as winnings.
            Assert.Equal((100m, 0m, 18m), Spendable(await store.GetBalancesAsync(Id(a), default)));
            // The 20 lost in the settled deal do not come back; only the remaining 60 of the hold
            // do.
            Assert.Equal((80m, 0m, 0m), Spendable(await store.GetBalancesAsync(Id(b), default)));
            Assert.Equal((100m, 0m, 0m), Spendable(await store.GetBalancesAsync(Id(c), default)));
            Assert.Equal(2_00, audit.House);
            Assert.Equal("", audit.Faults(300_00));
            // Two holds at P1, one at Q1 and one pot make 4, so a hold that its entry emptied is
            // still counted.
            Assert.Contains(again.Logs.Lines, l => l.StartsWith("Warning", StringComparison.Ordinal) && l.Contains("4 holds and pots", StringComparison.Ordinal));

            // The deal stays paid once; the prize of a pot that went back has nothing to pay from.
            Assert.Equal(SettleStatus.AlreadyApplied, await money.SettleAsync(deal));
            Assert.Equal(SettleStatus.PotMismatch, await money.SettleAsync(prize));
            Assert.Equal(10_000m, (await store.GetBalancesAsync(Id(a), default)).Practice / 100m);
        }
    }

    [Fact]
    public async Task Money_connections_commit_with_full_sync_whatever_a_pooled_connection_was_left_with()
    {
        using var rig = new MoneyRig();
        // The block must end before the next connection is opened, or the pool would have none to
        // hand out again.
        await using (var first = await rig.Store.OpenMoneyAsync(default))
        {
            using var off = first.CreateCommand();
            // SQLite keeps this setting per connection and not in the file, so it lasts as long as
            // the pooled connection does.
            off.CommandText = "PRAGMA synchronous=OFF";
            off.ExecuteNonQuery();
        }

        // The pool hands the same connection out again, pragma and all.
        await using var next = await rig.Store.OpenMoneyAsync(default);
        using var ask = next.CreateCommand();
        ask.CommandText = "PRAGMA synchronous";

        // SQLite reports FULL as 2, and the value arrives as a boxed long, hence 2L.
        Assert.Equal(2L, ask.ExecuteScalar());
    }

    private static long Id(string user) => long.Parse(user, CultureInfo.InvariantCulture);

    private static (decimal, decimal, decimal) Spendable(Balances b) => (b.Deposit / 100m, b.Bonus / 100m, b.Winnings / 100m);
}
