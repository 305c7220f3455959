using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Tarvelo.Server.Storage;

/// <summary>What a table's settlement moves, in ledger terms.</summary>
public enum PostingKind
{
    /// <summary>Payers to the winner and the house at once.</summary>
    PointsDeal,

    /// <summary>Payers into the game's pot.</summary>
    Entry,

    /// <summary>A payer into the game's pot.</summary>
    Rejoin,

    /// <summary>The whole pot to the winners and the house.</summary>
    Prize,
}

/// <summary>One player's part: into the table (<see cref="PaysIn"/>) or out of it, in hundredths.</summary>
public sealed record PostingLine(long UserId, bool PaysIn, long Amount);

/// <summary>A table's settlement as the ledger writes it; <see cref="Key"/> is written once.</summary>
public sealed record SettlementPosting(string Key, string TableKey, int Game, PostingKind Kind, IReadOnlyList<PostingLine> Lines, long Commission)
{
    public long PaidIn => Lines.Where(l => l.PaysIn).Sum(l => l.Amount);

    public long PaidOut => Lines.Where(l => !l.PaysIn).Sum(l => l.Amount);

    /// <summary>
    /// What the settlement says, whatever the order of its lines: a retry has the same digest, and a
    /// different settlement under a used key (a table id used twice) does not.
    /// </summary>
    public string Digest()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{TableKey}\n{Game}\n{Kind}\n{Commission}");
        foreach (var line in Lines.OrderBy(l => l.UserId).ThenBy(l => l.PaysIn).ThenBy(l => l.Amount))
        {
            text.Append(CultureInfo.InvariantCulture, $"\n{line.UserId} {(line.PaysIn ? "in" : "out")} {line.Amount}");
        }

        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }

    /// <summary>Null when the settlement can be written as it stands; otherwise why not.</summary>
    public string? Problem()
    {
        if (string.IsNullOrEmpty(Key) || string.IsNullOrEmpty(TableKey))
        {
            return "no key or table";
        }

        if (Commission < 0 || Lines.Any(l => l.Amount < 0))
        {
            return "a negative amount";
        }

        if (!Lines.Any(l => l.Amount > 0))
        {
            return "nothing moves";
        }

        return Kind switch
        {
            PostingKind.PointsDeal when PaidIn != PaidOut + Commission => "what comes in is not what goes out",
            PostingKind.Entry or PostingKind.Rejoin when PaidOut != 0 || Commission != 0 => "a fee that pays someone out",
            PostingKind.Prize when PaidIn != 0 => "a prize that takes money in",
            _ => null,
        };
    }
}
