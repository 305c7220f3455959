using System.Numerics;

namespace Tarvelo.Server.Game;

public sealed partial class MeldSolver
{
    // The search's flags: a pure run chosen, and the number of runs (capped at 2) above it.
    private const int PureFlag = 1;
    private const int OneRun = 2;
    private const int Done = PureFlag | (2 * OneRun);

    private readonly Meld[] _stack = new Meld[8];
    private readonly Meld[] _bestStack = new Meld[8];
    private int _bestDepth;

    private static int WithRun(int flags, bool pure) =>
        (pure ? flags | PureFlag : flags) + ((flags & (2 * OneRun)) == 0 ? OneRun : 0);

    /// <summary>
    /// Looks for arrangements with a pure run and a second run, where every valid group is relieved.
    /// The first card left (lowest bit) is either put into a group with cards after it, or counted,
    /// so every arrangement is reached. Jokers are a pool, the wild cards of each suit kept apart for
    /// the runs that hold them in their own place; a group takes the fewest jokers it needs, because
    /// jokers left over count nothing and always find a place once the hand has its two runs.
    /// </summary>
    /// <param name="sum">Points of the cards counted so far.</param>
    /// <param name="max">The most points of one counted card: with 14 cards it is the discard.</param>
    private void Search(ulong one, ulong two, int jokers, int wildBySuit, int flags, int sum, int max, int depth)
    {
        // Equal points are no better, unless they are the 0 of a show the best so far is not.
        var cost = _discardOne ? sum - max : sum;
        if (cost > _bestCost || (cost == _bestCost && (cost > 0 || _bestShow)))
        {
            return;
        }

        if (one == 0)
        {
            // A run of jokers alone is never needed: two of them with any other card make the same run.
            if (flags == Done)
            {
                _best = Outcome.Melds;
                _bestCost = cost;
                _bestShow = cost == 0;
                _bestDepth = depth;
                _stack.AsSpan(0, depth).CopyTo(_bestStack);
            }

            return;
        }

        if ((flags & PureFlag) == 0 && !AnyPure(one, wildBySuit, jokers))
        {
            return;
        }

        var bit = BitOperations.TrailingZeroCount(one);
        var s = bit >> 4;
        var rank = bit & 15;
        var naturals = SuitPositions(one, s);
        var wildHere = jokers > 0 && ((wildBySuit >> (4 * s)) & 15) != 0;
        var avail = wildHere ? naturals | _wildPositions : naturals;

        // Pure runs through this card: it is the lowest card of its suit, so only the wild card in its
        // own place can stand below it.
        if (rank == Card.Ace)
        {
            var lo = 14;
            while (lo > 2 && ((avail >> (lo - 1)) & 1) != 0)
            {
                lo--;
            }

            for (; lo <= 12; lo++)
            {
                TryPure(one, two, jokers, wildBySuit, flags, sum, max, depth, s, lo, 14);
            }
        }

        for (var lo = rank > 1 && ((avail >> (rank - 1)) & 1) != 0 ? rank - 1 : rank; lo <= rank; lo++)
        {
            var hi = lo;
            while (hi < 14 && hi - lo < 12 && ((avail >> (hi + 1)) & 1) != 0)
            {
                hi++;
            }

            for (; hi >= lo + 2 && hi >= rank; hi--)
            {
                TryPure(one, two, jokers, wildBySuit, flags, sum, max, depth, s, lo, hi);
            }
        }

        // Sets: the card's rank in later suits (earlier suits are empty by now).
        uint others = 0;
        for (var t = s + 1; t < 4; t++)
        {
            if (((one >> ((16 * t) + rank)) & 1) != 0)
            {
                others |= 1u << t;
            }
        }

        for (var pick = others; pick != 0; pick = (pick - 1) & others)
        {
            var members = 1 + BitOperations.PopCount(pick);
            var need = members >= GroupJudge.MinGroup ? 0 : GroupJudge.MinGroup - members;
            if (need > jokers)
            {
                continue;
            }

            ulong cards = 1UL << bit;
            for (var t = s + 1; t < 4; t++)
            {
                if (((pick >> t) & 1) != 0)
                {
                    cards |= 1UL << ((16 * t) + rank);
                }
            }

            _stack[depth] = Meld.Set(s, rank, pick | (1u << s), need);
            Search(RemoveOnce(one, two, cards), two & ~cards, jokers - need, wildBySuit, flags, sum, max, depth + 1);
        }

        // Impure runs with this card as their lowest natural card (or, for an Ace, their highest).
        if (jokers > 0)
        {
            ImpureUp(one, two, jokers, wildBySuit, flags, sum, max, depth, s, rank, rank, 1u << rank, 0, naturals);
            if (rank == Card.Ace)
            {
                ImpureDown(one, two, jokers, wildBySuit, flags, sum, max, depth, s, 14, 1u << 14, 0, naturals);
            }
        }

        // Counted: every copy of it, since a copy in a group is the branches above.
        var self = 1UL << bit;
        var points = Card.PointsOfRank(rank);
        var copies = (two & self) != 0 ? 2 : 1;
        Search(one & ~self, two & ~self, jokers, wildBySuit, flags, sum + (copies * points), Math.Max(max, points), depth);
    }

