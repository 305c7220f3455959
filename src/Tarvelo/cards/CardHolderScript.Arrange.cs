using Tarvelo.Engine;

namespace Tarvelo.Cards;

// The Group and Sort controls and the placing of separators.
public sealed partial class CardHolderScript
{
    private const double GroupLimitNoticeSeconds = 2;

    private readonly List<Card> _arrange = new(PoolSize);
    private readonly List<Card> _sorted = new(PoolSize);
    private readonly List<int> _places = new(PoolSize);

    /// <summary>
    /// The Group control: the selected cards, in the order they were selected, become a new group at
    /// the left end. With no free separator the group-limit notice shows for 2 seconds, then every
    /// card is deselected.
    /// </summary>
    public void onArrangeGroup()
    {
        if (!isReady)
        {
            return;
        }

        if (!addSpaceAtPosition(0))
        {
            maxGroup.Show();
            _scope.After(GroupLimitNoticeSeconds, EndGroupLimitNotice);
            ManagerGroup();
            return;
        }

        _arrange.Clear();
        for (var i = 0; i < _cards.Length; i++)
        {
            var card = _cards[i];
            // A card outside the row (dragged, or lying on a pile) cannot join a group of the row.
            if (card.Shown && card.isSelected && InRow(card))
            {
                _arrange.Add(card);
            }
        }

        // Newest first, each to the front: the oldest selection ends up leftmost.
        SortBy(_arrange, static (a, b) => b.cardSelectionID.CompareTo(a.cardSelectionID));
        for (var i = 0; i < _arrange.Count; i++)
        {
            _arrange[i].SetSiblingIndex(0);
        }

        DeselectAll();
        ManagerGroup();
    }

    /// <summary>
    /// The Sort control: with separators shown, each group is sorted by picture code in place; with
    /// none, the whole hand is sorted by picture code and split where the suit changes.
    /// </summary>
    /// <remarks>Cards with equal picture codes (two packs) keep their order, so sorting twice changes nothing.</remarks>
    public void onSortCard()
    {
        if (!isReady)
        {
            return;
        }

        var children = Container.Children;
        if (AnySeparatorShown())
        {
            _arrange.Clear();
            for (var i = 0; i < children.Count; i++)
            {
                var element = children[i];
                if (!element.Shown)
                {
                    continue;
                }

                if (element is Card card)
                {
                    card.Interactable = true;
                    _arrange.Add(card);
                }
                else if (HandTags.IsSpace(element))
                {
                    // Exchanges stay among this group's places, all left of i, so the walk goes on safely.
                    SortGroup(_arrange);
                    _arrange.Clear();
                }
            }

            SortGroup(_arrange);
            _arrange.Clear();
            return;
        }

        _arrange.Clear();
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is Card { Shown: true } card)
            {
                _arrange.Add(card);
            }
        }

        SortGroup(_arrange);
        if (_sorted.Count == 0)
        {
            return;
        }

        var suit = _sorted[0].family;
        for (var i = 1; i < _sorted.Count; i++)
        {
            var card = _sorted[i];
            if (card.family != suit)
            {
                suit = card.family;
                addSpaceAtPosition(card.SiblingIndex);
            }
        }
    }

    /// <summary>
    /// Orders <paramref name="group"/>'s cards by picture code, lowest first, by exchanging them
    /// among the places of the row they already occupy.
    /// </summary>
    public void SortGroup(List<Card> group)
    {
        ArgumentNullException.ThrowIfNull(group);
        _sorted.Clear();
        _places.Clear();
        for (var i = 0; i < group.Count; i++)
        {
            _sorted.Add(group[i]);
            _places.Add(group[i].SiblingIndex);
        }

        _places.Sort();
        SortBy(_sorted, static (a, b) => a.Index.CompareTo(b.Index));
        var children = Container.Children;
        for (var k = 0; k < _sorted.Count; k++)
        {
            var target = _sorted[k];
            var current = children[_places[k]];
            if (!ReferenceEquals(current, target))
            {
                Swap(current, target);
            }
        }
    }

    /// <summary>
    /// Shows the first free separator and puts it in the row in front of the element now at
    /// <paramref name="position"/> (at the end when there is none); false when no separator is free.
    /// </summary>
    public bool addSpaceAtPosition(int position)
    {
        var separator = FirstHiddenSeparator();
        if (separator is null)
        {
            return false;
        }

        separator.Show();
        var children = Container.Children;
        var anchor = position < children.Count ? children[Math.Max(position, 0)] : null;

        if (ReferenceEquals(anchor, separator))
        {
            return true;
        }

        if (InRow(separator))
        {
            Container.Remove(separator);
        }

        Container.Insert(anchor is null ? Container.Children.Count : anchor.SiblingIndex, separator);
        return true;
    }

    private bool AnySeparatorShown()
    {
        for (var i = 0; i < SpaceArray.Length; i++)
        {
            if (SpaceArray[i] is { Shown: true } s && InRow(s))
            {
                return true;
            }
        }

        return false;
    }

    private void DeselectAll()
    {
        for (var i = 0; i < _cards.Length; i++)
        {
            _cards[i].resetCard();
        }
    }

    private void EndGroupLimitNotice()
    {
        DeselectAll();
        maxGroup.Hide();
    }

    // Exchanges two elements of the row; every other element keeps its place.
    private static void Swap(View a, View b)
    {
        var i = a.SiblingIndex;
        var j = b.SiblingIndex;
        if (i > j)
        {
            (a, b, i, j) = (b, a, j, i);
        }

        b.SetSiblingIndex(i);
        a.SetSiblingIndex(j);
    }

    // Stable insertion sort: a few cards, and equal keys must keep their order.
    private static void SortBy(List<Card> cards, Comparison<Card> compare)
    {
        for (var i = 1; i < cards.Count; i++)
        {
            var item = cards[i];
            var k = i - 1;
            while (k >= 0 && compare(cards[k], item) > 0)
            {
                cards[k + 1] = cards[k];
                k--;
            }

            cards[k + 1] = item;
        }
    }
}
