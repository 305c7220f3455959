/*
 * Checks where the hand's layout puts cards and separators. Positions are centres, so the row's
 * edges lie half a card width beyond the first and last card, and the middle between those edges
 * must fall on HandCentre. Layout runs in a frame; Deal ends with one and Lift starts with one, so
 * positions can be read straight after.
 */
using Tarvelo.Cards;
using Tarvelo.Engine;
using Tarvelo.Table;

namespace Tarvelo.Tests.Cards;

public class LayoutTests
{
    private const float Step = BoardLayout.CardStep;

    [Fact]
    public void Cards_step_evenly_and_the_row_is_centred_on_the_hand_centre()
    {
        var f = new HandFixture();
        var cards = f.Deal("AH 2H 3H 5S 6S 7S 9D 9C 9H 4C 7D KD QC");

        var xs = cards.Select(c => c.Position.X).ToList();
        for (var i = 1; i < xs.Count; i++)
        {
            Assert.Equal(Step, xs[i] - xs[i - 1], 3);
        }

        var left = xs[0] - (BoardLayout.CardWidth / 2);
        var right = xs[^1] + (BoardLayout.CardWidth / 2);
        Assert.Equal(BoardLayout.HandCentre.X, (left + right) / 2, 3);
        Assert.All(cards, c => Assert.Equal(BoardLayout.HandCentre.Y, c.Position.Y));
        // The next card lands one step right of the last.
        Assert.Equal(xs[^1] + Step, f.Hand.getLastCardPosition().X, 3);
    }

    [Fact]
    public void A_shown_separator_widens_the_gap_and_sits_midway_between_its_neighbours()
    {
        var f = new HandFixture();
        var cards = f.Deal("AH 2H 3H | 5S 6S 7S 9D 9C 9H 4C 7D KD QC");
        var separator = f.Hand.Container.Children.Single(v => v.Shown && HandTags.IsSpace(v));

        // The extra width falls between 3H and 5S, and the row is centred again with it included.
        Assert.Equal(Step + BoardLayout.SeparatorWidth, cards[3].Position.X - cards[2].Position.X, 3);
        Assert.Equal((cards[2].Position.X + cards[3].Position.X) / 2, separator.Position.X, 3);
        var left = cards[0].Position.X - (BoardLayout.CardWidth / 2);
        var right = cards[^1].Position.X + (BoardLayout.CardWidth / 2);
        Assert.Equal(BoardLayout.HandCentre.X, (left + right) / 2, 3);
    }

    [Fact]
    public void An_empty_hand_lands_flights_at_the_hand_centre_and_the_row_follows_each_change()
    {
        var f = new HandFixture();
        // The empty row needs a frame of its own, as no Deal has run one yet.
        f.Frame();
        Assert.Equal(BoardLayout.HandCentre, f.Hand.getLastCardPosition());

        var one = f.Deal("AH")[0];
        Assert.Equal(BoardLayout.HandCentre, one.Position);

        f.Deal("2H");
        // With two cards the centres lie half a step to either side of HandCentre, so the first
        // card moves left by Step / 2.
        Assert.Equal(BoardLayout.HandCentre.X - (Step / 2), one.Position.X, 3);
    }

    [Fact]
    public void Every_element_of_a_lifted_row_keeps_its_place_while_a_card_is_carried_over_it()
    {
        var f = new HandFixture();
        var cards = f.Deal("AH 2H 3H 5S 6S 7S 9D 9C 9H 4C 7D KD QC");
        var before = cards.Select(c => c.Position).ToList();
        var drag = f.Lift("QC");

        drag.OnDrag(f.Between("AH", "2H"));
        f.Clock.Advance(0.1);

        // QC is the last card, so the first twelve are the ones left lying; exact equality means
        // that carrying it opens no gap.
        Assert.Equal(before.Take(12), cards.Take(12).Select(c => c.Position));
    }
}
