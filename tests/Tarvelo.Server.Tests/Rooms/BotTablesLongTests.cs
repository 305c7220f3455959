using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Tarvelo.Server.Game;
using Tarvelo.Wire;
using Xunit.Abstractions;

namespace Tarvelo.Server.Tests.Rooms;

/// <summary>
/// Practice tables of bots, each started by one client that plays along by its messages, on loopback
/// and the real clock with short waits: 200 deals must end, each with valid results, and no table may
/// stick. Long, so outside the normal run (scripts/test skips the "Long" category); run it with
/// <c>dotnet test tests/Tarvelo.Server.Tests --filter Category=Long</c>. docs/performance.md has its figure.
/// </summary>
[Trait("Category", "Long")]
public sealed class BotTablesLongTests(ITestOutputHelper output)
{
    private const int Tables = 40;
    private const int DealsPerTable = 5;
    private static readonly TimeSpan StuckAfter = TimeSpan.FromSeconds(30);

    // Points, Pool 101 and Deal of 2, at two and six seats.
    private static readonly (int Variant, int Value, int Seats)[] Kinds =
    [
        (Variant.Points, 0, 2), (Variant.Points, 0, 6), (Variant.Pool, PoolLimit.Points101, 2),
        (Variant.Pool, PoolLimit.Points101, 6), (Variant.Deal, DealCount.BestOfTwo, 2), (Variant.Deal, DealCount.BestOfTwo, 6),
    ];

    private static readonly EngineSettings Brisk = EngineSettings.Default with
    {
        StartWait = TimeSpan.FromMilliseconds(10),
        StartCountdown = TimeSpan.FromMilliseconds(10),
        TossShow = TimeSpan.FromMilliseconds(10),
        DealShow = TimeSpan.FromMilliseconds(10),
        AutoDiscardPause = TimeSpan.FromMilliseconds(50),
        TurnSeconds = 10,
        ResultSeconds = 1,
        SplitSeconds = 1,
        BotWait = TimeSpan.FromMilliseconds(50),
        BotPauseMin = TimeSpan.FromMilliseconds(1),
        BotPauseMax = TimeSpan.FromMilliseconds(5),
    };

    [Fact]
    public async Task Two_hundred_practice_deals_of_bots_end_with_valid_results_and_no_table_sticks()
    {
        await using var rig = await RoomRig.StartAsync(o => TableSeatClient.Tables(70, settings: Brisk)(o) with { Time = TimeProvider.System });
        var seats = new List<TableSeatClient>();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < Tables; i++)
        {
            var (variant, value, size) = Kinds[i % Kinds.Length];
            var client = await rig.ClientAsync((5000 + i).ToString(CultureInfo.InvariantCulture));
            var room = await client.OpenRoomAsync(size, TableSeatClient.Game(GameType.Practice, variant, value, size));
            var seat = new TableSeatClient(client, room);
            await seat.SendAsync(new DisplayNameRequest(OutboundTag.GAME_REQUEST, client.User));
            seats.Add(seat);
        }

        await Task.WhenAll(seats.Select(PlayAsync));
        clock.Stop();

        var deals = seats.Sum(s => Check(s));
        Assert.True(deals >= Tables * DealsPerTable);
        Assert.Equal(Tables, rig.Rooms.Server.RoomCount);
        var line = $"{deals} deals at {Tables} practice tables of bots (one client each, playing along) in {clock.Elapsed.TotalSeconds:F1} s";
        output.WriteLine(line);
        Console.WriteLine(line);
    }

    // Reads and answers until the table has revealed its deals; a table silent for too long is stuck.
    private static async Task PlayAsync(TableSeatClient seat)
    {
        var quiet = Stopwatch.StartNew();
        while (seat.View.Received.OfType<DealRevealMessage>().Count() < DealsPerTable)
        {
            if (await seat.TakeAsync(TimeSpan.FromMilliseconds(20)) + await seat.PlayAsync() > 0)
            {
                quiet.Restart();
            }

            Assert.True(quiet.Elapsed < StuckAfter, $"table {seat.Room} stuck after {string.Join(" ", seat.View.Received.TakeLast(8).Select(m => m.Tag))}");
        }
    }

    // Each revealed deal: the commitment checks out, one winner at 0 points, every hand of 13 from the
    // deck with no card in two hands, every show valid; at Points the winner takes what the others lose.
    private static int Check(TableSeatClient seat)
    {
        var got = seat.View.Received;
        var checkedDeals = 0;
        for (var at = 0; at < got.Count; at++)
        {
            if (got[at] is not DealRevealMessage reveal)
            {
                continue;
            }

            var what = $"table {seat.Room} deal {reveal.Deal}";
            var commitAt = got.FindLastIndex(at, m => m is DealCommitMessage c && c.Deal == reveal.Deal);
            Assert.True(commitAt >= 0, what + ": no commitment");
            var commit = (DealCommitMessage)got[commitAt];
            Assert.Equal(commit.Hash, Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(reveal.Order + ":" + reveal.Salt))));
            var deck = reveal.Order.Split(',').Select(t => int.Parse(t, CultureInfo.InvariantCulture)).ToHashSet();
            var firstTurn = got.FindIndex(commitAt, m => m is TurnMessage);
            var dealtIn = got.Skip(commitAt).Take(firstTurn - commitAt).OfType<PlayerDiscardMessage>().Select(d => d.PlayerId).Distinct().Count();
            Assert.All(got.Skip(commitAt).Take(at - commitAt).OfType<VerdictMessage>(), v => Assert.True(v.IsValid, what + ": a wrong show by " + v.Player));

            var rows = got.Skip(at + 1).TakeWhile(m => m is TotalPointMessage or ResultMessage).OfType<ResultMessage>().Select(r => r.Row).ToList();
            Assert.True(rows.Count == dealtIn, $"{what}: {rows.Count} results for {dealtIn} players");
            var winner = Assert.Single(rows, r => r.Winner == true);
            Assert.Equal("0", winner.Point);
            var losers = rows.Where(r => r != winner).Select(r => int.Parse(r.Point, CultureInfo.InvariantCulture)).ToList();
            Assert.All(losers, p => Assert.InRange(p, 0, 80));
            var cards = rows.SelectMany(r => r.Value.Where(c => !c.IsGap).Select(c => c.Id)).ToList();
            Assert.All(rows, r => Assert.Equal(13, r.Value.Count(c => !c.IsGap)));
            Assert.Equal(cards.Count, cards.Distinct().Count());
            Assert.Subset(deck, cards.ToHashSet());
            if (got.OfType<RoomInfoMessage>().Last().Verient.Value == Variant.Points)
            {
                Assert.Equal(losers.Sum(), winner.Score.Value);
            }

            checkedDeals++;
        }

        return checkedDeals;
    }
}
