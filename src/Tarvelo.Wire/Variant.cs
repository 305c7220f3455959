namespace Tarvelo.Wire;

/// <summary>"Verient" of a table: which rummy is played.</summary>
public static class Variant
{
    public const int Points = 1;
    public const int Deal = 2;
    public const int Pool = 3;
}
