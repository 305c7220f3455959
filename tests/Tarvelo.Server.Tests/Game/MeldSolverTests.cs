using Tarvelo.Server.Game;

namespace Tarvelo.Server.Tests.Game;

public sealed class MeldSolverTests
{
    [Theory]
    [InlineData("AH 2H 3H 4S 5S PJ 7S 9C 9D 9H KD KS KC", "2", 0, true, null)]
    [InlineData("AH 2H 3H 4S 5S PJ 7S 9C 9D 9H KD KS KC QD", "2", 0, true, "QD")]
    // K-A-2 is no run, and no other pure run: all count.
    [InlineData("KH AH 2H 4S 5S PJ 3C 3D 6D 6C 8C 8D 10C", "J", 75, false, null)]
    // The wild seven in its own place is the only pure run.
    [InlineData("6H 7H 8H 7C 9S 10S KD KS KC 2D 3D 4S 5C", "7", 14, false, null)]
    // The seven of hearts does more in the set of sevens than at the end of the run.
    [InlineData("4H 5H 6H 7H 7S 7D 8C 9C 10C KS KD 2H 3S", "Q", 25, false, null)]
    // Two packs: two copies of one run, both pure.
    [InlineData("5H 5H 6H 6H 7H 7H 8C 9C 10C JC PJ 3D 3S", "3", 0, true, null)]
    // The Ace of spades twice: once high, once low.
    [InlineData("QS KS AS AS 2S 3S 7D 7C 7H 9H 9D 9C 5H", "J", 5, false, null)]
    // Three jokers make the second run.
    [InlineData("7H 8H 9H PJ 2C 2S 5C 5D 5S KD KS KC QH", "2", 0, true, null)]
    // One long pure run is two runs.
    [InlineData("AH 2H 3H 4H 5H 6H 7H 8H 9H 10H JH QH KH", "5", 0, true, null)]
    [InlineData("2D 3D 4D 5D 6D 7D 8D 9D 10D JD QD KD AD", "9", 0, true, null)]
    // Fourteen cards: the joker makes Q-K of diamonds a run, the five of spades joins the set.
    [InlineData("7H 8H 9H 4S 5S PJ 5C 5D 5H KD KS 3C 9C QD", "J", 16, false, "KS")]
    // Fourteen cards, one pure run holding every ten-point card: the discard is the best card outside it.
    [InlineData("10H JH QH 2C 3D 4S 5C 6D 7S 8C 9D 2S 3C 4D", "K", 44, false, "9D")]
    // Q-K-A of hearts and J-10-9 of clubs are both pure: only the rest counts.
    [InlineData("KH QD JC 10S 9H KS QH JD 10C AH AS 9C 8D", "2", 67, false, null)]
    // No run at all, 115 points: capped.
    [InlineData("KH QD JC 10S 9H KS 8H JD 10C AH 6S 4C 8D", "2", 80, false, null)]
    public void Finds_the_lowest_points_arrangement(string hand, string wild, int points, bool show, string? discard)
    {
        var cards = Hands.Cards(hand);
        var arrangement = new Arrangement();

        var solution = new MeldSolver().Solve(cards, Hands.Rank(wild), arrangement);

        Assert.Equal((points, show), (solution.Points, solution.IsValidShow));
        Assert.Equal(discard, solution.Discard?.ToString());
        Assert.Equal((points, show), new BruteForce().Solve(cards, Hands.Rank(wild)));
        AssertArrangementHolds(cards, Hands.Rank(wild), solution, arrangement);
    }

    [Theory]
    [InlineData("one pack", 1, 13, 600, 1)]
    [InlineData("one pack", 1, 14, 600, 2)]
    [InlineData("two packs", 2, 13, 400, 3)]
    [InlineData("two packs", 2, 14, 400, 4)]
    [InlineData("no jokers", 1, 13, 300, 5)]
    [InlineData("no jokers", 2, 14, 300, 6)]
    [InlineData("two suits", 2, 13, 300, 7)]
    [InlineData("two suits", 2, 14, 300, 8)]
    [InlineData("many jokers", 2, 13, 200, 9)]
    [InlineData("many jokers", 2, 14, 200, 10)]
    public void Agrees_with_the_brute_force_on_random_hands(string kind, int packs, int size, int hands, int seed)
    {
        var random = new Random(seed);
        var solver = new MeldSolver();
        var reference = new BruteForce();
        var arrangement = new Arrangement();
        var shows = 0;
        for (var n = 0; n < hands; n++)
        {
            var (cards, wild) = RandomHand(kind, packs, size, random);

            var solution = solver.Solve(cards, wild, arrangement);

            var expected = reference.Solve(cards, wild);
            var text = $"{string.Join(' ', cards)} (wild {wild})";
            Assert.True(expected == (solution.Points, solution.IsValidShow), $"{text}: solver {solution}, brute force {expected}");
            AssertArrangementHolds(cards, wild, solution, arrangement);
            shows += solution.IsValidShow ? 1 : 0;
        }

        // Dense hands must reach shows, or the sample would not test them.
        if (kind is "two suits" or "many jokers")
        {
            Assert.InRange(shows, 1, hands - 1);
        }
    }

