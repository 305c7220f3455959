using Tarvelo.Engine;

namespace Tarvelo.Cards;

/// <summary>
/// The drag behaviour of one card of the hand: lifted out of the row, moved with the pointer, and on
/// release discarded (open pile), laid down to show (finish slot) or put back into the row.
/// </summary>
/// <remarks>
/// The desktop calls <see cref="OnBeginDrag"/>, <see cref="OnDrag"/> with the pointer in board units
/// (taken as the card's centre, as the row's positions are) and <see cref="OnEndDrag"/>. Discarding
/// or showing needs 14 cards in the hand; otherwise the card always goes back into the row.
/// </remarks>
public sealed class Draggable
{
    private const int FullHand = CardHolderScript.PoolSize;

    private readonly Card _card;
    private readonly CardHolderScript _hand;
    private readonly DragState _shared;
    private readonly ILog _log;
    private View? _placeholder;
    private int _takenFrom;

    internal Draggable(Card card, CardHolderScript hand, DragState shared, ILog log)
    {
        _card = card;
        _hand = hand;
        _shared = shared;
        _log = log;
    }

    public Card Card => _card;

    /// <summary>The row the card was lifted out of.</summary>
    public View? placeholderParent { get; private set; }

    /// <summary>The shared drag flag: some card, on any table, is being dragged.</summary>
    public bool Hold => _shared.Hold;

    /// <summary>Keeps the card's place in the row while it is dragged; null when no drag is running.</summary>
    public View? placeholder => IsDragging ? _placeholder : null;

    /// <summary>The card goes back into the row when released.</summary>
    public bool retrunToParent { get; private set; } = true;

    public CardHolderScript? _holder { get; private set; }

    /// <summary>Where the card re-enters the row: in front of the element at this place, counted without the placeholder.</summary>
    public int newSiblingIndex { get; private set; }

    public bool IsDragging { get; private set; }

    /// <summary>Lifts the card out of the row, leaving a placeholder in its place.</summary>
    /// <returns>False, and nothing changes, for a card that is hidden, outside the row, not taking pointer events or already dragged.</returns>
    public bool OnBeginDrag()
    {
        var row = _hand.Container;
        if (IsDragging || !_card.Shown || !_card.Interactable || !ReferenceEquals(_card.Parent, row))
        {
            return false;
        }

        _shared.Hold = true;
        var at = _card.SiblingIndex;
        _placeholder ??= new View(HandTags.Placeholder);
        _placeholder.Position = _card.Position;
        row.Insert(at, _placeholder);
        retrunToParent = true;
        _card.HideStrip();
        newSiblingIndex = at;
        _takenFrom = at;
        _holder = _hand;
        placeholderParent = row;
        (row.Parent ?? _hand.Root).Add(_card);
        _card.Interactable = false;
        IsDragging = true;
        return true;
    }

    /// <summary>Moves the card to <paramref name="pointer"/> and tracks where it would re-enter the row.</summary>
    public void OnDrag(Vec2 pointer)
    {
        if (!IsDragging || placeholderParent is null || _placeholder is null)
        {
            return;
        }

        try
        {
            _card.Position = pointer;
            if (!ReferenceEquals(_placeholder.Parent, placeholderParent))
            {
                placeholderParent.Add(_placeholder);
            }

            var children = placeholderParent.Children;
            for (var i = 0; i < children.Count; i++)
            {
                var element = children[i];
                if (element.Shown && element.Position.X > pointer.X)
                {
                    newSiblingIndex = _placeholder.SiblingIndex < i ? i - 1 : i;
                    break;
                }
            }

            _hand.TrackDropZones(_card);
        }
        catch (Exception e)
        {
            _card.Interactable = true;
            _log.Error("drag move failed: " + e.GetType().Name);
        }
    }

    /// <summary>Releases the card: discard, show or back into the row.</summary>
    /// <remarks>
    /// Over both zones at once the card is only discarded: one card cannot be both the turn's discard
    /// and its show. A failure skips the rest of the release, but the placeholder always leaves the row.
    /// </remarks>
    public void OnEndDrag() => End(cancelled: false);

    /// <summary>Calls the drag off (the pointer was let go outside the window): the card goes back to the place it was taken from, never discarded or shown.</summary>
    public void OnCancelDrag()
    {
        if (!IsDragging)
        {
            return;
        }

        newSiblingIndex = _takenFrom;
        if (_placeholder is not null)
        {
            _card.Position = _placeholder.Position;
        }

        End(cancelled: true);
    }

    private void End(bool cancelled)
    {
        if (!IsDragging)
        {
            return;
        }

        _shared.Hold = false;
        retrunToParent = true;
        try
        {
            if (cancelled)
            {
                // Off the zones it crossed, so its next drag starts clean.
                _card.UpdateDropArea(false);
                _card.UpdateDeclareArea(false);
            }
            else if (_hand.NumberOfCard() >= FullHand)
            {
                if (_card.isInOpenDropArea)
                {
                    retrunToParent = false;
                    _hand.SelectedCard = _card;
                    _hand.MoveToOpenDrop(_card);
                    _hand.SendDiscard(_card);
                }
                else if (_card.isInDeclareArea)
                {
                    _hand.SelectedCard = _card;
                    _hand.MoveToFinishDrop(_card);
                    _hand.SendFinish(_card);
                    retrunToParent = false;
                }
            }

            if (retrunToParent)
            {
                // The placeholder leaves first: newSiblingIndex counts places without it.
                RemovePlaceholder();
                _hand.PutBack(_card, newSiblingIndex);
                _hand.ManagerGroup();
                _hand.onSendGroupData();
            }
        }
        catch (Exception e)
        {
            _log.Error("drag end failed: " + e.GetType().Name);
        }
        finally
        {
            RemovePlaceholder();
            IsDragging = false;
        }
    }

    private void RemovePlaceholder() => _placeholder?.Parent?.Remove(_placeholder);
}
