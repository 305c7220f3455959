using System.Collections.Concurrent;
using Tarvelo.Server.Game;
using Tarvelo.Server.Rooms;
using Tarvelo.Wire;
using static Tarvelo.Server.Tests.Rooms.RoomClient;

namespace Tarvelo.Server.Tests.Rooms;

/// <summary>A table's money through the settlement sink: seats held before they are taken and freed when they go, settlements handed over once, in order.</summary>
public sealed class RoomTableMoneyTests
{
    [Theory]
    // Points: the most a deal can cost, 80 points at the point value; Pool and Deal: the entry fee.
    [InlineData(GameType.Cash, Variant.Points, 0, "5", "400")]
    [InlineData(GameType.Cash, Variant.Pool, 101, "10", "10")]
    [InlineData(GameType.Cash, Variant.Deal, 2, "2.5", "2.5")]
    // Nothing is held where nothing is at stake.
    [InlineData(GameType.Practice, Variant.Points, 0, "0", null)]
    [InlineData(GameType.Private, Variant.Pool, 101, "10", null)]
    public async Task A_cash_seat_is_held_for_its_requirement_before_it_is_taken_and_freed_when_it_goes(int type, int variant, int value, string price, string? requirement)
    {
        var sink = new FakeSettlement();
        await using var rig = await RoomRig.StartAsync(TableSeatClient.Tables(60, sink));
        await using var owner = await rig.ClientAsync("101");
        var props = TableSeatClient.Game(type, variant, value, 6, price);

        var room = await owner.OpenRoomAsync(6, props);
        var held = sink.Calls.ToList();
        Assert.Equal(0, Code(await owner.JoinAsync(room)));
        var heldAgain = sink.Calls.ToList();
        Assert.Equal(0, Code(await owner.AskAsync("leave-room", ("room", room))));

        var expected = requirement is null ? [] : new[] { $"hold 101 {requirement}", $"release 101 {requirement}" };
        await sink.UntilAsync(() => sink.Calls.Count == expected.Length);
        Assert.Equal(expected, sink.Calls);
        // Held before the join answered; a join of the seat he holds holds nothing more.
        Assert.Equal(expected.Take(1), held);
        Assert.Equal(held, heldAgain);
    }

    [Theory]
    [InlineData("refused", 3, "seat_refused")]
    [InlineData("failing", 4, null)]
    public async Task A_seat_the_ledger_will_not_hold_is_not_taken(string how, int code, string? reason)
    {
        var sink = new FakeSettlement();
        await using var rig = await RoomRig.StartAsync(TableSeatClient.Tables(61, sink));
        await using var owner = await rig.ClientAsync("101");
        await using var poor = await rig.ClientAsync("102");
        var props = TableSeatClient.Game(GameType.Cash, Variant.Points, 0, 2, "5");
        var room = await owner.OpenRoomAsync(2, props);
        if (how == "refused")
        {
            sink.Refuse("102", "Add cash to sit at this table.");
        }
        else
        {
            sink.Fails = true;
        }

        var byId = await poor.JoinAsync(room);
        var byProperties = await poor.JoinByPropertiesAsync(props);

        foreach (var reply in new[] { byId, byProperties })
        {
            Assert.Equal((code, reason), (Code(reply), Reason(reply)));
            Assert.Equal(how == "refused" ? "Add cash to sit at this table." : null, reply.TryGetProperty("message", out var m) ? m.GetString() : null);
        }

        Assert.Equal(room, byId.GetProperty("room").GetString());
        Assert.False(await owner.GetsAsync(f => Op(f) == "user-joined-room", TimeSpan.FromMilliseconds(200)));
    }

