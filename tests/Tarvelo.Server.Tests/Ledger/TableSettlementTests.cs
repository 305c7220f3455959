/*
 * Checks what SettleAsync does with each kind of settlement, built by MoneyRig's static methods
 * and judged by status, balances and audit. A points deal moves money from the losers to the
 * winner and the house at once; entries and rejoins fill a pot for one game at one table, and a
 * prize with its commission must empty that pot to the cent. A settlement is applied whole or not
 * at all. Its key makes repeats harmless: the same content again is AlreadyApplied, other content
 * under that key is KeyReused. The last test plays games on the engine and feeds its settlements
 * to the ledger.
 */
using Tarvelo.Server.Game;
using Tarvelo.Server.Storage;

namespace Tarvelo.Server.Tests.Ledger;

/// <summary>Settlements: who pays from where, where a pot goes, and that a key pays once.</summary>
public sealed class TableSettlementTests : IDisposable
{
    private readonly MoneyRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public async Task A_points_deal_pays_the_winner_out_of_the_losers_holds_and_the_house_its_commission_in_one_transfer()
    {
        var (a, b, c) = (await _rig.PlayerAsync(100m), await _rig.PlayerAsync(100m), await _rig.PlayerAsync(100m));
        foreach (var p in new[] { a, b, c })
        {
            await _rig.Money.HoldAsync("T1", p, 80m);
        }

        var transfers = _rig.Audit.Transfers;
        // The losers put in 20 + 40 = 60, which is the 54 won plus the commission of 6.
        var status = await _rig.Money.SettleAsync(MoneyRig.Points("T1", 1, 6m, (b, SettlementFlow.In, 20m), (c, SettlementFlow.In, 40m), (a, SettlementFlow.Out, 54m)));

        Assert.Equal(SettleStatus.Applied, status);
        // One transfer for three players and the house means that no failure can leave the deal
        // half paid.
        Assert.Equal(transfers + 1, _rig.Audit.Transfers);
        // The winner's hold stays at 80: what he wins goes to his winnings account and not onto
        // the table.
        Assert.Equal((80m, 60m, 40m), (await _rig.Money.HeldAsync("T1", a), await _rig.Money.HeldAsync("T1", b), await _rig.Money.HeldAsync("T1", c)));
        // The losers' spendable money is untouched (it came off their holds); the winner's prize is winnings.
        Assert.Equal((20m, 0m, 54m), await _rig.SpendableAsync(a));
        Assert.Equal((20m, 0m, 0m), await _rig.SpendableAsync(b));
        Assert.Equal(6_00, _rig.Audit.House);
        Assert.Equal("", _rig.Faults());
    }

    [Theory]
    // held, spendable, owed: the status, what stays held and spendable
    [InlineData(80, 20, 80, SettleStatus.Applied, 0, 20)]
    [InlineData(30, 20, 45, SettleStatus.Applied, 0, 5)]
    [InlineData(0, 50, 45, SettleStatus.Applied, 0, 5)]
    [InlineData(30, 20, 50.01, SettleStatus.Short, 30, 20)]
    public async Task What_a_hold_does_not_cover_comes_from_the_balance_and_beyond_both_nothing_moves(
        decimal held, decimal spendable, decimal owed, SettleStatus expected, decimal heldAfter, decimal spendableAfter)
    {
        var loser = await _rig.PlayerAsync(held + spendable);
        var other = await _rig.PlayerAsync(10m);
        var winner = await _rig.PlayerAsync(0m);
        // The row with 0 held makes no hold at all, so it covers a payer the table has nothing
        // from.
        if (held > 0)
        {
            await _rig.Money.HoldAsync("T1", loser, held);
        }

        // His hold covers his 10 exactly, so any Short status is due to the other loser alone.
        await _rig.Money.HoldAsync("T1", other, 10m);
        var transfers = _rig.Audit.Transfers;

        // Second row: of 45 owed, 30 come off the hold and 15 from the balance, leaving 5. Last
        // row: 50.01 is a cent more than hold and balance together, so it is Short.
        var status = await _rig.Money.SettleAsync(MoneyRig.Points("T1", 1, 0m,
            (other, SettlementFlow.In, 10m), (loser, SettlementFlow.In, owed), (winner, SettlementFlow.Out, owed + 10m)));

        Assert.Equal(expected, status);
        Assert.Equal(heldAfter, await _rig.Money.HeldAsync("T1", loser));
        Assert.Equal(spendableAfter, (await _rig.SpendableAsync(loser)).Deposit);
        // A refusal is whole: the other payer's part stays on his hold too.
        Assert.Equal(status == SettleStatus.Applied ? 0m : 10m, await _rig.Money.HeldAsync("T1", other));
        Assert.Equal(status == SettleStatus.Applied ? transfers + 1 : transfers, _rig.Audit.Transfers);
        Assert.Equal("", _rig.Faults());
    }

