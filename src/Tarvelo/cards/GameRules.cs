namespace Tarvelo.Cards;

/// <summary>
/// Judges one group of cards (pure run, impure run, set or invalid) and counts points, for display
/// only: the room server judges everything that counts.
/// </summary>
/// <remarks>
/// Every operation reads only <see cref="Card.Number"/>, <see cref="Card.family"/> and
/// <see cref="Card.Joker"/>. An Ace plays high (rank 14) in a group that also holds a Jack, Queen or
/// King that is not a joker; judging raises such Aces and puts them back to 1 before it returns.
/// Index loops only, and no allocation, because every hand's groups are judged every second.
/// </remarks>
public static class GameRules
{
    public const int MaxPoints = 80;

    private const int AceLow = 1;
    private const int AceHigh = 14;

    /// <summary>The verdict for <paramref name="group"/>, in a new <see cref="CardSuit"/>.</summary>
    public static CardSuit GroupValidation(IReadOnlyList<Card> group)
    {
        var verdict = new CardSuit();
        GroupValidation(group, verdict);
        return verdict;
    }

    /// <summary>Writes the verdict for <paramref name="group"/> into <paramref name="into"/>, which the caller reuses.</summary>
    public static void GroupValidation(IReadOnlyList<Card> group, CardSuit into)
    {
        ArgumentNullException.ThrowIfNull(group);
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        if (group.Count < 3)
        {
            into.point = getPoints(group);
            return;
        }

        if (isGroupSameCardSet(group))
        {
            into.Meld(CardSuit.PURE, isRun: true);
        }
        else if (CheckJokerTwoGroup(group))
        {
            // All jokers, or all but one: a run, never a set.
            into.Meld(CardSuit.IMPURE, isRun: true);
        }
        else if (isGroupSet(group))
        {
            into.Meld(CardSuit.SET, isRun: false);
        }
        else if (isSameSuit(group))
        {
            if (isQueenSetWithAce(group))
            {
                changeAceCardValue(group);
            }

            if (isSequenceValid(group, getMaxCardNumber(group)))
            {
                into.Meld(CardSuit.PURE, isRun: true);
            }
            else
            {
                if (isQueenSetWithAceWithJoker(group))
                {
                    changeAceCardValue(group);
                }

                if (isSequenceValidWithJoker(group, getMaxCardNumberWithJoker(group)))
                {
                    into.Meld(CardSuit.IMPURE, isRun: true);
                }
            }
        }
        else if (isSameSuitWithJoker(group))
        {
            // A joker of another suit makes the run impure at best, so no pure test here.
            if (isQueenSetWithAce(group))
            {
                changeAceCardValue(group);
            }

            if (isSequenceValidWithJoker(group, getMaxCardNumberWithJoker(group)))
            {
                into.Meld(CardSuit.IMPURE, isRun: true);
            }
        }

        // Raised Aces score 10 like low ones, so counting before the reset is safe.
        into.point = getPoints(group);
        resetAceCardValue(group);
    }

    /// <summary>
    /// Points shown for a whole hand: everything counts until the hand has a pure run; with a pure
    /// run and a second run only invalid groups count; with a pure run alone everything but it counts.
    /// Capped at 80.
    /// </summary>
    public static int HandPoints(IReadOnlyList<CardSuit> verdicts)
    {
        ArgumentNullException.ThrowIfNull(verdicts);
        var runs = 0;
        var hasPure = false;
        for (var i = 0; i < verdicts.Count; i++)
        {
            var v = verdicts[i];
            if (v.valid && v.sequence)
            {
                runs++;
                hasPure |= v.type == CardSuit.PURE;
            }
        }

        long total = 0;
        for (var i = 0; i < verdicts.Count; i++)
        {
            var v = verdicts[i];
            var counts = !hasPure
                || (runs >= 2 ? !v.valid : v.type != CardSuit.PURE);
            if (counts)
            {
                total += v.point;
            }
        }

        return (int)Math.Min(total, MaxPoints);
    }

    /// <summary>Card points of the group, capped at 80.</summary>
    public static int getPoints(IReadOnlyList<Card> group)
    {
        var total = 0;
        for (var i = 0; i < group.Count && total < MaxPoints; i++)
        {
            total += CardPoints(group[i]);
        }

        return Math.Min(total, MaxPoints);
    }

