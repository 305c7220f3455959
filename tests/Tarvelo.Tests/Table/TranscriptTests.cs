using System.Text.Json.Nodes;
using Tarvelo.Cards;
using Tarvelo.Realtime;
using Tarvelo.Tests.Cards;
using Tarvelo.Wire;
using static Tarvelo.Tests.Table.DispatcherFixture;

namespace Tarvelo.Tests.Table;

/// <summary>
/// A whole deal as the room server sends it, message by message on the clock, with the table tick
/// running once a second: seating, toss, deal, my turn with a discard the server takes late, the
/// opponent's turn, my show and declaration, and the results. Every chat the table sends is checked.
/// </summary>
/// <remarks>
/// Messages arrive between the ticks (which fall on whole seconds). My cards have ids 1 to 13 in
/// deal order; the draws are 8S (14) from the closed pile and JH (40) from the open pile.
/// </remarks>
public class TranscriptTests
{
    private const string Opponent = "2077";

    public static TheoryData<int> Tables => new() { 2, 6 };

    [Theory]
    [MemberData(nameof(Tables))]
    public void A_whole_deal_played_against_the_room_server(int seats)
    {
        var f = new DispatcherFixture();
        var store = f.Store;
        var me = f.Table.mainPlayer;
        var buttons = f.Buttons;
        var prompts = f.Table.messagePanel;
        var deck = f.Table.Deck;

        // Two seats: me on 1, the opponent across. Six seats: me on 3, the opponent on 5 (slot 1),
        // four more players who only sit and lose.
        var (mySeat, entries, opponentSlot, others) = seats == 2
            ? (1, new[] { Msg.SeatEntry(Me, 1, "Asha", 2), Msg.SeatEntry(Opponent, 2, "Ravi", 4) }, 2, Array.Empty<string>())
            : (3, new[]
            {
                Msg.SeatEntry("P1", 1, "Neha"), Msg.SeatEntry("P2", 2, "Kiran"), Msg.SeatEntry(Me, 3, "Asha", 2),
                Msg.SeatEntry("P4", 4, "Dev"), Msg.SeatEntry(Opponent, 5, "Ravi", 4), Msg.SeatEntry("P6", 6, "Ira"),
            }, 1, new[] { "P4", "P6", "P1", "P2" });

        f.StartTicking();

        // ---- Seating and the toss ----
        f.PlayAt(
            (0.2, Msg.RoomInfo(seats, entries)),
            (0.3, Msg.Of("WAITING_FOR_PLAYER")),
            (0.7, Msg.Of("START_DEAL", ("ROOM_MESSAGE", "Deal starts in 3 seconds"))),
            (0.8, Msg.GameState(1)),
            (1.2, Msg.GameState(2)),
            (1.3, Msg.CardMessage("TOSS_CARD", Me, "KS", 90)),
            (1.4, Msg.CardMessage("TOSS_CARD", Opponent, "4D", 91)));
        f.AdvanceTo(1.95);

        var ravi = f.Table.players[opponentSlot];
        Assert.Equal((true, Opponent, "Ravi"), (ravi.Root.Shown, ravi.PlayerID, ravi.getName()));
        Assert.Equal(seats - 1, f.Table.players.Count(p => p.Root.Shown));
        if (seats == 6)
        {
            Assert.Equal(["P4", Opponent, "P6", "P1", "P2"], f.Table.players.Select(p => p.PlayerID));
        }

        Assert.Equal((mySeat, Me), (me.GetSeatNumber(), me.PlayerID));
        Assert.Equal("Practice Game | Pool : 101 | ID : R1", f.Table.header.Details.Text);
        Assert.Equal("KS", f.Row());
        Assert.True(ravi.CardIcon.Shown);
        Assert.Equal(store.getCard(Face("4D")), ravi.Card[0].Picture);
        Assert.Equal("Deal starts in 3 seconds", prompts.RoomMessage.Text);
        Assert.False(deck.Panel.Shown);
        Assert.Empty(f.TakeSent());

        // ---- The deal ----
        var dealt = Ids("AH 2H 3H 5S 6S 7S 9D 9C 9H 4C 7D KD QC", 1);
        f.PlayAt(
            (2.2, Msg.Of("TOSS_WINNER", ("DISPLAY_NAME", "Asha"))),
            (2.3, Msg.Of("DEALER", ("PLAYER", Opponent))),
            (2.4, Msg.Of("REMOVE_ALL_CARDS")),
            (2.5, Msg.GameState(3)),
            (2.65, Msg.CardsInfo(Me, dealt)),
            (2.8, Msg.CardMessage("JOKER_CARD", "", "5C", 80)),
            (2.9, Msg.CardMessage("OPEN_CARD", "", "QD", 81)),
            (3.1, Msg.GameState(4)));
        Assert.Equal("Asha won the toss.", prompts.RoomMessage.Text);
        Assert.True(ravi.Deal.Shown);
        Assert.False(ravi.CardIcon.Shown);

        // 13 cards a tenth apart from 2.65 s, ready a second after the last: 4.95 s, before the tick at 5.
        f.AdvanceTo(4.9);
        Assert.False(f.Hand.isReady);
        f.AdvanceTo(5.1);
        Assert.True(f.Hand.isReady);
        Assert.Equal("AH 2H 3H 5S 6S 7S 9D 9C 9H 4C 7D KD QC", f.Row());
        Assert.True(deck.Panel.Shown);
        Assert.Equal(store.getCard(Face("5C")), deck.JokerImage.Picture);
        Assert.Equal(store.getCard(Face("QD")), deck.OpenDeckImage.Picture);
        Assert.True(buttons.Sort.Shown);
        Assert.True(me.PointHolder.Shown);
        Assert.False(buttons.Drop.Shown);
        Assert.Equal([Report(1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13)], f.TakeSent());

        // The player sorts: by suit, diamonds first.
        Assert.True(buttons.Sort.Click());
        Assert.Equal("7D 9D KD | AH 2H 3H 9H | 4C 9C QC | 5S 6S 7S", f.Row());

        // ---- My turn: draw from the closed pile, discard KD, the server takes it late ----
        f.PlayAt(
            (6.3, Msg.Turn(Me, "t1")),
            (6.4, Msg.Time(Me, "t1", 30)));
        f.AdvanceTo(6.5);
        Assert.True(f.RoomState.isMyTurn);
        Assert.Equal("30", me.TimerNumber.Text);
        Assert.True(buttons.Drop.Shown);
        Assert.False(buttons.Discard.Shown);

        f.PlayAt((7.2, Msg.CardMessage("YOUR_NEW_CARD", Me, "8S", 14)));
        f.AdvanceTo(7.8);
        Assert.Equal("7D 9D KD | AH 2H 3H 9H | 4C 9C QC | 5S 6S 7S 8S", f.Row());
        Assert.False(buttons.Drop.Shown);

        f.AdvanceTo(8.3);
        Assert.True(f.Hand.OnCardPressed(f.CardWithId(12)));
        f.FixedStep();
        Assert.True(buttons.Discard.Shown && buttons.Show.Shown);
        Assert.True(buttons.Discard.Click());

        f.PlayAt((8.5, Msg.Time(Me, "t1", 22)));
        f.PlayAt(
            (9.2, Msg.CardMessage("DROP_CARD", Me, "KD", 12)),
            (9.3, Msg.CardMessage("OPEN_CARD", "", "KD", 12)));
        Assert.Equal("7D 9D | AH 2H 3H 9H | 4C 9C QC | 5S 6S 7S 8S", f.Row());
        Assert.Null(f.RoomState.PickCard);
        Assert.Equal(store.getCard(Face("KD")), deck.OpenDeckImage.Picture);

        f.AdvanceTo(10.1);
        Assert.Equal(
        [
            Report(11, 7, 12, -1, 1, 2, 3, 9, -1, 10, 8, 13, -1, 4, 5, 6),
            Out(OutboundTag.TURN_REQUEST_DONE),
            Report(11, 7, 12, -1, 1, 2, 3, 9, -1, 10, 8, 13, -1, 4, 5, 6),
            Report(11, 7, 12, -1, 1, 2, 3, 9, -1, 10, 8, 13, -1, 4, 5, 6, 14),
            MyCard(12),
            MyCard(12),
            Report(11, 7, 12, -1, 1, 2, 3, 9, -1, 10, 8, 13, -1, 4, 5, 6, 14),
            Report(11, 7, -1, 1, 2, 3, 9, -1, 10, 8, 13, -1, 4, 5, 6, 14),
        ], f.TakeSent());

        // ---- The opponent's turn: takes KD from the open pile, throws JH ----
        f.PlayAt(
            (10.2, Msg.Turn(Opponent, "t2")),
            (10.3, Msg.Time(Opponent, "t2", 30)));
        f.AdvanceTo(10.4);
        Assert.False(f.RoomState.isMyTurn);
        Assert.Equal("30", ravi.TimerNumber.Text);
        Assert.Equal("", me.TimerNumber.Text);
        Assert.False(buttons.Drop.Shown || buttons.Discard.Shown || buttons.Show.Shown);

        f.PlayAt((10.6, Msg.CardMessage("YOUR_DEAL_CARD", Opponent, "KD", 12)));
        var toSeat = Assert.Single(f.Table.cardStack.CardArray, c => c.Shown);
        Assert.Equal(store.getCard(Face("KD")), toSeat.Picture);
        f.PlayAt(
            (11.4, Msg.CardMessage("DROP_CARD", Opponent, "JH", 40)),
            (11.5, Msg.CardMessage("OPEN_CARD", "", "JH", 40)),
            (11.6, Msg.Of("PLAYER_DISCARD", ("PLAYER_ID", Opponent), ("CARDS", new JsonArray(new JsonArray(Face("JH"), 1))))));
        Assert.Equal([new DiscardEntry(Face("JH"), 1)], ravi.DisCards());
        Assert.Equal("", ravi.TimerNumber.Text);

        // ---- My turn: take JH from the open pile, show with 7D, declare ----
        f.PlayAt(
            (12.2, Msg.Turn(Me, "t3")),
            (12.3, Msg.Time(Me, "t3", 30)),
            (12.5, Msg.CardMessage("YOUR_DEAL_CARD", Me, "JH", 40)));

        // The card from the open pile flies a whole second: at the tick of 13 it has not landed, so
        // the hand holds 13 cards with a draw pending and reports nothing.
        f.AdvanceTo(13.6);
        Assert.Equal("7D 9D | AH 2H 3H 9H | 4C 9C QC | 5S 6S 7S 8S JH", f.Row());

        f.AdvanceTo(14.2);
        Assert.True(f.Hand.OnCardPressed(f.CardWithId(11)));
        f.Table.resultPanel.ShowDrop();
        f.FixedStep();
        Assert.True(buttons.Show.Click());
        Assert.False(f.Table.resultPanel.DropPanel.Shown);

        f.PlayAt(
            (14.4, Msg.CardMessage("FINISH_CARD", Me, "7D", 11)),
            (14.5, Msg.GameState(6)),
            (14.6, Msg.Of("REQUEST_SHOW_CARD", ("PLAYER", Me), ("VALUE", "Group your cards and declare"), ("TIME", "30"))));
        Assert.Equal(store.getCard(Face("7D")), deck.ShowImage.Picture);
        Assert.Equal("9D | AH 2H 3H 9H | 4C 9C QC | 5S 6S 7S 8S JH", f.Row());
        Assert.True(prompts.declareBar.Root.Shown);
        Assert.Equal("Group your cards and declare", prompts.declareBar.Message.Text);

        // A late timer of the same turn: the show was laid, so nothing is sent again.
        f.PlayAt((15.2, Msg.Time(Me, "t3", 25)));
        Assert.Equal("Declare 30", prompts.declareBar.Counter.Text);

        // The declare control of the board opens the confirmation; the player confirms.
        f.AdvanceTo(15.4);
        f.Manager.DeclarePanel();
        Assert.True(f.Table.resultPanel.DeclarePanel.Children.Single(c => c.Name == "Confirm").Click());
        Assert.False(f.Table.resultPanel.DeclarePanel.Shown);

        f.PlayAt(
            (15.6, Msg.Of("FINAL_CARD", ("PLAYER", Me))),
            (15.7, Msg.Of("VALID_DACLARATION", ("PLAYER", Me), ("VALUE", "Valid declaration"))),
            (15.8, Msg.Of("TOTAL_POINT", ("PLAYER", Me), ("SCORE", "0"), ("STATE_STRING", ""))),
            (15.85, Msg.Of("TOTAL_POINT", ("PLAYER", Opponent), ("SCORE", "40"), ("STATE_STRING", "Lost"))));
        Assert.False(prompts.declareBar.Root.Shown);
        Assert.Equal(("Valid declaration", true), (prompts.Notification.Text, prompts.RoomNotification.Shown));
        Assert.Equal(("0", "40", "Lost", true), (me.Score.Text, ravi.Score.Text, ravi.Status.Text, ravi.StatusBase.Shown));

        // ---- Results ----
        var finalHand = new List<(string, int)> { ("AH", 1), ("2H", 2), ("3H", 3), ("-", -1), ("9D", 7), ("9C", 8), ("9H", 9) };
        var steps = new List<(double, string)>
        {
            (16.2, Msg.GameState(8)),
            (16.3, Result(Me, "Asha", true, "0", "40", "", finalHand)),
            (16.4, Result(Opponent, "Ravi", false, "40", "-40", "Lost", [("KD", 12)])),
        };
        steps.AddRange(others.Select((id, i) => (16.45 + (i * 0.01), Result(id, id, false, "20", "-20", "Drop", []))));
        steps.Add((16.5, Msg.Of("RESULT_MESSAGE", ("ROOM_MESSAGE", "Next deal in 10 seconds"))));
        steps.Add((16.6, Msg.Of("WINNER", ("PLAYER", Me), ("TITLE", "Congratulations"), ("VALUE", "You won the deal"))));
        f.PlayAt([.. steps]);

        var board = f.Table.resultPanel.ScoreResult;
        Assert.True(board.Root.Shown);
        Assert.Equal(new[] { Me, Opponent }.Concat(others), board.Rows.Select(r => r.PlayerID));
        Assert.Equal(("40.00", true, ""), (board.Rows[0].Score.Text, board.Rows[0].Cup.Shown, board.Rows[0].result_text.Text));
        Assert.Equal(("-40.00", false, "Lost"), (board.Rows[1].Score.Text, board.Rows[1].Cup.Shown, board.Rows[1].result_text.Text));
        Assert.Equal(store.getCard(Face("5C")), board.JokerCard.Picture);
        Assert.Equal([1f, 1f, 1f, 0f, 0f, 0f, 1f, 1f, 1f, 0f], board.Rows[0].Slots.Take(10).Select(s => s.Alpha));
        Assert.Equal("Next deal in 10 seconds", board.Timer.Text);
        Assert.Equal(("Congratulations", "You won the deal", true), (f.Table.resultPopUp.Title.Text, f.Table.resultPopUp.Description.Text, f.Table.resultPopUp.Root.Shown));
        Assert.False(f.Hand.isReady);
        Assert.All(f.Table.players, p => Assert.Equal("0", p.Score.Text));

        f.AdvanceTo(18.5);
        Assert.True(board.Root.Shown);

        Assert.Equal(
        [
            Report(11, 7, -1, 1, 2, 3, 9, -1, 10, 8, 13, -1, 4, 5, 6, 14),
            Report(11, 7, -1, 1, 2, 3, 9, -1, 10, 8, 13, -1, 4, 5, 6, 14),
            Out(OutboundTag.TURN_REQUEST_DONE),
            Report(11, 7, -1, 1, 2, 3, 9, -1, 10, 8, 13, -1, 4, 5, 6, 14, 40),
            Done(11),
            Report(7, -1, 1, 2, 3, 9, -1, 10, 8, 13, -1, 4, 5, 6, 14, 40),
            WithPlayer(OutboundTag.FINAL_CARD),
            Report(7, -1, 1, 2, 3, 9, -1, 10, 8, 13, -1, 4, 5, 6, 14, 40),
        ], f.TakeSent());

        Assert.Equal(
            ["CardPick", "CardPick", "DealCard", "CardPick", "CardPick", "CardPick", "CardPick", "CardPick", "CardPick", "Show"],
            f.Audio.Played);
        Assert.Equal(0, f.Manager.FaultCount);
        Assert.Equal(0, f.Loop.FaultCount);
    }

    private static int Face(string word) => HandFixture.Record(word, 0).index;

    // A result row whose hand shows a gap (a record with "CARD_INDEX" -1) between groups.
    private static string Result(string player, string name, bool winner, string point, string score, string pack, List<(string Word, int Id)> hand)
    {
        var cards = new JsonArray();
        foreach (var (word, id) in hand)
        {
            cards.Add(id == -1
                ? new JsonObject { ["RANK"] = "0", ["CARD_INDEX"] = "-1", ["SUIT"] = "0", ["INDEX"] = "-1", ["JOKER"] = "false" }
                : Msg.Card(word, id));
        }

        return Msg.Of("RESULT", ("PLAYER", player), ("DISPLAY_NAME", name), ("WINNER", winner), ("POINT", point),
            ("SCORE", score), ("PACK_STATE", pack), ("VALUE", cards));
    }
}
