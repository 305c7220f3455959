using Tarvelo.Cards;

namespace Tarvelo.Table;

/// <summary>The state record of one table.</summary>
public sealed class RoomManager
{
    /// <summary>The table's phase as last sent in "GAME_STATE"; 0 after a reset.</summary>
    public int gameState { get; set; }

    /// <summary>The cut joker; null until "JOKER_CARD" arrives.</summary>
    public CardSet? JokerCard { get; set; }

    /// <summary>The card the local player drew this turn; cleared when a discard or finish card is shown.</summary>
    public CardSet? PickCard { get; set; }

    public bool isMyTurn { get; set; }

    /// <summary>This table is the one shown on the board: only it plays sounds and takes moves.</summary>
    public bool Active { get; set; }

    public Turn CurrentTurn { get; set; } = new("-1");

    /// <summary>The user ids seated by the last "ROOM_INFO"; the score board takes rows for them alone.</summary>
    public IReadOnlyList<string> SeatedPlayers { get; set; } = [];
}
