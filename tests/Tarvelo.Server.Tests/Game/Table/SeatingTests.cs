/*
 * Follows a table from the first player sitting down to the first turn, and through players coming
 * and going at each stage. Rig builds a table whose chance comes from a seed with nothing
 * scripted, so the tests read from the views who won the toss and whose turn it is. Time moves
 * only through Advance and RunUntil, which lets a wait be checked just before and exactly at its
 * end. The last tests need no running table: they check the sum needed to sit down and the reading
 * of a table kind from room properties.
 */
using Tarvelo.Server.Game;
using Tarvelo.Wire;

namespace Tarvelo.Server.Tests.Game.Table;

/// <summary>Seats, the start of a game, and the order of the messages that open a deal.</summary>
public sealed class SeatingTests
{
    private static TableRig Rig(int type = GameType.Cash, int seats = 6, EngineSettings? settings = null) =>
        new(TableRig.Kind(type, Variant.Points, 0, seats, 1m), new ScriptedSource(3), settings);

    [Fact]
    public void One_player_waits_and_a_second_starts_the_game_after_the_start_wait()
    {
        var rig = Rig();
        rig.Join("A");
        Assert.Equal(GameStates.Waiting, rig.View("A").State);
        Assert.Equal(InboundTag.WAITING_FOR_PLAYER, rig.View("A").Received[^1].Tag);

        rig.Join("B");
        Assert.Equal(GameStates.Starting, rig.View("A").State);
        Assert.Equal(new RoomLineMessage(InboundTag.PLAYER_WAITING, "The game starts in 5 seconds."), rig.View("B").Received[^1]);

        // Stops just short of the five seconds and then completes them, so a start that came early
        // or late would be noticed.
        rig.Advance(4.9);
        Assert.DoesNotContain(rig.View("A").Received, m => m.Tag == InboundTag.START_DEAL);
        rig.Advance(0.1);
        Assert.Contains(rig.View("A").Received, m => m.Tag == InboundTag.START_DEAL);
    }

    [Fact]
    public void A_full_table_starts_at_once_and_a_player_more_is_turned_away()
    {
        var rig = Rig(seats: 2);
        rig.Join("A");
        rig.Join("B");
        // Moves no time forward but lets whatever is already due run, which shows that a full
        // table does not wait the five seconds.
        rig.Advance(0);
        Assert.Contains(rig.View("A").Received, m => m.Tag == InboundTag.START_DEAL);

        var step = rig.Do(new SeatJoined("C", "NC", 1));

        // Both messages go to C alone; the players already seated hear nothing of him.
        Assert.Equal(
            [Delivery.ToPlayer("C", new NotificationMessage("C", TableTexts.TableFull)), Delivery.ToPlayer("C", new PlayerMessage(InboundTag.LEAVE_TABLE, "C"))],
            step.Messages);
        Assert.Equal(["A", "B"], rig.Engine.SeatedUsers);
    }

    [Fact]
    public void A_deal_opens_with_the_countdown_the_toss_the_commitment_the_hands_the_cut_and_the_open_card()
    {
        var rig = Rig(seats: 2);
        rig.Join("A");
        rig.Join("B");
        rig.RunUntil(() => rig.View("A").TurnPlayer is not null);

        // The first three messages come from A's own joining and the next two from B's. There is
        // one TOSS_CARD and one PLAYER_DISCARD for each of the two players. DEAL_COMMIT has to
        // come before CARDS_INFO, because a commitment to the deck proves nothing once cards have
        // been seen.
        Assert.Equal(
            [
                "ROOM_INFO", "GAME_STATE", "WAITING_FOR_PLAYER", "ROOM_INFO", "GAME_STATE",
                "ROOM_INFO", "START_DEAL",
                "GAME_STATE", "TOSS_CARD", "TOSS_CARD", "TOSS_WINNER",
                "REMOVE_ALL_CARDS", "DEALER", "DEAL_COMMIT", "GAME_STATE", "CARDS_INFO", "JOKER_CARD", "OPEN_CARD", "PLAYER_DISCARD", "PLAYER_DISCARD",
                "GAME_STATE", "TURN", "TIME",
            ],
            rig.View("A").Received.Select(m => m.Tag));
        Assert.Equal(
            [GameStates.Waiting, GameStates.Starting, GameStates.Toss, GameStates.Dealing, GameStates.Play],
            rig.View("A").Received.OfType<GameStateMessage>().Select(m => m.Value.Value!.Value));
        // The toss winner plays first; the one before him deals.
        var winner = rig.View("A").Last<TossWinnerMessage>().DisplayName;
        // Display names in the rig are "N" and the user id, so the winner "NA" belongs to player
        // "A".
        Assert.Equal("N" + rig.View("A").TurnPlayer, winner);
        // The last PlayerMessage is the DEALER one. With two seats the player before the winner is
        // simply the other one, so it is enough that they differ.
        Assert.NotEqual(rig.View("A").TurnPlayer, rig.View("A").Last<PlayerMessage>().Player);
    }

