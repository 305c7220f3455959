/*
 * Checks how a reported list of card ids is matched to the hand really held and then scored.
 * Report turns short text into that list, and DeclarationJudge.Judge compares it with cards that
 * Hands.Cards has numbered from 1. A report that is not the hand gives 0 points and leaves the
 * arrangement empty; otherwise all 13 cards are laid out, whether or not they make a show.
 */
using Tarvelo.Server.Game;

namespace Tarvelo.Server.Tests.Game;

public sealed class DeclarationJudgeTests
{
    // Ids 1 to 13 in this order; 7s wild.
    private const string Hand = "6H 7H 8H 9S 10S JS 3C 3D 3H 3S QD QS 7C";
    private const int Wild = 7;

    /// <summary>
    /// The whole hand is worth 75, its two sevens counting 0. In the 32 case two runs stand, so
    /// only the broken groups count: 3 + 3 + 3 + 3 + 10, then 10 for QS. In the 61 case there is
    /// one run, worth 14, so 75 - 14 remains and the set of queens relieves nothing.
    /// </summary>
    [Theory]
    // The report lists ids left to right, "-1" between groups ("|" here).
    [InlineData("1 2 3 | 4 5 6 | 7 8 9 10 | 11 12 13", DeclarationOutcome.ValidShow, 0)]
    [InlineData("11 12 13 | 10 9 8 7 | 6 5 4 | 3 1 2", DeclarationOutcome.ValidShow, 0)]
    // Gaps before, after and twice over make no empty groups.
    [InlineData("| 1 2 3 | | 4 5 6 | 7 8 9 10 | 11 12 13 |", DeclarationOutcome.ValidShow, 0)]
    // His hand, not a show: the points of what he reported.
    [InlineData("1 2 3 4 5 6 7 8 9 10 11 12 13", DeclarationOutcome.InvalidShow, 75)]
    [InlineData("1 2 3 | 4 5 6 | 7 8 9 10 11 | 12 13", DeclarationOutcome.InvalidShow, 32)]
    [InlineData("1 2 3 | 4 5 | 6 7 8 9 10 | 11 12 13", DeclarationOutcome.InvalidShow, 61)]
    // Not his hand.
    [InlineData("1 2 3 | 4 5 6 | 7 8 9 10 | 11 12", DeclarationOutcome.NotTheHand, 0)]
    [InlineData("1 2 3 | 4 5 6 | 7 8 9 10 | 11 12 12", DeclarationOutcome.NotTheHand, 0)]
    [InlineData("1 2 3 | 4 5 6 | 7 8 9 10 | 11 12 13 13", DeclarationOutcome.NotTheHand, 0)]
    [InlineData("1 2 3 | 4 5 6 | 7 8 9 10 | 11 12 99", DeclarationOutcome.NotTheHand, 0)]
    [InlineData("1 2 3 | 4 5 6 | 7 8 9 10 | 11 12 13 14", DeclarationOutcome.NotTheHand, 0)]
    [InlineData("1 2 3 | 4 5 6 | 7 8 9 10 | 11 12 x", DeclarationOutcome.NotTheHand, 0)]
    [InlineData("1 2 3 | 4 5 6 | 7 8 9 10 | 11 12 0", DeclarationOutcome.NotTheHand, 0)]
    [InlineData("", DeclarationOutcome.NotTheHand, 0)]
    public void Judges_the_reported_arrangement_against_the_real_hand(string report, DeclarationOutcome outcome, int points)
    {
        var arrangement = new Arrangement();

        var verdict = DeclarationJudge.Judge(Report(report), Hands.Cards(Hand), Wild, arrangement);

        Assert.Equal(new DeclarationVerdict(outcome, points), verdict);
        Assert.Equal(outcome == DeclarationOutcome.NotTheHand ? 0 : 13, arrangement.CardCount);
    }

    [Fact]
    public void The_arrangement_holds_the_reported_groups_in_order()
    {
        var arrangement = new Arrangement();

        DeclarationJudge.Judge(Report("11 12 13 | 10 9 8 7 | 6 5 4 | 3 1 2"), Hands.Cards(Hand), Wild, arrangement);

        // Order within a group is kept too: ids 3 1 2 come out as 8H 6H 7H, unsorted.
        Assert.Equal("QD QS 7C | 3S 3H 3D 3C | JS 10S 9S | 8H 6H 7H", arrangement.ToString());
    }

    [Fact]
    public void A_two_pack_hand_is_matched_by_id_not_by_face()
    {
        // Two 5 of hearts and two 6 of hearts: reporting one copy twice is not the hand.
        var hand = Hands.Cards("5H 6H 7H 5H 6H 7H 8C 9C 10C JC PJ 3D 3S");

        var both = DeclarationJudge.Judge(Report("1 2 3 | 4 5 6 | 7 8 9 10 | 11 12 13"), hand, 3);
        // Id 1 stands in the place of id 4, and both are 5H, so a comparison by face would accept
        // this report.
        var oneTwice = DeclarationJudge.Judge(Report("1 2 3 | 1 5 6 | 7 8 9 10 | 11 12 13"), hand, 3);

        Assert.Equal(DeclarationOutcome.ValidShow, both.Outcome);
        Assert.Equal(DeclarationOutcome.NotTheHand, oneTwice.Outcome);
    }

    private static List<string> Report(string text) =>
        [.. text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(word => word == "|" ? "-1" : word)];
}
