/*
 * Generates concurrent ledger traffic against a live server and reports it on standard output,
 * which the parent process reads line by line. RunAsync starts the server, trades the ready and go
 * lines with the parent, replays old settlements and then spreads the tables over parallel
 * workers. Each table seats its players through SitAsync, passes its settlements through SendAsync
 * and ends with CloseTableAsync. The workers share the ITableMoney service and the player list, so
 * one player can be at several tables at once.
 */
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Tarvelo.Server.Backend;
using Tarvelo.Server.Game;
using Tarvelo.Server.Storage;

namespace Tarvelo.Server.Tests.Ledger.Fault;

/// <summary>
/// The child's work: starts the real server on the data folder (its start-up voids what the last
/// process left on its tables), says "ready", waits for "go", sends again the settlements the test
/// hands it from the last run, then plays cash tables through <see cref="ITableMoney"/> until killed.
/// Every settlement is printed ("S " and its JSON) before it is sent, so that the test knows every
/// one the ledger may hold, and its key ("A ") once answered.
/// </summary>
internal static class MoneyDrill
{
    /// <summary>
    /// The parent uses these names too: it writes both files into the data folder and cuts the line
    /// prefixes off by their length, trailing space included.
    /// </summary>
    public const string PlayersFile = "players.txt";
    public const string RetryFile = "retry.jsonl";
    public const string Ready = "ready";
    public const string Go = "go";
    public const string SettlementLine = "S ";
    public const string AnswerLine = "A ";
    public const string Done = "done";

    private const int Workers = 4;
    private const int TablesPerRun = 400;

    /// <summary>
    /// The players file must exist before the start, or the read throws before the ready line is
    /// printed.
    /// </summary>
    public static async Task<int> RunAsync(string folder, int run, int seed)
    {
        await using var server = await ServerHost.StartAsync(new ServerOptions
        {
            Urls = ["http://127.0.0.1:0"],
            RoomPort = 0,
            DataFolder = folder,
        });
        var money = server.Services.GetRequiredService<ITableMoney>();
        var players = (await File.ReadAllLinesAsync(Path.Combine(folder, PlayersFile))).Where(l => l.Length > 0).ToArray();
        Console.WriteLine(Ready);
        // The parent audits the ledger between ready and go, so no money may move before this
        // line. Closed input reads as null and also ends with 3.
        if (await Console.In.ReadLineAsync() != Go)
        {
            return 3;
        }

        var retryPath = Path.Combine(folder, RetryFile);
        if (File.Exists(retryPath))
        {
            foreach (var line in await File.ReadAllLinesAsync(retryPath))
            {
                // Not printed, because the parent already has these and would count them as sent
                // in this run.
                await SendAsync(money, JsonSerializer.Deserialize<Settlement>(line)!, print: false);
            }
        }

        await Task.WhenAll(Enumerable.Range(0, Workers).Select(w => Task.Run(async () =>
        {
            // Worker 1 plays tables 1, 5, 9 and so on, so no two workers share a table.
            for (var n = w; n < TablesPerRun; n += Workers)
            {
                // Random is not thread-safe, so each table gets its own.
                var random = new Random(HashCode.Combine(seed, run, n));
                // The run number keeps table names, and the settlement keys built on them,
                // distinct from those of earlier runs.
                var table = $"r{run}-t{n}";
                var seated = players.OrderBy(_ => random.Next()).Take(random.Next(2, 5)).ToList();
                if (random.Next(2) == 0)
                {
                    await PointsTableAsync(money, table, seated, random);
                }
                else
                {
                    await PoolTableAsync(money, table, seated, random);
                }
            }
        })));
        Console.WriteLine(Done);
        return 0;
    }

