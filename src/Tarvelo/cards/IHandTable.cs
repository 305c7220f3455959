namespace Tarvelo.Cards;

/// <summary>The table a hand and its piles lie on, as far as they need it.</summary>
/// <remarks>
/// The cards floor knows nothing of the table or the room link above it; the table hands each of
/// its hands and decks one of these.
/// </remarks>
public interface IHandTable
{
    /// <summary>The table's game state (cards enter the hand only in states 2 to 7).</summary>
    int GameState { get; }

    /// <summary>This table is the one shown on the board: only it reports the hand.</summary>
    bool IsActive { get; }

    /// <summary>A card drawn this turn waits to be discarded, so a whole hand holds 14.</summary>
    bool HasDrawnCard { get; }

    /// <summary>A practice table, where the hand's groups get their badges.</summary>
    bool IsPractice { get; }

    /// <summary>Records this turn's move with <paramref name="card"/>, a discard or a show, so it can be sent again.</summary>
    void RecordMove(Card card, bool show);

    /// <summary>Reports the hand's arrangement: card ids left to right, "-1" between groups.</summary>
    void SendArrangement(IReadOnlyList<string> ids);

    void SendDiscard(CardSet card);

    void SendShow(CardSet card);

    /// <summary>Asks for a card from the closed pile.</summary>
    void RequestClosedCard();

    /// <summary>Asks for the open card.</summary>
    void RequestOpenCard();

    /// <summary>Shows a line on the table's room message bar.</summary>
    void ShowRoomLine(string text);
}
