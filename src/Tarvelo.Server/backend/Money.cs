using System.Globalization;

namespace Tarvelo.Server.Backend;

/// <summary>Amounts are kept in whole hundredths and travel as decimal text with two places.</summary>
public static class Money
{
    public static string Text(long hundredths) => (hundredths / 100m).ToString("0.00", CultureInfo.InvariantCulture);

    public static long ToHundredths(decimal amount)
    {
        var scaled = amount * 100m;
        if (scaled != decimal.Truncate(scaled))
        {
            throw new ArgumentException("Amounts have at most two decimals.", nameof(amount));
        }

        return (long)scaled;
    }
}
