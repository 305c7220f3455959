using Tarvelo.Engine;

namespace Tarvelo.Cards;

/// <summary>
/// The deck area around the hand: closed pile, open pile (with its joker mark), cut joker and the
/// finish slot. Tapping a pile asks the room server for a card.
/// </summary>
public sealed class GameDeck
{
    /// <summary>Cards in a hand that has drawn its card for the turn.</summary>
    public const int FullHand = 14;

    public const string ExtraCardText = "You already have extra a card.";

    private readonly CardStore _store;
    private readonly IHandTable _table;
    private readonly Func<int> _numberOfCard;

    /// <summary>
    /// The deck of one table; <paramref name="numberOfCard"/> counts the cards of the local hand
    /// (the hand's <c>NumberOfCard</c>), read at each pile tap.
    /// </summary>
    public GameDeck(CardStore store, IHandTable table, Func<int> numberOfCard)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(numberOfCard);
        _store = store;
        _table = table;
        _numberOfCard = numberOfCard;

        Panel = new View("Deck", shown: false);
        CloseDeck = Panel.Add(new View("CloseDeck") { Picture = store.Fold, Position = BoardLayout.ClosedPile });
        OpenDeckImage = Panel.Add(new View("OpenDeckImage") { Picture = store.Blank, Position = BoardLayout.OpenPile });
        JokerOD = OpenDeckImage.Add(new View("JokerOD", shown: false));
        JokerImage = Panel.Add(new View("JokerImage") { Picture = store.Blank, Position = BoardLayout.CutJoker });
        ShowImage = Panel.Add(new View("ShowImage") { Picture = store.Blank, Position = BoardLayout.FinishSlot });
        CloseDeck.Clicked += ClickOnCloseDeck;
        OpenDeckImage.Clicked += ClickOnOpenDeck;
    }

    /// <summary>The whole deck area.</summary>
    public View Panel { get; }

    /// <summary>The closed pile, start of face-down flights.</summary>
    public View CloseDeck { get; }

    /// <summary>The open pile's top card.</summary>
    public View OpenDeckImage { get; }

    /// <summary>Joker mark on the open pile's card.</summary>
    public View JokerOD { get; }

    /// <summary>The cut joker's face.</summary>
    public View JokerImage { get; }

    /// <summary>The finish slot.</summary>
    public View ShowImage { get; }

    /// <summary>Run when the table is shown: the table tick shows the area once the deal starts.</summary>
    public void OnEnable()
    {
        Panel.Hide();
        JokerOD.Hide();
    }

    /// <summary>The cut joker shows <paramref name="s"/>.</summary>
    public void SetJoker(CardSet s)
    {
        ArgumentNullException.ThrowIfNull(s);
        JokerImage.Picture = _store.getCard(s.index);
    }

    /// <summary>The open pile shows <paramref name="s"/>, marked exactly when it plays as a joker.</summary>
    public void SetOpenDeck(CardSet s)
    {
        ArgumentNullException.ThrowIfNull(s);
        OpenDeckImage.Picture = _store.getCard(s.index);
        JokerOD.Shown = s.joker;
    }

    /// <summary>The finish slot shows <paramref name="s"/>.</summary>
    public void FinishDeck(CardSet s)
    {
        ArgumentNullException.ThrowIfNull(s);
        ShowImage.Picture = _store.getCard(s.index);
    }

    public void ClearFinishCard() => ShowImage.Picture = _store.Blank;

    public void ShowPanel() => Panel.Show();

    public void HidePanel() => Panel.Hide();

    /// <summary>Tap on the closed pile: "REQUEST_NEW_CARD" unless the hand already holds its extra card.</summary>
    /// <remarks>Whose turn it is stays the server's to judge.</remarks>
    public void ClickOnCloseDeck()
    {
        if (HasExtraCard())
        {
            return;
        }

        _table.RequestClosedCard();
    }

    /// <summary>Tap on the open pile: "REQUEST_DEAL_CARD" unless the hand already holds its extra card.</summary>
    public void ClickOnOpenDeck()
    {
        if (HasExtraCard())
        {
            return;
        }

        _table.RequestOpenCard();
    }

    private bool HasExtraCard()
    {
        if (_numberOfCard() < FullHand)
        {
            return false;
        }

        _table.ShowRoomLine(ExtraCardText);
        return true;
    }
}
