/*
 * Sends the table one server message at a time and checks which steps it took on the seats, the
 * hand, the panels and the room state. Most tests seat two players, the local one (Me, held in
 * mainPlayer) and "2077", and compare a message meant for one with the same message meant for the
 * other. Two tables of cases cover the awkward input: values that do not convert and players who
 * sit nowhere. FaultCount tells a message that merely stopped or was ignored, which leaves it at
 * 0, from a step that threw.
 */
using System.Text.Json.Nodes;
using Tarvelo.Cards;
using Tarvelo.Table;
using Tarvelo.Wire;
using static Tarvelo.Tests.Table.DispatcherFixture;

namespace Tarvelo.Tests.Table;

public class MessageStepTests
{
    private const string Thirteen = "AH 2H 3H 5S 6S 7S 9D 9C 9H 4C 7D KD QC";

    private readonly DispatcherFixture _f = new();

    /// <summary>
    /// The players array holds the opponents only, so the local seat is appended to let a check
    /// cover the whole table.
    /// </summary>
    private IEnumerable<Seat> AllSeats => _f.Table.players.Cast<Seat>().Append(_f.Table.mainPlayer);

    [Fact]
    public void A_discard_resets_every_seats_score_to_0_until_the_next_total()
    {
        var ravi = _f.SeatTwo();
        _f.Send(Msg.Of("TOTAL_POINT", ("PLAYER", "2077"), ("SCORE", "40"), ("STATE_STRING", "Drop")));
        _f.Send(Msg.Of("TOTAL_POINT", ("PLAYER", Me), ("SCORE", "12"), ("STATE_STRING", "")));
        Assert.Equal(("40", "Drop", true), (ravi.Score.Text, ravi.Status.Text, ravi.StatusBase.Shown));
        Assert.Equal("12", _f.Table.mainPlayer.Score.Text);
        // A running timer is set up so that the discard has something to clear.
        ravi.setTimerValue(5, 30, true);

        // One opponent's discard touches everyone: it zeroes my 12 as well as Ravi's 40, and takes
        // down his status and timer number.
        _f.Send(Msg.CardMessage("DROP_CARD", "2077", "QD", 50));

        Assert.All(AllSeats, s => Assert.Equal("0", s.Score.Text));
        Assert.False(ravi.StatusBase.Shown);
        Assert.Equal("", ravi.TimerNumber.Text);

        // An empty STATE_STRING writes the score but leaves the status plate hidden.
        _f.Send(Msg.Of("TOTAL_POINT", ("PLAYER", "2077"), ("SCORE", "55"), ("STATE_STRING", "")));
        Assert.Equal("55", ravi.Score.Text);
        Assert.False(ravi.StatusBase.Shown);
    }

    /// <summary>
    /// One case of a message that breaks off midway. Arrange puts marks on the table that a
    /// complete message would change; Check then proves that the steps before the bad value took
    /// effect and those after it did not.
    /// </summary>
    private sealed record Halt(string Name, Action<DispatcherFixture> Arrange, string Message, Action<DispatcherFixture> Check);

