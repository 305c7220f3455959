/*
 * Checks the pool of flying cards behind CardStack: a flight takes a card from CardArray, moves
 * and scales it over a given time, then hides it and reports the landing. Time passes only through
 * Clock.Advance, so positions and landing times can be computed exactly. xUnit creates a new
 * instance of the class for each test, which gives each one its own fixture, stack and landing
 * list. Landings arrive through AddToHand in the order in which they happen.
 */
using Tarvelo.Cards;
using Tarvelo.Engine;
using Tarvelo.Table;
using Tarvelo.Tests.Table;

namespace Tarvelo.Tests.Cards;

public class CardStackTests
{
    private static readonly Vec2 From = new(100, 200);
    private static readonly Vec2 To = new(500, 600);

    private readonly TableFixture _f = new();
    private readonly CardStack _stack;
    /// <summary>
    /// Each landed card with the loop time of its callback, so tests can check the order as well as
    /// the moment.
    /// </summary>
    private readonly List<(CardSet Card, double At)> _landed = [];

    public CardStackTests() => _stack = new CardStack(_f.Scope, _f.Store);

    private void AddToHand(CardSet card) => _landed.Add((card, _f.Loop.Now));

    [Fact]
    public void A_card_into_the_hand_lands_after_its_time_and_only_then_enters_the_hand()
    {
        var drawn = TableFixture.Card(7, id: 31);

        // After the two points come the start scale, the end scale and the duration in seconds.
        Assert.True(_stack.StartAnimation(From, To, 0.5f, 1f, 0.5, drawn, AddToHand));
        var card = _stack.CardArray[0];
        Assert.True(card.Shown);
        Assert.Equal(From, card.Position);
        Assert.Equal(0.5f, card.Scale);

        // Half of the 0.5 seconds: movement is linear, so the position is the midpoint (300, 400)
        // and the scale is 0.75.
        _f.Clock.Advance(0.25);
        Assert.Empty(_landed);
        Assert.Equal(new Vec2(300, 400), card.Position);
        Assert.Equal(0.75f, card.Scale, 4);

        _f.Clock.Advance(0.26);
        Assert.Equal([drawn], _landed.Select(l => l.Card));
        // The landing comes with the first step at or after 0.5, hence a small range and not an
        // exact time.
        Assert.InRange(_landed[0].At, 0.5, 0.52);
        Assert.False(card.Shown);
        Assert.Equal(To, card.Position);
        Assert.Equal(1f, card.Scale);
        Assert.Equal(0, _stack.Busy);
    }

    [Fact]
    public void A_face_up_flight_shows_the_face_and_turns_back_on_landing()
    {
        _stack.MoveOpenCard(From, To, 1f, 0.9f, 0.5, 44);
        var card = _stack.CardArray[0];
        _f.Clock.Advance(0.3);
        Assert.Equal("card/44", card.Picture?.Key);

        _f.Clock.Advance(0.3);
        Assert.False(card.Shown);
        // The picture goes back to the fold, so the next flight on this card does not start with
        // an old face.
        Assert.Equal(_f.Store.Fold, card.Picture);
    }

    [Fact]
    public void Flights_run_side_by_side_each_on_its_own_card()
    {
        var slow = TableFixture.Card(1, id: 1);
        var fast = TableFixture.Card(2, id: 2);
        _stack.StartAnimation(From, To, 1f, 0.5f, 1.0, slow, AddToHand);
        _stack.StartAnimation(From, To, 0.2f, 1f, 0.2, fast, AddToHand);
        _stack.MoveCloseCard(From, To, 1f, 0.6f, 0.5);
        Assert.Equal(3, _stack.Busy);

        _f.Clock.Advance(1.1);

        // Ordered by duration, not by start: 0.2 lands before 1.0. The closed flight has no
        // callback and leaves no entry.
        Assert.Equal([fast, slow], _landed.Select(l => l.Card));
        Assert.Equal(0, _stack.Busy);
    }

