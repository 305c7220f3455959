using Tarvelo.Engine;
using Tarvelo.Table;
using Tarvelo.Tests.Cards;
using static Tarvelo.Tests.Table.DispatcherFixture;

namespace Tarvelo.Tests.Table;

public class FlightTests
{
    /// <summary>
    /// Dealt with ids from 1, so KD is card 12.
    /// </summary>
    private const string Thirteen = "AH 2H 3H 5S 6S 7S 9D 9C 9H 4C 7D KD QC";

    public enum Place
    {
        ClosedPile,
        OpenPile,
        FinishSlot,
        Hand,
        Seat,
        SelectedCard,
    }

    /// <summary>
    /// Columns are tag, whether it is mine, start, end, first scale, last scale and seconds in
    /// flight.
    /// </summary>
    public static TheoryData<string, bool, Place, Place, float, float, double> Flights => new()
    {
        { "TOSS_CARD", true, Place.ClosedPile, Place.Hand, 1f, 0.5f, 0.2 },
        { "TOSS_CARD", false, Place.ClosedPile, Place.Seat, 0.1f, 1f, 0.5 },
        { "YOUR_NEW_CARD", true, Place.ClosedPile, Place.Hand, 0.5f, 1f, 0.5 },
        { "YOUR_NEW_CARD", false, Place.ClosedPile, Place.Seat, 1f, 0.6f, 0.5 },
        { "YOUR_DEAL_CARD", true, Place.OpenPile, Place.Hand, 0.2f, 1f, 1.0 },
        { "YOUR_DEAL_CARD", false, Place.OpenPile, Place.Seat, 1f, 0.6f, 0.5 },
        { "DROP_CARD", true, Place.SelectedCard, Place.OpenPile, 1f, 0.9f, 0.5 },
        { "DROP_CARD", false, Place.Seat, Place.OpenPile, 0.6f, 0.9f, 0.5 },
        { "FINISH_CARD", true, Place.SelectedCard, Place.FinishSlot, 1f, 0.9f, 0.5 },
        { "FINISH_CARD", false, Place.Seat, Place.FinishSlot, 0.6f, 0.9f, 0.5 },
    };

    [Theory]
    [MemberData(nameof(Flights))]
    public void Each_card_message_flies_its_card_from_where_to_where_at_its_scales_and_speed(
        string tag, bool mine, Place from, Place to, float initialScale, float finalScale, double seconds)
    {
        var f = new DispatcherFixture();
        var ravi = f.SeatTwo();
        var leaving = tag is "DROP_CARD" or "FINISH_CARD";
        var intoHand = mine && !leaving;
        if (tag == "TOSS_CARD")
        {
            // The toss comes before any deal, so the hand is not dealt here.
            f.Send(Msg.GameState(2));
        }
        else
        {
            f.Deal(Thirteen);
        }

        if (mine && leaving)
        {
            // Takes a fourteenth card and waits out its 0.5 second flight, then selects KD and
            // asks to discard it. The message sent later names the same id, 12.
            f.Send(Msg.Turn(Me, "t1"));
            f.Send(Msg.CardMessage("YOUR_NEW_CARD", Me, "8S", 14));
            f.Advance(0.6);
            Assert.True(f.Hand.OnCardPressed(f.CardWithId(12)));
            f.Manager.DisCard();
            f.Clock.RunFrame();
        }

        var held = f.Hand.NumberOfCard();
        var start = Where(f, ravi, from);
        var stop = Where(f, ravi, to);

        f.Send(Msg.CardMessage(tag, mine ? Me : "2077", "KD", mine && leaving ? 12 : 40));

        var card = Assert.Single(f.Table.cardStack.CardArray, c => c.Shown);
        Assert.Equal(start, card.Position);
        Assert.Equal(initialScale, card.Scale);
        // A card drawn from the closed pile or flying into my hand shows its back; an opponent's
        // toss or open-pile pick shows its face.
        var faceUp = !(tag == "YOUR_NEW_CARD" || intoHand);
        Assert.Equal(faceUp ? f.Store.getCard(HandFixture.Record("KD", 0).index) : f.Store.Fold, card.Picture);
        // A leaving card is gone from the hand as soon as the message arrives, while an arriving
        // one counts only after landing: 13 stays 13 in flight, then becomes 14.
        Assert.Equal(mine && leaving ? held - 1 : held, f.Hand.NumberOfCard());

        // Brackets the landing within 0.03 seconds: a 0.2 second flight is still shown at 0.17 and
        // over by 0.23.
        f.Advance(seconds - 0.03);
        Assert.True(card.Shown);
        Assert.Equal(mine && leaving ? held - 1 : held, f.Hand.NumberOfCard());

        f.Advance(0.06);
        Assert.False(card.Shown);
        Assert.Equal(stop, card.Position);
        Assert.Equal(finalScale, card.Scale);
        Assert.Equal(intoHand ? held + 1 : mine ? held - 1 : held, f.Hand.NumberOfCard());
    }

    /// <summary>
    /// With nothing selected, the start has to be found through the id in the message.
    /// </summary>
    [Fact]
    public void A_card_the_server_drops_for_me_without_my_move_flies_from_that_card_and_leaves_the_hand()
    {
        var f = new DispatcherFixture();
        f.SeatTwo();
        f.Deal(Thirteen);
        f.Send(Msg.Turn(Me, "t1"));
        f.Send(Msg.CardMessage("YOUR_NEW_CARD", Me, "8S", 14));
        f.Advance(0.6);
        f.Clock.RunFrame();
        var drawn = f.CardWithId(14);
        Assert.Null(f.Hand.SelectedCard);

        f.Send(Msg.CardMessage("DROP_CARD", Me, "8S", 14));

        var card = Assert.Single(f.Table.cardStack.CardArray, c => c.Shown);
        Assert.Equal(drawn.Position, card.Position);
        Assert.False(drawn.Shown);
        Assert.Null(f.RoomState.PickCard);
    }

    /// <summary>
    /// Hand and SelectedCard depend on the current hand, and SelectedCard needs a selection to
    /// exist.
    /// </summary>
    private static Vec2 Where(DispatcherFixture f, BasePlayer seat, Place place) => place switch
    {
        Place.ClosedPile => f.Table.Deck.CloseDeck.Position,
        Place.OpenPile => f.Table.Deck.OpenDeckImage.Position,
        Place.FinishSlot => f.Table.Deck.ShowImage.Position,
        Place.Hand => f.Hand.getLastCardPosition(),
        Place.Seat => seat.CardPosition(),
        _ => f.Hand.SelectedCard!.Position,
    };
}
