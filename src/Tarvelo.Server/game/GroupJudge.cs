using System.Numerics;

namespace Tarvelo.Server.Game;

/// <summary>Judges one group of a declared hand. The order of the cards in the group does not matter.</summary>
public static class GroupJudge
{
    /// <summary>The longest run: Ace to King, or 2 to Ace.</summary>
    public const int MaxSequence = 13;

    public const int MinGroup = 3;

    public const int MaxSet = 4;

    public static GroupKind Judge(ReadOnlySpan<Card> group, int wildRank)
    {
        if (group.Length is < MinGroup or > MaxSequence)
        {
            return GroupKind.Invalid;
        }

        // Ranks seen, as bits 1..13; "natural" means not a joker.
        var allRanks = 0;
        var allSuit = -1;
        var naturalRanks = 0;
        var naturalSuits = 0;
        var naturalSuit = -1;
        var naturalRank = -1;
        var naturals = 0;
        var allDistinct = true;
        var oneSuit = true;
        var naturalsOneSuit = true;
        var naturalsOneRank = true;
        foreach (var card in group)
        {
            if (card.IsPrintedJoker)
            {
                oneSuit = false;
                continue;
            }

            var rankBit = 1 << card.Rank;
            allDistinct &= (allRanks & rankBit) == 0;
            allRanks |= rankBit;
            oneSuit &= allSuit == -1 || allSuit == card.Suit;
            allSuit = card.Suit;
            if (card.Rank == wildRank)
            {
                continue;
            }

            naturals++;
            naturalsOneSuit &= naturalSuit == -1 || naturalSuit == card.Suit;
            naturalsOneRank &= naturalRank == -1 || naturalRank == card.Rank;
            naturalSuit = card.Suit;
            naturalRank = card.Rank;
            naturalRanks |= rankBit;
            naturalSuits |= 1 << card.Suit;
        }

        // A wild card in its own place is a plain card of the run.
        if (oneSuit && allDistinct && IsRun(allRanks, group.Length))
        {
            return GroupKind.PureSequence;
        }

        if (naturals == 0)
        {
            return GroupKind.ImpureSequence;
        }

        if (naturalsOneSuit && BitOperations.PopCount((uint)naturalRanks) == naturals && Span(naturalRanks) <= group.Length)
        {
            return GroupKind.ImpureSequence;
        }

        if (naturalsOneRank && BitOperations.PopCount((uint)naturalSuits) == naturals && group.Length <= MaxSet)
        {
            return GroupKind.Set;
        }

        return GroupKind.Invalid;
    }

    public static bool IsSequence(this GroupKind kind) => kind is GroupKind.PureSequence or GroupKind.ImpureSequence;

    public static bool IsValid(this GroupKind kind) => kind != GroupKind.Invalid;

    // Exactly `length` consecutive ranks, the Ace low (bit 1) or high (bit 14).
    private static bool IsRun(int ranks, int length)
    {
        var low = ranks >> BitOperations.TrailingZeroCount(ranks);
        var full = (1 << length) - 1;
        if (low == full)
        {
            return true;
        }

        var high = ranks & ~2;
        if ((ranks & 2) == 0 || high == 0)
        {
            return false;
        }

        high |= 1 << 14;
        return high >> BitOperations.TrailingZeroCount(high) == full;
    }

    // The fewest places a run needs to hold these ranks, the Ace low or high, whichever is shorter.
    private static int Span(int ranks)
    {
        var low = 32 - BitOperations.LeadingZeroCount((uint)ranks) - BitOperations.TrailingZeroCount(ranks);
        if ((ranks & 2) == 0)
        {
            return low;
        }

        var high = (ranks & ~2) | (1 << 14);
        return Math.Min(low, 32 - BitOperations.LeadingZeroCount((uint)high) - BitOperations.TrailingZeroCount(high));
    }
}
