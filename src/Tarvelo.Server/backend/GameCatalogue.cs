/*
 * Builds the JSON that lists the tables on offer and the loyalty levels from the fixed arrays at
 * the top. GameData crosses the seat counts with the stakes, pool limits and fees, while Loyalty
 * turns each level into one object. Both build a new tree on every call, so a caller may change or
 * attach the result without affecting the next one. An offer is changed by editing an array,
 * except the number of deals, which GameData works out from the seats.
 */
using System.Text.Json.Nodes;

namespace Tarvelo.Server.Backend;

/// <summary>
/// The tables on offer: Points (stake per point), Pool 51/101/201 and Deal (entry fee), each for 2 and
/// 6 seats, and the loyalty levels. Every number travels as text.
/// </summary>
public static class GameCatalogue
{
    private static readonly string[] PointStakes = ["0.05", "0.1", "0.25", "0.5", "1", "2", "5", "10"];
    private static readonly string[] PoolFees = ["5", "10", "25", "50", "100", "250", "500", "1000"];
    private static readonly string[] DealFees = ["5", "10", "25", "50", "100", "500"];
    private static readonly int[] Seats = [2, 6];
    private static readonly int[] PoolLimits = [51, 101, 201];

    // Points needed, bonus, extra; total = bonus + extra.
    private static readonly (int Point, int Bonus, int Extra)[] LoyaltyLevels =
    [
        (500, 25, 0),
        (1000, 50, 10),
        (2500, 125, 25),
        (5000, 250, 75),
        (10000, 500, 200),
    ];

    public static JsonObject GameData()
    {
        var point = new JsonArray();
        var pool = new JsonArray();
        var deal = new JsonArray();
        foreach (var seats in Seats)
        {
            point.Add(new JsonObject { ["player"] = Text(seats), ["price"] = Strings(PointStakes) });
            foreach (var limit in PoolLimits)
            {
                // Two seat counts times three limits give six entries: 51, 101 and 201 for two
                // seats, then the same for six.
                pool.Add(new JsonObject { ["player"] = Text(seats), ["pool"] = Text(limit), ["price"] = Strings(PoolFees) });
            }

            // Two seats play the best of two deals; six seats deal six times.
            var deals = seats == 2 ? 2 : 6;
            var format = new JsonArray();
            foreach (var fee in DealFees)
            {
                format.Add(new JsonObject { ["price"] = fee, ["deal"] = Text(deals) });
            }

            deal.Add(new JsonObject { ["player"] = Text(seats), ["format"] = format });
        }

        return new JsonObject { ["point_game"] = point, ["pool_game"] = pool, ["deal_game"] = deal };
    }

    public static JsonArray Loyalty()
    {
        var levels = new JsonArray();
        foreach (var (p, bonus, extra) in LoyaltyLevels)
        {
            // The total is computed here so it cannot drift from its parts: (2500, 125, 25) goes
            // out with total "150".
            levels.Add(new JsonObject { ["point"] = Text(p), ["bonus"] = Text(bonus), ["extra"] = Text(extra), ["total"] = Text(bonus + extra) });
        }

        return levels;
    }

    private static string Text(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// A JsonNode can have only one parent, so each entry needs an array of its own; adding a
    /// shared one twice would throw.
    /// </summary>
    private static JsonArray Strings(string[] values)
    {
        var a = new JsonArray();
        foreach (var v in values)
        {
            a.Add(v);
        }

        return a;
    }
}
