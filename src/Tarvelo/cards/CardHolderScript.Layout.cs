using Tarvelo.Engine;

namespace Tarvelo.Cards;

// Where the row's elements sit on the board.
public sealed partial class CardHolderScript
{
    private const float SeparatorCentreShift = (BoardLayout.SeparatorWidth - BoardLayout.CardStep) / 2;

    /// <summary>
    /// Lays the row out in board units: every shown element's <see cref="View.Position"/> becomes its
    /// centre. Cards (and a dragged card's placeholder) step by <see cref="BoardLayout.CardStep"/>, a
    /// shown separator adds <see cref="BoardLayout.SeparatorWidth"/> and sits midway between its
    /// neighbours, and the row from the first card's left edge to the last card's right edge is
    /// centred on <see cref="BoardLayout.HandCentre"/>. The anchor takes the place the next card would.
    /// </summary>
    /// <remarks>
    /// Runs every frame. Hidden elements keep their last position; cards outside the row (dragged,
    /// or lying on a pile) keep theirs, so a drag and a flight from <see cref="SelectedCard"/> work
    /// from where the card really is.
    /// </remarks>
    public void Layout()
    {
        var children = Container.Children;
        var offset = 0f;
        var first = 0f;
        var last = 0f;
        var any = false;
        for (var i = 0; i < children.Count; i++)
        {
            var element = children[i];
            if (!element.Shown)
            {
                continue;
            }

            if (HandTags.TakesCardPlace(element))
            {
                if (!any)
                {
                    first = offset;
                    any = true;
                }

                last = offset;
                offset += BoardLayout.CardStep;
            }
            else if (HandTags.IsSpace(element))
            {
                offset += BoardLayout.SeparatorWidth;
            }
        }

        var centre = BoardLayout.HandCentre;
        var width = any ? last - first + BoardLayout.CardWidth : 0f;
        var origin = centre.X - (width / 2) + (BoardLayout.CardWidth / 2) - first;
        offset = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            var element = children[i];
            if (!element.Shown)
            {
                continue;
            }

            if (HandTags.TakesCardPlace(element))
            {
                element.Position = new Vec2(origin + offset, centre.Y);
                offset += BoardLayout.CardStep;
            }
            else if (HandTags.IsSpace(element))
            {
                element.Position = new Vec2(origin + offset + SeparatorCentreShift, centre.Y);
                offset += BoardLayout.SeparatorWidth;
            }
            else if (ReferenceEquals(element, CardPosition))
            {
                element.Position = any ? new Vec2(origin + offset, centre.Y) : centre;
            }
        }
    }
}
