/*
 * Checks the card rules: how a group is judged as a pure run, impure run, set or invalid, and how
 * points are counted for cards, groups and whole hands. Groups are written as text, with rank,
 * suit and a * for a joker, and Hands.Group turns them into cards. GroupValidation combines the
 * smaller helpers tested further down and fills a CardSuit, and HandPoints adds up a list of those
 * verdicts. The judge may raise Aces to 14 while it works, so several tests check that the cards
 * come back unchanged.
 */
using Tarvelo.Cards;

namespace Tarvelo.Tests.Cards;

public class GameRulesTests
{
    /// <summary>
    /// Short names for the verdict types; they must be constants to be usable in InlineData.
    /// </summary>
    private const int Invalid = CardSuit.INVALID;
    private const int Impure = CardSuit.IMPURE;
    private const int Pure = CardSuit.PURE;
    private const int Set = CardSuit.SET;

    /// <summary>
    /// Columns are the group, its type and its points. Points are counted for invalid groups as
    /// well: KH AH 2H gives 10 + 10 + 2 = 22. In QH AH 9S* the joker stands for the king, so the
    /// run holds and scores 20; JH AH 9S* has two gaps for one joker and fails. 5H* 6H 7H stays
    /// pure because the joker stands on its own rank, though it still scores 0, leaving 13. The
    /// nine court cards come to 90 and are capped at 80.
    /// </summary>
    [Theory]
    // Ace high and low, no wrap-around.
    [InlineData("QH KH AH", Pure, 30)]
    [InlineData("AH 2H 3H", Pure, 15)]
    [InlineData("JH QH KH AH", Pure, 40)]
    [InlineData("KH AH 2H", Invalid, 22)]
    [InlineData("AH 2H 3H QH", Invalid, 25)]
    // Jokers filling gaps, or standing on their own place.
    [InlineData("4H 6H 9S*", Impure, 10)]
    [InlineData("5H* 6H 7H", Pure, 13)]
    [InlineData("AH* QH KH", Pure, 20)]
    [InlineData("QH AH 9S*", Impure, 20)]
    [InlineData("JH AH 9S*", Invalid, 20)]
    [InlineData("AH 2H 9S*", Impure, 12)]
    [InlineData("5H 6H 7H 9H*", Impure, 18)]
    [InlineData("5H 6H 7S*", Impure, 11)]
    [InlineData("2H 9H 10H 5S*", Invalid, 21)]
    // A joker that is another pack's copy of a card in the run is free to fill a gap.
    [InlineData("5H 6H 7H 7H*", Impure, 18)]
    [InlineData("6H 7H 7H*", Impure, 13)]
    // Sets, duplicates, identical cards.
    [InlineData("5S 5H 5D", Set, 15)]
    [InlineData("5S 5H 5D 5C 9S* 9D*", Set, 20)]
    [InlineData("5S 5S 5H", Invalid, 15)]
    [InlineData("5S 5S 5S", Pure, 15)]
    [InlineData("QS KH AH", Invalid, 30)]
    // Joker groups are runs, never sets.
    [InlineData("5S 9S* 9D*", Impure, 5)]
    [InlineData("9S* 9D* 9C*", Impure, 0)]
    // Size and points.
    [InlineData("5H 6H", Invalid, 11)]
    [InlineData("9S* 9D*", Invalid, 0)]
    [InlineData("", Invalid, 0)]
    [InlineData("10H JH QH KH", Pure, 40)]
    [InlineData("KS KH KD QS QH QD JS JH JD", Invalid, 80)]
    public void Judges_a_group(string group, int type, int points)
    {
        var verdict = GameRules.GroupValidation(Hands.Group(group));

        Assert.Equal(type, verdict.getType());
        // The flags must agree with the type: a set is valid but is not a sequence, so it cannot
        // stand in for a run when the hand is counted.
        Assert.Equal(type != Invalid, verdict.isValid());
        Assert.Equal(type is Pure or Impure, verdict.isSequence());
        Assert.Equal(points, verdict.getPoint());
    }

    [Theory]
    [InlineData("QH KH AH", Pure)]
    [InlineData("4H 6H 9S*", Impure)]
    [InlineData("QH AH 9S*", Impure)]
    [InlineData("5S 9S* 9D*", Impure)]
    [InlineData("5S 5H 5D 9S*", Set)]
    public void The_verdict_does_not_depend_on_the_order_of_the_cards(string group, int type)
    {
        var cards = Hands.Group(group);
        // Each turn starts the group at another card and then reverses it. For three cards that
        // gives all six orders; for four it gives eight of the 24. ToList makes a new list each
        // time, so reversing does not disturb the group, though the card objects are shared
        // between the rounds.
        for (var turn = 0; turn < cards.Count; turn++)
        {
            var rotated = cards.Skip(turn).Concat(cards.Take(turn)).ToList();
            Assert.Equal(type, GameRules.GroupValidation(rotated).getType());
            rotated.Reverse();
            Assert.Equal(type, GameRules.GroupValidation(rotated).getType());
        }
    }

