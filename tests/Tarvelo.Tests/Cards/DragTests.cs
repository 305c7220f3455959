/*
 * Drives a card drag from lift to release or cancel and checks what it leaves in the row, in the
 * turn record and in the messages sent. Each test deals a hand into its own HandFixture, lifts a
 * card, moves it with OnDrag and finishes with OnEndDrag or OnCancelDrag. OnDrag sets the card's
 * zone flags, and the release acts on them together with the hand size: with 14 cards a zone takes
 * the card, with 13 the card goes back to the row. Tests that compare the row after a release
 * usually run a fixed step first.
 */
using Tarvelo.Cards;
using Tarvelo.Engine;
using Tarvelo.Table;

namespace Tarvelo.Tests.Cards;

public class DragTests
{
    /// <summary>
    /// Four groups of 3, 4, 3 and 3 cards, with | as the separator between groups. Draw adds a
    /// fourteenth card, which a discard or a show needs.
    /// </summary>
    private const string Thirteen = "AH 2H 3H | 5S 6S 7S 8S | 9D 9C 9H | 4C 7D KD";

    // Between the open pile and the finish slot a card overlaps both.
    private static readonly Vec2 OverBothZones = new(1080, 470);

    [Fact]
    public void Lifting_a_card_takes_it_out_of_the_row_and_leaves_a_placeholder_in_its_place()
    {
        var f = new HandFixture();
        f.Deal(Thirteen);
        f.Frame();
        // ToList takes a snapshot now; a lazy query would read the positions after the lift and
        // compare the row with itself.
        var before = f.Hand.Container.Children.Where(v => v.Shown).Select(v => v.Position).ToList();

        var drag = f.Lift("6S");
        f.Frame();

        Assert.True(f.Drag.Hold);
        Assert.Same(f.Hand.Root, drag.Card.Parent);
        Assert.False(drag.Card.Interactable);
        Assert.Equal(0f, drag.Card.Strip.Alpha);
        Assert.Same(f.Hand.Container, drag.placeholder!.Parent);
        Assert.Same(f.Hand.Container, drag.placeholderParent);
        Assert.Same(f.Hand, drag._holder);
        // The placeholder keeps the gap: nothing else in the row moves.
        Assert.Equal(before, f.Hand.Container.Children.Where(v => v.Shown).Select(v => v.Position));
        // The lifted card is missing from the row text, because its place is held by the
        // placeholder and not by a card.
        Assert.Equal("AH 2H 3H | 5S 7S 8S | 9D 9C 9H | 4C 7D KD", f.Row());
    }

    [Fact]
    public void A_dragged_card_keeps_the_position_the_drag_gives_it()
    {
        var f = new HandFixture();
        f.Deal(Thirteen);
        var drag = f.Lift("6S");
        var at = new Vec2(700, 640);

        drag.OnDrag(at);
        // Half a second of clock time gives the row's own movement a chance to run; it must not
        // pull the dragged card back.
        f.Clock.Advance(0.5);

        Assert.Equal(at, drag.Card.Position);
    }

