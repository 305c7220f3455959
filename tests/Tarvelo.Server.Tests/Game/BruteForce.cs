using System.Numerics;
using Tarvelo.Server.Game;

namespace Tarvelo.Server.Tests.Game;

/// <summary>
/// The solver's reference, slow and plain: every subset of the hand the group judge accepts, every
/// choice of disjoint ones (the rest left as single cards), each scored by the points rule; for 14
/// cards, every discard. It shares nothing with the solver but the group judge.
/// </summary>
internal sealed class BruteForce
{
    private const int Done = 5; // a pure run (bit 0) and two runs (bits 1-2)

    private readonly List<(int Mask, GroupKind Kind, int Points)>[] _byLowest = [.. Enumerable.Range(0, 14).Select(_ => new List<(int, GroupKind, int)>())];
    // Best(mask, flags) by mask * 8 + flags, valid where its stamp is the current round's.
    private readonly int[] _memo = new int[(1 << 14) * 8];
    private readonly int[] _stamp = new int[(1 << 14) * 8];
    private int _round;
    private readonly Card[] _buffer = new Card[14];
    private Card[] _cards = [];
    private int _wild;
    private int _full;

    public (int Points, bool Show) Solve(Card[] hand, int wild)
    {
        _cards = hand;
        _wild = wild;
        _full = (1 << hand.Length) - 1;
        foreach (var list in _byLowest)
        {
            list.Clear();
        }

        Enumerate(0, 0, 0, 0, 0, true, true, 0);
        if (hand.Length == 13)
        {
            return Score(0);
        }

        var best = (Points: int.MaxValue, Show: false);
        for (var discard = 0; discard < hand.Length; discard++)
        {
            var score = Score(1 << discard);
            if (score.Points < best.Points || (score.Points == best.Points && score.Show))
            {
                best = score;
            }
        }

        return best;
    }

    private (int Points, bool Show) Score(int discarded)
    {
        var total = 0;
        var bestPure = -1;
        for (var i = 0; i < _cards.Length; i++)
        {
            total += (discarded >> i & 1) != 0 ? 0 : _cards[i].Points(_wild);
            foreach (var g in _byLowest[i])
            {
                if (g.Kind == GroupKind.PureSequence && (g.Mask & discarded) == 0)
                {
                    bestPure = Math.Max(bestPure, g.Points);
                }
            }
        }

        // No pure run: all count. One pure run alone: the rest counts. Both runs: only what is left out.
        var points = total;
        if (bestPure >= 0)
        {
            points = Math.Min(points, total - bestPure);
        }

        _round++;
        var key = Best(discarded, 0);
        var show = false;
        if (key >= 0)
        {
            points = Math.Min(points, total - (key >> 5));
            show = (key & 31) == 13;
        }

        return (Math.Min(points, 80), show);
    }

    // The most points relieved (times 32, plus the cards covered) by disjoint groups among the cards
    // not in `mask`, ending with a pure run and a second run; -1 if there is no such choice.
    private int Best(int mask, int flags)
    {
        if (mask == _full)
        {
            return flags == Done ? 0 : -1;
        }

        var slot = (mask * 8) + flags;
        if (_stamp[slot] == _round)
        {
            return _memo[slot];
        }

        var i = BitOperations.TrailingZeroCount(~mask);
        var best = Best(mask | (1 << i), flags);
        foreach (var g in _byLowest[i])
        {
            if ((g.Mask & mask) != 0)
            {
                continue;
            }

            var next = flags;
            if (g.Kind == GroupKind.PureSequence)
            {
                next |= 1;
            }

            if (g.Kind.IsSequence() && (next >> 1) < 2)
            {
                next += 2;
            }

            var rest = Best(mask | g.Mask, next);
            if (rest >= 0)
            {
                best = Math.Max(best, rest + (g.Points * 32) + BitOperations.PopCount((uint)g.Mask));
            }
        }

        _memo[slot] = best;
        _stamp[slot] = _round;
        return best;
    }

    // Every subset whose non-joker cards share a suit or a rank (no other can be valid), judged.
    private void Enumerate(int from, int mask, int size, int suit, int rank, bool oneSuit, bool oneRank, int naturals)
    {
        for (var j = from; j < _cards.Length; j++)
        {
            var card = _cards[j];
            var (s, r, os, or, n) = (suit, rank, oneSuit, oneRank, naturals);
            if (!card.IsJoker(_wild))
            {
                os &= n == 0 || s == card.Suit;
                or &= n == 0 || r == card.Rank;
                (s, r, n) = (card.Suit, card.Rank, n + 1);
            }

            if (!os && !or)
            {
                continue;
            }

            var withJ = mask | (1 << j);
            _buffer[size] = card;
            if (size + 1 >= 3)
            {
                var kind = GroupJudge.Judge(_buffer.AsSpan(0, size + 1), _wild);
                if (kind.IsValid())
                {
                    var points = 0;
                    for (var k = 0; k <= size; k++)
                    {
                        points += _buffer[k].Points(_wild);
                    }

                    _byLowest[BitOperations.TrailingZeroCount(withJ)].Add((withJ, kind, points));
                }
            }

            Enumerate(j + 1, withJ, size + 1, s, r, os, or, n);
        }
    }
}
