using System.Globalization;

namespace Tarvelo.Server.Rooms;

/// <summary>Which rooms are played for money, read from the properties the game gives a room.</summary>
public static class CashTables
{
    public const string GameTypeKey = "GameType";
    public const string PriceKey = "Price";

    // The game's table types: 1 cash, 2 private (friends at a stake), 3 practice, 4 tournament.
    private const int CashType = 1;
    private const int PrivateType = 2;

    /// <summary>
    /// True for a "GameType" of 1 or 2, or a "Price" above 0. A value there that does not read as a
    /// number counts as cash too: a misspelt property must not open a table without the check.
    /// </summary>
    public static bool IsCash(IReadOnlyDictionary<string, string> properties)
    {
        ArgumentNullException.ThrowIfNull(properties);
        if (properties.TryGetValue(GameTypeKey, out var type) &&
            !(int.TryParse(type, NumberStyles.Integer, CultureInfo.InvariantCulture, out var t) && t is not (CashType or PrivateType)))
        {
            return true;
        }

        return properties.TryGetValue(PriceKey, out var price) &&
            !(decimal.TryParse(price, NumberStyles.Float, CultureInfo.InvariantCulture, out var p) && p <= 0);
    }
}
