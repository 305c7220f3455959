using System.Text.Json;
using Tarvelo.Wire;

namespace Tarvelo.Api;

/// <summary>The tables on offer: <c>game_data</c> of the game information. Every number arrives as text.</summary>
public sealed class GameCatalogue
{
    public List<PointGame> PointGames { get; } = [];

    public List<PoolGame> PoolGames { get; } = [];

    public List<DealGame> DealGames { get; } = [];

    /// <summary>
    /// Reads "point_game", "pool_game" and "deal_game" in that order; a missing list is empty.
    /// Every seat count, pool limit, stake and deal count must be a number.
    /// </summary>
    /// <returns>False at the first entry with a member missing or not a number; the entries before it stay read.</returns>
    public static bool TryRead(JsonElement gameData, out GameCatalogue catalogue)
    {
        catalogue = new GameCatalogue();
        if (gameData.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        return Fill(gameData, "point_game", catalogue.PointGames, TryPoint)
            && Fill(gameData, "pool_game", catalogue.PoolGames, TryPool)
            && Fill(gameData, "deal_game", catalogue.DealGames, TryDeal);
    }

    private static bool Fill<T>(JsonElement gameData, string key, List<T> into, TryReader<T> read)
    {
        var ok = RecordReading.ReadAll(RecordReading.Member(gameData, key), read, out var list);
        into.AddRange(list);
        return ok;
    }

    private static bool TryPoint(JsonElement e, out PointGame game)
    {
        game = null!;
        if (!WireValue.TryInt(e, "player", out var player) || !TryPrices(RecordReading.Member(e, "price"), out var prices))
        {
            return false;
        }

        game = new PointGame(player, prices);
        return true;
    }

    private static bool TryPool(JsonElement e, out PoolGame game)
    {
        game = null!;
        if (!WireValue.TryInt(e, "player", out var player) || !WireValue.TryInt(e, "pool", out var pool)
            || !TryPrices(RecordReading.Member(e, "price"), out var prices))
        {
            return false;
        }

        game = new PoolGame(player, pool, prices);
        return true;
    }

    private static bool TryDeal(JsonElement e, out DealGame game)
    {
        game = null!;
        if (!WireValue.TryInt(e, "player", out var player)
            || RecordReading.Member(e, "format").ValueKind != JsonValueKind.Array
            || !RecordReading.ReadAll<DealFormat>(RecordReading.Member(e, "format"), TryFormat, out var formats))
        {
            return false;
        }

        game = new DealGame(player, formats);
        return true;
    }

    private static bool TryFormat(JsonElement e, out DealFormat format)
    {
        format = default;
        if (!WireValue.TryDecimal(e, "price", out var price) || !WireValue.TryInt(e, "deal", out var deal))
        {
            return false;
        }

        format = new DealFormat(price, deal);
        return true;
    }

    private static bool TryPrices(JsonElement array, out List<decimal> prices)
    {
        prices = [];
        if (array.ValueKind != JsonValueKind.Array)
        {
            return false;
        }

        foreach (var p in array.EnumerateArray())
        {
            if (!WireValue.TryDecimal(WireValue.AsText(p), out var v))
            {
                return false;
            }

            prices.Add(v);
        }

        return true;
    }
}

/// <summary>A Points entry: seat count and the stakes in display order.</summary>
public sealed record PointGame(int Player, IReadOnlyList<decimal> Prices);

/// <summary>A Pool entry: seat count, pool limit (51, 101, 201) and the stakes.</summary>
public sealed record PoolGame(int Player, int Pool, IReadOnlyList<decimal> Prices);

/// <summary>A Deal entry: seat count and its stake and deal-count pairs.</summary>
public sealed record DealGame(int Player, IReadOnlyList<DealFormat> Formats);

public readonly record struct DealFormat(decimal Price, int Deal);
