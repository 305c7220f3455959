using System.Globalization;
using Microsoft.Extensions.DependencyInjection;
using Tarvelo.Server.Backend;
using Tarvelo.Server.Game;
using Tarvelo.Server.Rooms;
using Tarvelo.Server.Storage;
using Tarvelo.Server.Tests.Ledger;
using Tarvelo.Server.Tests.Support;
using Tarvelo.Wire;
using static Tarvelo.Server.Tests.Rooms.RoomClient;

namespace Tarvelo.Server.Tests.Rooms;

/// <summary>
/// Cash tables in the whole host, backend and room server on loopback: seats held, deals settled and
/// holds given back in the ledger itself, checked against the file and what the table told its players.
/// </summary>
public sealed class CashTableLedgerTests
{
    private const decimal Price = 5m;
    private const decimal Seeded = 1000m;

    // What the host's ledger needs of the numbers: 80 points at the point value for a seat.
    private static readonly decimal Requirement = 80 * Price;

    [Fact]
    public async Task A_points_deal_played_to_its_end_moves_in_the_ledger_exactly_what_the_table_announced_and_the_seats_are_covered_again()
    {
        await using var host = await CashHost.StartAsync(71);
        var (a, b) = await host.SeatTwoAsync();

        await TableSeatClient.RunUntilAsync(host.Live.Time, [a, b], () => a.View.State == GameStates.GameResult && b.View.State == GameStates.GameResult);
        var key = await host.UntilAsync(() => host.Audit.AppliedKeys().SingleOrDefault());
        var table = key[..key.IndexOf('/', StringComparison.Ordinal)];
        await host.UntilAsync(async () => await host.Money.HeldAsync(table, a.User) == Requirement && await host.Money.HeldAsync(table, b.User) == Requirement);

        var rows = a.View.Received.OfType<ResultMessage>().Select(m => m.Row).ToList();
        var winner = Assert.Single(rows, r => r.Winner == true);
        var loser = Assert.Single(rows, r => r.Winner != true);
        var won = winner.Score.Value!.Value;
        var lost = -loser.Score.Value!.Value;
        Assert.True(lost > 0);
        // The loser's points at the point value, the winner that less the house's tenth, to the cent down.
        Assert.Equal(decimal.Parse(loser.Point, CultureInfo.InvariantCulture) * Price, lost);
        Assert.Equal(Math.Floor(lost * 0.9m * 100) / 100, won);
        Assert.Equal(Seeded + won, host.Total(winner.Player));
        Assert.Equal(Seeded - lost, host.Total(loser.Player));
        Assert.Equal((lost - won) * 100, host.Audit.House);
        // Held again for the next deal: the winner's gain is spendable, the loser's loss was taken from his hold.
        Assert.Equal(Seeded + won - Requirement, await host.SpendableAsync(winner.Player));
        Assert.Equal(Seeded - lost - Requirement, await host.SpendableAsync(loser.Player));
        Assert.Equal("", host.Faults());

        // The table goes when its last player leaves; nothing of it stays held.
        foreach (var seat in new[] { a, b })
        {
            Assert.Equal(0, Code(await seat.Client.AskAsync("leave-room", ("room", seat.Room))));
        }

        await host.UntilAsync(() => host.Audit.OpenHolds == 0);
        Assert.Equal(Seeded + won, await host.SpendableAsync(winner.Player));
        Assert.Equal(Seeded - lost, await host.SpendableAsync(loser.Player));
        Assert.Equal("", host.Faults());
    }

