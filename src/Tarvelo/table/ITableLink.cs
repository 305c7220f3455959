using Tarvelo.Cards;
using Tarvelo.Wire;

namespace Tarvelo.Table;

/// <summary>The room link as one table uses it: the table messages it sends, and the player's tournament cell.</summary>
/// <remarks>
/// The table stands below the room connection and reaches it only through this. Every send is
/// fire and forget: without a link nothing goes out, and nothing here throws at the table.
/// </remarks>
public interface ITableLink
{
    /// <summary>The player's cell inside a tournament room; "0" when there is none.</summary>
    string CELL { get; set; }

    /// <summary>"TURN_REQUEST_DONE".</summary>
    void recievedTurn();

    /// <summary>"REQUEST_NEW_CARD".</summary>
    void RequestCloseDeck();

    /// <summary>"REQUEST_DEAL_CARD".</summary>
    void RequestOpenDeck();

    /// <summary>"MY_CARD" with the card's id.</summary>
    void DisCard(CardSet card);

    /// <summary>"DONE" with the card's id.</summary>
    void CompleteGame(CardSet card);

    /// <summary>"FINAL_CARD".</summary>
    void DeclareGame();

    /// <summary>"FINAL_CARD_DONE".</summary>
    void DeclareForOther();

    /// <summary>"DROP".</summary>
    void DropGame();

    /// <summary>"UPDATE_CARD" with the hand's arrangement.</summary>
    void sendGroupInfo(IReadOnlyList<string> ids);

    /// <summary>"GAME_INFO".</summary>
    void GameData();

    /// <summary>"CHECK_SPLIT_AMOUNT".</summary>
    void AskSplit();

    /// <summary>"ACCEPT_SPLIT".</summary>
    void AcceptSplit();

    /// <summary>"DECLINE_SPLIT".</summary>
    void DeclineSplit();

    /// <summary>"RE_JOIN".</summary>
    void ReJoinGame();

    /// <summary>"LEAVE_ROOM", then the shown table's slot closes.</summary>
    void LeaveGame();

    /// <summary>"LEAVE_ROOM", then the slot of room <paramref name="roomId"/> closes (the shown one when empty).</summary>
    void LeaveGame(string roomId);

    /// <summary>"TABLE_INFO" listing the player: the cell becomes its "TABLE_ID".</summary>
    /// <returns>True when the cell was assigned.</returns>
    bool OnTableInfo(TableInfoMessage message);
}
