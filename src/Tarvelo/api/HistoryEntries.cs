using System.Text.Json;
using Tarvelo.Wire;

namespace Tarvelo.Api;

/// <summary>A row of "PAYMENT_HISTORY", "REDEEM_HISTORY" or "BONUS_HISTORY"; texts shown as sent.</summary>
public sealed record HistoryEntry(string Date, string Amount, string TransactionID, string Status)
{
    public static HistoryEntry Read(JsonElement e) => new(
        WireValue.Text(e, "date"),
        WireValue.Text(e, "amount"),
        WireValue.Text(e, "transactionID"),
        WireValue.Text(e, "status"));

    public static IReadOnlyList<HistoryEntry> ReadAll(JsonElement data) => RecordReading.ReadAll(data, Read);
}

/// <summary>A row of "LOYALTY_HISTORY"; texts shown as sent.</summary>
public sealed record LoyaltyHistoryEntry(string LoyaltyPoint, string Bonus, string Date)
{
    public static LoyaltyHistoryEntry Read(JsonElement e) => new(
        WireValue.Text(e, "loyalty_point"),
        WireValue.Text(e, "bonus"),
        WireValue.Text(e, "date"));

    public static IReadOnlyList<LoyaltyHistoryEntry> ReadAll(JsonElement data) => RecordReading.ReadAll(data, Read);
}

/// <summary>A loyalty level of the game information: the points it needs (an integer) and three texts.</summary>
public sealed record LoyaltyLevel(int Point, string Bonus, string Extra, string Total)
{
    /// <returns>False when <c>point</c> is missing or not an integer.</returns>
    public static bool TryRead(JsonElement e, out LoyaltyLevel level)
    {
        level = null!;
        if (!WireValue.TryInt(e, "point", out var point))
        {
            return false;
        }

        level = new LoyaltyLevel(point, WireValue.Text(e, "bonus"), WireValue.Text(e, "extra"), WireValue.Text(e, "total"));
        return true;
    }

    /// <returns>False at the first faulty level; the levels before it are read.</returns>
    public static bool TryReadAll(JsonElement levels, out List<LoyaltyLevel> list) =>
        RecordReading.ReadAll(levels, TryRead, out list);
}