    [Fact]
    public async Task A_pool_game_takes_entries_and_a_rejoin_into_its_pot_and_the_prize_empties_it()
    {
        // Player a has exactly the fee, 10 of deposit and 5 of bonus, so nothing is left to him
        // after the entry.
        var (a, b, c) = (await _rig.PlayerAsync(10m, 5m), await _rig.PlayerAsync(30m), await _rig.PlayerAsync(60m));
        foreach (var p in new[] { a, b, c })
        {
            Assert.Equal(HoldStatus.Held, (await _rig.Money.HoldAsync("T1", p, 15m)).Status);
        }

        Assert.Equal(SettleStatus.Applied, await _rig.Money.SettleAsync(MoneyRig.Entry("T1", 1, 15m, a, b, c)));
        // The entry is paid out of the hold, which is now empty.
        Assert.Equal(0m, await _rig.Money.HeldAsync("T1", a));
        // OnTables counts pots as well as holds: the holds are used up, yet the three entries of
        // 15 are still on the table.
        Assert.Equal(45_00, _rig.Audit.OnTables);

        // A leaves during the game: his entry stays in the pot, nothing else of his is on the table.
        Assert.Equal(0m, await _rig.Money.ReleaseAsync("T1", a));
        // His hold went into the entry, so this fee comes from his remaining 15 of balance and
        // brings the pot to 60.
        Assert.Equal(SettleStatus.Applied, await _rig.Money.SettleAsync(MoneyRig.Rejoin("T1", 1, 15m, b)));
        // 32.40 + 21.60 + 6 commission is 60, the whole pot; a cent more or less would be a
        // PotMismatch.
        Assert.Equal(SettleStatus.Applied, await _rig.Money.SettleAsync(MoneyRig.Prize("T1", 1, 6m, (c, 32.40m), (b, 21.60m))));

        Assert.Equal(0, _rig.Audit.OnTables);
        Assert.Equal(6_00, _rig.Audit.House);
        Assert.Equal((0m, 0m, 0m), await _rig.SpendableAsync(a));
        // Two fees of 15 used up his deposit of 30, and his share of the prize arrives as
        // winnings.
        Assert.Equal((0m, 0m, 21.60m), await _rig.SpendableAsync(b));
        Assert.Equal((45m, 0m, 32.40m), await _rig.SpendableAsync(c));
        Assert.Equal("", _rig.Faults());

        // A fee for the game that was paid out (a stale retry) would sit in a pot nobody wins.
        Assert.Equal(SettleStatus.GameOver, await _rig.Money.SettleAsync(MoneyRig.Rejoin("T1", 1, 15m, c) with { Key = "T1/game-1/rejoin-late" }));
        Assert.Equal(0, _rig.Audit.OnTables);

        // The next game opens a pot of its own.
        await _rig.Money.HoldAsync("T1", c, 15m);
        // The game number is part of what a pot belongs to, so game 2 is open although game 1 at
        // this table is over.
        Assert.Equal(SettleStatus.Applied, await _rig.Money.SettleAsync(MoneyRig.Entry("T1", 2, 15m, c)));
        Assert.Equal(15_00, _rig.Audit.OnTables);
    }

