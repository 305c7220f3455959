namespace Tarvelo.Cards;

/// <summary>
/// A place on the board that notices dragged cards passing over it. The desktop (or the hand, on each
/// drag move) calls <see cref="Track"/>; <see cref="Enter"/> and <see cref="Exit"/> may also be called directly.
/// </summary>
public abstract class DropZone
{
    protected DropZone(BoardRect area) => Area = area;

    /// <summary>The zone's trigger area in board units.</summary>
    public BoardRect Area { get; set; }

    public abstract void Enter(Card card);

    public abstract void Exit(Card card);

    /// <summary>Whether the card's flag for this zone is set.</summary>
    public abstract bool IsOver(Card card);

    /// <summary>Enters or exits by whether the card's area now overlaps the zone; nothing when that has not changed.</summary>
    public void Track(Card card)
    {
        ArgumentNullException.ThrowIfNull(card);
        var over = card.Shown && Area.Overlaps(BoardRect.OfCard(card));
        if (over == IsOver(card))
        {
            return;
        }

        if (over)
        {
            Enter(card);
        }
        else
        {
            Exit(card);
        }
    }

    /// <summary>A card-sized area centred on <paramref name="centre"/>.</summary>
    protected static BoardRect CardArea(Engine.Vec2 centre) =>
        BoardRect.Centred(centre, BoardLayout.CardWidth, BoardLayout.CardHeight);
}