    [Theory]
    // Into another group, between two of its cards.
    [InlineData("3H", "6S", "7S", "AH 2H | 5S 6S 3H 7S 8S | 9D 9C 9H | 4C 7D KD")]
    [InlineData("KD", "2H", "3H", "AH 2H KD 3H | 5S 6S 7S 8S | 9D 9C 9H | 4C 7D")]
    // One place to the right and one to the left, inside the group.
    [InlineData("5S", "6S", "7S", "AH 2H 3H | 6S 5S 7S 8S | 9D 9C 9H | 4C 7D KD")]
    [InlineData("7S", "5S", "6S", "AH 2H 3H | 5S 7S 6S 8S | 9D 9C 9H | 4C 7D KD")]
    // Back where it was.
    [InlineData("6S", "5S", "7S", "AH 2H 3H | 5S 6S 7S 8S | 9D 9C 9H | 4C 7D KD")]
    // To the end of a group, just before the separator.
    [InlineData("AH", "8S", "|", "2H 3H | 5S 6S 7S 8S AH | 9D 9C 9H | 4C 7D KD")]
    public void Releasing_a_card_in_the_row_puts_it_where_it_was_released(string card, string left, string right, string row)
    {
        var f = new HandFixture();
        f.Deal(Thirteen);
        var drag = f.Lift(card);
        var l = f.Find(left).Position;
        // The row holds several separators, so the X test picks the first one to the right of the
        // left neighbour, which is the one that closes its group.
        var r = right == "|" ? f.Hand.Container.Children.First(v => v.Shown && HandTags.IsSpace(v) && v.Position.X > l.X).Position : f.Find(right).Position;

        // Neighbour positions are read after the lift, while the placeholder still keeps the gap.
        // The card is let go halfway between the two and 30 units off the row's line, so a release
        // need not hit the line exactly. For 6S between 5S and 7S the halfway point is its old
        // place, and the row stays as dealt.
        drag.OnDrag(new Vec2((l.X + r.X) / 2, l.Y - 30));
        drag.OnEndDrag();
        f.FixedStep();

        Assert.Equal(row, f.Row());
        Assert.Same(f.Hand.Container, drag.Card.Parent);
        Assert.Null(drag.placeholder);
        Assert.DoesNotContain(f.Hand.Container.Children, v => v.Name == HandTags.Placeholder);
        Assert.False(f.Drag.Hold);
    }

    [Fact]
    public void Releasing_a_card_right_of_the_last_card_puts_it_at_the_end_of_the_row()
    {
        var f = new HandFixture();
        f.Deal(Thirteen);
        var drag = f.Lift("AH");
        var last = f.Find("KD").Position;

        // Only X changes, by 30, so the card is past KD but still level with the row. It joins the
        // last group without opening a new one.
        drag.OnDrag(last with { X = last.X + 30 });
        drag.OnEndDrag();
        f.FixedStep();

        Assert.Equal("2H 3H | 5S 6S 7S 8S | 9D 9C 9H | 4C 7D KD AH", f.Row());
    }

    [Fact]
    public void A_release_in_another_group_is_carried_by_the_report_at_once_and_by_the_next_tick()
    {
        var f = new HandFixture();
        f.Deal(Thirteen);
        var drag = f.Lift("3H");

        drag.OnDrag(f.Between("6S", "7S"));
        drag.OnEndDrag();

        // Read before any step or tick, so the release itself must send the new order; Single also
        // proves that it sends just one report.
        Assert.Equal("AH 2H | 5S 6S 3H 7S 8S | 9D 9C 9H | 4C 7D KD", f.Faces(f.Reports().Single()));
        f.FixedStep();
        f.Tick();
        // The last report is taken here, as the tick adds to the one already sent. It must repeat
        // the new order and not fall back to the dealt one.
        Assert.Equal("AH 2H | 5S 6S 3H 7S 8S | 9D 9C 9H | 4C 7D KD", f.Faces(f.Reports()[^1]));
        Assert.True(drag.Card.Interactable);
    }

    [Fact]
    public void With_13_cards_a_release_over_the_open_pile_puts_the_card_back_and_sends_no_move()
    {
        var f = new HandFixture();
        f.Deal(Thirteen);
        var drag = f.Lift("9C");

        drag.OnDrag(BoardLayout.OpenPile);
        // The zone marks and dims the card even with 13 cards. The hand size is weighed only at
        // the release, so both marks must be undone when the card goes back.
        Assert.True(drag.Card.isOpenDrop());
        Assert.Equal(0.5f, drag.Card.Alpha);
        drag.OnEndDrag();

        Assert.Same(f.Hand.Container, drag.Card.Parent);
        Assert.Empty(f.Sent("MY_CARD"));
        Assert.Empty(f.Sent("DONE"));
        // A refused discard must leave the turn open and no card selected, or the player could not
        // go on with the turn.
        Assert.False(f.Room.CurrentTurn.isComplete);
        Assert.Null(f.Hand.SelectedCard);
        // Back in the row it no longer lies over the pile.
        Assert.False(drag.Card.isOpenDrop());
        Assert.Equal(1f, drag.Card.Alpha);
    }

