using Tarvelo.Cards;
using Tarvelo.Wire;

namespace Tarvelo.Realtime;

// The table messages the client sends. The builders only build and send; when to call them, and the
// guards around that (active table, selected card, hand size, game state), are the callers'.
public sealed partial class RealtimeController
{
    /// <summary>"GAME_REQUEST": once per room, right after subscribing to a newly joined room.</summary>
    public void joinGame() =>
        BuildAndSend(() => new DisplayNameRequest(OutboundTag.GAME_REQUEST, DisplayName));

    /// <summary>"22": asks for a tournament cell.</summary>
    /// <remarks>The connection watch calls it every 4 seconds, only in a tournament and only while <see cref="CELL"/> is "0".</remarks>
    public void CallingCell() =>
        BuildAndSend(() => new DisplayNameRequest(OutboundTag.CALL_CELL, DisplayName));

    /// <summary>"TURN_REQUEST_DONE": acknowledges a "TURN" that names the local player.</summary>
    public void recievedTurn() => BuildAndSend(() => new TurnDoneRequest());

    /// <summary>"REQUEST_NEW_CARD": draw from the closed pile.</summary>
    /// <remarks>The deck owns the guard: with 14 or more cards in hand it shows "You already have extra a card." instead of calling.</remarks>
    public void RequestCloseDeck() => SendWithPlayer(OutboundTag.REQUEST_NEW_CARD);

    /// <summary>"REQUEST_DEAL_CARD": take the open card.</summary>
    /// <remarks>Same 14-card guard as <see cref="RequestCloseDeck"/>, owned by the deck.</remarks>
    public void RequestOpenDeck() => SendWithPlayer(OutboundTag.REQUEST_DEAL_CARD);

    /// <summary>"MY_CARD": discard <paramref name="card"/> (its id goes as "VALUE").</summary>
    /// <remarks>
    /// The table sends it only on the active table with a selected card, after marking the turn
    /// complete; it sends it again on each "TIME" of the same turn while that turn holds the card.
    /// </remarks>
    public void DisCard(CardSet card) => SendCard(OutboundTag.MY_CARD, card);

    /// <summary>"DONE": lay <paramref name="card"/> on the finish slot to show the hand.</summary>
    /// <remarks>Same guards and resend rule as <see cref="DisCard"/>, owned by the table.</remarks>
    public void CompleteGame(CardSet card) => SendCard(OutboundTag.DONE, card);

    /// <summary>"FINAL_CARD": confirm the declaration.</summary>
    /// <remarks>The table calls it only on the active table in game state 6.</remarks>
    public void DeclareGame() => SendWithPlayer(OutboundTag.FINAL_CARD);

    /// <summary>"FINAL_CARD_DONE": confirm the declaration after another player's show.</summary>
    /// <remarks>The table calls it only on the active table in game state 7.</remarks>
    public void DeclareForOther() => SendWithPlayer(OutboundTag.FINAL_CARD_DONE);

    /// <summary>"DROP": drop out of the deal.</summary>
    /// <remarks>The table calls it only on the active table.</remarks>
    public void DropGame() => SendWithPlayer(OutboundTag.DROP);

    /// <summary>"UPDATE_CARD": the hand's arrangement, card ids left to right with "-1" for each group separator.</summary>
    /// <remarks>
    /// The hand decides whether to report: only when ready, on the active table, with exactly 13
    /// cards, or 14 while a drawn card is pending.
    /// </remarks>
    public void sendGroupInfo(IReadOnlyList<string> ids) =>
        BuildAndSend(() => new ArrangementRequest(WireList<string>.Of(ids.Select(id => id ?? ""))));

    /// <summary>"GAME_INFO": ask for the table's current data.</summary>
    /// <remarks>Sent when a slot becomes the shown table and on each tick in game states 4 to 7 while the hand holds fewer than 13 cards.</remarks>
    public void GameData() => SendWithPlayer(OutboundTag.GAME_INFO);

    /// <summary>"CHECK_SPLIT_AMOUNT": the score board's split button.</summary>
    public void AskSplit() => SendWithPlayer(OutboundTag.CHECK_SPLIT_AMOUNT);

    /// <summary>"ACCEPT_SPLIT".</summary>
    public void AcceptSplit() => SendWithPlayer(OutboundTag.ACCEPT_SPLIT);

    /// <summary>"DECLINE_SPLIT".</summary>
    public void DeclineSplit() => SendWithPlayer(OutboundTag.DECLINE_SPLIT);

    /// <summary>"RE_JOIN": accept the rejoin offer.</summary>
    public void ReJoinGame() => SendWithPlayer(OutboundTag.RE_JOIN);

    /// <summary>"LEAVE_ROOM" alone; <see cref="LeaveGame(string)"/> also closes the table.</summary>
    public void WantToLeave() => SendWithPlayer(OutboundTag.LEAVE_ROOM);

    /// <summary>Leaves the shown table: "LEAVE_ROOM", then the slot of the session's current room is closed.</summary>
    public void LeaveGame() => LeaveGame(Session.CurrentTournamentID);

    /// <summary>Leaves the table of room <paramref name="roomId"/>: "LEAVE_ROOM", then that slot is closed.</summary>
    /// <remarks>
    /// The caller names its own room: a background table told to leave must close itself, not the
    /// shown one. An empty id means the shown table. The slot is closed even when nothing could be
    /// sent: the player asked to leave.
    /// </remarks>
    public void LeaveGame(string roomId)
    {
        WantToLeave();
        manager?.LeaveGame(string.IsNullOrEmpty(roomId) ? Session.CurrentTournamentID : roomId);
    }

    private void SendWithPlayer(string tag) => BuildAndSend(() => new PlayerRequest(tag, Player));

    private void SendCard(string tag, CardSet card) => BuildAndSend(() => new CardRequest(tag, card.ID, Player));
}