    /// <summary>
    /// The cases pin the order of steps inside each message. Nothing is rolled back when a value
    /// fails to convert, so moving a conversion ahead of or behind another step changes what the
    /// player is left with, and breaks a case here. The delegates take the fixture as an argument,
    /// so the static array carries no state from one case to the next.
    /// </summary>
    private static readonly Halt[] Halts =
    [
        new Halt(
            "TIME for me with a bad VALUE: the turn is recorded and mine, my timer untouched",
            f => f.Table.mainPlayer.setTimerValue(7, 30, true),
            Msg.Of("TIME", ("PLAYER", Me), ("TURN_ID", "t9"), ("VALUE", "soon"), ("LIMIT", "30"), ("TIMER_TYPE", "true")),
            f =>
            {
                // The turn is stored before VALUE is read: "soon" is no number, so the timer still
                // shows the 7 from the arrangement.
                Assert.Equal("t9", f.RoomState.CurrentTurn.TurnID);
                Assert.True(f.RoomState.isMyTurn);
                Assert.Equal("7", f.Table.mainPlayer.TimerNumber.Text);
            }),
        new Halt(
            "TIME for another with a bad TIMER_TYPE: no longer my turn, the seat's timer untouched",
            f => f.RoomState.isMyTurn = true,
            Msg.Of("TIME", ("PLAYER", "2077"), ("TURN_ID", "t9"), ("VALUE", "20"), ("LIMIT", "30"), ("TIMER_TYPE", "1")),
            f =>
            {
                // "1" does not convert to a boolean, and by then the turn has already passed to
                // the other player.
                Assert.False(f.RoomState.isMyTurn);
                Assert.Equal("", f.Table.players[2].TimerNumber.Text);
            }),
        new Halt(
            "ROOM_INFO with a bad seat number: my seat set, the seats emptied and the good ones placed, header and panels not done",
            f =>
            {
                // Both panels are opened as marks: they stay up only if the message stops before
                // its closing steps.
                f.Table.TournamentStatus.Show();
                f.Table.resultPanel.ShowDrop();
            },
            Msg.RoomInfo(6, Msg.SeatEntry(Me, 3, "Asha", 5), Msg.SeatEntry("P4", 4, "A"), BadSeat("P5", "five"), Msg.SeatEntry("P6", 6, "C")),
            f =>
            {
                Assert.Equal(3, f.Table.mainPlayer.GetSeatNumber());
                Assert.Equal("avatar/5", f.Table.mainPlayer.Pic.Picture?.Key);
                // Ravi is gone because the seats are emptied first. With me on seat 3 of 6, seat 4
                // lands in players[0]; "five" then ends the message, so P6 is not placed although
                // its own entry is good.
                Assert.Equal(["P4", "-1", "-1", "-1", "-1"], f.Table.players.Select(p => p.PlayerID));
                Assert.Equal(2, f.Session.NumberOfUser);
                Assert.True(f.Table.resultPanel.DropPanel.Shown);
                Assert.True(f.Table.TournamentStatus.Shown);
            }),
        new Halt(
            "ROOM_INFO with a bad game type: seats placed, the tournament panel left up",
            f => f.Table.TournamentStatus.Show(),
            Msg.Of("ROOM_INFO", ("ROOM_DATA", new JsonArray(Msg.SeatEntry(Me, 1, "Asha"), Msg.SeatEntry("P2", 2, "B"))), ("GameType", "cash")),
            f =>
            {
                // The seats are filled before GameType is read, so "cash" costs only the steps
                // that follow.
                Assert.Equal("P2", f.Table.players[2].PlayerID);
                Assert.True(f.Table.TournamentStatus.Shown);
            }),
        new Halt(
            "GAME_FINISH for me with a bad TIME: no declare bar and the seats keep their scores",
            f => f.Table.players[2].setScore(30),
            Msg.Of("GAME_FINISH", ("PLAYER", Me), ("VALUE", "Declare now"), ("TIME", "ten")),
            f =>
            {
                // TIME is converted before the bar opens, so "ten" prevents both the bar and the
                // steps on the scores.
                Assert.False(f.Table.messagePanel.declareBar.Root.Shown);
                Assert.Equal("30", f.Table.players[2].Score.Text);
            }),
        new Halt(
            "GAME_STATE with a fraction: the state stays",
            f => f.Send(Msg.GameState(4)),
            Msg.Of("GAME_STATE", ("VALUE", "4.5")),
            f => Assert.Equal(4, f.RoomState.gameState)),
        new Halt(
            "RESULT with a bad SCORE: no row, the declare bar stays and the seats keep their scores",
            f =>
            {
                // A complete RESULT closes the bar and zeroes the scores, so both are set
                // beforehand to show that neither happened.
                f.Table.messagePanel.ShowDeclareBar("Declare", 10);
                f.Table.mainPlayer.setScore(9);
            },
            Msg.Of("RESULT", ("PLAYER", Me), ("DISPLAY_NAME", "Asha"), ("WINNER", "true"), ("POINT", "0"), ("SCORE", "lots")),
            f =>
            {
                Assert.Empty(f.Table.resultPanel.ScoreResult.Rows);
                Assert.True(f.Table.messagePanel.declareBar.Root.Shown);
                Assert.Equal("9", f.Table.mainPlayer.Score.Text);
            }),
        new Halt(
            "SPLIT_RESULT with a bad FINAL: the panel is filled and shown, its answer buttons stay",
            _ => { },
            Msg.Of("SPLIT_RESULT", ("DATA", new JsonArray(SplitRow(Me, ""))), ("FINAL", "maybe")),
            f =>
            {
                // FINAL is read last. A true value would hide the answer buttons; "maybe" ends the
                // message with the rows in place and the buttons still up.
                Assert.True(f.Table.splitResult.Root.Shown);
                Assert.True(f.Table.splitResult.Controls.Shown);
            }),
    ];

    /// <summary>
    /// Only the names go to xUnit, since the delegates of a case cannot be serialised; the test
    /// looks the case up again by name.
    /// </summary>
    public static TheoryData<string> HaltNames => new(Halts.Select(h => h.Name));

