namespace Tarvelo.Server.Storage;

public enum CreateUserStatus
{
    Created,
    MobileTaken,
    NameTaken,
    ReferralCodeTaken,
}

public sealed record CreateUserOutcome(CreateUserStatus Status, long UserId);

public enum UpdateUserOutcome
{
    Updated,
    NotFound,
    MobileTaken,
    NameTaken,
}

public enum OtpStatus
{
    Verified,
    NotFound,
    Expired,
    AlreadyUsed,
    TooManyTries,
    Wrong,

    /// <summary>Tried by someone other than its requester; answered as an unknown record, and not counted.</summary>
    NotRequester,
}

/// <summary>The result of one try; <see cref="TriesLeft"/> counts what remains after a wrong code.</summary>
public sealed record OtpOutcome(OtpStatus Status, int TriesLeft = 0);

/// <summary>
/// A password try claimed before the hash is checked. <see cref="Claimed"/> false: the account is locked
/// until <see cref="LockedUntil"/>. Claimed with <see cref="LockedUntil"/> above 0: this try set the lock.
/// </summary>
public sealed record LoginClaim(bool Claimed, long LockedUntil);
