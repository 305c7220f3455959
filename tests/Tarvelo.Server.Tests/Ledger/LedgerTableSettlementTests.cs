using Tarvelo.Server.Backend;
using Tarvelo.Server.Game;
using Tarvelo.Server.Rooms;
using Tarvelo.Server.Storage;

namespace Tarvelo.Server.Tests.Ledger;

/// <summary>The room server's tables over the real ledger: what a seat's hold answers, and a store fault reaching the table as a fault.</summary>
public sealed class LedgerTableSettlementTests : IDisposable
{
    private readonly MoneyRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    // Enough, exactly enough, a cent short, and an id that is no account: only money on file seats a player.
    [InlineData(500, null)]
    [InlineData(400, null)]
    [InlineData(399.99, LedgerTableSettlement.ShortText)]
    [InlineData(-1, CashAccess.NoAccount)]
    public async Task A_seat_is_held_only_when_the_players_money_covers_it(double deposit, string? refusal)
    {
        var user = deposit < 0 ? "987654" : await _rig.PlayerAsync((decimal)deposit);
        var sink = new LedgerTableSettlement(_rig.Money);

        var answer = await sink.HoldSeatAsync(new TableSeat("T1", user, 400m), default);

        Assert.Equal(refusal, answer);
        Assert.Equal(refusal is null ? 400m : 0m, await _rig.Money.HeldAsync("T1", user));
        Assert.Equal("", _rig.Faults());
    }

    [Fact]
    public async Task A_store_that_fails_reaches_the_table_as_a_fault_so_the_seat_is_refused_and_the_settlement_offered_again()
    {
        var a = await _rig.PlayerAsync(500m);
        var b = await _rig.PlayerAsync(500m);
        var deal = MoneyRig.Points("T1", 1, 2m, (b, SettlementFlow.In, 20m), (a, SettlementFlow.Out, 18m));
        var down = new LedgerTableSettlement(new UnreachableMoney());

        // Swallowed here, a failed hold would seat a player with nothing held and a failed settlement would count as written.
        await Assert.ThrowsAsync<IOException>(async () => await down.HoldSeatAsync(new TableSeat("T1", a, 400m), default));
        await Assert.ThrowsAsync<IOException>(async () => await down.SettleAsync(deal, default));

        // Offered again once the store answers, and again after a lost answer: it moves once.
        var sink = new LedgerTableSettlement(_rig.Money);
        await sink.HoldSeatAsync(new TableSeat("T1", a, 400m), default);
        await sink.HoldSeatAsync(new TableSeat("T1", b, 400m), default);
        await sink.SettleAsync(deal, default);
        await sink.SettleAsync(deal, default);
        Assert.Equal(518m, _rig.Total(a));
        Assert.Equal(480m, _rig.Total(b));
        Assert.Equal("", _rig.Faults());
    }

    /// <summary>A ledger whose database cannot be reached.</summary>
    private sealed class UnreachableMoney : ITableMoney
    {
        public Task<HoldOutcome> HoldAsync(string tableKey, string userId, decimal amount, CancellationToken ct = default) => throw Down();

        public Task<SettleStatus> SettleAsync(Settlement settlement, CancellationToken ct = default) => throw Down();

        public Task<decimal> ReleaseAsync(string tableKey, string userId, CancellationToken ct = default) => throw Down();

        public Task<decimal> HeldAsync(string tableKey, string userId, CancellationToken ct = default) => throw Down();

        public Task<int> CloseTableAsync(string tableKey, CancellationToken ct = default) => throw Down();

        public Task<int> VoidOpenHoldsAsync(CancellationToken ct = default) => throw Down();

        private static IOException Down() => new("disk I/O error");
    }
}
