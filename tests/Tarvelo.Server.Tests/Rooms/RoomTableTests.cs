/*
 * Plays card games through a real room server, with clients that know only what the table's
 * messages tell them. SeatTwoAsync seats two players, and TableSeatClient.RunUntilAsync then plays
 * and moves the clock until a condition on the clients' views holds. The game's timers follow the
 * rig's fake clock, while frames cross real sockets, so tests wait for a message before they
 * advance the clock again. The tests cover whole games and their settlement, who may see which
 * message, timer steps, a broken link and its recovery, and bots in empty seats.
 */
using Tarvelo.Server.Game;
using Tarvelo.Server.Rooms;
using Tarvelo.Wire;
using static Tarvelo.Server.Tests.Rooms.RoomClient;

namespace Tarvelo.Server.Tests.Rooms;

/// <summary>
/// A room whose properties name a game runs it: raw clients on loopback sockets, playing only by the
/// table messages they receive, on the server's fake clock.
/// </summary>
public sealed class RoomTableTests
{
    /// <summary>
    /// Real time, not the fake clock: how long a test listens before it takes silence as proof that
    /// nothing was sent.
    /// </summary>
    private static readonly TimeSpan Quiet = TimeSpan.FromMilliseconds(250);

    /// <summary>
    /// One case for each variant, each with another game type and seed. Only the cash case expects
    /// a settlement.
    /// </summary>
    [Theory]
    [InlineData(GameType.Cash, Variant.Points, 0, "5", 1)]
    [InlineData(GameType.Private, Variant.Pool, 101, "2", 2)]
    [InlineData(GameType.Practice, Variant.Deal, 2, "0", 3)]
    public async Task Two_raw_clients_are_dealt_and_play_the_game_to_its_end_by_the_messages_alone(int type, int variant, int value, string price, int seed)
    {
        var money = new MemoryTableSettlement();
        await using var rig = await RoomRig.StartAsync(TableSeatClient.Tables(seed, money));
        var (a, b) = await SeatTwoAsync(rig, TableSeatClient.Game(type, variant, value, 2, price));

        // Both views are awaited because each client learns of the end from its own frames, and
        // one may read them later than the other.
        await TableSeatClient.RunUntilAsync(rig, [a, b], () => a.View.State == GameStates.GameResult && b.View.State == GameStates.GameResult);

        foreach (var (me, other) in new[] { (a, b), (b, a) })
        {
            // Clients that play by the rules are never refused, and only the server speaks.
            Assert.Empty(me.View.Received.OfType<NotificationMessage>());
            // Both players sit in the same room, so a.Room is the right sender for either of them.
            Assert.All(me.Frames, f => Assert.Equal(a.Room, f.GetProperty("sender").GetString()));
            Assert.All(me.Frames, f => Assert.False(f.TryGetProperty("user", out _)));
            // Each hand reaches its player alone; another's closed draw shows him the card back.
            Assert.All(me.View.Received.OfType<CardsInfoMessage>(), m => Assert.Equal(me.User, m.Player));
            // The card back is checked only on the other player's draws; a player's own draw must
            // show the real card.
            Assert.All(me.View.Received.OfType<CardMoveMessage>().Where(m => m.Tag == InboundTag.YOUR_NEW_CARD && m.Player == other.User),
                m => Assert.Equal(TableEngine.CardBack, m.Card));
            // Assert.All also passes on an empty list, so this demands that each player was really
            // dealt at least one closed card of his own.
            Assert.Contains(me.View.Received.OfType<CardMoveMessage>(), m => m.Tag == InboundTag.YOUR_NEW_CARD && m.Player == me.User && m.Card.Id > 0);
        }

        // Practice and private games end without any settlement, even though the private case has
        // a price of 2.
        if (type != GameType.Cash)
        {
            Assert.Empty(money.Settled);
            return;
        }

        // A points game here ends with its single deal, so exactly one settlement is expected, and
        // what was paid in must equal what was paid out plus commission.
        var deal = Assert.Single(money.Settled);
        Assert.Equal(SettlementKind.PointsDeal, deal.Kind);
        Assert.StartsWith(a.Room + "-", deal.TableId);
        Assert.Equal(deal.PaidIn, deal.PaidOut + deal.Commission);
        // Both sides are sorted, so the check does not depend on the order of the entries.
        Assert.Equal(deal.Entries.Select(e => e.UserId).Order(), new[] { a.User, b.User }.Order());
    }