    [Fact]
    public void A_player_who_sits_during_a_deal_watches_it_and_is_dealt_into_the_next()
    {
        var rig = Rig();
        rig.Join("A");
        rig.Join("B");
        rig.RunUntil(() => rig.View("A").State == GameStates.Play);

        var c = rig.Join("C");
        // A and B need someone to make their moves, or the deal C is watching would not be played
        // out.
        rig.Autos["A"] = new AutoClient(rig.View("A"));
        rig.Autos["B"] = new AutoClient(rig.View("B"));

        Assert.Equal(GameStates.Starting, c.State);
        Assert.Equal(new RoomLineMessage(InboundTag.PLAYER_WAITING, TableTexts.NextDeal), c.Received[^1]);
        Assert.DoesNotContain(c.Received, m => m is CardsInfoMessage);
        // C has no cards yet; his request must not keep the deal from ending or him from being
        // dealt into the next.
        rig.Send("C", OutboundTag.REQUEST_NEW_CARD);
        rig.RunUntil(() => c.Received.OfType<CardsInfoMessage>().Any());
        Assert.Equal(13, c.Hand.Count);
    }

    [Fact]
    public void A_player_gone_before_the_first_card_calls_the_game_off_and_no_money_moves()
    {
        var rig = new TableRig(TableRig.Kind(GameType.Cash, Variant.Pool, 101, 2, 10m), new ScriptedSource(4));
        rig.Join("A");
        rig.Join("B");
        // One second is enough for the full table to have begun its opening, but not for the first
        // card to be dealt.
        rig.Advance(1);

        rig.Send("B", OutboundTag.LEAVE_ROOM);

        Assert.Equal(GameStates.Waiting, rig.View("A").State);
        Assert.Empty(rig.Settlements);
        rig.Join("C");
        rig.RunUntil(() => rig.View("A").State == GameStates.Play);
        // Exactly one settlement after the second start shows that the entry is taken when a game
        // is really dealt, and that the game called off left nothing behind.
        Assert.Equal(SettlementKind.Entry, Assert.Single(rig.Settlements).Kind);
    }

    [Fact]
    public void A_practice_table_fills_its_empty_seats_with_bots_after_the_wait()
    {
        var rig = Rig(type: GameType.Practice);
        rig.Join("A");

        // The wait is ten seconds, checked on both sides of its end; at that moment five bots sit
        // down and the deal starts without a further wait.
        rig.Advance(9.9);
        Assert.Equal(["A"], rig.Engine.SeatedUsers);
        rig.Advance(0.1);

        var seated = rig.Engine.SeatedUsers;
        Assert.Equal(6, seated.Count);
        Assert.All(seated.Skip(1), u => Assert.StartsWith(TableEngine.BotIdPrefix, u, StringComparison.Ordinal));
        // The bots must also be told apart by name, from each other and from A.
        Assert.Equal(6, rig.View("A").Last<RoomInfoMessage>().RoomData.Select(s => s.DisplayName).Distinct().Count());
        Assert.Contains(rig.View("A").Received, m => m.Tag == InboundTag.START_DEAL);
    }