    [Fact]
    public void A_hand_of_another_size_or_with_three_copies_of_a_card_is_refused()
    {
        var solver = new MeldSolver();

        Assert.Throws<ArgumentException>(() => solver.Solve(Hands.Cards("7H 8H 9H 5S 5D 5C 2D 3D 4D KS KH KD"), 9));
        Assert.Throws<ArgumentException>(() => solver.Solve(Hands.Cards("7H 7H 7H 5S 5D 5C 2D 3D 4D KS KH KD QS"), 9));
    }

    // The arrangement is the hand less the discard, and the judge scores it as the solver says.
    private static void AssertArrangementHolds(Card[] hand, int wild, MeldSolution solution, Arrangement arrangement)
    {
        var laid = arrangement.Cards.ToArray().Select(c => c.Id).ToList();
        if (solution.Discard is { } discard)
        {
            laid.Add(discard.Id);
        }

        Assert.Equal(hand.Length == 14, solution.Discard is not null);
        Assert.Equal(hand.Select(c => c.Id).Order(), laid.Order());
        Assert.True(
            ArrangementScore.Of(arrangement, wild) == new ArrangementScore(solution.IsValidShow, solution.Points),
            $"{string.Join(' ', hand)} (wild {wild}): laid out as {arrangement}, judged {ArrangementScore.Of(arrangement, wild)}, solved {solution}");
    }

    private static (Card[] Hand, int Wild) RandomHand(string kind, int packs, int size, Random random)
    {
        var deck = Deck.Build(packs);
        return kind switch
        {
            "no jokers" => WithoutJokers(deck, size, random),
            "two suits" => FromTwoSuits(deck, size, random),
            "many jokers" => WithManyJokers(deck, size, random),
            _ => Dealt(deck, size, random),
        };
    }

    // Dealt from the shuffled deck, the next card cut for the wild rank.
    private static (Card[], int) Dealt(Card[] deck, int size, Random random)
    {
        var shuffled = Shuffle(deck, random).ToArray();
        return (shuffled[..size], WildRank.Of(shuffled[size]));
    }

    // No printed joker, and a wild rank no card of the hand has.
    private static (Card[], int) WithoutJokers(Card[] deck, int size, Random random)
    {
        while (true)
        {
            var hand = Shuffle(deck.Where(c => !c.IsPrintedJoker), random).Take(size).ToArray();
            var absent = Enumerable.Range(1, 13).Where(r => hand.All(c => c.Rank != r)).ToArray();
            if (absent.Length > 0)
            {
                return (hand, absent[random.Next(absent.Length)]);
            }
        }
    }

    // Only two suits (and the printed jokers): runs, shows and duplicates everywhere.
    private static (Card[], int) FromTwoSuits(Card[] deck, int size, Random random)
    {
        var suits = Shuffle(Enumerable.Range(1, 4), random).Take(2).ToArray();
        var hand = Shuffle(deck.Where(c => c.IsPrintedJoker || suits.Contains((int)c.Suit)), random).Take(size).ToArray();
        return (hand, random.Next(1, 14));
    }

    // Three to six jokers, printed and wild.
    private static (Card[], int) WithManyJokers(Card[] deck, int size, Random random)
    {
        var wild = random.Next(1, 14);
        var jokers = Shuffle(deck.Where(c => c.IsJoker(wild)), random).Take(random.Next(3, 7));
        var rest = Shuffle(deck.Where(c => !c.IsJoker(wild)), random).Take(size);
        return ([.. jokers.Concat(rest).Take(size)], wild);
    }

    private static List<T> Shuffle<T>(IEnumerable<T> cards, Random random)
    {
        var list = cards.ToList();
        for (var i = list.Count - 1; i > 0; i--)
        {
            var j = random.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }

        return list;
    }
}