    /// <summary>
    /// Runs one case on its own fixture. The names must be unique, because Single throws on a
    /// duplicate.
    /// </summary>
    [Theory]
    [MemberData(nameof(HaltNames))]
    public void A_value_that_does_not_convert_stops_the_message_where_it_stands(string name)
    {
        var halt = Halts.Single(h => h.Name == name);
        var f = new DispatcherFixture();
        // Comes before Arrange, because the arrangements and checks use the local seat and
        // players[2], where Ravi sits.
        f.SeatTwo();
        halt.Arrange(f);

        f.Send(halt.Message);

        halt.Check(f);
        // A value that does not convert ends the message quietly; it does not count as a fault,
        // unlike an exception thrown by a step.
        Assert.Equal(0, f.Manager.FaultCount);
    }

    /// <summary>
    /// Each entry is a label for the test runner and a message. "9999" sits nowhere. The last entry
    /// uses "-1", the id an empty seat carries, which must not be taken for a seated player. Its
    /// label is no tag, which is why the test reads the tag from the message itself.
    /// </summary>
    public static TheoryData<string, string> UnknownPlayerMessages => new()
    {
        { "TOSS_CARD", Msg.CardMessage("TOSS_CARD", "9999", "KS", 90) },
        { "YOUR_NEW_CARD", Msg.CardMessage("YOUR_NEW_CARD", "9999", "KS", 90) },
        { "YOUR_DEAL_CARD", Msg.CardMessage("YOUR_DEAL_CARD", "9999", "KS", 90) },
        { "DROP_CARD", Msg.CardMessage("DROP_CARD", "9999", "KS", 90) },
        { "FINISH_CARD", Msg.CardMessage("FINISH_CARD", "9999", "KS", 90) },
        { "TURN", Msg.Turn("9999", "t5") },
        { "TIME", Msg.Time("9999", "t5", 12) },
        { "TOTAL_POINT", Msg.Of("TOTAL_POINT", ("PLAYER", "9999"), ("SCORE", "70"), ("STATE_STRING", "Won")) },
        { "DEALER", Msg.Of("DEALER", ("PLAYER", "9999")) },
        { "PLAYER_DISCARD", Msg.Of("PLAYER_DISCARD", ("PLAYER_ID", "9999"), ("CARDS", new JsonArray(new JsonArray(5, 1)))) },
        { "PLAYER_DISCARD for an empty seat", Msg.Of("PLAYER_DISCARD", ("PLAYER_ID", "-1"), ("CARDS", new JsonArray(new JsonArray(5, 1)))) },
    };

    /// <summary>
    /// Each message has steps for the named seat and may have steps for me or the whole table. The
    /// first group of assertions holds for all cases; the switch then checks the steps that must
    /// run even though the player is not found.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnknownPlayerMessages))]
    public void A_player_on_no_seat_skips_the_seat_steps_while_my_and_the_tables_steps_still_run(string what, string message)
    {
        // The label serves only to name the case in the test output.
        _ = what;
        var ravi = _f.SeatTwo();
        _f.Deal(Thirteen);
        // From here to the scores, each line sets a mark that some case must clear or keep: the
        // dealer sign, the picked card, my turn, the notification and the two scores.
        _f.Send(Msg.Of("DEALER", ("PLAYER", "2077")));
        _f.RoomState.PickCard = Tarvelo.Tests.Cards.HandFixture.Record("8S", 14);
        _f.RoomState.isMyTurn = true;
        _f.Table.messagePanel.ShowNotification("Your turn");
        ravi.setScore(33);
        _f.Table.mainPlayer.setScore(21);
        // Seating and dealing may have played sounds, and the lists below are compared whole.
        _f.Audio.Played.Clear();
        var tag = System.Text.Json.JsonDocument.Parse(message).RootElement.GetProperty("TAG").GetString();

        _f.Send(message);

        // Seat steps skipped: no flight, no seat touched but by a whole-table step.
        Assert.DoesNotContain(_f.Table.cardStack.CardArray, c => c.Shown);
        Assert.All(_f.Table.players, p => Assert.Equal("", p.TimerNumber.Text));
        Assert.All(_f.Table.players, p => Assert.False(p.CardIcon.Shown));
        Assert.All(_f.Table.players, p => Assert.Empty(p.DisCards()));
        // 70 is the score in the TOTAL_POINT case; it must not end up on the only opponent seated.
        Assert.NotEqual("70", ravi.Score.Text);
        // Still the 13 dealt cards: a new or dealt card for someone else never enters my hand.
        Assert.Equal(13, _f.Hand.NumberOfCard());
        Assert.Equal(0, _f.Manager.FaultCount);

        // The steps for me and for the whole table ran.
        switch (tag)
        {
            // The notification goes and the sound plays although the card has nowhere to fly.
            case "TOSS_CARD":
                Assert.False(_f.Table.messagePanel.RoomNotification.Shown);
                Assert.Equal(["CardPick"], _f.Audio.Played);
                break;
            case "YOUR_NEW_CARD" or "YOUR_DEAL_CARD":
                Assert.Equal(["CardPick"], _f.Audio.Played);
                break;
            // The discard ends the pick and zeroes the scores, 33 and 21 alike, whoever made it.
            case "DROP_CARD":
                Assert.Null(_f.RoomState.PickCard);
                Assert.All(AllSeats, s => Assert.Equal("0", s.Score.Text));
                break;
            case "FINISH_CARD":
                Assert.Null(_f.RoomState.PickCard);
                // The finishing card is shown on the deck, not at a seat. Its picture depends on
                // the card's index and not on its id, so id 0 finds the same one that the message
                // sent with id 90.
                Assert.Equal(_f.Store.getCard(Tarvelo.Tests.Cards.HandFixture.Record("KS", 0).index), _f.Table.Deck.ShowImage.Picture);
                break;
            case "TURN" or "TIME":
                // A turn or time for anyone but me takes my turn away, even if that player is on
                // no seat.
                Assert.False(_f.RoomState.isMyTurn);
                break;
            case "DEALER":
                // The old sign is taken from Ravi before the new dealer is looked up, so nobody
                // carries it afterwards.
                Assert.DoesNotContain(AllSeats, s => s.Deal.Shown);
                break;
            // TOTAL_POINT and both PLAYER_DISCARD cases have no step beyond the seat's, so the old
            // score stands.
            default:
                Assert.Equal("33", ravi.Score.Text);
                break;
        }
    }

