using System.Text;

namespace Tarvelo.Server.Game;

/// <summary>
/// A hand laid out in groups, left to right. Reused: <see cref="Clear"/> keeps the buffers, so the
/// solver and the judge can fill the same one without allocating.
/// </summary>
public sealed class Arrangement
{
    private Card[] _cards = new Card[16];
    private int[] _ends = new int[8];

    public int CardCount { get; private set; }

    public int GroupCount { get; private set; }

    /// <summary>Every card, group after group.</summary>
    public ReadOnlySpan<Card> Cards => _cards.AsSpan(0, CardCount);

    public ReadOnlySpan<Card> Group(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, GroupCount);
        var start = index == 0 ? 0 : _ends[index - 1];
        return _cards.AsSpan(start, _ends[index] - start);
    }

    public void Clear()
    {
        CardCount = 0;
        GroupCount = 0;
    }

    /// <summary>Adds a card to the open group (the one after the last <see cref="EndGroup"/>).</summary>
    public void Add(Card card)
    {
        if (CardCount == _cards.Length)
        {
            Array.Resize(ref _cards, _cards.Length * 2);
        }

        _cards[CardCount++] = card;
    }

    /// <summary>Closes the open group; an empty one is not kept.</summary>
    public void EndGroup()
    {
        var start = GroupCount == 0 ? 0 : _ends[GroupCount - 1];
        if (CardCount == start)
        {
            return;
        }

        if (GroupCount == _ends.Length)
        {
            Array.Resize(ref _ends, _ends.Length * 2);
        }

        _ends[GroupCount++] = CardCount;
    }

    /// <summary>Appends one whole group.</summary>
    public void AddGroup(ReadOnlySpan<Card> group)
    {
        EndGroup();
        foreach (var card in group)
        {
            Add(card);
        }

        EndGroup();
    }

    /// <summary>The groups as "7H 8H 9H | 5S 5D 5C".</summary>
    public override string ToString()
    {
        var text = new StringBuilder();
        for (var g = 0; g < GroupCount; g++)
        {
            if (g > 0)
            {
                text.Append(" | ");
            }

            var group = Group(g);
            for (var i = 0; i < group.Length; i++)
            {
                if (i > 0)
                {
                    text.Append(' ');
                }

                text.Append(group[i].ToString());
            }
        }

        return text.ToString();
    }
}