    [Fact]
    public void With_14_cards_a_release_over_the_open_pile_discards_the_card_and_leaves_it_out_of_the_row()
    {
        var f = new HandFixture();
        f.Deal(Thirteen);
        f.Draw("QS");
        // A new turn record, so the flags checked below can only have been set by this release.
        f.Room.CurrentTurn = new Turn("t1");
        var drag = f.Lift("9C");

        drag.OnDrag(BoardLayout.OpenPile);
        drag.OnEndDrag();

        var sent = Assert.Single(f.Sent("MY_CARD"));
        // The message carries the card's id as text, formatted with the invariant culture so that
        // the machine's locale cannot change it.
        Assert.Equal(drag.Card.CardID.ToString(System.Globalization.CultureInfo.InvariantCulture), sent.GetProperty("VALUE").GetString());
        Assert.Empty(f.Sent("DONE"));
        // A discard sends no row report with it, unlike a release inside the row.
        Assert.Empty(f.Reports());
        Assert.Same(f.Hand.Root, drag.Card.Parent);
        Assert.Equal(BoardLayout.OpenPile, drag.Card.Position);
        Assert.Same(drag.Card, f.Hand.SelectedCard);
        Assert.True(f.Room.CurrentTurn.isDropCard && f.Room.CurrentTurn.isComplete);
        // Two separate holds: the card stays held on the pile, while the hand's drag state is free
        // again for the next lift.
        Assert.True(drag.Card.isHold());
        Assert.False(f.Drag.Hold);
        Assert.DoesNotContain(f.Hand.Container.Children, v => v.Name == HandTags.Placeholder);
    }

    [Fact]
    public void With_14_cards_a_release_over_the_finish_slot_sends_the_show()
    {
        var f = new HandFixture();
        f.Deal(Thirteen);
        f.Draw("QS");
        var drag = f.Lift("QS");

        drag.OnDrag(BoardLayout.FinishSlot);
        drag.OnEndDrag();

        var sent = Assert.Single(f.Sent("DONE"));
        Assert.Equal(drag.Card.CardID.ToString(System.Globalization.CultureInfo.InvariantCulture), sent.GetProperty("VALUE").GetString());
        Assert.Empty(f.Sent("MY_CARD"));
        Assert.Same(f.Hand.Root, drag.Card.Parent);
        Assert.Same(drag.Card, f.Hand.SelectedCard);
        // A show marks the turn as finishing and must not mark it as a discard as well; the two
        // flags exclude each other here.
        Assert.True(f.Room.CurrentTurn.isFinishGame && !f.Room.CurrentTurn.isDropCard);
    }

    [Fact]
    public void A_card_released_over_both_zones_is_only_discarded()
    {
        var f = new HandFixture();
        f.Deal(Thirteen);
        f.Draw("QS");
        var drag = f.Lift("QS");

        drag.OnDrag(OverBothZones);
        // Both flags are set at once, so position does not settle the outcome. The release has to
        // test the open pile first and stop there, or one card would send both MY_CARD and DONE.
        Assert.True(drag.Card.isOpenDrop() && drag.Card.isDeclareArea());
        drag.OnEndDrag();

        Assert.Single(f.Sent("MY_CARD"));
        Assert.Empty(f.Sent("DONE"));
        Assert.True(f.Room.CurrentTurn.isDropCard);
        Assert.False(f.Room.CurrentTurn.isFinishGame);
    }