    [Fact]
    public void A_notice_to_the_whole_table_shows_the_message_box_and_then_leaves_the_board()
    {
        _f.SeatTwo();
        string? boxAtExit = null;
        // Records the box at the moment of leaving. Checking it after the message would not prove
        // that it was already open when the exit ran.
        _f.Exit.OnExit = () => boxAtExit = _f.Pop.Panel.Shown ? _f.Pop.title.Text + ": " + _f.Pop.description.Text : null;

        // "-1" as the player addresses the whole table.
        _f.Send(Msg.Of("NOTIFICATION", ("PLAYER", "-1"), ("MESSAGE", "Server restarts now")));

        Assert.Equal(1, _f.Exit.Calls);
        Assert.Equal("Notification: Server restarts now", boxAtExit);
        Assert.Equal("", _f.Table.messagePanel.RoomMessage.Text);
    }

    /// <summary>
    /// A notice with a player's id stays on the board: it neither opens the box nor leaves, and it
    /// is written only if the id is mine.
    /// </summary>
    [Theory]
    [InlineData(Me, true)]
    [InlineData("2077", false)]
    public void A_notice_to_a_player_goes_on_the_room_line_of_that_player_only(string player, bool shown)
    {
        _f.SeatTwo();

        _f.Send(Msg.Of("NOTIFICATION", ("PLAYER", player), ("MESSAGE", "Low balance")));

        Assert.Equal(shown ? "Low balance" : "", _f.Table.messagePanel.RoomMessage.Text);
        Assert.Equal(0, _f.Exit.Calls);
        Assert.False(_f.Pop.Panel.Shown);
    }

    [Fact]
    public void Without_a_way_out_of_the_board_a_notice_to_the_whole_table_still_shows_the_box()
    {
        var f = new DispatcherFixture();
        // Exit may be null; the message then ends after the box, without a fault.
        f.Manager.Exit = null;

        f.Send(Msg.Of("NOTIFICATION", ("PLAYER", "-1"), ("MESSAGE", "Bye")));

        Assert.True(f.Pop.Panel.Shown);
        Assert.Equal(0, f.Manager.FaultCount);
    }