    [Fact]
    public async Task A_pool_game_takes_its_entries_from_the_holds_pays_its_prize_less_commission_and_covers_the_next_game_again()
    {
        const decimal fee = 10m;
        await using var host = await CashHost.StartAsync(74);
        var (a, b) = await host.SeatTwoAsync(TableSeatClient.Game(GameType.Cash, Variant.Pool, 101, 2, "10"));

        await TableSeatClient.RunUntilAsync(host.Live.Time, [a, b], () => a.View.State == GameStates.GameResult && b.View.State == GameStates.GameResult);
        var keys = await host.UntilAsync(() => host.Audit.AppliedKeys() is { } k && k.Any(x => x.EndsWith("/prize", StringComparison.Ordinal)) ? k : null);
        var table = keys.First()[..keys.First().IndexOf('/', StringComparison.Ordinal)];
        await host.UntilAsync(async () => await host.Money.HeldAsync(table, a.User) == fee && await host.Money.HeldAsync(table, b.User) == fee);

        // Two entries in the pot; the prize is the pot less the house's tenth.
        var prize = Math.Floor(2 * fee * 0.9m * 100) / 100;
        Assert.Equal(new[] { Seeded - fee, Seeded - fee + prize }, new[] { host.Total(a.User), host.Total(b.User) }.Order());
        Assert.Equal(((2 * fee) - prize) * 100, host.Audit.House);
        Assert.Equal(1, host.Audit.Long("SELECT COUNT(*) FROM table_holds WHERE user_id IS NULL AND closed_at IS NOT NULL"));
        Assert.Equal("", host.Faults());
    }

    [Theory]
    // Short by a coin of 80 points at 5; a player with nothing at all.
    [InlineData(399)]
    [InlineData(0)]
    public async Task A_player_whose_balance_does_not_cover_the_seat_is_refused_it_as_documented_and_nothing_of_his_moves(int deposit)
    {
        await using var host = await CashHost.StartAsync(72);
        var owner = await host.PlayerAsync("Owner Rich", "9330000001", Seeded);
        var poor = await host.PlayerAsync("Poor Player", "9330000002", deposit);
        var room = await owner.Client.OpenRoomAsync(2, CashHost.Props);

        var byId = await poor.Client.JoinAsync(room);
        var byProperties = await poor.Client.JoinByPropertiesAsync(CashHost.Props);

        foreach (var reply in new[] { byId, byProperties })
        {
            Assert.Equal((3, "seat_refused"), (Code(reply), Reason(reply)));
            Assert.Equal(LedgerTableSettlement.ShortText, reply.GetProperty("message").GetString());
        }

        Assert.False(await owner.Client.GetsAsync(f => Op(f) == "user-joined-room", TimeSpan.FromMilliseconds(200)));
        Assert.Equal(deposit, await host.SpendableAsync(poor.User));
        Assert.Equal(1, host.Audit.OpenHolds);
        Assert.Equal("", host.Faults());
    }

    [Fact]
    public async Task A_player_leaving_in_the_middle_of_a_deal_pays_his_drop_from_his_hold_and_gets_the_rest_of_it_back()
    {
        await using var host = await CashHost.StartAsync(73);
        var (a, b) = await host.SeatTwoAsync();
        await TableSeatClient.RunUntilAsync(host.Live.Time, [a, b], () => a.View.State == GameStates.Play && a.View.TurnPlayer is not null);
        // He has not drawn yet: the turn is the other's.
        var (stays, leaves) = a.View.TurnPlayer == a.User ? (a, b) : (b, a);

        Assert.Equal(0, Code(await leaves.Client.AskAsync("leave-room", ("room", leaves.Room))));
        var key = await host.UntilAsync(() => host.Audit.AppliedKeys().SingleOrDefault());
        await host.UntilAsync(() => host.Audit.OpenHolds == 1);

        var drop = TableSeatClient.Quick.FirstDrop * Price;
        var won = Math.Floor(drop * 0.9m * 100) / 100;
        Assert.Equal(Seeded - drop, host.Total(leaves.User));
        Assert.Equal(Seeded - drop, await host.SpendableAsync(leaves.User));
        // Taken from his hold before it went back, not from money he had got back already.
        Assert.Equal(0, host.Audit.Long(
            $"SELECT COUNT(*) FROM ledger_entries e JOIN ledger_transfers t ON t.id = e.transfer_id WHERE t.reference = '{key}' AND e.user_id = {leaves.User} AND e.hold_id IS NULL"));
        Assert.Equal(Seeded + won, host.Total(stays.User));
        Assert.Equal(Requirement, await host.Money.HeldAsync(key[..key.IndexOf('/', StringComparison.Ordinal)], stays.User));
        Assert.Equal("", host.Faults());
    }