    [Theory]
    // Called off over the open pile, the finish slot, both, or elsewhere in the row: the card goes
    // back where it was taken from, nothing is sent.
    [InlineData("9C", "pile")]
    [InlineData("QS", "finish")]
    [InlineData("QS", "both")]
    [InlineData("AH", "row")]
    public void A_drag_called_off_puts_the_card_back_where_it_was_taken_from_and_sends_no_move(string card, string over)
    {
        var f = new HandFixture();
        f.Deal(Thirteen);
        f.Draw("QS");
        f.Room.CurrentTurn = new Turn("t1");
        // Lets the drawn card settle before the row is recorded, so the comparison at the end sees
        // only what the drag did.
        f.FixedStep();
        var rowBefore = f.Row();
        var drag = f.Lift(card);

        // With 14 cards a normal release over either zone would send a move. That makes these
        // positions a real test of the cancel path, which must ignore the zone flags.
        drag.OnDrag(over switch
        {
            "pile" => BoardLayout.OpenPile,
            "finish" => BoardLayout.FinishSlot,
            "both" => OverBothZones,
            _ => f.Find("KD").Position,
        });
        drag.OnCancelDrag();
        f.FixedStep();

        Assert.Equal(rowBefore, f.Row());
        Assert.Empty(f.Sent("MY_CARD"));
        Assert.Empty(f.Sent("DONE"));
        Assert.False(f.Room.CurrentTurn.isDropCard || f.Room.CurrentTurn.isFinishGame);
        Assert.Same(f.Hand.Container, drag.Card.Parent);
        // Cancelling clears the zone flags and the dimming too; a flag left set could discard the
        // card on a later release.
        Assert.False(drag.Card.isOpenDrop() || drag.Card.isDeclareArea());
        Assert.Equal(1f, drag.Card.Alpha);
        Assert.False(drag.IsDragging || f.Drag.Hold);
        Assert.DoesNotContain(f.Hand.Container.Children, v => v.Name == HandTags.Placeholder);
    }

    [Fact]
    public void Moving_off_a_zone_clears_its_flag()
    {
        var f = new HandFixture();
        f.Deal(Thirteen);
        f.Draw("QS");
        var drag = f.Lift("QS");

        drag.OnDrag(BoardLayout.OpenPile);
        // The second move leaves the zone before the release. The hand has 14 cards, so a flag
        // left over from the first move would discard the card.
        drag.OnDrag(new Vec2(700, 700));
        drag.OnEndDrag();

        Assert.Empty(f.Sent("MY_CARD"));
        Assert.Same(f.Hand.Container, drag.Card.Parent);
        Assert.False(drag.Card.isOpenDrop());
    }

    [Fact]
    public void A_card_returned_from_the_pile_does_not_discard_itself_on_its_next_drag()
    {
        var f = new HandFixture();
        f.Deal(Thirteen);
        f.Draw("QS");
        var drag = f.Lift("9C");
        drag.OnDrag(BoardLayout.OpenPile);
        drag.OnEndDrag();
        // The turn passed without the discard being taken: the card comes back, the drawn one goes.
        f.Hand.ReturnCardInHand();
        f.Tick();
        // Brings the hand back to 14 cards. With 13 a stale zone flag would go unnoticed, because
        // the release would put the card back anyway.
        f.Draw("JS");

        // Lifted and let go at once: no move tells a zone anything.
        var again = f.Lift("9C");
        again.OnEndDrag();

        // The single message is the one from the first discard; the second release must add none.
        Assert.Single(f.Sent("MY_CARD"));
        Assert.Same(f.Hand.Container, again.Card.Parent);
    }

    [Fact]
    public void A_card_object_refilled_after_a_discard_does_not_discard_itself_on_its_next_drag()
    {
        var f = new HandFixture();
        f.Deal(Thirteen);
        f.Draw("QS");
        var drag = f.Lift("9C");
        drag.OnDrag(BoardLayout.OpenPile);
        drag.OnEndDrag();
        // "DROP_CARD": the discard leaves the hand; the next draw reuses its card object.
        f.Hand.RemoveCard(drag.Card.cardSet!);
        // The earlier pick is cleared before the next draw, as the turn in which QS was drawn is
        // over.
        f.Room.PickCard = null;
        var drawn = f.Draw("JS");
        // Confirms the premise of the test: the new card sits in the same object, so any flag,
        // hold or blocked input left from the discard would carry over to it.
        Assert.Same(drag.Card, drawn);
        Assert.True(drawn.Interactable);

        var again = f.Lift("JS");
        again.OnEndDrag();

        Assert.Single(f.Sent("MY_CARD"));
        // 9C is gone and JS stands at the end, so the reused object does not go back to the place
        // of the card it held before.
        Assert.Equal("AH 2H 3H | 5S 6S 7S 8S | 9D 9H | 4C 7D KD QS JS", f.Row());
    }