    [Theory]
    [InlineData(29.99, 0)]
    [InlineData(27, 3.01)]
    [InlineData(40, 0)]
    public async Task A_prize_that_is_not_what_the_pot_holds_is_refused_whole(decimal prize, decimal commission)
    {
        var (a, b) = (await _rig.PlayerAsync(15m), await _rig.PlayerAsync(15m));
        // Nobody holds anything here, so both fees come straight from the balances and the pot is
        // 30.
        await _rig.Money.SettleAsync(MoneyRig.Entry("T1", 1, 15m, a, b));
        var transfers = _rig.Audit.Transfers;

        // The commission counts towards the pot: 29.99 + 0 is a cent too little, 27 + 3.01 a cent
        // too much, and 40 far too much.
        Assert.Equal(SettleStatus.PotMismatch, await _rig.Money.SettleAsync(MoneyRig.Prize("T1", 1, commission, (a, prize))));
        // A table with no pot at all gets the same answer as a wrong amount.
        Assert.Equal(SettleStatus.PotMismatch, await _rig.Money.SettleAsync(MoneyRig.Prize("T9", 1, 0m, (a, 1m))));

        Assert.Equal(transfers, _rig.Audit.Transfers);
        Assert.Equal(30_00, _rig.Audit.OnTables);
        Assert.Contains(_rig.Logs.Lines, l => l.StartsWith("Error", StringComparison.Ordinal) && l.Contains("T1/game-1/prize", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(SettlementKind.PointsDeal)]
    [InlineData(SettlementKind.Entry)]
    [InlineData(SettlementKind.Prize)]
    public async Task A_settlement_sent_many_times_at_once_and_again_after_a_restart_pays_once(SettlementKind kind)
    {
        var (a, b) = (await _rig.PlayerAsync(100m), await _rig.PlayerAsync(100m));
        await _rig.Money.HoldAsync("T1", a, 80m);
        await _rig.Money.HoldAsync("T1", b, 80m);
        // A prize needs a pot to pay from, so two entries of 50 are settled first; they make the
        // 100 that the prize and its commission share out.
        if (kind == SettlementKind.Prize)
        {
            await _rig.Money.SettleAsync(MoneyRig.Entry("T1", 1, 50m, a, b));
        }

        var settlement = kind switch
        {
            SettlementKind.PointsDeal => MoneyRig.Points("T1", 1, 4m, (b, SettlementFlow.In, 40m), (a, SettlementFlow.Out, 36m)),
            SettlementKind.Entry => MoneyRig.Entry("T1", 1, 50m, a, b),
            _ => MoneyRig.Prize("T1", 1, 10m, (a, 90m)),
        };
        // Taken after the entries for the prize case, so the differences below come from the
        // settlement under test alone.
        var before = (A: _rig.Total(a), B: _rig.Total(b), _rig.Audit.House);

        // Pool threads send the same settlement 24 times at once, so the check of the key and the
        // payment must act as one step.
        var statuses = await Task.WhenAll(Enumerable.Range(0, 24).Select(_ => Task.Run(() => _rig.Money.SettleAsync(settlement))));
        var after = (A: _rig.Total(a), B: _rig.Total(b), _rig.Audit.House);
        // Reopening replaces the objects in memory, so the answer to the next retry has to come
        // from the file.
        _rig.Reopen();
        // The entries are reversed to show that their order is not part of the content: this is
        // still a retry and not KeyReused.
        var again = await _rig.Money.SettleAsync(settlement with { Entries = [.. settlement.Entries.Reverse()] });

        Assert.Single(statuses, s => s == SettleStatus.Applied);
        Assert.Equal(23, statuses.Count(s => s == SettleStatus.AlreadyApplied));
        Assert.Equal(SettleStatus.AlreadyApplied, again);
        // Looks at the rows themselves, since the statuses could be right while two transfers had
        // been written.
        Assert.Equal(1, _rig.Audit.Long($"SELECT COUNT(*) FROM ledger_transfers WHERE reference = '{settlement.Key}'"));
        Assert.Equal(after, (_rig.Total(a), _rig.Total(b), _rig.Audit.House));
        var expected = settlement.Entries.Where(e => e.UserId == a).Sum(e => e.Flow == SettlementFlow.Out ? e.Amount : -e.Amount);
        // A points deal takes player a from 100 to 136. An entry leaves him at 100, because a fee
        // in an unpaid pot still counts as his. A prize ends that: 100 + 90 - 50 is 140.
        Assert.Equal(kind == SettlementKind.Entry ? before.A : before.A + expected + (kind == SettlementKind.Prize ? -50m : 0m), after.A);
        Assert.Equal("", _rig.Faults());
    }

    [Fact]
    public async Task A_used_key_with_other_content_is_refused_not_taken_for_a_retry()
    {
        var (a, b) = (await _rig.PlayerAsync(100m), await _rig.PlayerAsync(100m));
        await _rig.Money.SettleAsync(MoneyRig.Points("T1", 1, 0m, (b, SettlementFlow.In, 40m), (a, SettlementFlow.Out, 40m)));
        var totals = (_rig.Total(a), _rig.Total(b));

        // A table id used twice gives its new settlements old keys: they must not vanish as "already written".
        var other = MoneyRig.Points("T1", 1, 0m, (a, SettlementFlow.In, 10m), (b, SettlementFlow.Out, 10m));

        // Both settlements have the key T1/game-1/points, but payer, winner and amount differ, so
        // answering AlreadyApplied would hide a payment that was never made.
        Assert.Equal(SettleStatus.KeyReused, await _rig.Money.SettleAsync(other));
        Assert.Equal(totals, (_rig.Total(a), _rig.Total(b)));
        Assert.Contains(_rig.Logs.Lines, l => l.StartsWith("Error", StringComparison.Ordinal) && l.Contains("KeyReused", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows exist before any account does, so {a} and {b} stand for players the test creates
    /// later. Each row keeps to a form that is refused by itself: in the first, 10 comes in but 10
    /// plus 1 commission goes out; the zero amounts balance and are still Invalid.
    /// </summary>
    public static TheoryData<string, Settlement> Malformed() => new()
    {
        { "points that do not balance", MoneyRig.Points("T1", 1, 1m, ("{a}", SettlementFlow.In, 10m), ("{b}", SettlementFlow.Out, 10m)) },
        { "a part of a cent", MoneyRig.Points("T1", 1, 0m, ("{a}", SettlementFlow.In, 10.005m), ("{b}", SettlementFlow.Out, 10.005m)) },
        { "a commission below the cent", MoneyRig.Points("T1", 1, 0.001m, ("{a}", SettlementFlow.In, 10.001m), ("{b}", SettlementFlow.Out, 10m)) },
        { "a player id that is no number", MoneyRig.Points("T1", 1, 0m, ("A", SettlementFlow.In, 10m), ("{b}", SettlementFlow.Out, 10m)) },
        { "an account that does not exist", MoneyRig.Points("T1", 1, 0m, ("999999", SettlementFlow.In, 10m), ("{b}", SettlementFlow.Out, 10m)) },
        { "a negative amount", MoneyRig.Points("T1", 1, 0m, ("{a}", SettlementFlow.In, -10m), ("{b}", SettlementFlow.Out, -10m)) },
        { "an entry that pays out", MoneyRig.Make(SettlementKind.Entry, "T1/game-1/entry", "T1", 1, 0m, ("{a}", SettlementFlow.In, 10m), ("{b}", SettlementFlow.Out, 10m)) },
        { "an entry with commission", MoneyRig.Make(SettlementKind.Entry, "T1/game-1/entry", "T1", 1, 1m, ("{a}", SettlementFlow.In, 10m)) },
        { "a prize that takes in", MoneyRig.Make(SettlementKind.Prize, "T1/game-1/prize", "T1", 1, 0m, ("{a}", SettlementFlow.In, 10m), ("{b}", SettlementFlow.Out, 10m)) },
        { "nothing at all", MoneyRig.Points("T1", 1, 0m, ("{a}", SettlementFlow.In, 0m), ("{b}", SettlementFlow.Out, 0m)) },
        { "an unknown kind", MoneyRig.Make((SettlementKind)9, "T1/game-1/x", "T1", 1, 0m, ("{a}", SettlementFlow.In, 10m), ("{b}", SettlementFlow.Out, 10m)) },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public async Task A_malformed_settlement_moves_nothing_and_is_logged(string what, Settlement template)
    {
        // With 100 each, both could pay the amounts in the rows, so lack of money cannot be the
        // reason for a refusal.
        var (a, b) = (await _rig.PlayerAsync(100m), await _rig.PlayerAsync(100m));
        // Puts the real ids in. The ids "A" and 999999 contain no placeholder and pass through
        // unchanged, as their rows need.
        var settlement = template with
        {
            Entries = [.. template.Entries.Select(e => e with { UserId = e.UserId.Replace("{a}", a, StringComparison.Ordinal).Replace("{b}", b, StringComparison.Ordinal) })],
        };
        var transfers = _rig.Audit.Transfers;

        // Assert.True is used because it takes a message, which names the row that failed.
        Assert.True(SettleStatus.Invalid == await _rig.Money.SettleAsync(settlement), what);

        Assert.Equal(transfers, _rig.Audit.Transfers);
        // A refused settlement leaves no key behind, so its key is not taken as used.
        Assert.Empty(_rig.Audit.AppliedKeys());
        Assert.Contains(_rig.Logs.Lines, l => l.StartsWith("Error", StringComparison.Ordinal) && l.Contains(settlement.Key, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(Wire.Variant.Points, 0, 2, 1.5, 21)]
    [InlineData(Wire.Variant.Points, 0, 6, 0.05, 22)]
    [InlineData(Wire.Variant.Pool, 101, 6, 25, 23)]
    [InlineData(Wire.Variant.Deal, 2, 2, 10, 24)]
    [InlineData(Wire.Variant.Deal, 3, 6, 5, 25)]
    public async Task The_engines_settlements_of_whole_games_move_exactly_what_they_say(int variant, int value, int seats, double price, int seed)
    {
        // The price arrives as a double because an attribute argument cannot be a decimal.
        var kind = new TableKind(Wire.GameType.Cash, variant, value, seats, (decimal)price);
        // Two rigs are in play: rig runs the game engine, _rig the ledger. They share nothing but
        // the table id, the player ids and the settlements carried across below.
        var rig = new Game.Table.TableRig(kind, new Game.Table.ScriptedSource(seed), tableId: "room-" + seed);
        var players = new List<string>();
        for (var i = 0; i < seats; i++)
        {
            // The amounts differ by seat, for example 103, 50 and 60 for the fourth, so a mix-up
            // between players shows in the sums.
            var p = await _rig.PlayerAsync(100m + i, 50m, 20m * i);
            Assert.Equal(HoldStatus.Held, (await _rig.Money.HoldAsync(rig.Engine.TableId, p, rig.Engine.SeatRequirement)).Status);
            players.Add(p);
            rig.Join(p, auto: true);
        }

        // Taken with the holds already in place, which is harmless as a total includes held money.
        var before = players.ToDictionary(p => p, _rig.Total);
        // Number of the engine's settlements already sent to the ledger; skipping that many leaves
        // the new ones.
        var applied = 0;
        for (var deal = 0; deal < 3; deal++)
        {
            // Waits for both the result on every view and a new settlement, so that the loop below
            // has something to send.
            rig.RunUntil(() => rig.Views.Values.All(v => v.State == GameStates.GameResult) && rig.Settlements.Count > applied);
            foreach (var s in rig.Settlements.Skip(applied))
            {
                // Sent in the engine's order, which matters for pools: a prize is only paid once
                // the entries are in its pot.
                Assert.Equal(SettleStatus.Applied, await _rig.Money.SettleAsync(s));
            }

            applied = rig.Settlements.Count;
            // Between deals the host keeps every seat covered for the next one.
            foreach (var p in players)
            {
                // Tops the hold up to the requirement after a loss and moves nothing for a seat
                // that is still covered.
                await _rig.Money.HoldAsync(rig.Engine.TableId, p, rig.Engine.SeatRequirement);
            }

            // Only points tables go on to a second and third deal; the other variants stop after
            // their first result.
            if (!kind.IsPoints)
            {
                break;
            }

            // Lets the table leave the result screen, so that the next wait does not start on the
            // old result.
            rig.RunUntil(() => rig.Views.Values.All(v => v.State != GameStates.GameResult));
        }

        // One hold per seat, however often it was topped up. Closing must come before the final
        // sums, which expect nothing on the tables.
        Assert.Equal(seats, await _rig.Money.CloseTableAsync(rig.Engine.TableId));

        foreach (var p in players)
        {
            // What the settlements say a player won less what he paid in; his total must have
            // changed by exactly that.
            var net = rig.Settlements.SelectMany(s => s.Entries).Where(e => e.UserId == p).Sum(e => e.Flow == SettlementFlow.Out ? e.Amount : -e.Amount);
            Assert.Equal(before[p] + net, _rig.Total(p));
        }

        // Commissions are in coins and the audit counts hundredths, hence the factor of 100.
        Assert.Equal(rig.Settlements.Sum(s => s.Commission) * 100, _rig.Audit.House);
        Assert.Equal(0, _rig.Audit.OnTables);
        // Compares the keys both ways: each settlement of the engine was recorded, and nothing
        // else was.
        Assert.Equal(rig.Settlements.Select(s => s.Key).ToHashSet(), _rig.Audit.AppliedKeys());
        Assert.Equal("", _rig.Faults());
    }
}
