using Tarvelo.Wire;

namespace Tarvelo.Lobby;

/// <summary>The contest codes of the lobby's grid: 1 Points, 2 Pool 201, 3 Pool 101, 4 Deal of 2 deals, 5 Deal of 6 deals.</summary>
public static class ContestCode
{
    public const int First = 1;
    public const int Last = 5;

    /// <summary>The variant and variant value of contest <paramref name="code"/>; false for a code outside 1 to 5.</summary>
    public static bool TryKind(int code, out int verient, out int verientValue)
    {
        (verient, verientValue) = code switch
        {
            1 => (Variant.Points, 0),
            2 => (Variant.Pool, PoolLimit.Points201),
            3 => (Variant.Pool, PoolLimit.Points101),
            4 => (Variant.Deal, 2),
            5 => (Variant.Deal, 6),
            _ => (0, 0),
        };
        return code is >= First and <= Last;
    }
}
