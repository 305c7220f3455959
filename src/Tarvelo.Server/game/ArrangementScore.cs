namespace Tarvelo.Server.Game;

/// <summary>What an arrangement of a hand is worth: a valid show, or the points it counts.</summary>
/// <param name="IsValidShow">13 cards, every one in a valid group, two sequences or more, one of them pure.</param>
/// <param name="Points">0 for a valid show; otherwise by the points rule, at most <see cref="MaxPoints"/>.</param>
public readonly record struct ArrangementScore(bool IsValidShow, int Points)
{
    public const int MaxPoints = 80;

    public const int ShowCards = 13;

    /// <summary>
    /// The points rule: with no pure sequence every card counts; with a pure sequence but no second
    /// sequence the cards outside the pure sequences count; with both, only the cards outside valid groups.
    /// </summary>
    public static ArrangementScore Of(Arrangement arrangement, int wildRank)
    {
        ArgumentNullException.ThrowIfNull(arrangement);
        var total = 0;
        var inPure = 0;
        var inValid = 0;
        var pure = 0;
        var sequences = 0;
        var allValid = true;
        for (var g = 0; g < arrangement.GroupCount; g++)
        {
            var group = arrangement.Group(g);
            var points = 0;
            foreach (var card in group)
            {
                points += card.Points(wildRank);
            }

            total += points;
            var kind = GroupJudge.Judge(group, wildRank);
            allValid &= kind.IsValid();
            if (kind.IsValid())
            {
                inValid += points;
            }

            if (kind == GroupKind.PureSequence)
            {
                pure++;
                inPure += points;
            }

            if (kind.IsSequence())
            {
                sequences++;
            }
        }

        if (pure > 0 && sequences >= 2 && allValid && arrangement.CardCount == ShowCards)
        {
            return new ArrangementScore(true, 0);
        }

        var counted = pure == 0 ? total : sequences < 2 ? total - inPure : total - inValid;
        return new ArrangementScore(false, Math.Min(counted, MaxPoints));
    }
}
