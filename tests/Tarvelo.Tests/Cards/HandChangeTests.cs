/*
 * Checks how cards enter and leave a hand: adding, drawing, removing, moving to a pile and
 * returning. Cards come from a pool, CardArray, where a hidden card is free for reuse, so a
 * removed card is one with Shown false and not one missing from the array. Records are matched by
 * CardID, not by face. The fixture gives out ids from 101 upwards, which the tests with
 * hand-picked ids rely on.
 */
using Tarvelo.Cards;
using Tarvelo.Engine;
using Tarvelo.Table;

namespace Tarvelo.Tests.Cards;

public class HandChangeTests
{
    private const string Thirteen = "AH 2H 3H 5S 6S 7S 9D 9C 9H 4C 7D KD QC";

    [Fact]
    public void A_card_is_filled_from_its_record_reset_and_put_at_the_end_of_the_row()
    {
        var f = new HandFixture();
        f.Deal(Thirteen);
        var reused = f.Hand.CardArray.First(c => !c.Shown);
        // The free card is dirtied with a selection and a grey tint, so the checks below fail if
        // AddCard reuses it without a reset.
        reused.isSelected = true;
        reused.Tint = new Rgba(0.5f, 0.5f, 0.5f, 1);

        var drawn = f.Draw("8S");

        Assert.Same(reused, drawn);
        Assert.Same(drawn, f.Hand.lastCard);
        Assert.False(drawn.isSelected);
        Assert.Equal(Rgba.White, drawn.Tint);
        Assert.Equal(Thirteen + " 8S", f.Row());
        Assert.Equal(14, f.Hand.NumberOfCard());
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(7, true)]
    [InlineData(8, false)]
    [InlineData(11, false)]
    public void Cards_are_taken_only_in_game_states_2_to_7(int state, bool added)
    {
        var f = new HandFixture(gameState: state);

        // The hand starts empty, so the count alone tells whether the record was taken.
        f.Hand.AddCard(HandFixture.Record("7H", 5), false);

        Assert.Equal(added, f.Hand.isCardExist(5));
        Assert.Equal(added ? 1 : 0, f.Hand.NumberOfCard());
    }

    [Fact]
    public void A_record_with_id_minus_1_adds_nothing()
    {
        var f = new HandFixture();

        f.Hand.AddCard(HandFixture.Record("7H", -1), false);
        f.FixedStep();

        Assert.Equal(0, f.Hand.NumberOfCard());
        Assert.Equal("", f.Row());
    }

    [Theory]
    // The same id again (a repeated deal message), even with other card values.
    [InlineData(13, 101, "KS")]
    // A fifteenth card.
    [InlineData(14, 999, "KS")]
    public void A_card_already_in_the_hand_or_a_fifteenth_leaves_the_row_unchanged_after_the_next_fixed_step(int held, int id, string face)
    {
        var f = new HandFixture();
        // Id 101 belongs to AH, the first card dealt, while 999 is on no card, so the second case
        // can be refused for the count of fourteen alone. KS is not among the held faces, so a
        // face match cannot explain either result.
        f.Deal(held == 13 ? Thirteen : Thirteen + " 8S");
        var row = f.Row();
        var ids = f.RowIds();

        f.Hand.AddCard(HandFixture.Record(face, id), false);
        f.FixedStep();

        Assert.Equal(row, f.Row());
        Assert.Equal(ids, f.RowIds());
        Assert.Equal(held, f.Hand.NumberOfCard());
    }

    [Theory]
    [InlineData(13, false)]
    [InlineData(14, true)]
    public void removeLastCard_hides_the_card_added_last_only_with_fourteen_cards(int held, bool hidden)
    {
        var f = new HandFixture();
        f.Deal(Thirteen);
        if (held == 14)
        {
            f.Draw("8S");
        }

        // Read before the call: with 13 cards it is the last card dealt, with 14 the drawn 8S, and
        // both cases must end at 13.
        var last = f.Hand.lastCard!;

        f.Hand.removeLastCard();

        Assert.Equal(hidden, !last.Shown);
        Assert.Equal(13, f.Hand.NumberOfCard());
    }

    [Fact]
    public void RemoveCard_hides_the_card_with_that_id_and_ignores_an_id_not_in_the_hand()
    {
        var f = new HandFixture();
        var dealt = f.Deal(Thirteen);

        // AH is held but id 555 is not, so nothing may go; below, a KS record with the id of 6S
        // must hide 6S.
        f.Hand.RemoveCard(HandFixture.Record("AH", 555));
        Assert.Equal(13, f.Hand.NumberOfCard());

        f.Hand.RemoveCard(HandFixture.Record("KS", dealt[4].CardID));
        Assert.False(dealt[4].Shown);
        Assert.False(f.Hand.isCardExist(dealt[4].CardID));
        Assert.Equal(12, f.Hand.NumberOfCard());
    }