    /// <summary>The whole host with rooms on quick numbers and seeded chance, its ledger read straight from the file.</summary>
    private sealed class CashHost : IAsyncDisposable
    {
        public static readonly (string, string)[] Props = TableSeatClient.Game(GameType.Cash, Variant.Points, 0, 2, Price.ToString(CultureInfo.InvariantCulture));

        private readonly List<RoomClient> _clients = [];
        private long _seeded;

        private CashHost(LiveServer live)
        {
            Live = live;
            Audit = new LedgerAudit(Path.Combine(live.Folder, "tarvelo.db"));
            Money = live.Server.Services.GetRequiredService<ITableMoney>();
        }

        public LiveServer Live { get; }

        public LedgerAudit Audit { get; }

        public ITableMoney Money { get; }

        public static async Task<CashHost> StartAsync(int seed)
        {
            // No sink in the options: the host settles in its own ledger.
            var rooms = TableSeatClient.Tables(seed)(new RoomOptions { AppKey = RoomRig.AppKey });
            Assert.Null(rooms.Tables.Settlement);
            return new CashHost(await LiveServer.StartAsync(o => o with { RoomPort = 0, Rooms = rooms }));
        }

        public async Task<(TableSeatClient A, TableSeatClient B)> SeatTwoAsync((string, string)[]? props = null)
        {
            var a = await PlayerAsync("Asha Cash", "9340000001", Seeded);
            var b = await PlayerAsync("Bala Cash", "9340000002", Seeded);
            var room = await a.Client.OpenRoomAsync(2, props ?? Props);
            await b.Client.EnterAsync(room);
            TableSeatClient[] seats = [new(a.Client, room), new(b.Client, room)];
            foreach (var seat in seats)
            {
                await seat.SendAsync(new DisplayNameRequest(OutboundTag.GAME_REQUEST, seat.User));
            }

            return (seats[0], seats[1]);
        }

        /// <summary>A verified account given <paramref name="deposit"/> coins, connected to the room server.</summary>
        public async Task<(string User, RoomClient Client)> PlayerAsync(string name, string mobile, decimal deposit)
        {
            var (id, session) = await Live.RegisterVerifiedAsync(name, mobile);
            if (deposit > 0)
            {
                await Live.GiveDepositAsync(id, deposit);
                _seeded += Server.Backend.Money.ToHundredths(deposit);
            }

            var client = await RoomClient.OpenAsync(Live.Server.RoomPort);
            _clients.Add(client);
            Assert.Equal(0, await client.ConnectAsync(id, session));
            return (id, client);
        }

        public decimal Total(string user) => Audit.Total(long.Parse(user, CultureInfo.InvariantCulture)) / 100m;

        public async Task<decimal> SpendableAsync(string user)
        {
            var b = await Live.Server.Services.GetRequiredService<IBackendStore>().GetBalancesAsync(long.Parse(user, CultureInfo.InvariantCulture), default);
            return (b.Deposit + b.Bonus + b.Winnings) / 100m;
        }

        public string Faults() => Audit.Faults(_seeded);

        /// <summary>Waits on real time for what the room server does off its actors.</summary>
        public async Task<T> UntilAsync<T>(Func<T?> value)
        {
            for (var i = 0; i < 250; i++)
            {
                if (value() is { } found && !Equals(found, false))
                {
                    return found;
                }

                await Task.Delay(20);
            }

            throw new TimeoutException("not reached");
        }

        public async Task UntilAsync(Func<Task<bool>> done)
        {
            for (var i = 0; i < 250 && !await done(); i++)
            {
                await Task.Delay(20);
            }

            Assert.True(await done());
        }

        public async ValueTask DisposeAsync()
        {
            foreach (var client in _clients)
            {
                await client.DisposeAsync();
            }

            await Live.DisposeAsync();
        }
    }
}
