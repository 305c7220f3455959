/*
 * Checks the rule that a separator must have cards on both sides. addSpaceAtPosition itself
 * accepts a place at either end of the row, and the next fixed step hides a separator that breaks
 * the rule, so the tests look at the row before and after that step.
 */
using Tarvelo.Cards;

namespace Tarvelo.Tests.Cards;

public class SeparatorRuleTests
{
    [Fact]
    public void A_separator_at_the_very_start_of_the_row_hides_at_the_next_fixed_step()
    {
        var f = new HandFixture();
        f.Deal("AH 2H 3H 5S 6S 7S 9D 9C 9H 4C 7D KD QC");

        Assert.True(f.Hand.addSpaceAtPosition(0));
        Assert.StartsWith("|", f.Row(), StringComparison.Ordinal);
        f.FixedStep();

        Assert.Equal("AH 2H 3H 5S 6S 7S 9D 9C 9H 4C 7D KD QC", f.Row());
    }

    [Fact]
    public void A_separator_behind_the_last_card_hides_at_the_next_fixed_step()
    {
        var f = new HandFixture();
        f.Deal("AH 2H 3H 5S 6S 7S 9D 9C 9H 4C 7D KD QC");

        // CardPosition is a child that sits behind the last card, so its index puts the separator
        // at the end.
        Assert.True(f.Hand.addSpaceAtPosition(f.Hand.CardPosition.SiblingIndex));
        Assert.EndsWith("|", f.Row(), StringComparison.Ordinal);
        f.FixedStep();

        Assert.Equal("AH 2H 3H 5S 6S 7S 9D 9C 9H 4C 7D KD QC", f.Row());
        Assert.Same(f.Hand.CardPosition, f.Hand.Container.Children[^1]);
    }

    [Fact]
    public void Two_separators_with_a_discarded_card_between_them_collapse_into_one()
    {
        var f = new HandFixture();
        var dealt = f.Deal("AH 2H 3H | 5S | 9D 9C 9H 4C 7D KD QC 6S 8S");

        f.Hand.RemoveCard(dealt[3].cardSet!);
        Assert.Equal("AH 2H 3H | | 9D 9C 9H 4C 7D KD QC 6S 8S", f.Row());
        f.FixedStep();

        Assert.Equal("AH 2H 3H | 9D 9C 9H 4C 7D KD QC 6S 8S", f.Row());
    }

    [Fact]
    public void addSpaceAtPosition_fails_when_all_six_separators_are_shown()
    {
        var f = new HandFixture();
        f.Deal("KS 2H | 9D | 4C AS | 10H 3D | JC | 7S 5H | QD 8C 6S");

        // Index 3 lies inside the row, so the refusal comes from having no separator left.
        Assert.False(f.Hand.addSpaceAtPosition(3));
        // The array has a null slot just past the last separator, so loops over it must allow for
        // null.
        Assert.Null(f.Hand.SpaceArray[CardHolderScript.SeparatorCount]);
    }
}