    /// <summary>
    /// The cases go from a well-formed message with a tag the table does not act on, through JSON
    /// without a tag or that is no object, to text that is not JSON, empty text and null. Each must
    /// leave the hand row as it was, send nothing and raise no fault.
    /// </summary>
    [Theory]
    [InlineData("{\"TAG\":\"SOMETHING_NEW\",\"PLAYER\":\"1042\"}")]
    [InlineData("{\"TAG\":\"SORT_BTN\"}")]
    [InlineData("{\"TAG\":\"GROUP_INFO\",\"PLAYER\":\"1042\",\"GROUP_NUMBER\":\"0\",\"VALUE\":\"3\"}")]
    // The fair-shuffle proofs are for whoever checks them; the table takes no step for them.
    [InlineData("{\"TAG\":\"DEAL_COMMIT\",\"DEAL\":\"1\",\"HASH\":\"00ff\"}")]
    [InlineData("{\"TAG\":\"DEAL_REVEAL\",\"DEAL\":\"1\",\"ORDER\":\"5,1,53\",\"SALT\":\"00ff\"}")]
    [InlineData("{\"PLAYER\":\"1042\"}")]
    [InlineData("[1,2,3]")]
    [InlineData("not json")]
    [InlineData("")]
    [InlineData(null)]
    public void Unknown_tags_and_texts_that_are_no_table_message_change_nothing(string? text)
    {
        _f.SeatTwo();
        _f.Deal(Thirteen);
        var row = _f.Row();
        // Discards what the deal itself sent, so that the empty check below speaks for the tested
        // text alone.
        _f.TakeSent();

        _f.Manager.chatRecived(Room, text);
        // A fixed step follows, so that an effect put off until the next step would show as well.
        _f.FixedStep();

        Assert.Equal(row, _f.Row());
        Assert.Empty(_f.TakeSent());
        Assert.Equal(0, _f.Manager.FaultCount);
    }

    [Fact]
    public void A_step_that_fails_is_logged_and_the_table_takes_the_next_message()
    {
        _f.SeatTwo();
        // Throws from inside the NOTIFICATION step, as a failing exit would.
        _f.Exit.OnExit = () => throw new InvalidOperationException("link gone");

        _f.Send(Msg.Of("NOTIFICATION", ("PLAYER", "-1"), ("MESSAGE", "Bye")));
        _f.Send(Msg.Of("WAITING_FOR_PLAYER"));

        // The exception stops at the manager, which counts it, keeps it and logs it with the tag.
        // The loop's own count stays 0, and the waiting message sent next is handled as usual.
        Assert.Equal(1, _f.Manager.FaultCount);
        Assert.IsType<InvalidOperationException>(_f.Manager.LastFault);
        Assert.Contains(_f.Log.Errors, l => l.Contains("NOTIFICATION", StringComparison.Ordinal));
        Assert.Equal("Please wait for other players", _f.Table.messagePanel.RoomMessage.Text);
        Assert.Equal(0, _f.Loop.FaultCount);
    }

    [Fact]
    public void The_room_line_follows_the_waiting_deal_and_toss_messages()
    {
        _f.SeatTwo();

        _f.Send(Msg.Of("WAITING_FOR_PLAYER"));
        Assert.Equal("Please wait for other players", _f.Table.messagePanel.RoomMessage.Text);
        // PLAYER_WAITING and START_DEAL bring their own text, while the table words the waiting
        // and toss lines itself, the latter from the winner's name.
        _f.Send(Msg.Of("PLAYER_WAITING", ("ROOM_MESSAGE", "1 more player")));
        Assert.Equal("1 more player", _f.Table.messagePanel.RoomMessage.Text);
        _f.Send(Msg.Of("START_DEAL", ("ROOM_MESSAGE", "Deal starts")));
        Assert.Equal("Deal starts", _f.Table.messagePanel.RoomMessage.Text);
        Assert.True(_f.Table.coundownNumber.Root.Shown);
        _f.Send(Msg.Of("TOSS_WINNER", ("DISPLAY_NAME", "Ravi")));
        Assert.Equal("Ravi won the toss.", _f.Table.messagePanel.RoomMessage.Text);

        // The countdown opened by START_DEAL closes by itself; no message does it.
        _f.Advance(3.1);
        Assert.False(_f.Table.coundownNumber.Root.Shown);
    }

    [Fact]
    public void The_toss_goes_to_my_hand_and_to_the_seats_and_is_cleared_again()
    {
        var ravi = _f.SeatTwo();
        _f.Send(Msg.GameState(2));

        _f.Send(Msg.CardMessage("TOSS_CARD", Me, "KS", 90));
        _f.Send(Msg.CardMessage("TOSS_CARD", "2077", "4D", 91));
        // Lets the tossed cards arrive before the hand and the seat are read.
        _f.Advance(0.6);

        Assert.Equal("KS", _f.Row());
        Assert.True(ravi.CardIcon.Shown);
        Assert.Equal(_f.Store.getCard(Tarvelo.Tests.Cards.HandFixture.Record("4D", 0).index), ravi.Card[0].Picture);

        // Clears both places at once. The seat's picture also goes back to the folded card, so the
        // old 4D is not left behind the hidden icon.
        _f.Send(Msg.Of("REMOVE_ALL_CARDS"));

        Assert.Equal("", _f.Row());
        Assert.False(ravi.CardIcon.Shown);
        Assert.Equal(_f.Store.Fold, ravi.Card[0].Picture);
    }

