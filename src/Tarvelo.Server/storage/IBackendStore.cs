namespace Tarvelo.Server.Storage;

/// <summary>
/// Everything the backend keeps: accounts, sessions, one-time codes, push tokens and the money ledger.
/// SQLite serves it by default; a PostgreSQL store can serve the same contract later.
/// </summary>
/// <remarks>
/// Times are Unix milliseconds. Amounts are whole hundredths of a coin. Every method that changes
/// more than one row does so in one transaction: it either happens whole or not at all.
/// Balances exist only as sums of ledger entries; nothing here writes a balance.
/// </remarks>
public interface IBackendStore : IDisposable
{
    Task<UserRow?> FindUserByIdAsync(long userId, CancellationToken ct);

    Task<UserRow?> FindUserByMobileAsync(string mobile, CancellationToken ct);

    /// <summary>Whether another account (not <paramref name="exceptUserId"/>) already uses this name key.</summary>
    Task<bool> IsNameTakenAsync(string nameKey, long? exceptUserId, CancellationToken ct);

    /// <summary>
    /// Creates the account and posts its opening practice grant in the same transaction; a valid
    /// <see cref="NewUser.MobileProof"/> is used up there and the account opens with its number verified.
    /// </summary>
    Task<CreateUserOutcome> CreateUserAsync(NewUser user, CancellationToken ct);

    Task<UpdateUserOutcome> UpdateProfileAsync(long userId, ProfileUpdate update, long now, CancellationToken ct);

    /// <summary>
    /// Counts a password try before it is checked, and only while the account is not locked. The
    /// try that reaches <paramref name="maxFailures"/> locks the account until <paramref name="lockUntil"/>
    /// and the count starts again. Refused (nothing counted) while locked.
    /// </summary>
    Task<LoginClaim> ClaimLoginAttemptAsync(long userId, long now, int maxFailures, long lockUntil, CancellationToken ct);

    /// <summary>
    /// A claimed try had the right password: clears the failure count, lifts the lock that try itself set
    /// (<paramref name="ownLock"/>, 0 for none) but no other, and replaces the password hash when
    /// <paramref name="newPasswordHash"/> is given (stronger settings).
    /// </summary>
    Task RecordSuccessfulLoginAsync(long userId, string? newPasswordHash, long ownLock, CancellationToken ct);

    Task CreateSessionAsync(byte[] tokenHash, long userId, long now, CancellationToken ct);

    Task<SessionRow?> FindSessionAsync(byte[] tokenHash, CancellationToken ct);

    Task TouchSessionAsync(byte[] tokenHash, long now, CancellationToken ct);

    Task DeleteSessionAsync(byte[] tokenHash, CancellationToken ct);

    /// <summary>Removes every session of an account (sign-out everywhere); returns how many.</summary>
    Task<int> DeleteSessionsOfUserAsync(long userId, CancellationToken ct);

    /// <summary>Removes sessions last used before <paramref name="cutoff"/>; returns how many.</summary>
    Task<int> DeleteSessionsIdleSinceAsync(long cutoff, CancellationToken ct);

    /// <summary>
    /// Stores a new code unless <paramref name="cap"/> codes were already requested for its address
    /// since <paramref name="windowStart"/>; the count and the insert are one transaction. Null when capped.
    /// </summary>
    Task<long?> TryCreateOtpAsync(NewOtp otp, int cap, long windowStart, CancellationToken ct);

    /// <summary>
    /// One try at a code: unless <paramref name="by"/> is its requester (the token handed out with it,
    /// and for a code asked by an account, a session of that account) nothing is counted; otherwise counts
    /// the try, and when <paramref name="matches"/> accepts the stored hash, marks the code used and, for an
    /// account's code, its number or address verified, all in one transaction.
    /// </summary>
    Task<OtpOutcome> UseOtpAsync(long record, OtpTry by, long now, int maxTries, Func<OtpRow, bool> matches, CancellationToken ct);

    /// <summary>
    /// Remembers an account's push token for one of its devices, taking the token from wherever it was
    /// before; of the account's devices only the <paramref name="maxPerUser"/> reported last are kept.
    /// </summary>
    Task SavePushTokenAsync(string token, string device, long userId, long now, int maxPerUser, CancellationToken ct);

    /// <summary>Forgets an account's push token for one device, or for all of them when <paramref name="device"/> is null; returns how many.</summary>
    Task<int> DeletePushTokensAsync(long userId, string? device, CancellationToken ct);

    /// <summary>What the user may spend: money on a cash table's hold or in a pot (<see cref="ITableLedger"/>) is left out.</summary>
    Task<Balances> GetBalancesAsync(long userId, CancellationToken ct);

    /// <summary>Sum of a user's credits to <paramref name="account"/> by transfers of <paramref name="kind"/> since a time.</summary>
    Task<long> SumCreditsSinceAsync(long userId, string account, string kind, long since, CancellationToken ct);

    /// <summary>Posts a balanced transfer; false (and nothing written) when it would take a user account below zero.</summary>
    Task<bool> PostTransferAsync(LedgerTransfer transfer, CancellationToken ct);
}
