using Tarvelo.Engine;

namespace Tarvelo.Cards;

// Pressing a card, and the drop zones a dragged card passes over.
public sealed partial class CardHolderScript
{
    private static readonly Rgba SelectedTint = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>
    /// A press on <paramref name="card"/> (also raised by <see cref="View.Click"/> on the card):
    /// selects it, tinted grey and stamped with the next selection count, or deselects it.
    /// </summary>
    /// <remarks>Ignored for a card that is hidden, not of this hand, or not taking pointer events (dragged or dropped).</remarks>
    /// <returns>True when the press was taken.</returns>
    public bool OnCardPressed(Card card)
    {
        if (card is null || !_poolIndex.ContainsKey(card) || !card.Shown || !card.Interactable)
        {
            return false;
        }

        if (card.isSelected)
        {
            card.Tint = Rgba.White;
            card.isSelected = false;
            return true;
        }

        card.Tint = SelectedTint;
        card.isSelected = true;
        card.cardSelectionID = _selections.Next();
        return true;
    }

    /// <summary>Lets every drop zone of the hand see where <paramref name="card"/> now is.</summary>
    public void TrackDropZones(Card card)
    {
        for (var i = 0; i < DropZones.Count; i++)
        {
            DropZones[i].Track(card);
        }
    }
}