    [Theory]
    [InlineData("QH KH AH")]
    [InlineData("QH AH 9S*")]
    [InlineData("KH AH 2H")]
    [InlineData("AH* QH KH")]
    [InlineData("QS KH AH AD")]
    public void Aces_are_back_to_rank_1_after_judgement(string group)
    {
        var cards = Hands.Group(group);
        // ToList is needed: the ranks must be copied before the judge runs, since it changes
        // Number on these same card objects. An Ace left at 14 would spoil every later judgement
        // of the hand.
        var before = cards.Select(c => c.Number).ToList();

        GameRules.GroupValidation(cards);

        Assert.Equal(before, cards.Select(c => c.Number));
    }

    [Fact]
    public void A_reused_verdict_carries_nothing_over_from_the_last_group()
    {
        var verdict = new CardSuit();
        // The first group leaves a valid pure sequence worth 40 in the verdict. The second must
        // overwrite type, both flags and points, ending at 5 + 6 = 11 and not 51.
        GameRules.GroupValidation(Hands.Group("10H JH QH KH"), verdict);
        Assert.Equal(Pure, verdict.type);

        GameRules.GroupValidation(Hands.Group("5H 6H"), verdict);

        Assert.Equal(Invalid, verdict.type);
        Assert.False(verdict.valid);
        Assert.False(verdict.sequence);
        Assert.Equal(11, verdict.point);
    }

    [Fact]
    public void A_new_verdict_is_invalid()
    {
        var verdict = new CardSuit();
        Assert.Equal(Invalid, verdict.getType());
        Assert.False(verdict.isValid());
        Assert.False(verdict.isSequence());
        Assert.Equal(0, verdict.getPoint());
    }

    /// <summary>
    /// The run from 2 to 10 adds up to 54 at face value. Nine court cards would make 90, so the cap
    /// of 80 applies to a single group too.
    /// </summary>
    [Theory]
    [InlineData("AH QH", 20)]
    [InlineData("9S* 10H", 10)]
    [InlineData("2H 3H 4H 5H 6H 7H 8H 9H 10H", 54)]
    [InlineData("KS KH KD QS QH QD JS JH JD", 80)]
    public void Card_points_count_court_cards_and_Aces_as_10_and_jokers_as_0(string group, int points)
    {
        Assert.Equal(points, GameRules.getPoints(Hands.Group(group)));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(-2)]
    [InlineData(15)]
    [InlineData(int.MinValue)]
    public void A_rank_no_card_has_scores_nothing(int rank)
    {
        var cards = Hands.Group("5H 6H");
        // The 5 is given a rank outside the pack and must add nothing, which leaves the 6. Rank 14
        // is not among the cases, because a raised Ace holds it for a while and does score.
        cards[0].Number = rank;
        Assert.Equal(6, GameRules.getPoints(cards));
    }

    [Fact]
    public void A_raised_Ace_still_scores_10()
    {
        var cards = Hands.Group("AH KH");
        // The king lets the Ace go high, from 1 to 14. Its points stay 10, so the total is 20
        // whether it is counted before or after the reset.
        GameRules.changeAceCardValue(cards);
        Assert.Equal(14, cards[0].Number);
        Assert.Equal(20, GameRules.getPoints(cards));
        GameRules.resetAceCardValue(cards);
        Assert.Equal(1, cards[0].Number);
    }

    /// <summary>
    /// The second column asks for any Ace next to a natural court card, the third for a natural
    /// Ace. AH* QH therefore passes only the first, and AH QH* passes neither, as its queen is a
    /// joker.
    /// </summary>
    [Theory]
    // Ace high needs a natural court card; a joker Ace is raised with it.
    [InlineData("AH QH", true, true)]
    [InlineData("AH* QH", true, false)]
    [InlineData("AH QH*", false, false)]
    [InlineData("AH 10H", false, false)]
    public void Ace_high_tests(string group, bool withAce, bool withNaturalAce)
    {
        var cards = Hands.Group(group);
        Assert.Equal(withAce, GameRules.isQueenSetWithAce(cards));
        Assert.Equal(withNaturalAce, GameRules.isQueenSetWithAceWithJoker(cards));
    }

    /// <summary>
    /// Jokers are passed over in every column but the count: for 9S* 5H 7D the set number and suit
    /// come from the 5, the first natural card, and the highest rank is 7, not 9. With no natural
    /// card at all the reads give 0.
    /// </summary>
    [Theory]
    [InlineData("9S* 5H 7D", 1, 5, 2, 7)]
    [InlineData("9S* 9D*", 2, 0, 0, 0)]
    [InlineData("", 0, 0, 0, 0)]
    public void Joker_aware_reads(string group, int jokers, int setNumber, int suit, int maxNatural)
    {
        var cards = Hands.Group(group);
        Assert.Equal(jokers, GameRules.numberOfJoker(cards));
        Assert.Equal(setNumber, GameRules.getSetNumber(cards));
        Assert.Equal(suit, GameRules.getSuitNumber(cards));
        Assert.Equal(suit, GameRules.getSuitType(cards));
        Assert.Equal(maxNatural, GameRules.getMaxCardNumberWithJoker(cards));
    }

