/*
 * Checks how a press selects a card. It flips isSelected, and on selecting it tints the card grey
 * and stores the next value of the shared SelectionCounter as its stamp, which grouping sorts by.
 * The fixture's Press asserts that the hand took the press, so refusals are tested through
 * OnCardPressed and Click, whose return value tells whether the press counted.
 */
using Tarvelo.Engine;

namespace Tarvelo.Tests.Cards;

public class SelectionTests
{
    private static readonly Rgba Grey = new(0.5f, 0.5f, 0.5f, 1);

    [Fact]
    public void Pressing_cards_selects_them_grey_with_stamps_in_press_order_from_the_shared_counter()
    {
        var f = new HandFixture();
        f.Deal("AH 2H 3H 5S 6S 7S 9D 9C 9H 4C 7D KD QC");
        // Stamps keep growing across deals and tables.
        f.Selections.Value = 40;

        f.Press("9C", "AH", "KD");

        // The counter is raised before its value is stored, so 40 gives 41 first.
        Assert.Equal([41, 42, 43], new[] { "9C", "AH", "KD" }.Select(w => f.Find(w).cardSelectionID));
        Assert.All(new[] { "9C", "AH", "KD" }, w => Assert.Equal(Grey, f.Find(w).Tint));
        Assert.Equal(3, f.Hand.NumberOfSelectedCard());
        Assert.Equal(43, f.Selections.Value);
    }

    [Fact]
    public void Pressing_a_card_twice_leaves_it_unselected_and_white_with_the_stamp_of_the_first_press()
    {
        var f = new HandFixture();
        f.Deal("AH 2H 3H");

        f.Press("2H", "2H");

        var card = f.Find("2H");
        Assert.False(card.isSelected);
        Assert.Equal(Rgba.White, card.Tint);
        // Deselecting neither clears the stamp nor takes a new one, so isSelected and not the
        // stamp tells whether a card is selected.
        Assert.Equal(1, card.cardSelectionID);
        Assert.Equal(1, f.Selections.Value);
    }

    [Fact]
    public void A_click_forwarded_by_the_desktop_is_a_press()
    {
        var f = new HandFixture();
        f.Deal("AH 2H 3H");

        Assert.True(f.Find("3H").Click());

        Assert.True(f.Find("3H").isSelected);
    }

    [Fact]
    public void A_card_being_dragged_or_lying_on_a_pile_takes_no_press()
    {
        var f = new HandFixture();
        f.Deal("AH 2H 3H");
        var drag = f.Lift("2H");

        Assert.False(f.Hand.OnCardPressed(drag.Card));
        Assert.False(drag.Card.Click());
        Assert.False(drag.Card.isSelected);
        // AH lies in the first fixture's hand, so another hand that does not hold it refuses the
        // press.
        Assert.False(new HandFixture().Hand.OnCardPressed(f.Find("AH")));
    }

    [Fact]
    public void Selection_survives_a_drag_and_a_sort()
    {
        var f = new HandFixture();
        f.Deal("KS 2H 9D 4C AS 10H 3D JC 7S 5H QD 8C 6S");
        f.Press("JC");

        var drag = f.Lift("JC");
        drag.OnDrag(f.Between("2H", "9D"));
        drag.OnEndDrag();
        f.Hand.onSortCard();

        Assert.True(f.Find("JC").isSelected);
        Assert.Equal(Grey, f.Find("JC").Tint);
    }
}
