/*
 * Checks how a ROOM_INFO seating fills the table: which opponent slot each player takes, what the
 * header, session and own hand receive, and what a new seating clears. Each test sends messages
 * through the shared DispatcherFixture and then reads the table's panels, seats and session back.
 * The slot follows from the distance between seat numbers, except at a two-seat table, where the
 * opponent goes to slot 2. The last tests cover the dealer badge, the seat lookups by id and
 * index, and the TABLE_INFO message that ends the wait for a table.
 */
using Tarvelo.Table;
using static Tarvelo.Tests.Table.DispatcherFixture;

namespace Tarvelo.Tests.Table;

public class SeatingTests
{
    private readonly DispatcherFixture _f = new();

    /// <summary>
    /// The seat numbers go above 2 on purpose: with two seats the distance rule of the larger table
    /// is not used. Seats 5 and 1 or 2 and 6 both put the opponent in slot 2, while each seat keeps
    /// the number it was sent.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(5, 1)]
    [InlineData(2, 6)]
    [InlineData(3, 3)]
    public void At_a_two_seat_table_the_opponent_always_sits_across(int mySeat, int theirSeat)
    {
        _f.Send(Msg.RoomInfo(2, Msg.SeatEntry(Me, mySeat, "Asha"), Msg.SeatEntry("2077", theirSeat, "Ravi", 4)));

        var seat = _f.Table.players[2];
        Assert.True(seat.Root.Shown);
        Assert.Equal("2077", seat.PlayerID);
        Assert.Equal("Ravi", seat.PlayerName.Text);
        Assert.Equal(theirSeat, seat.GetSeatNumber());
        Assert.Equal("avatar/4", seat.Pic.Picture?.Key);
        // Empty seats must be hidden and also carry the id "-1", so that no earlier player can
        // still be found under them.
        Assert.All(_f.Table.players.Where((_, i) => i != 2), p =>
        {
            Assert.False(p.Root.Shown);
            Assert.Equal("-1", p.PlayerID);
        });
        Assert.Equal(mySeat, _f.Table.mainPlayer.GetSeatNumber());
        Assert.Equal(Me, _f.Table.mainPlayer.PlayerID);
    }

    [Theory]
    // My seat 3: the seats after mine go round the table from slot 0.
    [InlineData(3, new[] { 4, 5, 6, 1, 2 }, new[] { 0, 1, 2, 3, 4 })]
    [InlineData(1, new[] { 2, 3, 4, 5, 6 }, new[] { 0, 1, 2, 3, 4 })]
    [InlineData(6, new[] { 1, 2, 3, 4, 5 }, new[] { 0, 1, 2, 3, 4 })]
    // Three players at a six-seat table: only their slots fill.
    [InlineData(3, new[] { 5, 1 }, new[] { 1, 3 })]
    public void At_a_six_seat_table_each_player_takes_the_slot_of_his_distance_from_my_seat(int mySeat, int[] theirSeats, int[] slots)
    {
        // The local entry comes first whatever its seat number, so the slots cannot come from the
        // order of the entries.
        var entries = new List<System.Text.Json.Nodes.JsonObject> { Msg.SeatEntry(Me, mySeat, "Asha") };
        entries.AddRange(theirSeats.Select(s => Msg.SeatEntry("P" + s, s, "Name" + s)));

        _f.Send(Msg.RoomInfo(6, [.. entries]));

        // The slot is (their seat - my seat - 1), wrapped round six. From seat 3, seat 5 gives
        // slot 1, and seat 1 gives -3, which wraps to 3.
        for (var k = 0; k < theirSeats.Length; k++)
        {
            var seat = _f.Table.players[slots[k]];
            Assert.True(seat.Root.Shown);
            Assert.Equal("P" + theirSeats[k], seat.PlayerID);
            Assert.Equal("Name" + theirSeats[k], seat.getName());
            Assert.Equal(theirSeats[k], seat.GetSeatNumber());
        }

        // The count catches a player who is also shown in a slot the loop did not visit. The
        // session keeps the table size of 6 even when three players sit.
        Assert.Equal(theirSeats.Length, _f.Table.players.Count(p => p.Root.Shown));
        Assert.Equal(6, _f.Session.NumberOfUser);
    }

    [Fact]
    public void A_new_seating_hides_and_empties_the_seats_of_the_last_one()
    {
        // From seat 3, P4 lands in slot 0 and P5 in slot 1. The toss card then leaves something
        // visible on P4's seat for the next seating to clear.
        _f.Send(Msg.RoomInfo(6, Msg.SeatEntry(Me, 3, "Asha"), Msg.SeatEntry("P4", 4, "A"), Msg.SeatEntry("P5", 5, "B")));
        _f.Send(Msg.GameState(2));
        _f.Send(Msg.CardMessage("TOSS_CARD", "P4", "KS", 90));
        Assert.True(_f.Table.players[0].CardIcon.Shown);

        // P5 stays but the table shrinks to two seats, so he must move from slot 1 to slot 2 and
        // leave nothing behind in his old slot.
        _f.Send(Msg.RoomInfo(2, Msg.SeatEntry(Me, 3, "Asha"), Msg.SeatEntry("P5", 5, "B")));

        Assert.Equal([false, false, true, false, false], _f.Table.players.Select(p => p.Root.Shown));
        Assert.Equal(["-1", "-1", "P5", "-1", "-1"], _f.Table.players.Select(p => p.PlayerID));
        Assert.False(_f.Table.players[0].CardIcon.Shown);
        Assert.Null(_f.Manager.getPlayerByName("P4"));
        // Lookup by id must follow the player to his new seat object, and P4, who is no longer
        // seated, must give null.
        Assert.Same(_f.Table.players[2], _f.Manager.getPlayerByName("P5"));
    }

