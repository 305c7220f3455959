using Tarvelo.Engine;

namespace Tarvelo.Cards;

// Judging the groups, the points on the local seat, the hand report and the badges.
public sealed partial class CardHolderScript
{
    private const string SeparatorId = "-1";

    private readonly List<Card> _group = new(PoolSize);
    private readonly List<CardSuit> _verdicts = new(SeparatorCount + 2);
    private CardSuit[] _verdictPool = [new(), new(), new(), new(), new(), new(), new(), new()];
    private readonly List<string> _reportBuffer;
    private readonly List<View> _snapshot;
    private bool _badgesPending;

    /// <summary>
    /// Judges the groups of the row, shows the hand's points on the local seat, then reports the
    /// hand (<see cref="onSendGroupData"/>). Nothing before the hand is ready.
    /// </summary>
    /// <remarks>Cards outside the row (dragged, or lying on a pile) belong to no group and add no points.</remarks>
    public void CalculatePoint()
    {
        if (!isReady)
        {
            return;
        }

        _group.Clear();
        _verdicts.Clear();
        var children = Container.Children;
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
                _group.Add(card);
            }
            else if (HandTags.IsSpace(element))
            {
                // Kept even for an empty group: it is invalid with no points, so it changes no total.
                JudgeGroup();
            }
        }

        if (_group.Count > 0)
        {
            JudgeGroup();
        }

        mainPlayer.setPoint(GameRules.HandPoints(_verdicts));
        onSendGroupData();
    }

    /// <summary>
    /// The hand report ("UPDATE_CARD"): the row's card ids left to right, "-1" for each separator.
    /// Sent only on the shown table with exactly 13 cards in the row, or 14 while a drawn card is pending.
    /// </summary>
    public void onSendGroupData()
    {
        if (!isReady)
        {
            return;
        }

        _reportBuffer.Clear();
        var count = 0;
        var children = Container.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var element = children[i];
            if (!element.Shown)
            {
                continue;
            }

            if (HandTags.IsSpace(element))
            {
                _reportBuffer.Add(SeparatorId);
            }
            else if (element is Card card)
            {
                card.Interactable = true;
                _reportBuffer.Add(IdText(card));
                count++;
            }
        }

        var expected = _table.HasDrawnCard ? PoolSize : HandSize;
        if (_table.IsActive && count == expected)
        {
            _table.SendArrangement(_reportBuffer);
        }
    }

    /// <summary>
    /// Redraws the group badges at the end of the current frame: only when ready, at a practice table,
    /// while no card is dragged, and with at least 13 card objects in the row.
    /// </summary>
    public void ManagerGroup()
    {
        if (!isReady || !_table.IsPractice || _drag.Hold)
        {
            return;
        }

        var children = Container.Children;
        var cards = 0;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is Card)
            {
                cards++;
            }
        }

        if (cards < HandSize)
        {
            return;
        }

        _snapshot.Clear();
        for (var i = 0; i < children.Count; i++)
        {
            _snapshot.Add(children[i]);
        }

        _badgesPending = true;
    }

    private void RunPendingBadges()
    {
        if (!_badgesPending)
        {
            return;
        }

        _badgesPending = false;
        // A drag that started later in the same frame would otherwise colour the lifted card's strip.
        if (!_drag.Hold)
        {
            _cardManager.CreateGroup(_snapshot);
        }
    }

    private void JudgeGroup()
    {
        var at = _verdicts.Count;
        if (at == _verdictPool.Length)
        {
            Array.Resize(ref _verdictPool, at * 2);
            for (var i = at; i < _verdictPool.Length; i++)
            {
                _verdictPool[i] = new CardSuit();
            }
        }

        var verdict = _verdictPool[at];
        GameRules.GroupValidation(_group, verdict);
        _verdicts.Add(verdict);
        _group.Clear();
    }
}