    [Fact]
    public void A_card_lying_on_the_pile_or_already_lifted_cannot_be_lifted()
    {
        var f = new HandFixture();
        f.Deal(Thirteen);
        f.Draw("QS");
        var dropped = f.Lift("9C");
        dropped.OnDrag(BoardLayout.OpenPile);
        dropped.OnEndDrag();
        var lifted = f.Lift("AH");

        // OnBeginDrag reports a refusal by returning false: here first for a card that lies on the
        // pile, then for one that is already in a drag.
        Assert.False(dropped.OnBeginDrag());
        Assert.False(lifted.OnBeginDrag());
        // A hand hands out drag handlers only for its own cards; a card from another hand gives
        // null.
        Assert.Null(new HandFixture().Hand.GetDraggable(f.Find("AH")));
    }

    [Fact]
    public void Moves_and_a_release_without_a_lift_change_nothing()
    {
        var f = new HandFixture();
        f.Deal(Thirteen);
        // GetDraggable only fetches the handler. The drag starts with OnBeginDrag, which is left
        // out here on purpose.
        var drag = f.Hand.GetDraggable(f.Find("AH"))!;
        var row = f.Row();
        // Slots of CardArray that hold no shown card do have a handler, but it refuses to begin a
        // drag.
        Assert.False(f.Hand.GetDraggable(f.Hand.CardArray.First(c => !c.Shown))!.OnBeginDrag());

        // Without a begun drag both calls must do nothing; otherwise the move would set the open
        // pile flag and the release would act on it.
        drag.OnDrag(BoardLayout.OpenPile);
        drag.OnEndDrag();

        Assert.Equal(row, f.Row());
        Assert.False(f.Find("AH").isOpenDrop());
        Assert.Empty(f.Client.Sent);
    }

    [Fact]
    public void A_failing_move_gives_the_card_its_pointer_events_back()
    {
        var f = new HandFixture();
        f.Deal(Thirteen);
        // The extra zone throws as soon as the card is tracked, which makes OnDrag fail partway
        // through.
        f.Hand.DropZones.Add(new ThrowingZone());
        var drag = f.Lift("AH");

        drag.OnDrag(new Vec2(500, 500));

        // A lift turns Interactable off. OnDrag has to catch the exception and turn it on again,
        // or the card could no longer be touched. The new position stays, so it was set before the
        // zones were asked.
        Assert.True(drag.Card.Interactable);
        Assert.Equal(new Vec2(500, 500), drag.Card.Position);
    }

    [Fact]
    public void A_failing_release_skips_the_rest_but_never_leaves_the_placeholder_in_the_row()
    {
        var f = new HandFixture();
        f.Deal(Thirteen);
        f.Draw("QS");
        // A turn record whose marking throws stands for any failure while releasing.
        var drag = f.Lift("9C");
        drag.OnDrag(BoardLayout.OpenPile);
        // Set to null only after OnDrag, so the open pile flag is already in place and the release
        // takes the discard path, where marking the turn throws.
        f.Room.CurrentTurn = null!;

        drag.OnEndDrag();

        // No message goes out, so the turn is marked before anything is sent. Hold and the
        // placeholder must be cleaned up even when the release breaks off there.
        Assert.Empty(f.Sent("MY_CARD"));
        Assert.False(f.Drag.Hold);
        Assert.DoesNotContain(f.Hand.Container.Children, v => v.Name == HandTags.Placeholder);
    }

    /// <summary>
    /// Covers the whole 1920 by 1080 board, so a card anywhere on it overlaps the zone. IsOver
    /// stays false, so the card never counts as already inside.
    /// </summary>
    private sealed class ThrowingZone : DropZone
    {
        public ThrowingZone()
            : base(new BoardRect(0, 0, 1920, 1080))
        {
        }

        public override void Enter(Card card) => throw new InvalidOperationException("zone broke");

        public override void Exit(Card card) => throw new InvalidOperationException("zone broke");

        public override bool IsOver(Card card) => false;
    }
}
