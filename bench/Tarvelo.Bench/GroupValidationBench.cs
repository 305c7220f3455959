/*
 * Builds 1024 card groups once from the words in Mix, then times GameRules.GroupValidation over
 * them, first into one kept verdict and then with a verdict returned by each call. Setup must run
 * before either benchmark, since _groups is empty until then. Both benchmarks add up point and
 * type and return the sum, so the results are used and the calls can't be optimised away.
 */
using BenchmarkDotNet.Attributes;
using Tarvelo.Cards;

namespace Tarvelo.Bench;

/// <summary>
/// Judging groups as the hand does every second: a mix of 3- to 7-card groups. Figures are per group.
/// </summary>
[MemoryDiagnoser]
public class GroupValidationBench
{
    private const int Groups = 1024;

    // Pure and impure runs, sets, invalid groups, jokers, Ace high and low.
    private static readonly string[] Mix =
    [
        "QH KH AH", "AH 2H 3H", "10H JH QH KH", "4S 5S 6S 7S 8S", "9D 10D JD QD KD AD", "2C 3C 4C 5C 6C 7C 8C",
        "4H 6H 9S*", "QH AH 9S*", "AH 2H 9S*", "5H* 6H 7H", "5C 6C 7C 7C* 2D*", "JS QS 3H* AS",
        "5S 5H 5D", "7S 7H 7D 7C", "KS KH KD 4C*", "5S 5H 5D 5C 9S* 9D*",
        "KH AH 2H", "5S 5S 5H", "JH AH 9S*", "2D 7C QS", "3H 4H 6H 8H 10H", "9S* 9D* 9C*", "5S 9S* 9D*",
    ];

    private readonly CardSuit _verdict = new();
    private List<Card>[] _groups = [];

    [GlobalSetup]
    public void Setup()
    {
        var store = new CardStore();
        var counter = new SelectionCounter();
        _groups = new List<Card>[Groups];
        // Runs on across the groups, so no two cards of the whole set share an id.
        var id = 0;
        for (var g = 0; g < Groups; g++)
        {
            var group = new List<Card>();
            // The 23 entries of Mix repeat in order: 1024 groups make 44 full rounds and 12 more,
            // so the first 12 entries come up once more than the rest.
            foreach (var word in Mix[g % Mix.Length].Split(' '))
            {
                var joker = word.EndsWith('*');
                var body = joker ? word[..^1] : word;
                // One-based place in the string: D is 1, H 2, C 3 and S 4. The joker mark is cut
                // off first, so "9S*" is read as "9S" and gives 4.
                var suit = "DHCS".IndexOf(body[^1], StringComparison.Ordinal) + 1;
                var rank = body[..^1] switch
                {
                    "A" => 1,
                    "J" => 11,
                    "Q" => 12,
                    "K" => 13,
                    var pip => int.Parse(pip, System.Globalization.CultureInfo.InvariantCulture),
                };
                var card = new Card(store, counter);
                card.setCardValue(new CardSet(rank, CardCodes.PictureCode(rank, suit), suit, id++, joker));
                group.Add(card);
            }

            _groups[g] = group;
        }
    }

    /// <summary>Into one verdict the caller keeps, as the hand's evaluation does.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Groups)]
    public int GroupValidation()
    {
        var points = 0;
        foreach (var group in _groups)
        {
            GameRules.GroupValidation(group, _verdict);
            // Read before the next call, which is handed the same verdict object.
            points += _verdict.point + _verdict.type;
        }

        return points;
    }

    /// <summary>The convenience overload, one new verdict per group.</summary>
    [Benchmark(OperationsPerInvoke = Groups)]
    public int GroupValidationNewVerdict()
    {
        var points = 0;
        foreach (var group in _groups)
        {
            var verdict = GameRules.GroupValidation(group);
            points += verdict.point + verdict.type;
        }

        return points;
    }
}
