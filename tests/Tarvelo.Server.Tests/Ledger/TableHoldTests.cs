/*
 * Checks the money set aside for a seat, using HoldAsync and ReleaseAsync over a MoneyRig's
 * ledger. Each test funds players with known amounts, holds or releases, and compares the answer
 * with the spendable balances, the amount held at the table and the audit's own sums. A hold is
 * all or nothing, and holding again raises it to the amount asked instead of adding to it. Table
 * money is asked for in coins, while transfers and the audit count in hundredths, so 80_00 in an
 * assertion is 80 coins.
 */
using Tarvelo.Server.Backend;
using Tarvelo.Server.Game;
using Tarvelo.Server.Storage;

namespace Tarvelo.Server.Tests.Ledger;

/// <summary>Holds: what a seat takes, from which accounts, when it is refused, and how it goes back.</summary>
public sealed class TableHoldTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so each row of a theory starts with an
    /// empty ledger of its own.
    /// </summary>
    private readonly MoneyRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    // deposit, bonus, winnings, asked: what stays spendable in each account
    [InlineData(100, 50, 50, 80, 20, 50, 50)]
    [InlineData(30, 20, 50, 80, 0, 0, 20)]
    [InlineData(0, 0, 80, 80, 0, 0, 0)]
    [InlineData(0, 79.99, 0.01, 80, 0, 0, 0)]
    [InlineData(10, 0, 0, 0, 10, 0, 0)]
    public async Task A_hold_takes_deposit_then_bonus_then_winnings(decimal deposit, decimal bonus, decimal winnings, decimal asked,
        decimal leftDeposit, decimal leftBonus, decimal leftWinnings)
    {
        // Second row: 80 asked of 30, 20 and 50 takes all the deposit, all the bonus and 30 of the
        // winnings, leaving 20. The last row asks for 0, which counts as held and takes nothing.
        var p = await _rig.PlayerAsync(deposit, bonus, winnings);

        var outcome = await _rig.Money.HoldAsync("T1", p, asked);

        Assert.Equal(new HoldOutcome(HoldStatus.Held, asked), outcome);
        Assert.Equal((leftDeposit, leftBonus, leftWinnings), await _rig.SpendableAsync(p));
        Assert.Equal(asked, await _rig.Money.HeldAsync("T1", p));
        // Held money still belongs to the player, so his total is the same as before the hold.
        Assert.Equal(deposit + bonus + winnings, _rig.Total(p));
        Assert.Equal("", _rig.Faults());
    }

    [Theory]
    [InlineData(30, 20, 29.99, 80)]
    [InlineData(0, 0, 0, 0.05)]
    public async Task A_seat_the_player_cannot_cover_is_refused_and_nothing_moves(decimal deposit, decimal bonus, decimal winnings, decimal asked)
    {
        var p = await _rig.PlayerAsync(deposit, bonus, winnings);
        // Counted after the player was funded, so that only a transfer made by the hold itself
        // could change it.
        var transfers = _rig.Audit.Transfers;

        // First row: 30 + 20 + 29.99 is 79.99, a cent short of 80. The 0 in the outcome is what is
        // held, not what is missing.
        Assert.Equal(new HoldOutcome(HoldStatus.Short, 0m), await _rig.Money.HoldAsync("T1", p, asked));

        Assert.Equal((deposit, bonus, winnings), await _rig.SpendableAsync(p));
        Assert.Equal(transfers, _rig.Audit.Transfers);
        Assert.Equal(0, _rig.Audit.OpenHolds);
    }

    [Theory]
    [InlineData("999999")]
    [InlineData("abc")]
    [InlineData("-4")]
    [InlineData("")]
    public async Task No_account_no_hold(string user)
    {
        // An unknown number, text, a negative number and an empty id all get an answer here, not
        // an exception.
        Assert.Equal(HoldStatus.NoAccount, (await _rig.Money.HoldAsync("T1", user, 10m)).Status);
        Assert.Equal(0, _rig.Audit.OpenHolds);
    }

    [Fact]
    public async Task Holding_again_tops_up_only_what_is_missing_and_a_refused_top_up_keeps_the_hold()
    {
        var p = await _rig.PlayerAsync(100m);
        await _rig.Money.HoldAsync("T1", p, 80m);
        var transfers = _rig.Audit.Transfers;

        // A retry of the same hold moves nothing.
        Assert.Equal(new HoldOutcome(HoldStatus.Held, 80m), await _rig.Money.HoldAsync("T1", p, 80m));
        // Asking for less than is held gives nothing back: the outcome still names 80, not 50.
        Assert.Equal(new HoldOutcome(HoldStatus.Held, 80m), await _rig.Money.HoldAsync("T1", p, 50m));
        Assert.Equal(transfers, _rig.Audit.Transfers);

        // A loss of 25 leaves 55 held and 20 spendable: a top-up to 80 is short, one to 75 is not.
        await _rig.Money.SettleAsync(MoneyRig.Points("T1", 1, 0m, (p, SettlementFlow.In, 25m), (await _rig.PlayerAsync(0m), SettlementFlow.Out, 25m)));
        // The outcome names the 55 that stay held, so a caller can tell a refused top-up from a
        // seat with nothing behind it.
        Assert.Equal(new HoldOutcome(HoldStatus.Short, 55m), await _rig.Money.HoldAsync("T1", p, 80m));
        Assert.Equal(55m, await _rig.Money.HeldAsync("T1", p));
        Assert.Equal(new HoldOutcome(HoldStatus.Held, 75m), await _rig.Money.HoldAsync("T1", p, 75m));
        Assert.Equal((0m, 0m, 0m), await _rig.SpendableAsync(p));
        // The top-up went into the existing hold and did not open a second one.
        Assert.Equal(1, _rig.Audit.OpenHolds);
        Assert.Equal("", _rig.Faults());
    }

    [Fact]
    public async Task A_release_gives_each_part_back_to_the_account_it_came_from_and_only_once()
    {
        var p = await _rig.PlayerAsync(50m, 30m, 100m);
        var winner = await _rig.PlayerAsync(0m);
        await _rig.Money.HoldAsync("T1", p, 80m);
        // The first hold used up deposit and bonus, so these 40 can only come from winnings and
        // leave 60 there.
        await _rig.Money.HoldAsync("T2", p, 40m);
        // The loss comes out of the hold's deposit first: 50 deposit and 10 bonus; 20 bonus stays held.
        await _rig.Money.SettleAsync(MoneyRig.Points("T1", 1, 6m, (p, SettlementFlow.In, 60m), (winner, SettlementFlow.Out, 54m)));

        // 80 held less the 60 lost leaves 20 to give back; a second release finds nothing and
        // answers 0.
        Assert.Equal(20m, await _rig.Money.ReleaseAsync("T1", p));
        Assert.Equal(0m, await _rig.Money.ReleaseAsync("T1", p));

        // Bonus money that went on the table comes back as bonus, never as deposit or winnings.
        Assert.Equal((0m, 20m, 60m), await _rig.SpendableAsync(p));
        Assert.Equal(40m, await _rig.Money.HeldAsync("T2", p));
        // The audit's figures include what is held at T2: winnings are the 60 spendable plus the
        // 40 on that table.
        Assert.Equal((0L, 20_00L, 100_00L), _rig.Audit.Accounts(long.Parse(p, System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal("", _rig.Faults());
    }

    [Fact]
    public async Task Seats_at_many_tables_at_once_never_hold_more_than_the_player_has()
    {
        var p = await _rig.PlayerAsync(100m);

        // Task.Run puts the calls on pool threads so that they compete for the same balance. The
        // tables differ, so only the 100 coins limit them, and 80 fits once.
        var outcomes = await Task.WhenAll(Enumerable.Range(1, 8).Select(t => Task.Run(() => _rig.Money.HoldAsync("T" + t, p, 80m))));

        Assert.Single(outcomes, o => o.Status == HoldStatus.Held);
        // The losers of the race must be told Short with nothing held; an exception from a busy
        // database would fail the test at the await above.
        Assert.Equal(7, outcomes.Count(o => o == new HoldOutcome(HoldStatus.Short, 0m)));
        Assert.Equal((20m, 0m, 0m), await _rig.SpendableAsync(p));
        Assert.Equal(80_00, _rig.Audit.OnTables);
        Assert.Equal("", _rig.Faults());
    }

    [Fact]
    public async Task Money_on_a_table_is_not_spendable_and_general_transfers_cannot_touch_it()
    {
        var p = await _rig.PlayerAsync(100m);
        var other = await _rig.PlayerAsync(0m);
        await _rig.Money.HoldAsync("T1", p, 80m);
        var id = long.Parse(p, System.Globalization.CultureInfo.InvariantCulture);

        // Only the 20 left are his to move; the 80 on the table are not.
        Assert.False(await _rig.Store.PostTransferAsync(
            new LedgerTransfer("test", "t", 5, [new(id, LedgerAccounts.Deposit, -20_01), new(long.Parse(other, System.Globalization.CultureInfo.InvariantCulture), LedgerAccounts.Deposit, 20_01)]), default));
        // The lines add up to zero, so imbalance is not the reason for the refusal. Too little
        // money is answered with false, but a line carrying this fourth argument throws.
        await Assert.ThrowsAsync<ArgumentException>(() => _rig.Store.PostTransferAsync(
            new LedgerTransfer("test", "t", 5, [new(id, LedgerAccounts.Deposit, -80_00, 1), new(id, LedgerAccounts.Deposit, 80_00)]), default));
        Assert.Equal(80m, await _rig.Money.HeldAsync("T1", p));
    }
}
