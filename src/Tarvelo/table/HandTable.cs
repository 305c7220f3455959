using Tarvelo.Cards;
using Tarvelo.Wire;

namespace Tarvelo.Table;

/// <summary>What a table gives its hand and deck: its state record, the session's table kind, its link and its room line.</summary>
public sealed class HandTable : IHandTable
{
    private readonly RoomManager _room;
    private readonly ITableSession _session;
    private readonly ITableLink? _link;
    private readonly MessageController _messages;

    /// <param name="room">The table's state record.</param>
    /// <param name="session">The game session; its game type decides whether badges are drawn.</param>
    /// <param name="link">Where the hand's report and moves go; null sends nothing.</param>
    /// <param name="messages">The table's message bars.</param>
    public HandTable(RoomManager room, ITableSession session, ITableLink? link, MessageController messages)
    {
        ArgumentNullException.ThrowIfNull(room);
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(messages);
        _room = room;
        _session = session;
        _link = link;
        _messages = messages;
    }

    public int GameState => _room.gameState;

    public bool IsActive => _room.Active;

    public bool HasDrawnCard => _room.PickCard is not null;

    public bool IsPractice => _session.Type == GameType.Practice;

    public void RecordMove(Card card, bool show)
    {
        var turn = _room.CurrentTurn;
        turn.DropCard = card;
        if (show)
        {
            turn.isFinishGame = true;
        }
        else
        {
            turn.isDropCard = true;
        }

        turn.isComplete = true;
    }

    public void SendArrangement(IReadOnlyList<string> ids) => _link?.sendGroupInfo(ids);

    public void SendDiscard(CardSet card) => _link?.DisCard(card);

    public void SendShow(CardSet card) => _link?.CompleteGame(card);

    public void RequestClosedCard() => _link?.RequestCloseDeck();

    public void RequestOpenCard() => _link?.RequestOpenDeck();

    public void ShowRoomLine(string text) => _messages.ShowRoomUpdate(text);
}