    [Fact]
    public async Task A_seat_held_for_a_join_the_table_turns_away_is_freed_again()
    {
        var sink = new FakeSettlement();
        await using var rig = await RoomRig.StartAsync(TableSeatClient.Tables(62, sink));
        await using var a = await rig.ClientAsync("101");
        await using var b = await rig.ClientAsync("102");
        await using var c = await rig.ClientAsync("103");
        var room = await a.OpenRoomAsync(2, TableSeatClient.Game(GameType.Cash, Variant.Pool, 101, 2, "10"));
        await b.EnterAsync(room);

        Assert.Equal(6, Code(await c.JoinAsync(room)));

        await sink.UntilAsync(() => sink.Calls.Contains("release 103 10"));
        Assert.Equal(["hold 101 10", "hold 102 10", "hold 103 10", "release 103 10"], sink.Calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_cash_games_settlements_are_written_once_each_in_the_order_they_were_made_and_a_failing_sink_stops_no_game(bool failing)
    {
        // Failing: every settlement's first offer throws, as a store that is briefly out of reach does.
        var sink = new FakeSettlement { FailFirstOffer = failing };
        await using var rig = await RoomRig.StartAsync(TableSeatClient.Tables(63, sink));
        await using var ca = await rig.ClientAsync("101");
        await using var cb = await rig.ClientAsync("102");
        var room = await ca.OpenRoomAsync(2, TableSeatClient.Game(GameType.Cash, Variant.Pool, 101, 2, "10"));
        await cb.EnterAsync(room);
        TableSeatClient[] seats = [new(ca, room), new(cb, room)];
        foreach (var seat in seats)
        {
            await seat.SendAsync(new DisplayNameRequest(OutboundTag.GAME_REQUEST, seat.User));
        }

        await TableSeatClient.RunUntilAsync(rig, seats, () => seats.All(s => s.View.State == GameStates.GameResult));
        await sink.UntilAsync(() => sink.Written.Count >= 2 && sink.Written.Last().Kind == SettlementKind.Prize, rig.Time);

        var money = sink.Written.ToList();
        Assert.Equal(SettlementKind.Entry, money[0].Kind);
        Assert.Equal(SettlementKind.Prize, money[^1].Kind);
        Assert.Equal(money.Count, money.Select(s => s.Key).Distinct().Count());
        // A retry never overtakes: the keys were offered first in the order they were written.
        Assert.Equal(money.Select(s => s.Key), sink.Offered.Select(s => s.Key).Distinct());
        Assert.Equal(money.Sum(s => s.PaidIn), money.Sum(s => s.PaidOut + s.Commission));
        Assert.All(money, s => Assert.StartsWith(room + "-", s.Key));
        Assert.Equal(failing ? money.Count : 0, rig.Log.Lines.Count(l => l.Contains("offered again", StringComparison.Ordinal)));
        Assert.DoesNotContain(rig.Log.Lines, l => l.Contains("was not written", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_settlement_the_sink_keeps_failing_is_offered_again_with_longer_waits_until_the_server_stops_and_then_logged_as_not_written()
    {
        var sink = new FakeSettlement { SettleFails = true };
        var rig = await RoomRig.StartAsync(TableSeatClient.Tables(64, sink));
        await using var ca = await rig.ClientAsync("101");
        await using var cb = await rig.ClientAsync("102");
        var room = await ca.OpenRoomAsync(2, TableSeatClient.Game(GameType.Cash, Variant.Pool, 101, 2, "10"));
        await cb.EnterAsync(room);
        TableSeatClient[] seats = [new(ca, room), new(cb, room)];
        foreach (var seat in seats)
        {
            await seat.SendAsync(new DisplayNameRequest(OutboundTag.GAME_REQUEST, seat.User));
        }

        // The game plays on while its entry is not written; the later settlements wait behind it.
        await TableSeatClient.RunUntilAsync(rig, seats, () => seats.All(s => s.View.State == GameStates.GameResult));
        List<string> OfferedAgain() => [.. rig.Log.Lines.Where(l => l.Contains("offered again", StringComparison.Ordinal))];

        // However few seconds of the clock the game took, the clock goes on until the wait has doubled
        // a few times; each offer is made after the one before has failed, on the server's own time.
        for (var i = 0; i < 120 && OfferedAgain().Count < 4; i++)
        {
            rig.Time.Advance(TimeSpan.FromSeconds(1));
            await Task.Delay(15);
        }

        var waits = OfferedAgain();
        // Taken before the stop: once the first gives up at the stop, the ones behind it are tried once.
        var offered = sink.Offered.Select(s => s.Key).Distinct().ToList();
        await rig.DisposeAsync();

        Assert.True(waits.Count >= 4, string.Join("\n", waits));
        Assert.All(waits, w => Assert.Contains("/game-1/entry", w, StringComparison.Ordinal));
        Assert.Contains("in 1 s", waits[0], StringComparison.Ordinal);
        Assert.Contains("in 2 s", waits[1], StringComparison.Ordinal);
        Assert.Contains("in 4 s", waits[2], StringComparison.Ordinal);
        Assert.Single(offered);
        await sink.UntilAsync(() => rig.Log.Lines.Any(l => l.Contains("/game-1/entry was not written", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task A_player_who_sits_again_while_his_last_release_is_still_on_its_way_is_held_once_more_after_it()
    {
        // The release lands after the new seat's hold, as a slow ledger lets it.
        var sink = new FakeSettlement { ReleaseMs = 300 };
        await using var rig = await RoomRig.StartAsync(TableSeatClient.Tables(66, sink));
        await using var a = await rig.ClientAsync("101");
        await using var b = await rig.ClientAsync("102");
        var room = await a.OpenRoomAsync(2, TableSeatClient.Game(GameType.Cash, Variant.Points, 0, 2, "5"));
        await b.EnterAsync(room);

        Assert.Equal(0, Code(await b.AskAsync("leave-room", ("room", room))));
        Assert.Equal(0, Code(await b.JoinAsync(room)));

        await sink.UntilAsync(() => sink.Calls.Count(c => c.Contains("102", StringComparison.Ordinal)) == 4);
        await Task.Delay(100);
        Assert.Equal(["hold 102 400", "hold 102 400", "release 102 400", "hold 102 400"], sink.Calls.Where(c => c.Contains("102", StringComparison.Ordinal)));
    }

    [Fact]
    public void Two_tables_of_one_room_id_opened_in_the_same_second_by_two_lives_of_the_server_have_different_ids()
    {
        // Room ids are drawn at random and a restarted server may draw one again; its clock may even stand where the last one's did.
        var time = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(new DateTimeOffset(2025, 6, 2, 4, 30, 0, TimeSpan.Zero));
        var options = new RoomOptions { Time = time };
        var props = TableSeatClient.Game(GameType.Cash, Variant.Points, 0, 2, "5").ToDictionary(p => p.Item1, p => p.Item2);
        string TableOfNewServer()
        {
            var sink = new MemoryTableSettlement();
            var log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
            var room = new Room(new RoomDirectory(options, sink, log), options, sink, log, "482113907", 1, "RDC", "owner", "101", 2, props);
            return room.TableId!;
        }

        var before = TableOfNewServer();
        var after = TableOfNewServer();

        Assert.NotEqual(before, after);
        Assert.All(new[] { before, after }, id => Assert.StartsWith("482113907-", id));
    }

    [Fact]
    public async Task A_player_whose_hold_cannot_be_covered_again_after_a_deal_is_told_why_and_leaves_the_table()
    {
        var sink = new FakeSettlement();
        await using var rig = await RoomRig.StartAsync(TableSeatClient.Tables(65, sink));
        await using var ca = await rig.ClientAsync("101");
        await using var cb = await rig.ClientAsync("102");
        var room = await ca.OpenRoomAsync(2, TableSeatClient.Game(GameType.Cash, Variant.Points, 0, 2, "5"));
        await cb.EnterAsync(room);
        TableSeatClient[] seats = [new(ca, room), new(cb, room)];
        foreach (var seat in seats)
        {
            await seat.SendAsync(new DisplayNameRequest(OutboundTag.GAME_REQUEST, seat.User));
        }

        // Seated with his hold; after the deal his money no longer covers the next one.
        sink.Refuse("102", "Add cash to sit at this table.");
        await TableSeatClient.RunUntilAsync(rig, seats, () => seats.All(s => s.View.State == GameStates.GameResult));

        await ca.EventAsync("user-left-room", room, "102");
        var told = await seats[1].ExpectAsync<NotificationMessage>();
        await seats[1].ExpectAsync<PlayerMessage>(m => m.Tag == InboundTag.LEAVE_TABLE);
        Assert.Equal("Add cash to sit at this table.", told.Message);
        await sink.UntilAsync(() => sink.Calls.Contains("release 102 400"));
        Assert.Equal(3, Code(await cb.AskAsync("leave-room", ("room", room))));
        // The one who can pay stays, covered again.
        Assert.Equal(2, sink.Calls.Count(c => c == "hold 101 400"));
    }

    /// <summary>A ledger that answers as told and writes down every call.</summary>
    private sealed class FakeSettlement : ITableSettlement
    {
        private readonly ConcurrentDictionary<string, string> _refusals = new();
        private readonly ConcurrentQueue<string> _calls = new();
        private readonly ConcurrentQueue<Settlement> _offered = new();
        private readonly ConcurrentQueue<Settlement> _written = new();
        private readonly ConcurrentQueue<string> _closed = new();

        public bool Fails { get; set; }

        /// <summary>Every offer of a settlement throws.</summary>
        public bool SettleFails { get; set; }

        /// <summary>The first offer of each settlement throws.</summary>
        public bool FailFirstOffer { get; set; }

        public List<string> Calls => [.. _calls];

        /// <summary>Every offer, retries included.</summary>
        public List<Settlement> Offered => [.. _offered];

        public List<Settlement> Written => [.. _written];

        public List<string> Closed => [.. _closed];

        public void Refuse(string user, string text) => _refusals[user] = text;

        public ValueTask<string?> HoldSeatAsync(TableSeat seat, CancellationToken cancellationToken)
        {
            if (Fails)
            {
                throw new InvalidOperationException("The ledger cannot be reached.");
            }

            if (_refusals.TryGetValue(seat.UserId, out var text))
            {
                return ValueTask.FromResult<string?>(text);
            }

            _calls.Enqueue($"hold {seat.UserId} {seat.Requirement.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
            return ValueTask.FromResult<string?>(null);
        }

        /// <summary>How long a release takes before it has freed the hold (and is written down).</summary>
        public int ReleaseMs { get; set; }

        public async ValueTask ReleaseSeatAsync(TableSeat seat, CancellationToken cancellationToken)
        {
            if (ReleaseMs > 0)
            {
                await Task.Delay(ReleaseMs, cancellationToken);
            }

            _calls.Enqueue($"release {seat.UserId} {seat.Requirement.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        }

        public async ValueTask SettleAsync(Settlement settlement, CancellationToken cancellationToken)
        {
            // Slow on purpose: a later settlement must still wait for this one.
            await Task.Delay(5, cancellationToken);
            var first = !_offered.Any(s => s.Key == settlement.Key);
            _offered.Enqueue(settlement);
            if (SettleFails || (FailFirstOffer && first))
            {
                throw new InvalidOperationException("The ledger cannot be reached.");
            }

            _written.Enqueue(settlement);
        }

        public ValueTask CloseTableAsync(string tableId, CancellationToken cancellationToken)
        {
            _closed.Enqueue(tableId);
            return ValueTask.CompletedTask;
        }

        /// <param name="time">A fake clock to move on while waiting, for work that waits on it.</param>
        public async Task UntilAsync(Func<bool> done, Microsoft.Extensions.Time.Testing.FakeTimeProvider? time = null)
        {
            for (var i = 0; i < 200 && !done(); i++)
            {
                await Task.Delay(20);
                time?.Advance(TimeSpan.FromSeconds(1));
            }

            Assert.True(done());
        }
    }
}
