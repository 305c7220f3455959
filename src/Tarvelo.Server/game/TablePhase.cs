namespace Tarvelo.Server.Game;

/// <summary>Where the table stands; <see cref="TableEngine"/> turns it into each player's game state.</summary>
internal enum TablePhase
{
    /// <summary>Not enough players.</summary>
    Waiting,

    /// <summary>Enough players; waiting a little for more.</summary>
    Starting,

    /// <summary>"START_DEAL" sent: the client counts 3-2-1.</summary>
    Countdown,

    Toss,

    Dealing,

    Play,

    /// <summary>A player laid his card on the finish slot and arranges his hand.</summary>
    Showing,

    /// <summary>After a valid show, the others arrange and confirm.</summary>
    Declaring,

    Result,

    /// <summary>A split of the Pool prize is on offer.</summary>
    Split,

    /// <summary>The table plays no more (a tournament table after its game).</summary>
    Closed,
}
