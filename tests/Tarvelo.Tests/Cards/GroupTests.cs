/*
 * Exercises onArrangeGroup, which moves the selected cards to the left end of the row as a new
 * group with a separator behind them. A test deals a row, presses cards to stamp them, calls the
 * method and reads the row back as text. A fixed step runs before the final row is read, because
 * surplus separators are hidden there and not by the grouping itself.
 */
using Tarvelo.Engine;

namespace Tarvelo.Tests.Cards;

public class GroupTests
{
    private const string Dealt = "KS 2H 9D 4C AS 10H 3D JC 7S 5H QD 8C 6S";

    [Fact]
    public void Group_puts_the_selected_cards_at_the_left_end_in_the_order_they_were_selected()
    {
        var f = new HandFixture();
        // The swaps put 7H and 9C into the row, since Press looks cards up by face and throws for
        // a face that is not in the hand.
        f.Deal(Dealt.Replace("7S", "7H", StringComparison.Ordinal).Replace("6S", "9C", StringComparison.Ordinal));
        f.Press("7H", "2H", "9C");

        f.Hand.onArrangeGroup();
        f.FixedStep();

        Assert.Equal("7H 2H 9C | KS 9D 4C AS 10H 3D JC 5H QD 8C", f.Row());
        Assert.All(f.Hand.CardArray, c => Assert.False(c.isSelected));
        Assert.All(f.Hand.CardArray.Where(c => c.Shown), c => Assert.Equal(Rgba.White, c.Tint));
    }

    [Fact]
    public void Group_orders_by_selection_stamp_not_by_place_in_the_row()
    {
        var f = new HandFixture();
        f.Deal(Dealt);
        // Selected right to left; a card selected, deselected and selected again takes its newest stamp.
        f.Press("6S", "QD", "6S", "JC", "6S");

        f.Hand.onArrangeGroup();
        f.FixedStep();

        // Stamps run 6S 1, QD 2, JC 3, 6S 4, as deselecting takes no stamp, so ascending order
        // gives QD JC 6S.
        Assert.Equal("QD JC 6S | KS 2H 9D 4C AS 10H 3D 7S 5H 8C", f.Row());
    }

    [Fact]
    public void With_every_separator_in_use_group_shows_the_notice_for_two_seconds_then_deselects_all()
    {
        var f = new HandFixture();
        f.Deal("KS 2H | 9D | 4C AS | 10H 3D | JC | 7S 5H | QD 8C 6S");
        f.FixedStep();
        var row = f.Row();
        Assert.Equal(6, row.Count(ch => ch == '|'));
        f.Press("2H", "9D");

        f.Hand.onArrangeGroup();
        f.FixedStep();

        Assert.True(f.Hand.maxGroup.Shown);
        Assert.Equal(row, f.Row());
        // 1.9 s and then 0.1 s bracket the two-second limit, and the selection must last as long
        // as the notice.
        f.Clock.Advance(1.9);
        Assert.True(f.Hand.maxGroup.Shown);
        Assert.Equal(2, f.Hand.NumberOfSelectedCard());
        f.Clock.Advance(0.1);
        Assert.False(f.Hand.maxGroup.Shown);
        Assert.Equal(0, f.Hand.NumberOfSelectedCard());
        Assert.Equal(row, f.Row());
    }

    [Fact]
    public void Pulling_a_whole_group_into_a_new_one_leaves_two_separators_that_collapse_at_the_next_fixed_step()
    {
        var f = new HandFixture();
        f.Deal("AH 2H 3H | 5S 6S | 9D 9C 9H 4C 7D KD QC 8S");
        f.Press("5S", "6S");

        f.Hand.onArrangeGroup();
        // Until the step runs, the old separators on both sides of 5S 6S stand next to each other,
        // in addition to the new one.
        Assert.Equal("5S 6S | AH 2H 3H | | 9D 9C 9H 4C 7D KD QC 8S", f.Row());

        f.FixedStep();
        Assert.Equal("5S 6S | AH 2H 3H | 9D 9C 9H 4C 7D KD QC 8S", f.Row());
    }

    [Fact]
    public void Grouping_the_last_group_leaves_no_separator_at_the_end_after_the_next_fixed_step()
    {
        var f = new HandFixture();
        f.Deal("AH 2H 3H 4C 7D KD QC 8S | 5S 6S 9D 9C 9H");
        f.Press("5S", "6S", "9D", "9C", "9H");

        f.Hand.onArrangeGroup();
        f.FixedStep();

        Assert.Equal("5S 6S 9D 9C 9H | AH 2H 3H 4C 7D KD QC 8S", f.Row());
    }
}
