namespace Tarvelo.Server.Storage;

public sealed record NewUser
{
    public required string Name { get; init; }
    public required string NameKey { get; init; }
    public required string Mobile { get; init; }
    public required string PasswordHash { get; init; }
    public required int Image { get; init; }
    public required string ReferralCode { get; init; }
    public bool MobileVerified { get; init; }
    public required int MaxDailyLimit { get; init; }
    public required int MaxMonthlyLimit { get; init; }

    /// <summary>Practice coins granted on opening, in hundredths.</summary>
    public required long PracticeGrant { get; init; }

    public required long Now { get; init; }
}
