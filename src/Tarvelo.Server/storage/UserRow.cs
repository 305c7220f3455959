/*
 * Carries one account's values as an immutable record: required members must be set by whoever
 * builds it, while the others fall back to an empty text, 0 or false.
 */
namespace Tarvelo.Server.Storage;

/// <summary>One account as stored. Empty texts mean "not given".</summary>
public sealed record UserRow
{
    public required long Id { get; init; }
    public required string Name { get; init; }
    public required string Mobile { get; init; }
    public required string PasswordHash { get; init; }
    public string Email { get; init; } = "";
    public bool EmailVerified { get; init; }
    public bool MobileVerified { get; init; }
    public string KycName { get; init; } = "";
    public string State { get; init; } = "";
    public string Gender { get; init; } = "";
    public string Dob { get; init; } = "";
    public int Image { get; init; }
    public required string ReferralCode { get; init; }
    public int LoyaltyPoint { get; init; }
    /// <summary>
    /// The two limit columns have no default in the users table, but here an initializer that omits
    /// them silently gives 0.
    /// </summary>
    public int MaxDailyLimit { get; init; }
    public int MaxMonthlyLimit { get; init; }
    public int FailedLogins { get; init; }
    public long LockedUntil { get; init; }
    public long CreatedAt { get; init; }
}
