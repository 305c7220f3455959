namespace Tarvelo.Cards;

/// <summary>The open pile's drop zone: a card released over it with 14 cards in hand is discarded.</summary>
public sealed class openDeckScript : DropZone
{
    public openDeckScript()
        : base(CardArea(BoardLayout.OpenPile))
    {
    }

    public openDeckScript(BoardRect area)
        : base(area)
    {
    }

    public override void Enter(Card card) => card.UpdateDropArea(true);

    public override void Exit(Card card) => card.UpdateDropArea(false);

    public override bool IsOver(Card card) => card.isOpenDrop();
}
