/*
 * Drives a MoneyRig's table money through 250 random steps per seed and checks the audit for
 * faults after every step. The test method draws a table, a player and an action; its helpers
 * build settlements, send them and append them to one shared list, from which later steps draw
 * retries. Beside the ledger the test keeps a small model, a game number and a list of paid fees
 * per table, which decides whether a prize can be tried and for how much. The statuses of the
 * steps are not asserted, since a refusal is a legitimate outcome; the sums must hold either way.
 */
using Tarvelo.Server.Game;
using Tarvelo.Server.Storage;

namespace Tarvelo.Server.Tests.Ledger;

/// <summary>
/// Random runs of holds, releases, settlements (good, short, mismatched, retried), table closes and
/// start-up voids: after every step the money of the players, their holds, the pots and the house
/// adds up to what was given out, no account is below zero and no key has paid twice.
/// </summary>
public sealed class LedgerSumTests : IDisposable
{
    private static readonly string[] Tables = ["P1", "P2", "Q1"];

    private readonly MoneyRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public async Task No_sequence_of_table_money_creates_or_loses_a_coin(int seed)
    {
        // All draws come from this one seeded source, so the seed and step in a failure message
        // lead back to the same run. Adding or reordering a draw changes every step after it.
        var random = new Random(seed);
        var players = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            players.Add(await _rig.PlayerAsync(random.Next(0, 200), random.Next(0, 50), random.Next(0, 100)));
        }

        var sent = new List<Settlement>();
        var games = Tables.ToDictionary(t => t, _ => 1);
        var pots = Tables.ToDictionary(t => t, _ => new List<(string User, decimal Fee)>());
        for (var step = 0; step < 250; step++)
        {
            var table = Tables[random.Next(Tables.Length)];
            var p = players[random.Next(players.Count)];
            var what = random.Next(10);
            // A draw whose guard fails, such as a prize for an empty pot, falls through to
            // "nothing", and the audit still runs. Holds range from 0.01 to 79.99, so players with
            // little money are often refused.
            var done = what switch
            {
                0 or 1 => await HoldAsync(table, p, random.Next(1, 8000) / 100m),
                2 => $"release {table} {p}: {await _rig.Money.ReleaseAsync(table, p)}",
                3 => await PointsAsync(table, games[table]++, players, random, sent),
                4 => await EntryAsync(table, games[table], players, random, sent, pots[table]),
                5 or 9 when pots[table].Count > 0 => await PrizeAsync(table, games[table]++, players, random, sent, pots[table], exact: random.Next(3) > 0),
                6 when sent.Count > 0 => $"retry: {await _rig.Money.SettleAsync(sent[random.Next(sent.Count)])}",
                7 => $"close {table}: {await _rig.Money.CloseTableAsync(table)}",
                8 when random.Next(5) == 0 => $"void: {await _rig.Money.VoidOpenHoldsAsync()}",
                _ => "nothing",
            };
            if (what is 7 or 8)
            {
                // A closed table's game is over: the next one has a number of its own.
                foreach (var t in Tables.Where(t => what == 8 || t == table))
                {
                    pots[t].Clear();
                    games[t]++;
                }
            }

            var faults = _rig.Faults();
            Assert.True(faults.Length == 0, $"seed {seed}, step {step} ({done}): {faults}");
        }

        // Voiding what is still open empties the tables, so all money given out must now be with
        // the players or the house.
        await _rig.Money.VoidOpenHoldsAsync();
        Assert.Equal(0, _rig.Audit.OnTables);
        Assert.Equal(0, _rig.Audit.OpenHolds);
        Assert.Equal(_rig.Seeded, _rig.Audit.Players + _rig.Audit.House);
    }

    private async Task<string> HoldAsync(string table, string p, decimal amount) =>
        $"hold {table} {p} {amount}: {await _rig.Money.HoldAsync(table, p, amount)}";

    private async Task<string> PointsAsync(string table, int game, List<string> players, Random random, List<Settlement> sent)
    {
        // Shuffles the players and takes two or three (the upper bound is exclusive); the first
        // one wins and the others pay.
        var seated = players.OrderBy(_ => random.Next()).Take(random.Next(2, 4)).ToList();
        var losers = seated.Skip(1).Select(l => (l, SettlementFlow.In, random.Next(1, 100) * 1m)).ToList();
        var total = losers.Sum(l => l.Item3);
        // The total is whole coins, so total * 90 is the win in hundredths: 37 gives 3330, so
        // 33.30 is won. The commission is the remainder, 3.70, which keeps the deal balanced.
        var won = Math.Floor(total * 90) / 100;
        var s = MoneyRig.Points(table, game, total - won, [.. losers, (seated[0], SettlementFlow.Out, won)]);
        sent.Add(s);
        return $"points {s.Key}: {await _rig.Money.SettleAsync(s)}";
    }

    private async Task<string> EntryAsync(string table, int game, List<string> players, Random random, List<Settlement> sent, List<(string, decimal)> pot)
    {
        var fee = random.Next(1, 30) * 1m;
        var payers = players.OrderBy(_ => random.Next()).Take(random.Next(1, 4)).ToArray();
        // An empty pot gets an entry of one to three payers, any other a rejoin of one. The key
        // counts the fees in the pot, as MoneyRig's own key would be the same for a player's
        // second rejoin in a game.
        var s = pot.Count == 0 ? MoneyRig.Entry(table, game, fee, payers) : MoneyRig.Rejoin(table, game, fee, payers[0]) with { Key = $"{table}/game-{game}/rejoin-{pot.Count}" };
        var status = await _rig.Money.SettleAsync(s);
        if (status == SettleStatus.Applied)
        {
            // Only a fee that was applied is in the ledger's pot, so a refused one must not raise
            // the prize tried later.
            pot.AddRange(s.Entries.Select(e => (e.UserId, e.Amount)));
        }

        // Kept whatever the status, so that refused settlements are retried too.
        sent.Add(s);
        return $"entry {s.Key}: {status}";
    }

    private async Task<string> PrizeAsync(string table, int game, List<string> players, Random random, List<Settlement> sent, List<(string, decimal Fee)> pot, bool exact)
    {
        // An inexact prize is off by -5 to +4 coins. With a pot of 1 coin that can give -4, so
        // negative prizes are sent as well.
        var inPot = pot.Sum(e => e.Fee) + (exact ? 0 : random.Next(-5, 5));
        var commission = Math.Floor(inPot * 10) / 100;
        var winner = players[random.Next(players.Count)];
        var s = MoneyRig.Prize(table, game, commission, (winner, inPot - commission));
        var status = await _rig.Money.SettleAsync(s);
        if (status == SettleStatus.Applied)
        {
            pot.Clear();
        }

        sent.Add(s);
        return $"prize {s.Key}: {status}";
    }
}
