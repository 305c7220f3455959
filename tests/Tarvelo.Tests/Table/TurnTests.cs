/*
 * Drives turn handling by feeding server messages into a dispatcher fixture, then checks the turn
 * record, the hand, the seat timers and the messages sent back. Tests about a move start from
 * MyTurnWithDraw, which leaves fourteen cards in hand with one selected and nothing waiting in the
 * sent list. TakeSent empties that list as it returns it, so each later call shows only what
 * happened since the previous one. The turn id tells a timer of the running turn from one that
 * opens a new turn, and the pending DropCard decides whether a move is sent again.
 */
using Tarvelo.Cards;
using Tarvelo.Engine;
using Tarvelo.Realtime;
using Tarvelo.Table;
using Tarvelo.Tests.Realtime;
using Tarvelo.Wire;
using static Tarvelo.Tests.Table.DispatcherFixture;

namespace Tarvelo.Tests.Table;

public class TurnTests
{
    /// <summary>
    /// Card ids follow the position here, counted from 1: 4C is tenth and goes out as MyCard(10),
    /// KD is twelfth and goes out as Done(12). Reordering the string breaks those expected numbers.
    /// </summary>
    private const string Thirteen = "AH 2H 3H 5S 6S 7S 9D 9C 9H 4C 7D KD QC";

    private readonly DispatcherFixture _f = new();

    /// <summary>My turn with the drawn card in hand (14 cards, 8S id 14) and one card selected.</summary>
    private void MyTurnWithDraw(string turnId = "t1", string select = "4C")
    {
        _f.SeatTwo();
        _f.Deal(Thirteen);
        _f.Send(Msg.Turn(Me, turnId));
        _f.Send(Msg.CardMessage("YOUR_NEW_CARD", Me, "8S", 14));
        _f.Advance(0.6);
        Assert.Equal(14, _f.Hand.NumberOfCard());
        // Single throws unless exactly one shown card has the wanted face, so a wrong select value
        // fails here and not in a later assertion.
        Assert.True(_f.Hand.OnCardPressed(_f.Hand.CardArray.Single(c => c.Shown && Tarvelo.Tests.Cards.HandFixture.Face(c) == select)));
        // Throws away what the start of the turn sent, so the tests count only their own moves.
        _f.TakeSent();
    }

    /// <summary>
    /// Only preference 1 buzzes; 2 is not treated as on.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 0)]
    public void My_turn_buzzes_when_vibration_is_on_and_is_acknowledged_after_the_turn_is_recorded(int preference, int buzzes)
    {
        _f.Preferences.SetInt("VIBRATION", preference);
        var ravi = _f.SeatTwo();
        // Both timers are set running first, as the cleared fill and text checked at the end would
        // otherwise prove nothing.
        ravi.setTimerValue(10, 30, true);
        _f.Table.mainPlayer.setTimerValue(3, 30, false);
        var client = new TurnAtSend(() => _f.RoomState.CurrentTurn.TurnID);
        // The recording client must be in place before the turn message arrives, because the
        // acknowledgement goes out while that message is handled.
        _f.Realtime.Client = client;

        _f.Send(Msg.Turn(Me, "t7"));

        Assert.Equal(buzzes, _f.Vibration.Count);
        Assert.True(_f.RoomState.isMyTurn);
        Assert.Equal([(Out(OutboundTag.TURN_REQUEST_DONE), "t7")], client.Sent);
        Assert.Equal((0f, ""), (ravi.Timer.Fill, ravi.TimerNumber.Text));
        Assert.Equal((0f, ""), (_f.Table.mainPlayer.Timer.Fill, _f.Table.mainPlayer.TimerNumber.Text));
    }

    [Fact]
    public void Another_players_turn_is_not_mine_and_puts_a_fourteenth_card_away()
    {
        MyTurnWithDraw();

        _f.Send(Msg.Turn("2077", "t2"));

        Assert.False(_f.RoomState.isMyTurn);
        Assert.Equal(13, _f.Hand.NumberOfCard());
        // Only my own turn is acknowledged, so a turn for 2077 sends nothing.
        Assert.Empty(_f.TakeSent());
    }

    /// <summary>
    /// With t1 the timer belongs to the running turn, so the pending discard goes out once more.
    /// With t2 it opens a new turn of mine, which clears the pending card and the selection and
    /// sends nothing.
    /// </summary>
    [Theory]
    [InlineData("t1", 1)]
    [InlineData("t2", 0)]
    public void A_timer_of_my_turn_resends_my_discard_while_the_turn_id_stays_the_same(string timeTurnId, int resends)
    {
        MyTurnWithDraw("t1");
        _f.Manager.DisCard();
        var discard = _f.RoomState.CurrentTurn.DropCard;
        Assert.Equal([MyCard(10)], _f.TakeSent());

        _f.Send(Msg.Time(Me, timeTurnId, 25));

        // Repeat with a count of 0 gives an empty sequence, so one assertion covers both cases.
        Assert.Equal(Enumerable.Repeat(MyCard(10), resends), _f.TakeSent());
        Assert.Equal(timeTurnId, _f.RoomState.CurrentTurn.TurnID);
        if (resends == 0)
        {
            Assert.Null(_f.RoomState.CurrentTurn.DropCard);
            Assert.False(_f.RoomState.CurrentTurn.isComplete);
            Assert.Null(_f.Hand.SelectedCard);
        }
        else
        {
            Assert.Same(discard, _f.RoomState.CurrentTurn.DropCard);
        }

        Assert.True(_f.RoomState.isMyTurn);
        Assert.Equal("25", _f.Table.mainPlayer.TimerNumber.Text);
    }

