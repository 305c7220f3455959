namespace Tarvelo.Server.Game;

/// <param name="Points">0 for a valid show; the arrangement's points for an invalid one; 0 when not the hand.</param>
public readonly record struct DeclarationVerdict(DeclarationOutcome Outcome, int Points);
