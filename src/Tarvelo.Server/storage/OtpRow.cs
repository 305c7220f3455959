namespace Tarvelo.Server.Storage;

/// <summary>A one-time code as stored: never the code itself, only its keyed hash.</summary>
public sealed record OtpRow
{
    public required long Id { get; init; }
    public required string Channel { get; init; }
    public required string Address { get; init; }
    public long? UserId { get; init; }
    public required byte[] Salt { get; init; }
    public required byte[] CodeHash { get; init; }
    public required long CreatedAt { get; init; }
    public required long ExpiresAt { get; init; }
    public int Tries { get; init; }
    public long? UsedAt { get; init; }

    /// <summary>SHA-256 of the requester token handed out with the code; null on codes from before there were any.</summary>
    public byte[]? RequesterHash { get; init; }
}

public sealed record NewOtp
{
    /// <summary><see cref="OtpChannels.Mobile"/> or <see cref="OtpChannels.Email"/>.</summary>
    public required string Channel { get; init; }
    public required string Address { get; init; }
    public long? UserId { get; init; }
    public required byte[] Salt { get; init; }
    public required byte[] CodeHash { get; init; }
    public required long CreatedAt { get; init; }
    public required long ExpiresAt { get; init; }

    /// <summary>SHA-256 of the requester token returned with the code; only its bearer may try the code.</summary>
    public required byte[] RequesterHash { get; init; }
}

/// <summary>Who is trying a code: the requester token sent back (its hash; null when none came) and the session's account.</summary>
public sealed record OtpTry(byte[]? RequesterHash, long? SessionUser);

public static class OtpChannels
{
    public const string Mobile = "mobile";
    public const string Email = "email";
}
