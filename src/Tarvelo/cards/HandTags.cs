using Tarvelo.Engine;

namespace Tarvelo.Cards;

/// <summary>The kinds of element in a hand row, told apart by name as the board tags them.</summary>
public static class HandTags
{
    public const string Card = "card";

    /// <summary>A group separator.</summary>
    public const string Space = "Space";

    /// <summary>The empty element that keeps a dragged card's place in the row.</summary>
    public const string Placeholder = "placeholder";

    /// <summary>The anchor where cards flying into the hand land.</summary>
    public const string Anchor = "CardPosition";

    public static bool IsSpace(View element) => element.Name == Space;

    /// <summary>Takes a card's place in the row: a card or a dragged card's placeholder.</summary>
    public static bool TakesCardPlace(View element) => element is Cards.Card || element.Name == Placeholder;
}
