namespace Tarvelo.Wire;

/// <summary>"VerientType" of a Deal table: how many deals are played.</summary>
public static class DealCount
{
    public const int BestOfTwo = 2;
    public const int BestOfThree = 3;
}
