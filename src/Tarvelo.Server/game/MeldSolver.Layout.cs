/*
 * Turns the search's result, which knows groups only as positions, suits and joker counts, back
 * into the actual cards of the hand. Layout lays the chosen groups, gathers the natural cards left
 * over, picks the discard of a 14-card hand, finds a place for leftover jokers and copies the
 * result out. The steps share _taken and _jokerTaken, which record what has been handed out so
 * that no card is used twice, and each step works on what the earlier ones left. Load and the
 * search must have run for the same hand first.
 */
using System.Numerics;

namespace Tarvelo.Server.Game;

public sealed partial class MeldSolver
{
    private const int MaxGroups = 8;

    private readonly Card[][] _groups = NewGroups();
    private readonly int[] _groupLength = new int[MaxGroups];
    /// <summary>
    /// Runs set one of these two flags; a set leaves both false, so spare jokers are never steered
    /// to it.
    /// </summary>
    private readonly bool[] _groupImpure = new bool[MaxGroups];
    private readonly bool[] _groupPure = new bool[MaxGroups];
    private int _groupCount;

    private readonly Card[] _counted = new Card[ArrangementScore.ShowCards + 1];
    private int _countedLength;
    /// <summary>
    /// Copies already handed out, 0 to 2, indexed by the card's bit in _one. The value is also the
    /// index of the next free copy in _naturalCards.
    /// </summary>
    private readonly byte[] _taken = new byte[64];
    private readonly bool[] _jokerTaken = new bool[14];

    private static Card[][] NewGroups()
    {
        var groups = new Card[MaxGroups][];
        for (var g = 0; g < MaxGroups; g++)
        {
            groups[g] = new Card[ArrangementScore.ShowCards + 1];
        }

        return groups;
    }

    /// <summary>Turns the best outcome into cards: its groups, the cards that count, and a 14-card hand's discard.</summary>
    private Card? Layout(Arrangement into)
    {
        Array.Clear(_taken);
        Array.Clear(_jokerTaken);
        _groupCount = 0;
        if (_best == Outcome.OnePure)
        {
            LayPure(_bestPure);
        }
        else if (_best == Outcome.Melds)
        {
            // Pure runs first: they need their suit's own wild card, the others any joker.
            for (var i = 0; i < _bestDepth; i++)
            {
                if (_bestStack[i].Kind == MeldKind.Pure)
                {
                    LayPure(_bestStack[i]);
                }
            }

            for (var i = 0; i < _bestDepth; i++)
            {
                var meld = _bestStack[i];
                if (meld.Kind == MeldKind.Impure)
                {
                    LayImpure(meld);
                }
                else if (meld.Kind == MeldKind.Set)
                {
                    LaySet(meld);
                }
            }
        }

        _countedLength = 0;
        for (var rest = _one; rest != 0; rest &= rest - 1)
        {
            // Copies are handed out from 0 up, so counting starts at _taken[bit]: with two copies
            // held and one in a group, only copy 1 counts. A single copy that is in a group gives
            // no pass at all.
            var bit = BitOperations.TrailingZeroCount(rest);
            var copies = ((_two >> bit) & 1) != 0 ? 2 : 1;
            for (var copy = _taken[bit]; copy < copies; copy++)
            {
                _counted[_countedLength++] = _naturalCards[(bit * 2) + copy];
            }
        }

        var spare = 0;
        for (var j = 0; j < _jokerCount; j++)
        {
            spare += _jokerTaken[j] ? 0 : 1;
        }

        Card? discard = null;
        if (_discardOne)
        {
            // Must come before the leftover jokers are placed: _counted still holds only natural
            // cards, so the highest of them goes, matching the sum - max cost the search
            // minimised, and a spare joker can still be given up.
            discard = TakeDiscard(ref spare);
        }

        if (_best == Outcome.Melds)
        {
            PlaceSpareJokers(spare);
        }
        else
        {
            for (var j = 0; j < _jokerCount; j++)
            {
                if (!_jokerTaken[j])
                {
                    _jokerTaken[j] = true;
                    _counted[_countedLength++] = _jokerCards[j];
                }
            }
        }

        // Every card is in a group: lay off the end of a group of four or more, which stays valid.
        if (_discardOne && discard is null)
        {
            // Reached only when no card counted and no joker was spare, so PlaceSpareJokers had
            // nothing to add and the groups are as the search chose them.
            discard = TakeFromLongGroup();
        }

        into.Clear();
        for (var g = 0; g < _groupCount; g++)
        {
            into.AddGroup(_groups[g].AsSpan(0, _groupLength[g]));
        }

        into.AddGroup(_counted.AsSpan(0, _countedLength));
        return discard;
    }

    // The counted card worth most, else a spare joker.
    private Card? TakeDiscard(ref int spare)
    {
        var at = -1;
        for (var i = 0; i < _countedLength; i++)
        {
            if (at < 0 || _counted[i].Points(_wildRank) > _counted[at].Points(_wildRank))
            {
                at = i;
            }
        }

        if (at >= 0)
        {
            var card = _counted[at];
            // Closes the gap and keeps the order of the rest; CopyTo copes with the overlapping
            // spans.
            _counted.AsSpan(at + 1, _countedLength - at - 1).CopyTo(_counted.AsSpan(at));
            _countedLength--;
            return card;
        }

        if (spare == 0)
        {
            return null;
        }

        spare--;
        return TakeJoker();
    }

