namespace Tarvelo.Server.Game;

/// <summary>Where a player stands in the deal being played.</summary>
internal enum DealStatus
{
    /// <summary>Still playing: takes turns, declares after another's show.</summary>
    Playing,

    Dropped,

    WrongShow,

    /// <summary>Left the table, or lost his seat past the recovery allowance.</summary>
    Left,

    /// <summary>Showed a valid hand, or was the last one playing.</summary>
    Won,
}