    [Fact]
    public void The_joker_and_open_card_go_on_the_deck_and_the_joker_is_remembered()
    {
        // Deck cards belong to no player, hence the empty id.
        _f.Send(Msg.CardMessage("JOKER_CARD", "", "5C", 70));
        _f.Send(Msg.CardMessage("OPEN_CARD", "", "9S*", 71));

        Assert.Equal(70, _f.RoomState.JokerCard?.ID);
        Assert.Equal(_f.Store.getCard(Tarvelo.Tests.Cards.HandFixture.Record("5C", 0).index), _f.Table.Deck.JokerImage.Picture);
        // The expected picture is that of the plain 9S: the star in the word does not change the
        // card's index.
        Assert.Equal(_f.Store.getCard(Tarvelo.Tests.Cards.HandFixture.Record("9S", 0).index), _f.Table.Deck.OpenDeckImage.Picture);
        Assert.True(_f.Table.Deck.JokerOD.Shown);
    }

    [Fact]
    public void A_discard_list_is_kept_by_its_seat_up_to_the_first_entry_that_does_not_convert()
    {
        var ravi = _f.SeatTwo();

        // The third entry has "x" for a number, so reading stops there: 12 and 30 are kept and 7
        // is lost, although it would convert.
        _f.Send(Msg.Of("PLAYER_DISCARD", ("PLAYER_ID", "2077"), ("CARDS", JsonNode.Parse("[[12,1],[30,0],[\"x\",1],[7,1]]"))));
        _f.Send(Msg.Of("PLAYER_DISCARD", ("PLAYER_ID", Me), ("CARDS", JsonNode.Parse("[[3,1]]"))));

        Assert.Equal([new DiscardEntry(12, 1), new DiscardEntry(30, 0)], ravi.DisCards());
        Assert.Equal([new DiscardEntry(3, 1)], _f.Table.mainPlayer.DisCards());

        // A CARDS value that is no array leaves the earlier list of two in place instead of
        // emptying it.
        _f.Send(Msg.Of("PLAYER_DISCARD", ("PLAYER_ID", "2077"), ("CARDS", "none")));
        Assert.Equal(2, ravi.DisCards().Count);
    }

    /// <summary>
    /// Walks through two shows in order, since each step relies on the bar as the one before left
    /// it. A message about 2077 neither opens nor closes my bar.
    /// </summary>
    [Fact]
    public void The_declare_bar_opens_for_my_show_and_closes_on_the_servers_answer()
    {
        _f.SeatTwo();
        _f.Deal(Thirteen);
        var bar = _f.Table.messagePanel.declareBar;

        _f.Send(Msg.Of("REQUEST_SHOW_CARD", ("PLAYER", "2077"), ("VALUE", "Declare"), ("TIME", "30")));
        Assert.False(bar.Root.Shown);
        _f.Send(Msg.Of("REQUEST_SHOW_CARD", ("PLAYER", Me), ("VALUE", "Arrange and declare"), ("TIME", "30")));
        // TIME becomes the bar's count and VALUE its text.
        Assert.Equal(("Arrange and declare", 30, true), (bar.Message.Text, bar.count, bar.Root.Shown));

        _f.Send(Msg.Of("FINAL_CARD_DONE", ("PLAYER", "2077")));
        Assert.True(bar.Root.Shown);
        _f.Send(Msg.Of("FINAL_CARD", ("PLAYER", Me)));
        Assert.False(bar.Root.Shown);

        _f.Send(Msg.Of("GAME_FINISH", ("PLAYER", Me), ("VALUE", "Declare too"), ("TIME", "20")));
        Assert.True(bar.Root.Shown);
        // The accepted show does four things: it closes the bar, shows the notice, plays the sound
        // and marks the hand ready. The rejected one below takes the ready mark away again.
        _f.Send(Msg.Of("VALID_DACLARATION", ("PLAYER", Me), ("VALUE", "Valid show")));
        Assert.False(bar.Root.Shown);
        Assert.Equal(("Valid show", true), (_f.Table.messagePanel.Notification.Text, _f.Table.messagePanel.RoomNotification.Shown));
        Assert.Contains("Show", _f.Audio.Played);
        Assert.True(_f.Hand.isReady);

        _f.Send(Msg.Of("INVALID_DACLARATION", ("PLAYER", Me), ("VALUE", "Wrong show")));
        Assert.Equal("Wrong show", _f.Table.messagePanel.Notification.Text);
        Assert.False(_f.Hand.isReady);
    }

