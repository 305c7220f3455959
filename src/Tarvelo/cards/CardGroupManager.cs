using Tarvelo.Engine;

namespace Tarvelo.Cards;

/// <summary>The 14 group badges of a hand, rebuilt from the row at practice tables.</summary>
public sealed class CardGroupManager : View
{
    public const int BadgeCount = 14;

    private readonly CardGroupScript[] _badges = new CardGroupScript[BadgeCount];

    public CardGroupManager()
        : base("CardGroupManager")
    {
        for (var i = 0; i < _badges.Length; i++)
        {
            _badges[i] = Add(new CardGroupScript());
            _badges[i].Scale = 1;
        }
    }

    public IReadOnlyList<CardGroupScript> GroupArray => _badges;

    public void HideAllGroup()
    {
        for (var i = 0; i < _badges.Length; i++)
        {
            _badges[i].Hide();
        }
    }

    /// <summary>The first hidden badge, emptied; when all are shown, the last one again, emptied.</summary>
    public CardGroupScript getStrip()
    {
        var badge = _badges[^1];
        for (var i = 0; i < _badges.Length; i++)
        {
            if (!_badges[i].Shown)
            {
                badge = _badges[i];
                break;
            }
        }

        badge.CardArray.Clear();
        return badge;
    }

    /// <summary>
    /// Rebuilds the badges from the row's elements <paramref name="cards"/>: one badge per group
    /// closed by a separator, and one for the last group only when it holds two cards or more.
    /// </summary>
    /// <remarks>
    /// Two separators side by side (before the separator rules collapse them) close an empty group:
    /// it gets no badge, so no badge shows a stale word at a stale place.
    /// </remarks>
    public void CreateGroup(IReadOnlyList<View> cards)
    {
        ArgumentNullException.ThrowIfNull(cards);
        HideAllGroup();
        var badge = getStrip();
        for (var i = 0; i < cards.Count; i++)
        {
            var element = cards[i];
            if (!element.Shown)
            {
                continue;
            }

            if (HandTags.IsSpace(element))
            {
                if (badge.CardArray.Count == 0)
                {
                    continue;
                }

                badge.CompleteGroup();
                badge.Show();
                badge = getStrip();
            }
            else if (element is Card card)
            {
                badge.CardArray.Add(card);
            }
        }

        if (badge.CardArray.Count > 1)
        {
            badge.CompleteGroup();
            badge.Show();
        }
        else
        {
            badge.Hide();
        }
    }
}