    [Fact]
    public void A_seat_freed_at_a_practice_table_has_a_bot_again_for_the_next_game()
    {
        var rig = Rig(type: GameType.Practice);
        var a = rig.Join("A");
        rig.Autos["A"] = new AutoClient(a) { Idle = true };
        rig.Join("B");
        rig.Advance(10);
        rig.RunUntil(() => a.State == GameStates.Play);

        rig.Send("B", OutboundTag.LEAVE_ROOM);
        // The seat stays empty while the game runs; a bot takes it only when the next game is
        // being prepared.
        Assert.Equal(5, rig.Engine.SeatedUsers.Count);
        rig.RunUntil(() => a.State == GameStates.GameResult);
        rig.RunUntil(() => a.State == GameStates.Starting);

        Assert.Equal(6, rig.Engine.SeatedUsers.Count);
        Assert.Equal(6, a.Last<RoomInfoMessage>().RoomData.Count);
    }

    [Fact]
    public void Bots_do_not_play_among_themselves_the_last_person_gone_takes_them_with_him()
    {
        var rig = Rig(type: GameType.Practice, seats: 2);
        rig.Join("A");
        rig.Advance(10);
        rig.RunUntil(() => rig.View("A").State == GameStates.Play);

        rig.Send("A", OutboundTag.LEAVE_ROOM);

        Assert.Empty(rig.Engine.SeatedUsers);
        // The bot's seat is released along with A's, and no timer remains that could wake the
        // empty table.
        Assert.Equal(2, rig.Released.Count);
        Assert.Empty(rig.Timers);
    }

    /// <summary>
    /// At a cash points table the sum is 80 times the price, 5 × 80 = 400. At pool and deal tables
    /// it is the price itself, and a practice table asks for nothing.
    /// </summary>
    [Theory]
    [InlineData(GameType.Cash, Variant.Points, 5, 400)]
    [InlineData(GameType.Cash, Variant.Pool, 50, 50)]
    [InlineData(GameType.Cash, Variant.Deal, 25, 25)]
    [InlineData(GameType.Practice, Variant.Points, 5, 0)]
    public void The_engine_states_what_a_player_must_hold_to_sit(int type, int variant, decimal price, decimal required)
    {
        // Gives each variant a value that belongs to it, a pool limit of 101 or 2 deals, although
        // the expected sum depends on the price.
        var value = variant switch { Variant.Pool => 101, Variant.Deal => 2, _ => 0 };

        var engine = new TableEngine("T", new TableKind(type, variant, value, 2, price), EngineSettings.Default, new ScriptedSource(1), new ScriptedSource(1));

        Assert.Equal(required, engine.SeatRequirement);
    }

    /// <summary>
    /// The keys are spelt as the room sends them and must stay so. The first row's GameMode has no
    /// place in the result. The rows expecting null have a limit of 100 for variant 3, a table of
    /// four, a value of 1 for variant 2, missing keys, or only a tournament id; the answer is then
    /// null and not an exception.
    /// </summary>
    public static TheoryData<Dictionary<string, string>, TableKind?> Properties => new()
    {
        { new() { ["GameType"] = "3", ["Verient"] = "1", ["VerientType"] = "0", ["Table"] = "2", ["GameMode"] = "1", ["Price"] = "0" }, new TableKind(3, 1, 0, 2, 0m) },
        { new() { ["GameType"] = "1", ["Verient"] = "3", ["VerientType"] = "201", ["Table"] = "6", ["Price"] = "0.5" }, new TableKind(1, 3, 201, 6, 0.5m) },
        { new() { ["GameType"] = "1", ["Verient"] = "2", ["VerientType"] = "6", ["Table"] = "6", ["Price"] = "5" }, new TableKind(1, 2, 6, 6, 5m) },
        { new() { ["GameType"] = "1", ["Verient"] = "3", ["VerientType"] = "100", ["Table"] = "6", ["Price"] = "5" }, null },
        { new() { ["GameType"] = "1", ["Verient"] = "1", ["VerientType"] = "0", ["Table"] = "4", ["Price"] = "5" }, null },
        { new() { ["GameType"] = "1", ["Verient"] = "2", ["VerientType"] = "1", ["Table"] = "2", ["Price"] = "5" }, null },
        { new() { ["GameType"] = "1", ["Verient"] = "1", ["Table"] = "2" }, null },
        { new() { ["TOURAMENT_ID"] = "T77" }, null },
    };

    [Theory]
    [MemberData(nameof(Properties))]
    public void The_table_kind_comes_from_the_room_properties(Dictionary<string, string> properties, TableKind? kind) =>
        Assert.Equal(kind, TableKind.FromProperties(properties));
}