    private Card TakeFromLongGroup()
    {
        for (var g = 0; g < _groupCount; g++)
        {
            if (_groupLength[g] > GroupJudge.MinGroup)
            {
                // Shortening the length is enough to drop the last card, since Layout copies only
                // that many cards out.
                return _groups[g][--_groupLength[g]];
            }
        }

        throw new InvalidOperationException("A 14-card show has a group of four or more.");
    }

    // The hand has its two runs: spare jokers join an impure run, make a run of their own, or turn one of
    // two pure runs impure.
    private void PlaceSpareJokers(int spare)
    {
        if (spare == 0)
        {
            return;
        }

        var target = -1;
        var pure = 0;
        for (var g = 0; g < _groupCount; g++)
        {
            pure += _groupPure[g] ? 1 : 0;
            if (_groupImpure[g] && target < 0)
            {
                target = g;
            }
        }

        // No impure run means two pure ones or more.
        if (target < 0 && spare < GroupJudge.MinGroup && pure >= 2)
        {
            for (var g = 0; g < _groupCount; g++)
            {
                target = _groupPure[g] ? g : target;
            }

            // The loop leaves target at the last pure run, so the earlier ones stay pure. With two
            // pure runs and one spare joker, the first is untouched and the second takes the joker
            // and becomes the impure run.
            _groupPure[target] = false;
            _groupImpure[target] = true;
        }

        if (target < 0)
        {
            // With no impure run and enough spare jokers for a whole group, they form one, and the
            // pure runs stay as they are.
            target = OpenGroup(impure: true);
        }

        for (var i = 0; i < spare; i++)
        {
            Append(target, TakeJoker());
        }
    }

    private void LayPure(Meld meld)
    {
        var g = OpenGroup(impure: false);
        _groupPure[g] = true;
        for (var p = (int)meld.Lo; p <= meld.Hi; p++)
        {
            // The wild card of the run's own suit is kept among the jokers, not the natural cards.
            // With wild rank 5, a run from 4 to 6 takes natural 4, the suit's own 5 from
            // _jokerCards, then natural 6.
            Append(g, meld.UsesWild && ((_wildPositions >> p) & 1) != 0 ? TakeWild(meld.Suit) : TakeNatural(meld.Suit, p));
        }
    }

    private void LayImpure(Meld meld)
    {
        var g = OpenGroup(impure: true);
        var lo = BitOperations.TrailingZeroCount((uint)meld.Places);
        var hi = 31 - BitOperations.LeadingZeroCount((uint)meld.Places);
        // Pads a short run with jokers, upwards first and downwards once the King or high Ace is
        // reached. For a minimum of three, a lone Queen (12) grows to 12..13, then 11..13. The
        // places added match the need the search set aside, so TakeJoker does not run out.
        while (hi - lo + 1 < GroupJudge.MinGroup)
        {
            if (hi < 13)
            {
                hi++;
            }
            else
            {
                lo--;
            }
        }

        for (var p = lo; p <= hi; p++)
        {
            Append(g, ((meld.Places >> p) & 1) != 0 ? TakeNatural(meld.Suit, p) : TakeJoker());
        }
    }

    private void LaySet(Meld meld)
    {
        var g = OpenGroup(impure: false);
        for (var t = 0; t < 4; t++)
        {
            if (((meld.Places >> t) & 1) != 0)
            {
                // Here t is the suit and Lo the rank. A set's Ace has rank 1, so the high position
                // 14 does not arise.
                Append(g, TakeNatural(t, meld.Lo));
            }
        }

        for (var i = 0; i < meld.Jokers; i++)
        {
            Append(g, TakeJoker());
        }
    }

    private int OpenGroup(bool impure)
    {
        // Slots are reused from one solve to the next, so the length and both flags are reset
        // here; old cards beyond the length are ignored.
        var g = _groupCount++;
        _groupLength[g] = 0;
        _groupImpure[g] = impure;
        _groupPure[g] = false;
        return g;
    }

    private void Append(int g, Card card) => _groups[g][_groupLength[g]++] = card;

    private Card TakeNatural(int suit, int position)
    {
        // The high Ace shares the low Ace's bit. Position 14 in suit 1 gives bit 16 + 1 = 17, so
        // its copies are at 34 and 35 of _naturalCards.
        var bit = (16 * suit) + (position == 14 ? Card.Ace : position);
        var copy = _taken[bit]++;
        return _naturalCards[(bit * 2) + copy];
    }

    private Card TakeWild(int suit)
    {
        for (var j = 0; j < _jokerCount; j++)
        {
            // Card.Suit counts from 1 but a meld's suit from 0, hence the + 1. Printed jokers are
            // passed over because they cannot stand as a natural card in a pure run.
            if (!_jokerTaken[j] && !_jokerCards[j].IsPrintedJoker && _jokerCards[j].Suit == suit + 1)
            {
                _jokerTaken[j] = true;
                return _jokerCards[j];
            }
        }

        throw new InvalidOperationException("The search used a wild card the hand does not hold.");
    }

    /// <summary>
    /// Takes the first free joker of either sort, so it could use up a wild card that a pure run
    /// needs; that is why Layout lays the pure runs first.
    /// </summary>
    private Card TakeJoker()
    {
        for (var j = 0; j < _jokerCount; j++)
        {
            if (!_jokerTaken[j])
            {
                _jokerTaken[j] = true;
                return _jokerCards[j];
            }
        }

        throw new InvalidOperationException("The search used more jokers than the hand holds.");
    }
}
