using System.Globalization;
using WireGame = Tarvelo.Wire.GameType;
using WireVariant = Tarvelo.Wire.Variant;

namespace Tarvelo.Server.Game;

/// <summary>What a table plays, from its room properties.</summary>
/// <param name="GameType">1 cash, 2 private, 3 practice, 4 tournament ("GameType").</param>
/// <param name="Variant">1 Points, 2 Deal, 3 Pool ("Verient").</param>
/// <param name="VariantValue">The pool limit (51, 101, 201) or the number of deals; 0 for Points ("VerientType").</param>
/// <param name="Seats">2 or 6 ("Table").</param>
/// <param name="Price">The point value (Points) or the entry fee (Pool, Deal); 0 at practice ("Price").</param>
public sealed record TableKind(int GameType, int Variant, int VariantValue, int Seats, decimal Price)
{
    public const int MinDeals = 2;
    public const int MaxDeals = 6;

    /// <summary>Only cash tables move money; the others play for practice coins or outside the engine.</summary>
    public bool IsCash => GameType == WireGame.Cash;

    public bool IsPractice => GameType == WireGame.Practice;

    public bool IsTournament => GameType == WireGame.Tournament;

    public bool IsPoints => Variant == WireVariant.Points;

    public bool IsDeal => Variant == WireVariant.Deal;

    public bool IsPool => Variant == WireVariant.Pool;

    /// <summary>One pack and one printed joker for two seats, two of each for six.</summary>
    public int Packs => Seats > 2 ? 2 : 1;

    /// <summary>The stake that counts: a practice table plays for nothing whatever its properties say.</summary>
    public decimal Stake => IsPractice ? 0m : Price;

    /// <summary>The kind the room properties describe, or null when one is missing or out of range.</summary>
    public static TableKind? FromProperties(IReadOnlyDictionary<string, string> properties)
    {
        ArgumentNullException.ThrowIfNull(properties);
        if (!Int(properties, "GameType", out var type) || !Int(properties, "Verient", out var variant)
            || !Int(properties, "Table", out var seats)
            || !properties.TryGetValue("Price", out var priceText)
            || !decimal.TryParse(priceText, NumberStyles.Number, CultureInfo.InvariantCulture, out var price))
        {
            return null;
        }

        var value = Int(properties, "VerientType", out var v) ? v : 0;
        var kind = new TableKind(type, variant, value, seats, price);
        return kind.IsValid ? kind : null;
    }

    public bool IsValid =>
        GameType is >= WireGame.Cash and <= WireGame.Tournament
        && Seats is 2 or 6
        && Price >= 0
        && Variant switch
        {
            WireVariant.Points => true,
            WireVariant.Pool => VariantValue is Wire.PoolLimit.Points51 or Wire.PoolLimit.Points101 or Wire.PoolLimit.Points201,
            WireVariant.Deal => VariantValue is >= MinDeals and <= MaxDeals,
            _ => false,
        };

    /// <summary>
    /// What a player must hold to sit at a cash table: for Points the points rule's most a deal can
    /// cost (80 points) times the point value, for Pool and Deal the entry fee. The host checks it.
    /// </summary>
    public decimal SeatRequirement(EngineSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (!IsCash)
        {
            return 0m;
        }

        return IsPoints ? settings.MaxPoints * Price : Price;
    }

    private static bool Int(IReadOnlyDictionary<string, string> properties, string key, out int value)
    {
        value = 0;
        return properties.TryGetValue(key, out var text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }
}
