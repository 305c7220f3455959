namespace Tarvelo.Server.Game;

public enum DeclarationOutcome
{
    /// <summary>The reported arrangement is not the player's hand: an id missing, given twice, or not his.</summary>
    NotTheHand,

    ValidShow,

    /// <summary>The arrangement is his hand but not a valid show; the verdict carries its points.</summary>
    InvalidShow,
}
