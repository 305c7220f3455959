using Tarvelo.Cards;

namespace Tarvelo.Table;

/// <summary>The local player's current turn: which move was made and sent, so it can be resent.</summary>
public sealed class Turn
{
    public Turn(string id) => TurnID = id;

    /// <summary>The server's turn id; "-1" before the first turn.</summary>
    public string TurnID { get; }

    public bool isDropCard { get; set; }

    public bool isFinishGame { get; set; }

    /// <summary>The hand's card that was discarded or laid for the show.</summary>
    public Card? DropCard { get; set; }

    public bool isComplete { get; set; }
}
