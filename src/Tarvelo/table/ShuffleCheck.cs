using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Tarvelo.Engine;
using Tarvelo.Wire;

namespace Tarvelo.Table;

/// <summary>What the fair-shuffle check found for the last deal.</summary>
public enum ShuffleVerdict
{
    /// <summary>No commitment for this deal yet.</summary>
    None,

    /// <summary>Committed; the deal's order is not revealed yet.</summary>
    Committed,

    /// <summary>The revealed order and salt hash to the commitment.</summary>
    Verified,

    /// <summary>The reveal does not match the commitment, came without one, or is malformed.</summary>
    Failed,
}

/// <summary>
/// The fair-shuffle check of one table: the commitment ("DEAL_COMMIT") is kept from before the
/// first card, and the reveal ("DEAL_REVEAL") with the deal's result is hashed again and held to it.
/// </summary>
/// <remarks>
/// The hash is SHA-256 of the UTF-8 text ORDER + ":" + SALT in lowercase hex. A reveal also fails
/// when it names another deal than the one committed, when no commitment came first, or when its
/// order is not distinct card ids of one or two packs: a server could otherwise commit honestly to
/// an order it never dealt from.
/// </remarks>
public sealed class ShuffleCheck
{
    public const string VerifiedText = "Shuffle verified";
    public const string FailedText = "Shuffle check FAILED";
    public const int MaxCardId = 106;

    /// <summary>The mark by the piles: shown once a reveal was checked, with <see cref="VerifiedText"/> or <see cref="FailedText"/>.</summary>
    public View Mark { get; } = new("ShuffleMark", shown: false);

    public ShuffleVerdict Verdict { get; private set; }

    /// <summary>Why the check failed, in a few words; empty otherwise.</summary>
    public string Reason { get; private set; } = "";

    /// <summary>The deal's number at the table, as committed.</summary>
    public int Deal { get; private set; } = -1;

    /// <summary>The committed hash.</summary>
    public string Committed { get; private set; } = "";

    /// <summary>The hash of the revealed order and salt.</summary>
    public string Computed { get; private set; } = "";

    public string Salt { get; private set; } = "";

    /// <summary>Cards in the revealed order.</summary>
    public int Cards { get; private set; }

    public void Commit(DealCommitMessage m)
    {
        ArgumentNullException.ThrowIfNull(m);
        Deal = m.Deal.TryGet(out var deal) ? deal : -1;
        Committed = m.Hash ?? "";
        Computed = "";
        Salt = "";
        Cards = 0;
        Reason = "";
        Verdict = ShuffleVerdict.Committed;
        Mark.Hide();
    }

    public void Reveal(DealRevealMessage m)
    {
        ArgumentNullException.ThrowIfNull(m);
        var order = m.Order ?? "";
        Salt = m.Salt ?? "";
        Computed = HashOf(order, Salt);
        Cards = order.Length == 0 ? 0 : order.Split(',').Length;
        Reason = Verdict != ShuffleVerdict.Committed ? "no commitment before the deal"
            : !m.Deal.TryGet(out var deal) || deal != Deal ? "the reveal names another deal"
            : !WellFormed(order) ? "the order is not a deck of distinct cards"
            : !string.Equals(Computed, Committed, StringComparison.Ordinal) ? "the hash does not match the commitment"
            : "";
        Verdict = Reason.Length == 0 ? ShuffleVerdict.Verified : ShuffleVerdict.Failed;
        Mark.Text = Verdict == ShuffleVerdict.Verified ? VerifiedText : FailedText;
        Mark.Show();
    }

    /// <summary>SHA-256 of the UTF-8 text <paramref name="order"/> + ":" + <paramref name="salt"/>, lowercase hex.</summary>
    public static string HashOf(string order, string salt)
    {
        ArgumentNullException.ThrowIfNull(order);
        ArgumentNullException.ThrowIfNull(salt);
        var bytes = SHA256.HashData(Encoding.UTF8.GetBytes(order + ":" + salt));
        return Convert.ToHexStringLower(bytes);
    }

    // Decimal ids 1..106, each once, no spaces or signs.
    private static bool WellFormed(string order)
    {
        if (order.Length == 0)
        {
            return false;
        }

        var seen = new bool[MaxCardId + 1];
        foreach (var part in order.Split(','))
        {
            if (part.Length == 0 || part.Length > 3 || !part.All(char.IsAsciiDigit)
                || !int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var id)
                || id is < 1 or > MaxCardId || seen[id])
            {
                return false;
            }

            seen[id] = true;
        }

        return true;
    }
}