    [Fact]
    public void Results_fill_the_score_board_once_per_player_and_the_winner_popup_is_mine_only()
    {
        var ravi = _f.SeatTwo();
        _f.Deal(Thirteen);
        _f.Table.messagePanel.ShowDeclareBar("Declare", 10);
        ravi.setScore(40);

        _f.Send(Msg.Result("2077", "Ravi", false, "40", "40", "Lost", Ids("KD QD", 60)));
        // A second result for the same player is ignored: the row keeps the first score, 40.00,
        // and not 99.
        _f.Send(Msg.Result("2077", "Ravi", false, "99", "99", "Lost", Ids("KD QD", 60)));
        _f.Send(Msg.Of("RESULT_MESSAGE", ("ROOM_MESSAGE", "Next deal in 10")));

        var board = _f.Table.resultPanel.ScoreResult;
        Assert.True(board.Root.Shown);
        Assert.Equal(["2077"], board.Rows.Select(r => r.PlayerID));
        Assert.Equal("40.00", board.Rows[0].Score.Text);
        Assert.Equal("Next deal in 10", board.Timer.Text);
        // Ravi's result is enough to close my declare bar and to zero his score at the seat.
        Assert.False(_f.Table.messagePanel.declareBar.Root.Shown);
        Assert.Equal("0", ravi.Score.Text);

        _f.Send(Msg.Of("WINNER", ("PLAYER", "2077"), ("TITLE", "Ravi won"), ("VALUE", "")));
        Assert.False(_f.Table.resultPopUp.Root.Shown);
        Assert.False(_f.Hand.isReady);
        _f.Send(Msg.Of("WINNER", ("PLAYER", Me), ("TITLE", "You won"), ("VALUE", "+40 coins")));
        Assert.Equal(("You won", "+40 coins", true), (_f.Table.resultPopUp.Title.Text, _f.Table.resultPopUp.Description.Text, _f.Table.resultPopUp.Root.Shown));
    }

    /// <summary>
    /// A row is made only for a seated player, so the number of rows is bounded by the seats and
    /// not by the messages received. An empty id gets no row either.
    /// </summary>
    [Fact]
    public void The_score_board_holds_rows_for_the_seated_players_alone_however_many_results_arrive()
    {
        _f.SeatTwo();
        for (var i = 0; i < 10_000; i++)
        {
            _f.Send(Msg.Result("x" + i, "Stranger", false, "1", "1", "", []));
        }

        _f.Send(Msg.Result("", "Nobody", false, "1", "1", "", []));
        _f.Send(Msg.Result("2077", "Ravi", false, "40", "40", "Lost", []));
        _f.Send(Msg.Result(Me, "Asha", true, "0", "0", "", []));

        Assert.Equal(["2077", Me], _f.Table.resultPanel.ScoreResult.Rows.Select(r => r.PlayerID));
    }

    [Fact]
    public void A_seat_list_longer_than_the_table_seats_no_more_than_the_table_holds()
    {
        var entries = Enumerable.Range(0, 2000).Select(i => Msg.SeatEntry(i == 0 ? Me : "p" + i, i + 1, "P" + i)).ToArray();
        _f.Send(Msg.RoomInfo(6, entries));
        for (var i = 1; i < 2000; i++)
        {
            _f.Send(Msg.Result("p" + i, "P" + i, false, "1", "1", "", []));
        }

        Assert.Equal(["p1", "p2", "p3", "p4", "p5"], _f.Table.resultPanel.ScoreResult.Rows.Select(r => r.PlayerID));
        // Six with me; the rows above are five because the loop sends no result for me.
        Assert.Equal(6, _f.Table.roomManager.SeatedPlayers.Count);
    }