    [Fact]
    public async Task At_a_table_the_players_chat_goes_to_the_server_alone_and_unreadable_text_is_dropped()
    {
        await using var rig = await RoomRig.StartAsync(TableSeatClient.Tables(10));
        var (a, b) = await SeatTwoAsync(rig, TableSeatClient.Game(GameType.Practice, Variant.Points, 0, 2));
        await TableSeatClient.RunUntilAsync(rig, [a, b], () => a.View.State == GameStates.Play && b.View.State == GameStates.Play);

        // Not a table message at all, so the server has to drop it.
        await a.Client.ChatAsync("hello there");
        // Well-formed, but a message only the server may send. Had it reached B, his view would
        // have moved to GameResult, which the last check would show.
        await a.Client.ChatAsync(new GameStateMessage(GameStates.GameResult).ToJson());
        // The answer to this request shows that the server still serves A after both texts.
        await a.SendAsync(OutboundTag.GAME_INFO);
        await a.ExpectAsync<RoomInfoMessage>();

        // Nothing a player sends reaches the other player, and nothing a player sends is answered with an error.
        Assert.False(await b.Client.GetsAsync(f => f.TryGetProperty("user", out var u) && u.GetString() == a.User, Quiet));
        Assert.False(await a.Client.GetsAsync(f => Op(f) == "error", TimeSpan.Zero));
        // Reads whatever has already arrived into B's view, so the state checked next is up to
        // date.
        await b.TakeAsync(TimeSpan.Zero);
        Assert.Equal(GameStates.Play, b.View.State);
    }

    [Fact]
    public async Task A_message_for_one_player_reaches_him_alone_and_one_for_the_table_less_one_all_but_him()
    {
        await using var rig = await RoomRig.StartAsync(TableSeatClient.Tables(20));
        var (a, b) = await SeatTwoAsync(rig, TableSeatClient.Game(GameType.Private, Variant.Points, 0, 2));
        await TableSeatClient.RunUntilAsync(rig, [a, b], () => a.View.State == GameStates.Play && b.View.TurnPlayer is not null);
        // The seed decides who moves first, so the roles are taken from the turn and not from the
        // seats.
        var (mover, watcher) = a.View.TurnPlayer == a.User ? (a, b) : (b, a);
        // Marks where the watcher's earlier messages end, so the check below sees only what came
        // after.
        var heardBefore = watcher.View.Received.Count;

        // The repair is asked for before the draw. If it went to the whole table, the watcher
        // would have it by the time he sees the draw.
        await mover.SendAsync(OutboundTag.GAME_INFO);
        // Room info can also come without cards, so the filter waits for the one in which a seat
        // carries a hand.
        var repair = await mover.ExpectAsync<RoomInfoMessage>(m => m.RoomData.Any(s => s.Cards.IsArray));
        await mover.SendAsync(OutboundTag.REQUEST_NEW_CARD);
        var drawn = await mover.ExpectAsync<CardMoveMessage>(m => m.Tag == InboundTag.YOUR_NEW_CARD);
        var seen = await watcher.ExpectAsync<CardMoveMessage>(m => m.Tag == InboundTag.YOUR_NEW_CARD);

        // Still 13 cards, because the draw comes after the repair.
        Assert.Equal(13, repair.RoomData.Single(s => s.PlayerId == mover.User).Cards.Count);
        Assert.Equal((mover.User, true), (drawn.Player, drawn.Card.Id > 0));
        Assert.Equal((mover.User, TableEngine.CardBack), (seen.Player, seen.Card));
        // The watcher heard the draw and nothing of the repair.
        Assert.Equal([InboundTag.YOUR_NEW_CARD], watcher.View.Received.Skip(heardBefore).Select(m => m.Tag));
        // The mover gets the real card only, not also the card-back copy meant for the rest of the
        // table.
        Assert.Single(mover.View.Received.OfType<CardMoveMessage>(), m => m.Tag == InboundTag.YOUR_NEW_CARD);
    }