    [Fact]
    public void Lookups_tell_jokers_from_natural_cards()
    {
        var cards = Hands.Group("9S* 5H 7D");
        // This read does count jokers, so 9S* wins with 9, unlike getMaxCardNumberWithJoker, which
        // would give 7.
        Assert.Equal(9, GameRules.getMaxCardNumber(cards));
        Assert.Equal(0, GameRules.getMaxCardNumber([]));
        Assert.True(GameRules.getCardInSet(cards, 9, Card.SPADE));
        Assert.True(GameRules.isCardJoker(cards, 9, Card.SPADE));
        Assert.False(GameRules.isCardJoker(cards, 5, Card.HEART));
        Assert.True(GameRules.findAPicCard(cards, 7));
        // Only natural cards are found: the 9 is in the group, but as a joker.
        Assert.False(GameRules.findAPicCard(cards, 9));
        Assert.True(GameRules.isSameSuitWithJoker(Hands.Group("9S* 5H 7H")));
        Assert.False(GameRules.isSameSuit(Hands.Group("9S* 5H 7H")));
        Assert.True(GameRules.isDuplecateCardWithJoker(Hands.Group("5H 5H 9S*")));
        // The twin of the 5 is a joker here, so it is free to stand for another card and makes no
        // duplicate.
        Assert.False(GameRules.isDuplecateCardWithJoker(Hands.Group("5H 5H* 9S")));
    }

    /// <summary>
    /// With max 2 and three cards the window is 2, 1, 0, so in AH 2H 9S* the joker takes the place
    /// below the Ace. For 4H 6H 9S* 8C* and max 6 it is 6, 5, 4, 3, and the jokers fill 5 and 3.
    /// For 4H 7H 9S* and max 7 it is 7, 6, 5: the 4 falls outside and the test fails.
    /// </summary>
    [Theory]
    // The window runs down from max over as many ranks as there are cards, and may reach below the Ace.
    [InlineData("AH 2H 3H", 3, true, true)]
    [InlineData("AH 2H 3H", 4, false, false)]
    [InlineData("AH 2H 9S*", 2, false, true)]
    [InlineData("5H* 6H 7H", 7, true, true)]
    [InlineData("4H 6H 9S*", 6, false, true)]
    [InlineData("4H 6H 9S* 8C*", 6, false, true)]
    [InlineData("4H 7H 9S*", 7, false, false)]
    public void Run_tests_over_a_window(string group, int max, bool pure, bool withJokers)
    {
        var cards = Hands.Group(group);
        Assert.Equal(pure, GameRules.isSequenceValid(cards, max));
        Assert.Equal(withJokers, GameRules.isSequenceValidWithJoker(cards, max));
    }

    [Theory]
    // P pure run, M impure run, S set, I invalid, each with its points.
    // One pure run: everything but that run counts, sets included.
    [InlineData("P20 S15 I12", 27)]
    // A second run: only invalid groups count.
    [InlineData("P20 S15 I12 M25", 12)]
    [InlineData("P20 P30", 0)]
    // No pure run: everything counts.
    [InlineData("M20 S15 I12", 47)]
    [InlineData("M20 M15", 35)]
    // Capped at 80.
    [InlineData("I80 I80", 80)]
    [InlineData("P30 I70 I40", 80)]
    [InlineData("", 0)]
    public void Hand_points(string groups, int expected)
    {
        // Builds the verdicts by hand, without judging cards, so the counting rule is tested on
        // its own. An empty text gives an empty list, which must score 0.
        var verdicts = groups.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(g =>
        {
            var v = new CardSuit();
            // The letter sets type and both flags together, in the combinations the judge itself
            // produces, so HandPoints may rely on any of them.
            var (type, valid, sequence) = g[0] switch
            {
                'P' => (Pure, true, true),
                'M' => (Impure, true, true),
                'S' => (Set, true, false),
                _ => (Invalid, false, false),
            };
            v.setType(type);
            v.setValid(valid);
            v.setSequence(sequence);
            v.setPoint(int.Parse(g[1..], System.Globalization.CultureInfo.InvariantCulture));
            return v;
        }).ToList();

        Assert.Equal(expected, GameRules.HandPoints(verdicts));
    }

    [Fact]
    public void Hand_points_from_judged_groups()
    {
        var verdicts = new[] { "QH KH AH", "5S 5H 5D", "2C 9D" }
            .Select(g => GameRules.GroupValidation(Hands.Group(g)))
            .ToList();
        // The pure run is free and the other two groups count: 15 for the set and 2 + 9 for the
        // loose cards.
        Assert.Equal(15 + 11, GameRules.HandPoints(verdicts));

        // The impure run is the second sequence. From here on the set is free as well, and only
        // the 11 of the invalid group remains.
        verdicts.Add(GameRules.GroupValidation(Hands.Group("4H 6H 9S*")));
        Assert.Equal(11, GameRules.HandPoints(verdicts));
    }
}
