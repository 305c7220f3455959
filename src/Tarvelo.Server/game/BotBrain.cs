using System.Globalization;

namespace Tarvelo.Server.Game;

/// <summary>
/// How a bot plays its own hand, and nothing but its hand and the open card: it takes the open card
/// when that lowers its points, lays off the card that leaves the best hand, and shows only a valid one.
/// </summary>
internal sealed class BotBrain(MeldSolver solver)
{
    private readonly Card[] _withOpen = new Card[ArrangementScore.ShowCards + 1];
    private readonly Arrangement _arrangement = new();

    /// <summary>The fewest points the 13 cards can count.</summary>
    public int Points(ReadOnlySpan<Card> hand, int wild) => solver.Solve(hand, wild).Points;

    /// <summary>True when the hand with <paramref name="open"/> in it, less its best discard, counts fewer points than now.</summary>
    public bool TakesOpen(ReadOnlySpan<Card> hand, Card open, int wild)
    {
        var now = solver.Solve(hand, wild).Points;
        hand.CopyTo(_withOpen);
        _withOpen[hand.Length] = open;
        return solver.Solve(_withOpen.AsSpan(0, hand.Length + 1), wild).Points < now;
    }

    /// <summary>For 14 cards: the card to lay off, and whether the other 13 are a valid show.</summary>
    public MeldSolution BestDiscard(ReadOnlySpan<Card> hand, int wild) => solver.Solve(hand, wild);

    /// <summary>The best arrangement of 13 cards as its "UPDATE_CARD" report: ids, "-1" between groups.</summary>
    public List<string> Report(ReadOnlySpan<Card> hand, int wild)
    {
        solver.Solve(hand, wild, _arrangement);
        var report = new List<string>(hand.Length + _arrangement.GroupCount);
        for (var g = 0; g < _arrangement.GroupCount; g++)
        {
            if (g > 0)
            {
                report.Add(Wire.ArrangementRequest.Gap);
            }

            foreach (var card in _arrangement.Group(g))
            {
                report.Add(card.Id.ToString(CultureInfo.InvariantCulture));
            }
        }

        return report;
    }
}