    [Fact]
    public async Task The_tables_timers_run_on_the_servers_clock_and_never_fire_early()
    {
        await using var rig = await RoomRig.StartAsync(TableSeatClient.Tables(30));
        var (a, b) = await SeatTwoAsync(rig, TableSeatClient.Game(GameType.Practice, Variant.Points, 0, 2));

        // A full table starts at once; its countdown then waits for the clock.
        await a.ExpectAsync<RoomLineMessage>(m => m.Tag == InboundTag.START_DEAL);
        // Stops 300 ms short of the countdown. Silence here and the toss after the remaining 300
        // ms pin the timer from both sides.
        rig.Time.Advance(TableSeatClient.Quick.StartCountdown - TimeSpan.FromMilliseconds(300));
        Assert.Equal(0, await a.TakeAsync(Quiet));
        rig.Time.Advance(TimeSpan.FromMilliseconds(300));
        await a.ExpectAsync<CardMoveMessage>(m => m.Tag == InboundTag.TOSS_CARD);

        // Each stage's message is awaited before the clock moves on, because the next timer starts
        // only with its stage. Advancing earlier could pass over a timer not yet set.
        rig.Time.Advance(TableSeatClient.Quick.TossShow);
        await a.ExpectAsync<CardsInfoMessage>();
        rig.Time.Advance(TableSeatClient.Quick.DealShow);
        var turn = await a.ExpectAsync<TurnMessage>();
        var first = await a.ExpectAsync<TimeMessage>();
        var seconds = new List<int> { first.Value.Value!.Value };
        // Moves one second at a time and reads the tick each time, so every value is seen: 10 from
        // the start of the turn, then 9, 8 and 7.
        for (var i = 0; i < 3; i++)
        {
            rig.Time.Advance(TimeSpan.FromSeconds(1));
            seconds.Add((await a.ExpectAsync<TimeMessage>()).Value.Value!.Value);
        }

        Assert.Equal([10, 9, 8, 7], seconds);
        Assert.All(a.View.Received.OfType<TimeMessage>(), t => Assert.Equal(turn.TurnId, t.TurnId));
    }

    [Fact]
    public async Task A_broken_links_turns_are_played_for_him_and_GAME_INFO_after_the_recovery_puts_him_right()
    {
        await using var rig = await RoomRig.StartAsync(TableSeatClient.Tables(40));
        var (a, b) = await SeatTwoAsync(rig, TableSeatClient.Game(GameType.Private, Variant.Points, 0, 2));
        // Play on until it is B's turn, with his 13 cards in hand. He is idle from the start: left to
        // play, he would draw in the same round that shows him his turn, before the link breaks.
        b.Auto.Idle = true;
        await TableSeatClient.RunUntilAsync(rig, [a, b], () => b.View.State == GameStates.Play && b.View.TurnPlayer == b.User && b.View.Hand.Count == 13);
        // The hand is noted before the link breaks and sorted by id, since the repaired view may
        // list the cards in another order.
        var hand = b.View.Hand.Select(c => c.Id).Order().ToList();
        // Taken from the old client while it is still connected; the new socket needs it to
        // recover the session.
        var recovery = b.Client.Recovery;

        b.Client.Abort();
        // The clock must not move before the server has noticed the broken link, or the turn could
        // run out for a player who still counts as connected.
        await a.Client.EventAsync("user-paused", a.Room, b.User);
        // Only A is driven now; moving the clock lets B's turn run out, and the server then plays
        // it.
        await TableSeatClient.RunUntilAsync(rig, [a], () => a.View.Received.OfType<CardMoveMessage>().Any(m => m.Tag == InboundTag.DROP_CARD && m.Player == b.User));

        // Played for: the closed card drawn for him, then that card laid off.
        var moves = a.View.Received.OfType<CardMoveMessage>().Where(m => m.Player == b.User).TakeLast(2).ToList();
        Assert.Equal([InboundTag.YOUR_NEW_CARD, InboundTag.DROP_CARD], moves.Select(m => m.Tag));

        await using var back = await RoomClient.OpenAsync(rig.Port);
        Assert.Equal(8, await back.RecoverAsync(rig.Sessions.TokenOf(b.User), recovery));
        var again = new TableSeatClient(back, a.Room);
        await again.SendAsync(OutboundTag.GAME_INFO);
        // Reading on to this message also takes the frames before it into the new client's view,
        // which the checks below compare.
        var repair = await again.ExpectAsync<TimeMessage>();

        // The drop played for him ended his turn: the turn is A's, in the repaired view and in A's own
        // once A has read the frames that came after the drop.
        for (var until = DateTime.UtcNow + RoomClient.Wait; a.View.TurnPlayer != a.User && DateTime.UtcNow < until;)
        {
            // Ends as soon as A sees his own turn. If the deadline passes first, the turn checks
            // below fail.
            await a.TakeAsync(TimeSpan.FromMilliseconds(100));
        }

        // One card was drawn for him and the same one laid off, so the 13 cards are those he held
        // before the break.
        Assert.Equal(hand, again.View.Hand.Select(c => c.Id).Order());
        Assert.Equal(GameStates.Play, again.View.State);
        Assert.Equal(a.User, again.View.TurnPlayer);
        Assert.Equal(a.View.TurnPlayer, again.View.TurnPlayer);
        Assert.Equal(a.View.OpenTop, again.View.OpenTop);
        // The card laid off for him, the second of the two moves, must now lie on top of the open
        // pile.
        Assert.Equal(moves[1].Card, again.View.OpenTop);
        Assert.NotNull(repair);

        // He plays on from the repaired table to the end of the game.
        await TableSeatClient.RunUntilAsync(rig, [a, again], () => a.View.State == GameStates.GameResult && again.View.State == GameStates.GameResult);
        Assert.Empty(again.View.Received.OfType<NotificationMessage>());
    }

