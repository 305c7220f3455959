using BenchmarkDotNet.Attributes;
using Tarvelo.Server.Game;

namespace Tarvelo.Bench;

/// <summary>
/// The server's meld solver on random 14-card hands (the best discard and the arrangement of the
/// other 13), as a bot or the validator calls it after a draw. Figures are per hand.
/// </summary>
/// <remarks>
/// 1024 hands dealt from a shuffled deck of <see cref="Packs"/> packs, the next card cut for the wild
/// rank, with a fixed seed.
/// </remarks>
[MemoryDiagnoser]
public class MeldSolverBench
{
    private const int Hands = 1024;

    private readonly MeldSolver _solver = new();
    private readonly Arrangement _arrangement = new();
    private Card[][] _hands = [];
    private int[] _wild = [];

    [Params(1, 2)]
    public int Packs { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(20240611 + Packs);
        var deck = Deck.Build(Packs);
        _hands = new Card[Hands][];
        _wild = new int[Hands];
        for (var h = 0; h < Hands; h++)
        {
            var cards = (Card[])deck.Clone();
            random.Shuffle(cards);
            _hands[h] = cards[..14];
            _wild[h] = WildRank.Of(cards[14]);
        }
    }

    /// <summary>14 cards: discard and arrangement, laid out into an arrangement the caller keeps.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Hands)]
    public int FourteenCards()
    {
        var points = 0;
        for (var h = 0; h < Hands; h++)
        {
            points += _solver.Solve(_hands[h], _wild[h], _arrangement).Points;
        }

        return points;
    }

    /// <summary>The first 13 cards of the same deals: points and show only, no arrangement.</summary>
    [Benchmark(OperationsPerInvoke = Hands)]
    public int ThirteenCards()
    {
        var points = 0;
        for (var h = 0; h < Hands; h++)
        {
            points += _solver.Solve(_hands[h].AsSpan(0, 13), _wild[h]).Points;
        }

        return points;
    }
}
