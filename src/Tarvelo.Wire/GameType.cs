namespace Tarvelo.Wire;

/// <summary>"GameType" of a table: who plays and for what.</summary>
public static class GameType
{
    public const int Cash = 1;
    public const int Private = 2;
    public const int Practice = 3;
    public const int Tournament = 4;
}