    [Theory]
    [InlineData(true, 13)]
    [InlineData(false, 0)]
    public void RemoveAllCard_empties_the_hand_unless_a_deal_is_running(bool dealing, int left)
    {
        var f = new HandFixture();
        f.Deal("AH 2H 3H | 5S 6S 7S | 9D 9C 9H 4C 7D KD QC");
        f.Tick();
        // Without badges on show beforehand, the check that they vanish would pass on nothing.
        Assert.NotEmpty(f.ShownBadges);
        f.Hand.HandAnimationRunning = dealing;

        f.Hand.RemoveAllCard();

        Assert.Equal(left, f.Hand.NumberOfCard());
        // SpaceArray can hold null slots, which the pattern skips.
        Assert.Equal(dealing, f.Hand.SpaceArray.Any(s => s is { Shown: true }));
        Assert.Equal(dealing, f.ShownBadges.Any());
    }

    [Fact]
    public void Counting_and_lookup_see_shown_cards_wherever_they_are()
    {
        var f = new HandFixture();
        f.Deal(Thirteen);
        f.Press("QC", "2H");
        var lifted = f.Lift("9D");

        Assert.Equal(13, f.Hand.NumberOfCard());
        Assert.Equal(2, f.Hand.NumberOfSelectedCard());
        // First selected in pool order, not in press order: 2H was dealt before QC.
        Assert.Equal("2H", HandFixture.Face(f.Hand.getSelectedCard()!));
        Assert.True(f.Hand.isCardExist(lifted.Card.CardID));
        // The lifted 9D still counts, and getCard returns the shown cards in pool order.
        Assert.Equal(13, f.Hand.getCard().Count);
        Assert.Equal(f.Hand.CardArray.Where(c => c.Shown), f.Hand.getCard());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Moves_to_a_pile_mark_the_turn_and_hold_the_card_until_refresh(bool discard)
    {
        var f = new HandFixture();
        var card = f.Deal(Thirteen)[2];
        f.Room.CurrentTurn = new Turn("t7");

        if (discard)
        {
            f.Hand.MoveToOpenDrop(card);
        }
        else
        {
            f.Hand.MoveToFinishDrop(card);
        }

        var turn = f.Room.CurrentTurn;
        Assert.Same(card, turn.DropCard);
        Assert.True(turn.isComplete);
        // The two flags exclude each other: a discard gives (true, false), a finish (false, true).
        Assert.Equal((discard, !discard), (turn.isDropCard, turn.isFinishGame));
        Assert.True(card.isHold());

        f.Hand.Refresh();
        Assert.False(card.isHold());
    }

    [Fact]
    public void CardMoveToDeclare_raises_the_shared_event_for_every_listener_of_that_hub_only()
    {
        var f = new HandFixture();
        var other = new HandFixture();
        var calls = 0;
        var otherCalls = 0;
        f.Events.onDeclarePanel += () => calls++;
        f.Events.onDeclarePanel += () => calls++;
        other.Events.onDeclarePanel += () => otherCalls++;
        var card = f.Deal("AH")[0];

        // One raise reaches both handlers of this hub, hence 2, while the other fixture has its
        // own HandEvents and stays at 0.
        f.Hand.CardMoveToDeclare(card);

        Assert.Equal(2, calls);
        Assert.Equal(0, otherCalls);
        // Nobody listening is not an error.
        new HandFixture().Hand.CardMoveToDeclare(card);
    }

    [Fact]
    public void ReturnCardInHand_hides_a_fourteenth_card_and_puts_a_dropped_card_back_at_the_end()
    {
        var f = new HandFixture();
        f.Deal(Thirteen);
        var drawn = f.Draw("8S");
        var drag = f.Lift("9D");
        drag.OnDrag(BoardLayout.OpenPile);
        drag.OnEndDrag();
        // Proves that the drop on the open pile took 9D out of the row, so the return has
        // something to undo.
        Assert.NotSame(f.Hand.Container, drag.Card.Parent);

        f.Hand.ReturnCardInHand();
        f.FixedStep();

        Assert.False(drawn.Shown);
        Assert.Same(f.Hand.Container, drag.Card.Parent);
        // Twelve cards keep their order and 9D comes last, not back between 7S and 9C; the drawn
        // 8S is gone.
        Assert.Equal("AH 2H 3H 5S 6S 7S 9C 9H 4C 7D KD QC 9D", f.Row());
        Assert.False(drag.Card.isOpenDrop());
        Assert.Equal(1f, drag.Card.Alpha);
    }
}