    [Fact]
    public void With_all_fourteen_in_the_air_other_flights_drop_but_a_drawn_card_still_enters_the_hand()
    {
        for (var i = 0; i < CardStack.PoolSize; i++)
        {
            Assert.True(_stack.MoveCloseCard(From, To, 1f, 0.6f, 1.0));
        }

        Assert.False(_stack.MoveOpenCard(From, To, 1f, 0.9f, 0.5, 12));
        // The refused open flight must not have put its face on a card that is still flying.
        Assert.All(_stack.CardArray, c => Assert.Equal(_f.Store.Fold, c.Picture));

        var drawn = TableFixture.Card(9, id: 77);
        Assert.False(_stack.StartAnimation(From, To, 0.5f, 1f, 0.5, drawn, AddToHand));
        // With no free card the callback runs at once, inside the call and at time 0. False
        // therefore means no animation, not a lost card.
        Assert.Equal([drawn], _landed.Select(l => l.Card));
        Assert.Equal(0, _landed[0].At);

        _f.Clock.Advance(1.1);
        Assert.Single(_landed);
        Assert.Equal(0, _stack.Busy);
        Assert.True(_stack.MoveCloseCard(From, To, 1f, 0.6f, 1.0));
    }

    [Fact]
    public void A_flight_started_from_a_landing_on_the_same_card_keeps_its_own_scale()
    {
        var drawn = TableFixture.Card(5);
        // The callback starts a new flight while the old one is finishing. The card has to be free
        // by then, and the old flight must not write its end position or scale afterwards. At 0.21
        // the new flight has run about 0.01 of its 1 second: scale near 0.102, X near 496.
        _stack.StartAnimation(From, To, 0.5f, 1f, 0.2, drawn, _ => _stack.MoveCloseCard(To, From, 0.1f, 0.3f, 1.0));

        _f.Clock.Advance(0.21);

        var card = _stack.CardArray[0];
        Assert.True(card.Shown);
        Assert.InRange(card.Scale, 0.1f, 0.11f);
        Assert.InRange(card.Position.X, 490f, 500f);
    }

    [Fact]
    public void A_flight_without_a_callback_just_lands()
    {
        _stack.StartAnimation(From, BoardLayout.HandCentre, 1f, 0.5f, 0.2, TableFixture.Card(3), null);

        _f.Clock.Advance(0.3);

        Assert.Equal(0, _stack.Busy);
        Assert.Equal(0, _f.Loop.FaultCount);
    }

    [Fact]
    public void Flights_started_landed_and_started_again_allocate_nothing_once_warm()
    {
        var drawn = TableFixture.Card(7, id: 31);
        // The delegate is created once; passing the method group in each round would allocate a
        // new one and spoil the count.
        Action<CardSet> toHand = AddToHand;
        void Round()
        {
            _stack.StartAnimation(From, To, 0.5f, 1f, 0.3, drawn, toHand);
            _stack.MoveOpenCard(To, From, 1f, 0.9f, 0.3, 44);
            _stack.MoveCloseCard(From, To, 0.8f, 0.6f, 0.2);
            _f.Clock.Advance(0.15);

            // Starts while earlier flights are still in the air, so the measured rounds include
            // overlap. The 0.4 seconds after it let all four land before the next round.
            _stack.MoveCloseCard(To, From, 0.8f, 0.6f, 0.2);
            _f.Clock.Advance(0.4);
        }

        // Room for all 52 landings, so that the list does not grow while allocations are measured.
        _landed.Capacity = 256;
        // Two unmeasured rounds take the allocations of first use; with the 50 measured ones they
        // make the 52 landings.
        Round();
        Round();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            Round();
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(52, _landed.Count);
        Assert.Equal(0, _stack.Busy);
    }

    [Fact]
    public void A_flight_cut_short_by_a_new_one_ends_where_the_new_one_goes()
    {
        var first = TableFixture.Card(5, id: 1);
        var second = TableFixture.Card(6, id: 2);
        _stack.StartAnimation(From, To, 0.5f, 1f, 0.5, first, AddToHand);
        var card = _stack.CardArray[0];
        _f.Clock.Advance(0.2);

        // The card is taken back mid-air (a table reset) and the next flight takes it over.
        card.Hide();
        var home = new Vec2(900, 100);
        // A hidden card counts as free, so the new flight gets the same card although the first
        // flight's time is not up.
        Assert.True(_stack.StartAnimation(To, home, 0.2f, 0.7f, 0.5, second, AddToHand));
        Assert.Same(card, _stack.CardArray[0]);

        // Now 0.55 after the first start, past its 0.5 end. The empty list shows that the first
        // flight no longer lands or hides the card.
        _f.Clock.Advance(0.35);
        Assert.Empty(_landed);
        Assert.True(card.Shown);

        _f.Clock.Advance(0.2);
        Assert.Equal([second], _landed.Select(l => l.Card));
        Assert.Equal(home, card.Position);
        Assert.Equal(0.7f, card.Scale);
        Assert.False(card.Shown);
    }
}
