namespace Tarvelo.Server.Game;

/// <summary>The solver's answer for one hand.</summary>
/// <param name="Points">The fewest points any arrangement of the (remaining) 13 cards counts; 0 for a show.</param>
/// <param name="IsValidShow">The 13 cards can be shown.</param>
/// <param name="Discard">For a 14-card hand, the card to lay off; null for 13 cards.</param>
public readonly record struct MeldSolution(int Points, bool IsValidShow, Card? Discard);