    public static int numberOfJoker(IReadOnlyList<Card> group)
    {
        var jokers = 0;
        for (var i = 0; i < group.Count; i++)
        {
            if (group[i].Joker)
            {
                jokers++;
            }
        }

        return jokers;
    }

    /// <summary>Every card is a joker, or all but one are.</summary>
    public static bool CheckJokerTwoGroup(IReadOnlyList<Card> group) => numberOfJoker(group) >= group.Count - 1;

    /// <summary>Rank of the first card that is not a joker; 0 if there is none.</summary>
    public static int getSetNumber(IReadOnlyList<Card> group)
    {
        for (var i = 0; i < group.Count; i++)
        {
            if (!group[i].Joker)
            {
                return group[i].Number;
            }
        }

        return 0;
    }

    /// <summary>Suit of the first card that is not a joker; 0 if there is none.</summary>
    public static int getSuitNumber(IReadOnlyList<Card> group)
    {
        for (var i = 0; i < group.Count; i++)
        {
            if (!group[i].Joker)
            {
                return group[i].family;
            }
        }

        return 0;
    }

    /// <summary>Same as <see cref="getSuitNumber"/>.</summary>
    public static int getSuitType(IReadOnlyList<Card> group) => getSuitNumber(group);

    /// <summary>Every card, jokers included, has the rank and suit of the first non-joker (0 and 0 when all are jokers).</summary>
    public static bool isGroupSameCardSet(IReadOnlyList<Card> group)
    {
        var rank = getSetNumber(group);
        var suit = getSuitNumber(group);
        for (var i = 0; i < group.Count; i++)
        {
            if (group[i].Number != rank || group[i].family != suit)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Two non-joker cards have the same rank and suit.</summary>
    public static bool isDuplecateCardWithJoker(IReadOnlyList<Card> group)
    {
        for (var i = 0; i < group.Count; i++)
        {
            var a = group[i];
            if (a.Joker)
            {
                continue;
            }

            for (var k = i + 1; k < group.Count; k++)
            {
                var b = group[k];
                if (!b.Joker && b.Number == a.Number && b.family == a.family)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>No duplicate among the non-jokers, and all of them have the first non-joker's rank.</summary>
    public static bool isGroupSet(IReadOnlyList<Card> group)
    {
        if (isDuplecateCardWithJoker(group))
        {
            return false;
        }

        var rank = getSetNumber(group);
        for (var i = 0; i < group.Count; i++)
        {
            if (!group[i].Joker && group[i].Number != rank)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Every card, jokers included, has the same suit.</summary>
    public static bool isSameSuit(IReadOnlyList<Card> group)
    {
        for (var i = 1; i < group.Count; i++)
        {
            if (group[i].family != group[0].family)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Every non-joker card has the same suit.</summary>
    public static bool isSameSuitWithJoker(IReadOnlyList<Card> group)
    {
        var suit = getSuitNumber(group);
        for (var i = 0; i < group.Count; i++)
        {
            if (!group[i].Joker && group[i].family != suit)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Some card, joker or not, is an Ace (rank 1), and some non-joker is a Jack, Queen or King.</summary>
    public static bool isQueenSetWithAce(IReadOnlyList<Card> group)
    {
        var ace = false;
        var court = false;
        for (var i = 0; i < group.Count; i++)
        {
            var c = group[i];
            ace |= c.Number == AceLow;
            court |= !c.Joker && c.Number is >= 11 and <= 13;
        }

        return ace && court;
    }

    /// <summary>Some non-joker is an Ace (rank 1), and some non-joker has a rank above 10.</summary>
    public static bool isQueenSetWithAceWithJoker(IReadOnlyList<Card> group) =>
        findAPicCard(group, AceLow) && getMaxCardNumberWithJoker(group) > 10;

    /// <summary>Some non-joker card has rank <paramref name="index"/>.</summary>
    public static bool findAPicCard(IReadOnlyList<Card> group, int index)
    {
        for (var i = 0; i < group.Count; i++)
        {
            if (!group[i].Joker && group[i].Number == index)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Every Ace, jokers included, plays high (rank 14).</summary>
    public static void changeAceCardValue(IReadOnlyList<Card> group)
    {
        for (var i = 0; i < group.Count; i++)
        {
            if (group[i].Number == AceLow)
            {
                group[i].Number = AceHigh;
            }
        }
    }

    /// <summary>Every raised Ace (rank 14) goes back to 1.</summary>
    public static void resetAceCardValue(IReadOnlyList<Card> group)
    {
        for (var i = 0; i < group.Count; i++)
        {
            if (group[i].Number == AceHigh)
            {
                group[i].Number = AceLow;
            }
        }
    }

    /// <summary>Highest rank of all cards, jokers included; 0 for an empty group.</summary>
    public static int getMaxCardNumber(IReadOnlyList<Card> group)
    {
        if (group.Count == 0)
        {
            return 0;
        }

        var max = group[0].Number;
        for (var i = 1; i < group.Count; i++)
        {
            max = Math.Max(max, group[i].Number);
        }

        return max;
    }

    /// <summary>Highest rank of the non-joker cards; 0 if there is none.</summary>
    public static int getMaxCardNumberWithJoker(IReadOnlyList<Card> group)
    {
        var found = false;
        var max = 0;
        for (var i = 0; i < group.Count; i++)
        {
            var c = group[i];
            if (!c.Joker && (!found || c.Number > max))
            {
                max = c.Number;
                found = true;
            }
        }

        return max;
    }

    /// <summary>Some card, joker or not, has rank <paramref name="number"/> and suit <paramref name="suit"/>.</summary>
    public static bool getCardInSet(IReadOnlyList<Card> group, int number, int suit) => HasCard(group, number, suit, jokersOnly: false);

    /// <summary>Some joker has rank <paramref name="number"/> and suit <paramref name="suit"/>.</summary>
    public static bool isCardJoker(IReadOnlyList<Card> group, int number, int suit) => HasCard(group, number, suit, jokersOnly: true);

    /// <summary>
    /// Pure run test: every rank from <paramref name="max"/> down over as many ranks as the group has
    /// cards is present in the first non-joker's suit; a joker on its own rank and suit counts as that card.
    /// </summary>
    public static bool isSequenceValid(IReadOnlyList<Card> group, int max)
    {
        var suit = getSuitNumber(group);
        for (var k = 0; k < group.Count; k++)
        {
            if (!HasCard(group, (long)max - k, suit, jokersOnly: false))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Run-with-jokers test: over the window of as many ranks as the group has cards, from
    /// <paramref name="max"/> down in the first non-joker's suit, the places no natural card holds
    /// must be exactly as many as the jokers. The window may reach below the Ace.
    /// </summary>
    /// <remarks>
    /// A place is left to the jokers when it is empty or held by a joker alone (that joker is spent on
    /// its own place). A place a natural card holds needs no joker, even when a joker of the same rank
    /// and suit (another pack's copy) is in the group too: that joker is free to fill a gap.
    /// </remarks>
    public static bool isSequenceValidWithJoker(IReadOnlyList<Card> group, int max)
    {
        var suit = getSuitNumber(group);
        var jokers = numberOfJoker(group);
        var count = 0;
        for (var k = 0; k < group.Count; k++)
        {
            if (!HasNaturalCard(group, (long)max - k, suit))
            {
                count++;
            }
        }

        return count == jokers;
    }

    private static int CardPoints(Card c)
    {
        if (c.Joker)
        {
            return 0;
        }

        return c.Number switch
        {
            AceLow or AceHigh or 11 or 12 or 13 => 10,
            >= 2 and <= 10 => c.Number,
            // -1 and any rank no card has: nothing, so junk can never push points down or up.
            _ => 0,
        };
    }

    private static bool HasCard(IReadOnlyList<Card> group, long number, int suit, bool jokersOnly)
    {
        for (var i = 0; i < group.Count; i++)
        {
            var c = group[i];
            if (c.Number == number && c.family == suit && (!jokersOnly || c.Joker))
            {
                return true;
            }
        }

        return false;
    }

    private static bool HasNaturalCard(IReadOnlyList<Card> group, long number, int suit)
    {
        for (var i = 0; i < group.Count; i++)
        {
            var c = group[i];
            if (!c.Joker && c.Number == number && c.family == suit)
            {
                return true;
            }
        }

        return false;
    }
}