    private static async Task PointsTableAsync(ITableMoney money, string table, List<string> players, Random random)
    {
        var pointValue = new[] { 0.05m, 0.5m, 1m, 2m }[random.Next(4)];
        // A loser drops at most 80 points, so this covers the worst deal: 160 at a point value of
        // 2.
        var requirement = 80 * pointValue;
        var seated = await SitAsync(money, table, players, requirement);
        for (var deal = 1; deal <= 3 && seated.Count >= 2; deal++)
        {
            var winner = seated[random.Next(seated.Count)];
            var losers = seated.Where(p => p != winner).Select(p => (User: p, Points: random.Next(0, 81))).Where(l => l.Points > 0).ToList();
            var total = losers.Sum(l => l.Points * pointValue);
            if (total > 0)
            {
                // The winner's 90% is rounded down to the cent and the rest is commission: 1.35
                // gives 1.21 and 0.14.
                var won = Math.Floor(total * 90) / 100;
                var entries = losers.Select(l => new SettlementEntry(l.User, SettlementFlow.In, l.Points * pointValue))
                    .Append(new SettlementEntry(winner, SettlementFlow.Out, won)).ToList();
                await SendAsync(money, new Settlement($"{table}/game-{deal}/points", table, deal, SettlementKind.PointsDeal, entries, total - won));
            }

            // Keep every seat covered for the next deal; who cannot cover it leaves.
            foreach (var p in seated.ToList())
            {
                // The loop runs over a copy because seated shrinks inside it.
                if ((await money.HoldAsync(table, p, requirement)).Status != HoldStatus.Held)
                {
                    await money.ReleaseAsync(table, p);
                    seated.Remove(p);
                }
            }
        }

        await money.CloseTableAsync(table);
    }

    private static async Task PoolTableAsync(ITableMoney money, string table, List<string> players, Random random)
    {
        var fee = new[] { 5m, 10m, 25m, 100m }[random.Next(4)];
        var seated = await SitAsync(money, table, players, fee);
        // With fewer than two seated nothing is sent, and without a written entry there is no pot
        // to play for.
        if (seated.Count >= 2 && await SendAsync(money, new Settlement($"{table}/game-1/entry", table, 1, SettlementKind.Entry,
            [.. seated.Select(p => new SettlementEntry(p, SettlementFlow.In, fee))], 0m)))
        {
            var pot = fee * seated.Count;
            if (random.Next(2) == 0)
            {
                var back = seated[random.Next(seated.Count)];
                await money.HoldAsync(table, back, fee);
                // The pot grows only if the rejoin stands written, so the prize never counts a fee
                // that was not taken.
                if (await SendAsync(money, new Settlement($"{table}/game-1/rejoin-{back}-1", table, 1, SettlementKind.Rejoin,
                    [new SettlementEntry(back, SettlementFlow.In, fee)], 0m)))
                {
                    pot += fee;
                }
            }

            if (random.Next(3) == 0)
            {
                // Someone leaves during the game: his entry stays in the pot.
                await money.ReleaseAsync(table, seated[random.Next(seated.Count)]);
            }

            var prize = Math.Floor(pot * 90) / 100;
            var winners = seated.OrderBy(_ => random.Next()).Take(random.Next(1, 3)).ToList();
            var each = Math.Floor(prize / winners.Count * 100) / 100;
            // The first winner takes what the others leave, so the shares add up to the prize
            // exactly: 13.50 for two is 6.75 each.
            var shares = winners.Select((w, i) => new SettlementEntry(w, SettlementFlow.Out, i == 0 ? prize - (each * (winners.Count - 1)) : each)).ToList();
            await SendAsync(money, new Settlement($"{table}/game-1/prize", table, 1, SettlementKind.Prize, shares, pot - prize));
        }

        await money.CloseTableAsync(table);
    }

    /// <summary>
    /// Keeps only players whose hold succeeded, so the list may be short or empty and callers check
    /// its count.
    /// </summary>
    private static async Task<List<string>> SitAsync(ITableMoney money, string table, List<string> players, decimal requirement)
    {
        var seated = new List<string>();
        foreach (var p in players)
        {
            if ((await money.HoldAsync(table, p, requirement)).Status == HoldStatus.Held)
            {
                seated.Add(p);
            }
        }

        return seated;
    }

    /// <summary>Prints the settlement, then sends it twice at once (a retry racing the first); true when it stands written.</summary>
    private static async Task<bool> SendAsync(ITableMoney money, Settlement settlement, bool print = true)
    {
        if (print)
        {
            // The JSON has no line breaks and the console flushes each write, so the whole line is
            // in the pipe before the ledger is called.
            Console.WriteLine(SettlementLine + JsonSerializer.Serialize(settlement));
        }

        var statuses = await Task.WhenAll(money.SettleAsync(settlement), money.SettleAsync(settlement));
        if (print)
        {
            Console.WriteLine(AnswerLine + settlement.Key);
        }

        // One call may apply the key and the other must find it applied; two applied end the drill
        // with an error.
        if (statuses.Count(s => s == SettleStatus.Applied) > 1)
        {
            throw new InvalidOperationException("paid twice: " + settlement.Key);
        }

        return statuses.All(s => s is SettleStatus.Applied or SettleStatus.AlreadyApplied);
    }
}
