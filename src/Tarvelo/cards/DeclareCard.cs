namespace Tarvelo.Cards;

/// <summary>The finish slot's drop zone: a card released over it with 14 cards in hand is laid down to show.</summary>
public sealed class DeclareCard : DropZone
{
    public DeclareCard()
        : base(CardArea(BoardLayout.FinishSlot))
    {
    }

    public DeclareCard(BoardRect area)
        : base(area)
    {
    }

    public override void Enter(Card card) => card.UpdateDeclareArea(true);

    public override void Exit(Card card) => card.UpdateDeclareArea(false);

    public override bool IsOver(Card card) => card.isDeclareArea();
}
