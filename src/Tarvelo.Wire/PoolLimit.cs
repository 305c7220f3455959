namespace Tarvelo.Wire;

/// <summary>"VerientType" of a Pool table: the score that puts a player out.</summary>
public static class PoolLimit
{
    public const int Points51 = 51;
    public const int Points101 = 101;
    public const int Points201 = 201;
}
