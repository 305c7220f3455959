using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Tarvelo.Server.Game;

/// <summary>
/// The provably fair shuffle: a deck order fixed before the first card and committed to by a hash,
/// and the rule that reshuffles the open pile into a refilled closed pile from the same secret, so
/// that every card dealt and drawn can be checked once the order and the salt are revealed.
/// </summary>
public static class FairShuffle
{
    public const int SaltBytes = 32;

    /// <summary>Fisher–Yates from the last card down, each swap partner drawn from <paramref name="random"/>.</summary>
    public static void Shuffle(Span<Card> cards, IRandomSource random)
    {
        ArgumentNullException.ThrowIfNull(random);
        for (var i = cards.Length - 1; i > 0; i--)
        {
            var j = random.Next(i + 1);
            (cards[i], cards[j]) = (cards[j], cards[i]);
        }
    }

    /// <summary>The ids from the top of the deck down, in decimal, joined by ",": "17,4,53".</summary>
    public static string OrderText(IEnumerable<Card> order) =>
        string.Join(',', order.Select(c => c.Id.ToString(CultureInfo.InvariantCulture)));

    /// <summary>The salt as 64 lowercase hex digits.</summary>
    public static string SaltText(ReadOnlySpan<byte> salt) => Convert.ToHexStringLower(salt);

    /// <summary>SHA-256 of the UTF-8 text <paramref name="orderText"/> + ":" + <paramref name="saltText"/>, in lowercase hex.</summary>
    public static string Commit(string orderText, string saltText) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(orderText + ":" + saltText)));

    /// <summary>
    /// Shuffles the cards of the <paramref name="refill"/>-th refill of a deal (from 1): Fisher–Yates
    /// from the last card down, the partner of card i being <see cref="RefillDraw"/> mod (i + 1).
    /// </summary>
    /// <param name="cards">The open pile less its top card, bottom first; afterwards the new closed pile, the first to be drawn first.</param>
    public static void RefillShuffle(Span<Card> cards, string saltText, int refill)
    {
        for (var i = cards.Length - 1; i > 0; i--)
        {
            var j = (int)(RefillDraw(saltText, refill, i) % (ulong)(i + 1));
            (cards[i], cards[j]) = (cards[j], cards[i]);
        }
    }

    /// <summary>The first 8 bytes, big-endian, of SHA-256 of the UTF-8 text salt + ":refill:" + refill + ":" + i.</summary>
    public static ulong RefillDraw(string saltText, int refill, int i)
    {
        var text = string.Create(CultureInfo.InvariantCulture, $"{saltText}:refill:{refill}:{i}");
        return BinaryPrimitives.ReadUInt64BigEndian(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
    }
}