    [Fact]
    public void The_seating_fills_the_header_and_the_session_and_closes_the_waiting_screens()
    {
        // These are opened first so that the checks below prove the seating closed them, not that
        // they were closed from the start.
        _f.Table.resultPanel.ShowDrop();
        _f.Table.resultPanel.ShowDeclare();
        _f.Table.Loading.Show();
        _f.Table.TournamentStatus.Show();

        _f.Send(Msg.RoomInfo(gameType: 3, verient: 3, verientType: 201, seats: 2, Msg.SeatEntry(Me, 1, "Asha", 7), Msg.SeatEntry("2077", 2, "Ravi")));

        Assert.Equal("Practice Game | Pool : 201 | ID : R1", _f.Table.header.Details.Text);
        Assert.Equal((3, 3, 201, 2), (_f.Session.Type, _f.Session.Verient, _f.Session.VerientValue, _f.Session.NumberOfUser));
        Assert.False(_f.Table.resultPanel.DropPanel.Shown);
        Assert.False(_f.Table.resultPanel.DeclarePanel.Shown);
        Assert.False(_f.Table.Loading.Root.Shown);
        Assert.False(_f.Table.TournamentStatus.Shown);
        Assert.Equal("avatar/7", _f.Table.mainPlayer.Pic.Picture?.Key);
    }

    /// <summary>
    /// The same seating is sent twice, first with the table root hidden and then shown, so the
    /// root's visibility is the one thing that decides whether the hand is dealt.
    /// </summary>
    [Fact]
    public void A_seating_that_carries_my_hand_deals_it_but_not_into_a_table_object_that_is_hidden()
    {
        var hand = Ids("AH 2H 3H 5S 6S 7S 9D 9C 9H 4C 7D KD QC", 1);
        _f.Send(Msg.GameState(4));
        _f.Table.Root.Hide();

        _f.Send(Msg.RoomInfo(2, Msg.SeatEntry(Me, 1, "Asha", cards: Msg.Cards(hand)), Msg.SeatEntry("2077", 2, "Ravi")));
        // A 13-card deal takes 2.3 seconds, so three seconds are enough for a wrongly started deal
        // to show up as cards in the hand.
        _f.Advance(3);
        Assert.Equal(0, _f.Hand.NumberOfCard());

        _f.Table.Root.Show();
        _f.Send(Msg.RoomInfo(2, Msg.SeatEntry(Me, 1, "Asha", cards: Msg.Cards(hand)), Msg.SeatEntry("2077", 2, "Ravi")));
        _f.Advance(3);

        Assert.Equal("AH 2H 3H 5S 6S 7S 9D 9C 9H 4C 7D KD QC", _f.Row());
        Assert.True(_f.Hand.isReady);
    }

    [Fact]
    public void The_dealer_badge_moves_to_the_named_seat_only()
    {
        var ravi = _f.SeatTwo();
        _f.Send(Msg.Of("DEALER", ("PLAYER", Me)));
        Assert.True(_f.Table.mainPlayer.Deal.Shown);

        // The badge must leave the local player, who is held apart from the players array; the
        // count below then makes sure that no second opponent seat shows one.
        _f.Send(Msg.Of("DEALER", ("PLAYER", "2077")));

        Assert.False(_f.Table.mainPlayer.Deal.Shown);
        Assert.True(ravi.Deal.Shown);
        Assert.Equal(1, _f.Table.players.Count(p => p.Deal.Shown));
    }

    [Fact]
    public void Seat_lookups_find_an_exact_id_and_an_index_from_0_to_4()
    {
        var ravi = _f.SeatTwo();

        Assert.Same(ravi, _f.Manager.getPlayerByName("2077"));
        // The id is compared as text: a leading zero makes another id although the number is
        // equal, and a trailing space is not trimmed.
        Assert.Null(_f.Manager.getPlayerByName("02077"));
        Assert.Null(_f.Manager.getPlayerByName("2077 "));
        Assert.Same(_f.Table.players[4], _f.Manager.getPlayerByIndex(4));
        // An index outside 0 to 4 gives null instead of throwing, on both sides of the range.
        Assert.Null(_f.Manager.getPlayerByIndex(5));
        Assert.Null(_f.Manager.getPlayerByIndex(-1));
    }

    /// <summary>
    /// The timer message opens the waiting panel, so its closing can be seen. The list holds
    /// another player before me, which shows that my id is found at a later place too; the table id
    /// then becomes the realtime cell.
    /// </summary>
    [Fact]
    public void Table_info_closes_the_waiting_panel_and_gives_me_the_table_as_cell_when_it_lists_me()
    {
        _f.Send(Msg.Of("TOURNAMENT_TIMER", ("VALUE", "00:45")));
        Assert.True(_f.Table.Loading.Root.Shown);
        Assert.Equal("00:45", _f.Table.Loading.CountDown.Text);

        _f.Send(Msg.Of("TABLE_INFO", ("PLAYER_DATA", new System.Text.Json.Nodes.JsonArray("77", Me)), ("TABLE_ID", "T9")));

        Assert.False(_f.Table.Loading.Root.Shown);
        Assert.Equal("T9", _f.Realtime.CELL);
    }
}