    [Fact]
    public async Task A_practice_table_fills_its_empty_seats_with_bots_and_is_offered_to_no_one_else()
    {
        await using var rig = await RoomRig.StartAsync(TableSeatClient.Tables(50));
        var props = TableSeatClient.Game(GameType.Practice, Variant.Points, 0, 2);
        await using var client = await rig.ClientAsync("101");
        var room = await client.OpenRoomAsync(2, props);
        var a = new TableSeatClient(client, room);
        await a.SendAsync(new DisplayNameRequest(OutboundTag.GAME_REQUEST, "Asha"));
        // Shows that the table is already waiting for players before the clock is moved past the
        // bot wait.
        await a.ExpectAsync<SignalMessage>(m => m.Tag == InboundTag.WAITING_FOR_PLAYER);

        rig.Time.Advance(TableSeatClient.Quick.BotWait);
        // Skips room info that lists fewer than two seats.
        var seats = await a.ExpectAsync<RoomInfoMessage>(m => m.RoomData.Count == 2);
        await using var late = await rig.ClientAsync("102");

        Assert.StartsWith("bot-", seats.RoomData.Single(s => s.PlayerId != "101").PlayerId);
        // With the bot seated the table is full, so a search by properties finds no table and a
        // join by room id is turned away.
        Assert.Equal(2, Code(await late.JoinByPropertiesAsync(props)));
        Assert.Equal(6, Code(await late.JoinAsync(room)));

        // Only the human client is driven; the bot's moves come from the server.
        await TableSeatClient.RunUntilAsync(rig, [a], () => a.View.State == GameStates.GameResult);
        Assert.Contains(a.View.Received.OfType<ResultMessage>(), r => r.Row.Player.StartsWith("bot-", StringComparison.Ordinal));
    }

    /// <summary>Two clients sit at a new table, subscribe and send "GAME_REQUEST", as the game's client does.</summary>
    private static async Task<(TableSeatClient A, TableSeatClient B)> SeatTwoAsync(RoomRig rig, (string, string)[] props)
    {
        // The ids are fixed so that tests can name the players: 101 opens the room and 102 joins
        // it.
        var ca = await rig.ClientAsync("101");
        var cb = await rig.ClientAsync("102");
        var room = await ca.OpenRoomAsync(2, props);
        var a = new TableSeatClient(ca, room);
        // A asks for the game before B enters, so B joins a table that already has a player. B's
        // arrival then fills both seats.
        await a.SendAsync(new DisplayNameRequest(OutboundTag.GAME_REQUEST, "Asha"));
        await cb.EnterAsync(room);
        var b = new TableSeatClient(cb, room);
        await b.SendAsync(new DisplayNameRequest(OutboundTag.GAME_REQUEST, "Ravi"));
        return (a, b);
    }
}
