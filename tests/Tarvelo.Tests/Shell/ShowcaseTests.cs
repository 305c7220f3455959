/*
 * Checks the showcase screen against hands dealt from fixed random seeds: how the row is sorted
 * and judged, which cards are jokers, and how dealing again passes through the countdown. Each
 * test builds its own screen through Make, reads the views it exposes and, where time matters,
 * moves the fixture's clock by hand. The expected badges and points are worked out again with
 * GameRules from the cards in the row, so the sorting test holds for whichever cards a seed gives.
 */
using Tarvelo.Cards;
using Tarvelo.Engine;
using Tarvelo.Shell;
using Tarvelo.Tests.Engine;

namespace Tarvelo.Tests.Shell;

public class ShowcaseTests
{
    private static (LoopFixture F, Showcase S, NewAnimation Countdown) Make(int seed)
    {
        var f = new LoopFixture();
        var countdown = new NewAnimation(f.Root);
        var s = new Showcase(f.Root, new CardStore(), new PopController(), new AppLoading(f.Root), countdown, new Random(seed));
        return (f, s, countdown);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void Hand_is_sorted_into_suit_groups_each_with_a_judged_badge(int seed)
    {
        var (_, s, _) = Make(seed);
        var row = s.Hand.Children;
        var cards = row.OfType<Card>().ToList();

        Assert.Equal(13, cards.Count);
        Assert.Equal(cards.Select(c => c.Index).Order(), cards.Select(c => c.Index));
        var groups = new List<List<Card>> { new() };
        // A separator closes one group and opens the next, so two in a row, or one at either end,
        // would leave an empty group and fail the one-family check below.
        foreach (var v in row)
        {
            if (v is Card c)
            {
                groups[^1].Add(c);
            }
            else
            {
                Assert.Equal("separator", v.Name);
                groups.Add([]);
            }
        }

        Assert.All(groups, g => Assert.Single(g.Select(c => c.family).Distinct()));
        Assert.Equal(groups.Count, s.Badges.Children.Count);
        var verdicts = groups.Select(g => GameRules.GroupValidation(g)).ToList();
        var words = verdicts.Select(v => v.getType() switch
        {
            CardSuit.PURE => "Pure",
            CardSuit.IMPURE => "Impure",
            CardSuit.SET => "Set",
            _ => "Invalid",
        });
        Assert.Equal(words, s.Badges.Children.Select(b => b.Text));
        Assert.Equal("Points: " + GameRules.HandPoints(verdicts), s.Points.Text);
        Assert.Equal(13, cards.Select(c => c.CardID).Distinct().Count());
    }

    [Fact]
    public void Jokers_are_the_cards_of_the_cut_jokers_rank()
    {
        var (_, s, _) = Make(3);
        // The rank comes from the picture on screen: the digits after "card/" in its key are the
        // card's code. A key without that prefix would break the slice or the parse.
        var cutRank = CardCodes.RankOf(int.Parse(s.CutJoker.Picture!.Key["card/".Length..], System.Globalization.CultureInfo.InvariantCulture));

        foreach (var c in s.Hand.Children.OfType<Card>())
        {
            Assert.Equal(c.Number == cutRank, c.Joker);
            Assert.Equal(c.Joker, c.JokerIcon.Shown);
        }
    }

    [Fact]
    public void Deal_button_runs_the_countdown_and_shows_a_new_hand_after_it()
    {
        var (f, s, countdown) = Make(5);
        var before = s.Hand.Children.OfType<Card>().Select(c => c.CardID).ToList();

        s.Buttons.Children.Single(b => b.Name == "Deal").Click();
        Assert.True(countdown.Root.Shown);
        Assert.False(s.Hand.Shown);
        f.Clock.Advance(3.0);

        Assert.True(s.Hand.Shown);
        Assert.False(countdown.Root.Shown);
        // The lists are compared in order, so the same cards in another order would also count as
        // a new hand.
        Assert.NotEqual(before, s.Hand.Children.OfType<Card>().Select(c => c.CardID).ToList());
    }

    [Fact]
    public void Deal_again_rests_while_its_countdown_runs_and_a_press_then_changes_nothing()
    {
        var (f, s, countdown) = Make(3);
        var deal = s.Buttons.Children.Single(b => b.Name == "Deal");

        Assert.True(deal.Click());
        Assert.False(deal.Interactable);
        f.Clock.Advance(1.2);
        Assert.False(deal.Click());
        // Calls the method directly, past the resting button, to show that Deal itself leaves a
        // running countdown alone.
        s.Deal();
        Assert.Equal(2, countdown.currentTime);

        // 1.2 s + 2.0 s = 3.2 s, just past the 3.0 s after which the test above finds the new
        // hand.
        f.Clock.Advance(2.0);
        Assert.Equal(0, f.Loop.FaultCount);
        Assert.True(deal.Interactable);
        Assert.False(countdown.IsRunning);
        Assert.True(s.Hand.Shown);
    }
}
