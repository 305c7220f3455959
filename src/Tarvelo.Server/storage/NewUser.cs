namespace Tarvelo.Server.Storage;

public sealed record NewUser
{
    public required string Name { get; init; }
    public required string NameKey { get; init; }
    public required string Mobile { get; init; }
    public required string PasswordHash { get; init; }
    public required int Image { get; init; }
    public required string ReferralCode { get; init; }

    /// <summary>
    /// The requester token (its hash) of a code the registering visitor had accepted for this number;
    /// null for none. Used at most once, and only if accepted after <see cref="ProofSince"/>.
    /// </summary>
    public byte[]? MobileProof { get; init; }

    public long ProofSince { get; init; }
    public required int MaxDailyLimit { get; init; }
    public required int MaxMonthlyLimit { get; init; }

    /// <summary>Practice coins granted on opening, in hundredths.</summary>
    public required long PracticeGrant { get; init; }

    public required long Now { get; init; }
}