    [Fact]
    public void Every_timer_of_the_same_turn_resends_the_show_until_the_server_lays_the_card()
    {
        MyTurnWithDraw("t1", select: "KD");
        _f.Manager.CompleteGame();
        Assert.Equal([Done(12)], _f.TakeSent());

        // Resending is not limited to one attempt: two timers give two more Done(12) messages.
        _f.Send(Msg.Time(Me, "t1", 20));
        _f.Send(Msg.Time(Me, "t1", 19));
        Assert.Equal([Done(12), Done(12)], _f.TakeSent());

        // The server's FINISH_CARD takes KD out of the hand, 14 to 13, and ends the resending,
        // although the next timer still carries t1.
        _f.Send(Msg.CardMessage("FINISH_CARD", Me, "KD", 12));
        _f.Send(Msg.Time(Me, "t1", 18));

        Assert.Empty(_f.TakeSent());
        Assert.Equal(13, _f.Hand.NumberOfCard());
    }

    [Fact]
    public void Once_the_server_drops_my_card_a_late_timer_of_that_turn_resends_nothing()
    {
        MyTurnWithDraw("t1");
        _f.Manager.DisCard();
        _f.Send(Msg.Time(Me, "t1", 25));
        Assert.Equal([MyCard(10), MyCard(10)], _f.TakeSent());

        _f.Send(Msg.CardMessage("DROP_CARD", Me, "4C", 10));
        _f.Send(Msg.Time(Me, "t1", 24));

        Assert.Empty(_f.TakeSent());
        Assert.Equal(13, _f.Hand.NumberOfCard());
    }

    [Fact]
    public void When_the_turn_passes_with_my_discard_pending_the_dragged_card_comes_back_into_the_hand()
    {
        MyTurnWithDraw("t1");
        _f.Clock.RunFrame();
        var card = _f.CardWithId(10);
        var drag = _f.Hand.GetDraggable(card)!;
        Assert.True(drag.OnBeginDrag());
        // Dropping the card on the open pile discards it just as DisCard does, and sends the same
        // MyCard(10).
        drag.OnDrag(BoardLayout.OpenPile);
        drag.OnEndDrag();
        Assert.Equal([MyCard(10)], _f.TakeSent());
        Assert.NotSame(_f.Hand.Container, card.Parent);

        // No turn message comes first: the timer alone, with a new player and id, passes the turn
        // and gives up the pending discard.
        _f.Send(Msg.Time("2077", "t2", 30));

        Assert.Null(_f.RoomState.CurrentTurn.DropCard);
        Assert.Same(_f.Hand.Container, card.Parent);
        Assert.False(_f.RoomState.isMyTurn);
        // The fourteenth card (the draw) went away; the returned card sits at the end of the row.
        Assert.Equal("AH 2H 3H 5S 6S 7S 9D 9C 9H 7D KD QC 4C", _f.Row());
    }

    [Fact]
    public void Another_players_timer_without_a_pending_move_leaves_the_hand_alone()
    {
        MyTurnWithDraw("t1");
        var row = _f.Row();

        // A turn message for 2077 would take the fourteenth card away; a timer with no move
        // pending leaves the row unchanged.
        _f.Send(Msg.Time("2077", "t2", 30));

        Assert.Equal(row, _f.Row());
    }

    /// <summary>
    /// The fill is the share of time used up, 1 - value / limit: 10 of 40 gives 1 - 0.25 = 0.75,
    /// and 0 of 30 gives a full ring. The normalTime flag changes only the tint.
    /// </summary>
    [Theory]
    [InlineData(30, 30, true, 0f, "30")]
    [InlineData(0, 30, false, 1f, "0")]
    [InlineData(10, 40, true, 0.75f, "10")]
    public void A_timer_fills_the_named_seats_ring(int value, int limit, bool normalTime, float fill, string number)
    {
        var ravi = _f.SeatTwo();

        _f.Send(Msg.Time("2077", "t2", value, limit, normalTime));

        Assert.Equal(fill, ravi.Timer.Fill, 4);
        Assert.Equal(number, ravi.TimerNumber.Text);
        Assert.Equal(normalTime ? Seat.NormalTimeColour : Seat.ExtraTimeColour, ravi.Timer.Tint);
        Assert.Equal("", _f.Table.mainPlayer.TimerNumber.Text);
    }

    /// <summary>Keeps each chat with the turn record's id at the moment it was sent.</summary>
    private sealed class TurnAtSend(Func<string> turnId) : ChatOnlyClient
    {
        public List<(string Text, string TurnId)> Sent { get; } = [];

        /// <summary>
        /// Calls turnId during the send, so the stored id shows whether the turn was recorded
        /// before the acknowledgement. Reading the id after the dispatch could not tell the two
        /// orders apart.
        /// </summary>
        public override void SendChat(string text) => Sent.Add((text, turnId()));
    }
}
