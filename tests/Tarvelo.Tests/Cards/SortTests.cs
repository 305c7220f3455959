/*
 * Checks sorting and grouping of a dealt hand: each test deals a row written as text, presses sort
 * or group, runs one fixed step and compares the row as text. In that text a bar is a separator
 * between groups, and the row of ids shows the same separator as -1. The fixed step always comes
 * between the press and the comparison, so the row is read after the loop has had a turn.
 */
using Tarvelo.Cards;

namespace Tarvelo.Tests.Cards;

public class SortTests
{
    [Theory]
    // Four suits give three separators, in suit order diamond, heart, club, spade.
    [InlineData("KS 2H 9D 4C AS 10H 3D JC 7S 5H QD 8C 6S", "3D 9D QD | 2H 5H 10H | 4C 8C JC | AS 6S 7S KS")]
    [InlineData("5H 9H 2C AH KC 7C 3H QH 6C JH 10C 4H 8H", "AH 3H 4H 5H 8H 9H JH QH | 2C 6C 7C 10C KC")]
    [InlineData("9S 2S KS 5S AS 3S QS 4S 7S 6S 10S JS 8S", "AS 2S 3S 4S 5S 6S 7S 8S 9S 10S JS QS KS")]
    // The printed joker's picture code sorts first; a wild joker stays in its suit.
    [InlineData("PJ 5H 2D 7H* 9D 3D KH 4D 6H 8D 10D JD QD", "PJ | 2D 3D 4D 8D 9D 10D JD QD | 5H 6H 7H* KH")]
    public void Sorting_a_hand_without_separators_orders_by_picture_code_and_splits_where_the_suit_changes(string dealt, string sorted)
    {
        var f = new HandFixture();
        f.Deal(dealt);

        f.Hand.onSortCard();
        f.FixedStep();

        Assert.Equal(sorted, f.Row());
    }

    /// <summary>
    /// Separators already in the row are kept, and no card crosses one. The last group shows that a
    /// mixed group still goes by suit first: QS AH 5D 4D becomes 4D 5D AH QS.
    /// </summary>
    [Fact]
    public void Sorting_with_separators_sorts_each_group_in_place()
    {
        var f = new HandFixture();
        f.Deal("9H 2S KD | 7C 3C | QS AH 5D 4D");

        f.Hand.onSortCard();
        f.FixedStep();

        Assert.Equal("KD 9H 2S | 3C 7C | 4D 5D AH QS", f.Row());
    }

    [Fact]
    public void Sorting_twice_gives_the_same_row_and_keeps_copies_of_a_card_in_their_order()
    {
        var f = new HandFixture();
        // Two packs: 7H twice and 4S three times, every copy with its own id (101 upwards as dealt).
        f.Deal("7H 4S KD 7H 2C 4S 9C 3H QS 7D 4S 10H AD");

        f.Hand.onSortCard();
        f.FixedStep();
        Assert.Equal("AD 7D KD | 3H 7H 7H 10H | 2C 9C | 4S 4S 4S QS", f.Row());
        // The text cannot tell copies apart, so the ids show their order: 7H was dealt first and
        // fourth, and 101 still stands before 104.
        Assert.Equal("113 110 103 -1 108 101 104 112 -1 105 107 -1 102 106 111 109", f.RowIds());

        f.Hand.onSortCard();
        f.FixedStep();
        Assert.Equal("113 110 103 -1 108 101 104 112 -1 105 107 -1 102 106 111 109", f.RowIds());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Group_and_sort_do_nothing_before_the_hand_is_ready(bool group)
    {
        var f = new HandFixture();
        f.Deal("KS 2H 9D 4C AS 10H 3D JC 7S 5H QD 8C 6S", ready: false);
        // Two pressed cards give both actions something to work on; the count of 2 at the end
        // shows that the ignored press left the selection alone too.
        f.Press("2H", "9D");
        var before = f.Row();

        if (group)
        {
            f.Hand.onArrangeGroup();
        }
        else
        {
            f.Hand.onSortCard();
        }

        f.FixedStep();
        Assert.Equal(before, f.Row());
        Assert.Equal(2, f.Hand.NumberOfSelectedCard());
    }
}
