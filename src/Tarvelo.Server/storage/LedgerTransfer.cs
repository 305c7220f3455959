namespace Tarvelo.Server.Storage;

/// <summary>Ledger accounts every user (and the house) holds.</summary>
public static class LedgerAccounts
{
    public const string Practice = "practice";
    public const string Deposit = "deposit";
    public const string Bonus = "bonus";
    public const string Winnings = "winnings";

    public static bool IsKnown(string account) => account is Practice or Deposit or Bonus or Winnings;
}

/// <summary>
/// One line of a transfer: a user's account (or the house's when <see cref="UserId"/> is null) moves by
/// <see cref="Amount"/> hundredths. With <see cref="HoldId"/> the line is money of that account held
/// at a cash table (docs/backend-accounts.md, "Table money"): the user's, but not his to spend.
/// </summary>
public sealed record LedgerLine(long? UserId, string Account, long Amount, long? HoldId = null);

/// <summary>A movement of money: lines that add up to zero, written together or not at all.</summary>
public sealed record LedgerTransfer
{
    public LedgerTransfer(string kind, string reference, long createdAt, IReadOnlyList<LedgerLine> lines)
    {
        ArgumentException.ThrowIfNullOrEmpty(kind);
        ArgumentNullException.ThrowIfNull(lines);
        if (lines.Count < 2)
        {
            throw new ArgumentException("A transfer needs at least two lines.", nameof(lines));
        }

        if (lines.Any(l => !LedgerAccounts.IsKnown(l.Account)))
        {
            throw new ArgumentException("Unknown ledger account.", nameof(lines));
        }

        if (lines.Sum(l => l.Amount) != 0)
        {
            throw new ArgumentException("A transfer's lines must add up to zero.", nameof(lines));
        }

        Kind = kind;
        Reference = reference ?? "";
        CreatedAt = createdAt;
        Lines = lines;
    }

    public string Kind { get; }
    public string Reference { get; }
    public long CreatedAt { get; }
    public IReadOnlyList<LedgerLine> Lines { get; }

    /// <summary>The house issues <paramref name="amount"/> to a user's account.</summary>
    public static LedgerTransfer FromHouse(string kind, string reference, long createdAt, long userId, string account, long amount) =>
        new(kind, reference, createdAt, [new LedgerLine(null, account, -amount), new LedgerLine(userId, account, amount)]);
}

public static class TransferKinds
{
    public const string OpeningPractice = "opening_practice";
    public const string Payment = "payment";

    /// <summary>Spendable money put on a cash table's hold.</summary>
    public const string TableHold = "table_hold";

    /// <summary>A hold given back to its owner as he leaves the table.</summary>
    public const string TableRelease = "table_release";

    /// <summary>A hold or pot given back because its table ended without settling it (a restart).</summary>
    public const string TableVoid = "table_void";

    /// <summary>A table's settlement: its reference is the settlement's key.</summary>
    public const string TableSettlement = "table_settlement";
}