    [Fact]
    public void Split_and_rejoin_messages_drive_their_panels()
    {
        _f.SeatTwo();
        // A result comes first to open the score board, which carries the split and rejoin
        // buttons.
        _f.Send(Msg.Result(Me, "Asha", true, "0", "0", "", []));
        var board = _f.Table.resultPanel.ScoreResult;

        _f.Send(Msg.Of("SHOW_SPLIT_BUTTON"));
        Assert.True(board.SplitButton.Shown);
        _f.Send(Msg.Of("HIDE_SPLIT_BUTTON"));
        Assert.False(board.SplitButton.Shown);

        _f.Send(Msg.Of("SPLIT_RESULT", ("DATA", new JsonArray(SplitRow(Me, ""), SplitRow("2077", "Yes"))), ("FINAL", "false")));
        Assert.True(_f.Table.splitResult.Root.Shown);
        Assert.True(_f.Table.splitResult.Controls.Shown);
        _f.Send(Msg.Of("SPLIT_MESSAGE", ("ROOM_MESSAGE", "12")));
        Assert.Equal("Close In 12", _f.Table.splitResult.Message.Text);
        // "TRUE" converts whatever its case, and a final result takes the answer buttons away.
        _f.Send(Msg.Of("SPLIT_RESULT", ("DATA", new JsonArray(SplitRow(Me, ""))), ("FINAL", "TRUE")));
        Assert.False(_f.Table.splitResult.Controls.Shown);
        // The second message held only my row: it did not add a second one for me, and Ravi's
        // stayed.
        Assert.Equal(2, _f.Table.splitResult.Rows.Count);
        _f.Send(Msg.Of("ROUND_FINISH"));
        Assert.False(_f.Table.splitResult.Root.Shown);

        // The message fills in the popup's text but only shows the button; the popup waits for the
        // click.
        _f.Send(Msg.Of("SHOW_REJOIN_BUTTON", ("TITLE", "Rejoin?"), ("VALUE", "Pay 10")));
        Assert.True(board.ReJoinButton.Shown);
        Assert.False(_f.Table.rejoinPopUp.Root.Shown);
        Assert.Equal(("Rejoin?", "Pay 10"), (_f.Table.rejoinPopUp.Title.Text, _f.Table.rejoinPopUp.Description.Text));
        Assert.True(board.ReJoinButton.Click());
        Assert.True(_f.Table.rejoinPopUp.Root.Shown);
        _f.Send(Msg.Of("REJOIN_CONFIRM", ("PLAYER", "2077")));
        Assert.True(_f.Table.rejoinPopUp.Root.Shown);
        _f.Send(Msg.Of("REJOIN_CONFIRM", ("PLAYER", Me)));
        Assert.False(_f.Table.rejoinPopUp.Root.Shown);
    }

    /// <summary>
    /// Only a LEAVE_TABLE with my id sends LEAVE_ROOM, closes this room's slot and shuts the quit
    /// panel. For Ravi nothing is sent and the panel stays open.
    /// </summary>
    [Theory]
    [InlineData(Me, true)]
    [InlineData("2077", false)]
    public void Leave_table_for_me_leaves_this_table(string player, bool leaves)
    {
        _f.SeatTwo();
        _f.Table.resultPanel.ShowQuit();

        _f.Send(Msg.Of("LEAVE_TABLE", ("PLAYER", player)));

        Assert.Equal(leaves ? [WithPlayer("LEAVE_ROOM")] : [], _f.TakeSent());
        Assert.Equal(leaves ? [Room] : [], _f.Slots.Closed);
        Assert.Equal(!leaves, _f.Table.resultPanel.QuitPanel.Shown);
    }

    [Theory]
    [InlineData("TROUND_FINISH")]
    [InlineData("TOURNAMENT_RESULT")]
    public void The_end_of_a_tournament_round_opens_its_panel_and_takes_my_cell_away(string tag)
    {
        // Any value other than "0" would do; it makes the change below visible.
        _f.Realtime.CELL = "C12";

        _f.Send(Msg.Of(tag));

        Assert.Equal("0", _f.Realtime.CELL);
        // Each tag opens its own panel and leaves the other closed.
        Assert.Equal(tag == "TROUND_FINISH", _f.Table.TournamentStatus.Shown);
        Assert.Equal(tag == "TOURNAMENT_RESULT", _f.Table.TournamentResult.Shown);

        _f.Send(Msg.Of("NEW_GAME_WAITING"));
        Assert.False(_f.Table.TournamentStatus.Shown);
    }

    /// <summary>
    /// Takes the seat number as text, because Msg.SeatEntry accepts only an int and so cannot write
    /// "five".
    /// </summary>
    private static JsonObject BadSeat(string id, string tableNumber) => new()
    {
        ["PLAYER_ID"] = id,
        ["TABLE_NUMBER"] = tableNumber,
        ["DISPLAY_NAME"] = "B",
        ["IMAGE"] = "0",
    };

    /// <summary>
    /// Builds a new object on each call, since a JsonNode can belong to only one parent.
    /// </summary>
    private static JsonObject SplitRow(string player, string accept) => new()
    {
        ["PLAYER"] = player,
        ["PLAYER_NAME"] = player == Me ? "Asha" : "Ravi",
        ["PLAYER_TOTAL"] = "150",
        ["PLAYER_ACCEPT"] = accept,
    };
}
