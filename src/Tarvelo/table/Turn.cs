using Tarvelo.Cards;

namespace Tarvelo.Table;

/// <summary>The local player's current turn: which move was made and sent, so it can be resent.</summary>
public sealed class Turn
{
    public Turn(string id) => TurnID = id;

    /// <summary>The server's turn id; "-1" before the first turn.</summary>
    public string TurnID { get; }

    /// <summary>The move was a discard (not a drop out of the deal).</summary>
    public bool isDropCard { get; set; }

    /// <summary>The move was a show: the card went to the finish slot.</summary>
    public bool isFinishGame { get; set; }

    /// <summary>The hand's card that was discarded or laid for the show.</summary>
    public Card? DropCard { get; set; }

    /// <summary>The move was made and sent; it is resent until the server shows the card.</summary>
    public bool isComplete { get; set; }
}