    private void TryPure(ulong one, ulong two, int jokers, int wildBySuit, int flags, int sum, int max, int depth, int s, int lo, int hi)
    {
        var window = Window(lo, hi);
        var wild = (window & _wildPositions) != 0;
        var cards = (ulong)NaturalRanks(window) << (16 * s);
        _stack[depth] = Meld.Pure(s, lo, hi, wild);
        Search(
            RemoveOnce(one, two, cards),
            two & ~cards,
            wild ? jokers - 1 : jokers,
            wild ? wildBySuit - (1 << (4 * s)) : wildBySuit,
            WithRun(flags, true),
            sum,
            max,
            depth + 1);
    }

    private void ImpureUp(ulong one, ulong two, int jokers, int wildBySuit, int flags, int sum, int max, int depth, int s, int low, int last, uint places, int gaps, uint naturals)
    {
        var length = last - low + 1;
        var need = gaps + (length < GroupJudge.MinGroup ? GroupJudge.MinGroup - length : 0);
        if (need > 0 && need <= jokers)
        {
            TryImpure(one, two, jokers, wildBySuit, flags, sum, max, depth, s, places, need);
        }

        for (var next = last + 1; next <= 13 && gaps + (next - last - 1) <= jokers; next++)
        {
            if (((naturals >> next) & 1) != 0)
            {
                ImpureUp(one, two, jokers, wildBySuit, flags, sum, max, depth, s, low, next, places | (1u << next), gaps + (next - last - 1), naturals);
            }
        }
    }

    // An Ace high with natural cards below it; the Ace alone was tried as a low one.
    private void ImpureDown(ulong one, ulong two, int jokers, int wildBySuit, int flags, int sum, int max, int depth, int s, int last, uint places, int gaps, uint naturals)
    {
        var length = 14 - last + 1;
        var need = gaps + (length < GroupJudge.MinGroup ? GroupJudge.MinGroup - length : 0);
        if (last < 14 && need > 0 && need <= jokers)
        {
            TryImpure(one, two, jokers, wildBySuit, flags, sum, max, depth, s, places, need);
        }

        for (var next = last - 1; next >= 2 && gaps + (last - next - 1) <= jokers; next--)
        {
            if (((naturals >> next) & 1) != 0)
            {
                ImpureDown(one, two, jokers, wildBySuit, flags, sum, max, depth, s, next, places | (1u << next), gaps + (last - next - 1), naturals);
            }
        }
    }

    private void TryImpure(ulong one, ulong two, int jokers, int wildBySuit, int flags, int sum, int max, int depth, int s, uint places, int need)
    {
        var cards = (ulong)NaturalRanks(places) << (16 * s);
        _stack[depth] = Meld.Impure(s, places, need);
        Search(RemoveOnce(one, two, cards), two & ~cards, jokers - need, wildBySuit, WithRun(flags, false), sum, max, depth + 1);
    }
}
