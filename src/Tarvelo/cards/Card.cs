using Tarvelo.Engine;

namespace Tarvelo.Cards;

/// <summary>
/// One card object of the local hand: shows a card's face (its <see cref="View.Picture"/>, tinted by
/// <see cref="View.Tint"/>) and carries the card's values and the player's selection and drag state.
/// </summary>
/// <remarks>The hand keeps 14 of these and refills them deal after deal; hiding one clears nothing.</remarks>
public sealed class Card : View
{
    public const int DIAMOND = 1;
    public const int HEART = 2;
    public const int CLUB = 3;
    public const int SPADE = 4;

    // Kept as the program always declared them; picture codes come from the record, never from these.
    public const int DIAMOND_INITIAL = 1;
    public const int HEART_INITIAL = 13;
    public const int CLUB_INITIAL = 26;
    public const int SPADE_INITIAL = 39;

    private readonly CardStore _store;
    private readonly SelectionCounter _selections;
    private bool _joker;

    public Card(CardStore store, SelectionCounter selections, string name = "card", bool shown = true)
        : base(name, shown)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(selections);
        _store = store;
        _selections = selections;
        Strip = Add(new View("strip"));
        JokerIcon = Add(new View("joker", shown: false));
    }

    /// <summary>Picture code.</summary>
    public int Index;

    /// <summary>Suit code.</summary>
    public int family;

    public int CardID;

    /// <summary>Rank; -2 until the card is first filled.</summary>
    public int Number = -2;

    /// <summary>Joker flag; the joker marker follows it.</summary>
    public bool Joker
    {
        get => _joker;
        set
        {
            _joker = value;
            JokerIcon.Shown = value;
        }
    }

    public bool isSelected;

    /// <summary>The dragged card lies over the open pile's drop zone.</summary>
    public bool isInOpenDropArea;

    /// <summary>The dragged card lies over the finish slot's drop zone.</summary>
    public bool isInDeclareArea;

    /// <summary>The running count of selections, one value shared by every card made with the same counter.</summary>
    public int selectCardCounter
    {
        get => _selections.Value;
        set => _selections.Value = value;
    }

    /// <summary>The value <see cref="selectCardCounter"/> reached when this card was last selected.</summary>
    public int cardSelectionID;

    /// <summary>Joker marker, shown exactly when <see cref="Joker"/> is true.</summary>
    public View JokerIcon { get; }

    /// <summary>The record the card was last filled from; null until the first fill.</summary>
    public CardSet? cardSet;

    /// <summary>The strip along the card that shows its group's type.</summary>
    public View Strip { get; }

    /// <summary>Set when the card is dropped on the open pile or the finish slot.</summary>
    public bool DeckHold;

    /// <summary>Fills the card from <paramref name="c"/> and shows its face; selection, tint and strip are left alone.</summary>
    public void setCardValue(CardSet c)
    {
        ArgumentNullException.ThrowIfNull(c);
        cardSet = c;
        Index = c.index;
        family = c.suit;
        CardID = c.ID;
        Number = c.rank;
        Joker = c.joker;
        Picture = _store.getCard(Index);
    }

    public CardSet? getCardSet() => cardSet;

    public bool isJoker() => Joker;

    public void setJoker(bool value) => Joker = value;

    public int getCardSuit() => family;

    public void setCardSuit(int value) => family = value;

    public int getCardRank() => Number;

    public void setCardRank(int value) => Number = value;

    public int getCardIndex() => Index;

    public void setCardIndex(int value) => Index = value;

    public void resetCard()
    {
        isSelected = false;
        Tint = Rgba.White;
    }

    /// <summary>Marks the card as over the open pile; half transparent while it is, colour kept.</summary>
    public void UpdateDropArea(bool flag)
    {
        isInOpenDropArea = flag;
        Alpha = flag ? 0.5f : 1f;
    }

    public bool isOpenDrop() => isInOpenDropArea;

    /// <summary>Marks the card as over the finish slot; half transparent while it is, colour kept.</summary>
    public void UpdateDeclareArea(bool flag)
    {
        isInDeclareArea = flag;
        Alpha = flag ? 0.5f : 1f;
    }

    public bool isDeclareArea() => isInDeclareArea;

    public void HideStrip() => Strip.Alpha = 0f;

    public void SetHold(bool value) => DeckHold = value;

    public bool isHold() => DeckHold;
}
