using System.Numerics;

namespace Tarvelo.Server.Game;

/// <summary>
/// Finds the lowest-points arrangement of a 13-card hand, or for 14 cards the card to lay off and the
/// best arrangement of the other 13; a valid show whenever one exists.
/// </summary>
/// <remarks>
/// Exact, and allocates nothing per call once built. An instance keeps its work buffers, so it is for
/// one thread at a time (one per table). The search is in MeldSolver.Search.cs, the building of the
/// arrangement it found in MeldSolver.Layout.cs; docs/game-rules.md has the rules it applies.
/// </remarks>
public sealed partial class MeldSolver
{
    // A card that is not a joker sits at bit (suit - 1) * 16 + rank of a 64-bit mask; a second copy
    // (two packs) also at the same bit of a second mask. Within a suit, run positions are 1..14: the
    // Ace is at 1 (low) and again at 14 (high).
    private const uint RankBits = 0x3FFE;
    private const ulong TenPointBits = 0x3C02_3C02_3C02_3C02; // A, 10, J, Q, K of every suit

    private bool _discardOne;
    private int _wildRank;
    private uint _wildPositions;

    private ulong _one;
    private ulong _two;
    private int _jokers;
    private int _wildBySuit; // 4 bits a suit: the wild-rank cards of that suit
    private int _total;
    private int _maxPoints;

    private readonly Card[] _naturalCards = new Card[128]; // [bit * 2 + copy]
    private readonly Card[] _jokerCards = new Card[14];
    private int _jokerCount;

    private enum Outcome
    {
        NoPure,
        OnePure,
        Melds,
    }

    private Outcome _best;
    private int _bestCost;
    private bool _bestShow;
    private Meld _bestPure;

    private readonly Arrangement _scratch = new();

    /// <summary>
    /// Solves a hand of 13 or 14 cards (at most two copies of any face) for the deal's wild rank.
    /// When <paramref name="arrangement"/> is given it receives the groups found, the cards that
    /// count last as one group; a 14-card hand's discard is not in it.
    /// </summary>
    public MeldSolution Solve(ReadOnlySpan<Card> hand, int wildRank, Arrangement? arrangement = null)
    {
        if (hand.Length is not (ArrangementScore.ShowCards or ArrangementScore.ShowCards + 1))
        {
            throw new ArgumentException("A hand to solve holds 13 or 14 cards.", nameof(hand));
        }

        ArgumentOutOfRangeException.ThrowIfLessThan(wildRank, Card.Ace);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(wildRank, Card.King);
        Load(hand, wildRank);

        _best = Outcome.NoPure;
        _bestCost = _discardOne ? _total - _maxPoints : _total;
        _bestShow = false;
        BestSinglePure();
        if (AnyPure(_one, _wildBySuit, _jokers))
        {
            Search(_one, _two, _jokers, _wildBySuit, 0, 0, 0, 0);
        }

        Card? discard = null;
        if (_discardOne || arrangement is not null)
        {
            discard = Layout(arrangement ?? _scratch);
        }

        return new MeldSolution(Math.Min(_bestCost, ArrangementScore.MaxPoints), _bestShow, _discardOne ? discard : null);
    }

    private void Load(ReadOnlySpan<Card> hand, int wildRank)
    {
        _discardOne = hand.Length > ArrangementScore.ShowCards;
        _wildRank = wildRank;
        _wildPositions = (1u << wildRank) | (wildRank == Card.Ace ? 1u << 14 : 0);
        _one = 0;
        _two = 0;
        _jokers = 0;
        _wildBySuit = 0;
        _total = 0;
        _maxPoints = 0;
        _jokerCount = 0;
        foreach (var card in hand)
        {
            if (card.IsJoker(wildRank))
            {
                _jokerCards[_jokerCount++] = card;
                _jokers++;
                if (!card.IsPrintedJoker)
                {
                    _wildBySuit += 1 << (4 * (card.Suit - 1));
                }

                continue;
            }

            var bit = ((card.Suit - 1) * 16) + card.Rank;
            var mask = 1UL << bit;
            if ((_two & mask) != 0)
            {
                throw new ArgumentException("A hand holds at most two copies of a card.", nameof(hand));
            }

            var copy = (_one & mask) != 0 ? 1 : 0;
            _naturalCards[(bit * 2) + copy] = card;
            if (copy == 1)
            {
                _two |= mask;
            }

            _one |= mask;
            var points = Card.PointsOfRank(card.Rank);
            _total += points;
            _maxPoints = Math.Max(_maxPoints, points);
        }
    }

    // With a pure sequence and no second one, only the pure sequence is relieved: the best single run.
    private void BestSinglePure()
    {
        for (var s = 0; s < 4; s++)
        {
            var avail = SuitPositions(_one, s);
            if (((_wildBySuit >> (4 * s)) & 15) != 0)
            {
                avail |= _wildPositions;
            }

            for (var lo = 1; lo <= 12; lo++)
            {
                var relieved = 0;
                for (var hi = lo; hi <= Math.Min(lo + 12, 14) && ((avail >> hi) & 1) != 0; hi++)
                {
                    if (((_wildPositions >> hi) & 1) == 0)
                    {
                        relieved += Card.PointsOfRank(hi == 14 ? Card.Ace : hi);
                    }

                    if (hi - lo < 2)
                    {
                        continue;
                    }

                    var cost = _total - relieved;
                    if (_discardOne)
                    {
                        var outside = RemoveOnce(_one, _two, (ulong)NaturalRanks(Window(lo, hi)) << (16 * s));
                        cost -= MaxPoints(outside);
                    }

                    if (cost < _bestCost)
                    {
                        _bestCost = cost;
                        _best = Outcome.OnePure;
                        _bestPure = Meld.Pure(s, lo, hi, (Window(lo, hi) & _wildPositions) != 0);
                    }
                }
            }
        }
    }

    private uint NaturalRanks(uint positions) => ((positions & RankBits) | ((positions >> 13) & 2)) & ~(1u << _wildRank);

    private static uint Window(int lo, int hi) => ((2u << hi) - 1) & ~((1u << lo) - 1);

    // The run positions 1..14 of suit s present in a natural mask.
    private static uint SuitPositions(ulong one, int s)
    {
        var m = (uint)(one >> (16 * s)) & RankBits;
        return m | ((m & 2) << 13);
    }

    // The natural mask with one copy of each card in `cards` taken away.
    private static ulong RemoveOnce(ulong one, ulong two, ulong cards) => one & ~(cards & ~two);

    private static int MaxPoints(ulong one)
    {
        if ((one & TenPointBits) != 0)
        {
            return 10;
        }

        var ranks = (uint)(one | (one >> 16) | (one >> 32) | (one >> 48)) & 0xFFFF;
        return ranks == 0 ? 0 : 31 - BitOperations.LeadingZeroCount(ranks);
    }

    private bool AnyPure(ulong one, int wildBySuit, int jokers)
    {
        for (var s = 0; s < 4; s++)
        {
            var m = SuitPositions(one, s);
            if (jokers > 0 && ((wildBySuit >> (4 * s)) & 15) != 0)
            {
                m |= _wildPositions;
            }

            if ((m & (m >> 1) & (m >> 2)) != 0)
            {
                return true;
            }
        }

        return false;
    }
}
