using Tarvelo.Wire;

namespace Tarvelo.Server.Game;

/// <summary>
/// Judges the arrangement a player reports ("UPDATE_CARD": card ids left to right, "-1" between
/// groups) against the hand the server dealt him.
/// </summary>
public static class DeclarationJudge
{
    /// <summary><see cref="ArrangementRequest.Gap"/> as a number; ids are never negative.</summary>
    private const int GapId = -1;

    /// <summary>
    /// Refuses a report that is not exactly <paramref name="hand"/>, then scores it.
    /// <paramref name="arrangement"/> receives the reported groups (empty groups dropped) when the
    /// report is the hand.
    /// </summary>
    public static DeclarationVerdict Judge(IReadOnlyList<string> reported, ReadOnlySpan<Card> hand, int wildRank, Arrangement arrangement)
    {
        ArgumentNullException.ThrowIfNull(reported);
        ArgumentNullException.ThrowIfNull(arrangement);
        arrangement.Clear();
        Span<bool> placed = hand.Length <= 64 ? stackalloc bool[hand.Length] : new bool[hand.Length];
        for (var i = 0; i < reported.Count; i++)
        {
            if (!WireValue.TryInt(reported[i], out var id))
            {
                return Refused(arrangement);
            }

            if (id == GapId)
            {
                arrangement.EndGroup();
                continue;
            }

            var at = IndexOf(hand, id);
            if (at < 0 || placed[at])
            {
                return Refused(arrangement);
            }

            placed[at] = true;
            arrangement.Add(hand[at]);
        }

        arrangement.EndGroup();
        if (arrangement.CardCount != hand.Length)
        {
            return Refused(arrangement);
        }

        var score = ArrangementScore.Of(arrangement, wildRank);
        return new DeclarationVerdict(score.IsValidShow ? DeclarationOutcome.ValidShow : DeclarationOutcome.InvalidShow, score.Points);
    }

    public static DeclarationVerdict Judge(IReadOnlyList<string> reported, ReadOnlySpan<Card> hand, int wildRank) =>
        Judge(reported, hand, wildRank, new Arrangement());

    private static int IndexOf(ReadOnlySpan<Card> hand, int id)
    {
        for (var i = 0; i < hand.Length; i++)
        {
            if (hand[i].Id == id)
            {
                return i;
            }
        }

        return -1;
    }

    private static DeclarationVerdict Refused(Arrangement arrangement)
    {
        arrangement.Clear();
        return new DeclarationVerdict(DeclarationOutcome.NotTheHand, 0);
    }
}
