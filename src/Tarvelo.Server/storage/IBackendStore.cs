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

    /// <summary>Creates the account and posts its opening practice grant in the same transaction.</summary>
    Task<CreateUserOutcome> CreateUserAsync(NewUser user, CancellationToken ct);

    Task<UpdateUserOutcome> UpdateProfileAsync(long userId, ProfileUpdate update, long now, CancellationToken ct);

    /// <summary>Counts a wrong password; at <paramref name="maxFailures"/> the account is locked until <paramref name="lockUntil"/> and the count starts again.</summary>
    Task RecordFailedLoginAsync(long userId, int maxFailures, long lockUntil, CancellationToken ct);

    /// <summary>Clears the failure count; replaces the password hash when <paramref name="newPasswordHash"/> is given (stronger settings).</summary>
    Task RecordSuccessfulLoginAsync(long userId, string? newPasswordHash, CancellationToken ct);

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
    /// One try at a code: counts the try, and when <paramref name="matches"/> accepts the stored hash,
    /// marks the code used and its address verified, all in one transaction.
    /// </summary>
    Task<OtpOutcome> UseOtpAsync(long record, long now, int maxTries, Func<OtpRow, bool> matches, CancellationToken ct);

    /// <summary>Whether a code sent to this address was accepted since <paramref name="since"/> (a number verified before sign-up).</summary>
    Task<bool> WasAddressVerifiedSinceAsync(string channel, string address, long since, CancellationToken ct);

    /// <summary>Remembers a push token for a device; a null user detaches it from whoever had it.</summary>
    Task SavePushTokenAsync(string token, string device, long? userId, long now, CancellationToken ct);

    /// <summary>What the user may spend: money on a cash table's hold or in a pot (<see cref="ITableLedger"/>) is left out.</summary>
    Task<Balances> GetBalancesAsync(long userId, CancellationToken ct);

    /// <summary>Sum of a user's credits to <paramref name="account"/> by transfers of <paramref name="kind"/> since a time.</summary>
    Task<long> SumCreditsSinceAsync(long userId, string account, string kind, long since, CancellationToken ct);

    /// <summary>Posts a balanced transfer; false (and nothing written) when it would take a user account below zero.</summary>
    Task<bool> PostTransferAsync(LedgerTransfer transfer, CancellationToken ct);
}
