/*
 * Keeps sign-in sessions and the push tokens of users' devices. Sessions are looked up by the hash
 * of their token, and last_used_at drives the removal of idle ones: CreateSessionAsync sets it,
 * TouchSessionAsync moves it forward and DeleteSessionsIdleSinceAsync compares it with a cutoff.
 * Most methods are one SQL statement, atomic by itself, and so pass no transaction.
 * SavePushTokenAsync needs one, because its three statements only make sense together.
 */
namespace Tarvelo.Server.Storage;

public sealed partial class SqliteBackendStore
{
    public async Task CreateSessionAsync(byte[] tokenHash, long userId, long now, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct).ConfigureAwait(false);
        // Both times start equal, so a session that is never touched grows idle from its creation.
        await ExecuteAsync(connection, null,
            "INSERT INTO sessions (token_hash, user_id, created_at, last_used_at) VALUES ($hash, $user, $now, $now)", ct,
            ("$hash", tokenHash), ("$user", userId), ("$now", now)).ConfigureAwait(false);
    }

    /// <summary>
    /// Applies no age limit: an idle session is still found until it is deleted, so a caller that
    /// cares must check LastUsedAt.
    /// </summary>
    public async Task<SessionRow?> FindSessionAsync(byte[] tokenHash, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct).ConfigureAwait(false);
        await using var cmd = Command(connection, null, "SELECT user_id, created_at, last_used_at FROM sessions WHERE token_hash = $hash", ("$hash", tokenHash));
        await using var r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
        return await r.ReadAsync(ct).ConfigureAwait(false) ? new SessionRow(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2)) : null;
    }

    /// <summary>
    /// The time only moves forward. If requests stamped 200 and 100 arrive in that order, the
    /// second changes nothing and 200 stays. An unknown hash matches no row and raises no error.
    /// </summary>
    public async Task TouchSessionAsync(byte[] tokenHash, long now, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct).ConfigureAwait(false);
        await ExecuteAsync(connection, null,
            "UPDATE sessions SET last_used_at = $now WHERE token_hash = $hash AND last_used_at < $now", ct,
            ("$now", now), ("$hash", tokenHash)).ConfigureAwait(false);
    }

    public async Task DeleteSessionAsync(byte[] tokenHash, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct).ConfigureAwait(false);
        await ExecuteAsync(connection, null, "DELETE FROM sessions WHERE token_hash = $hash", ct, ("$hash", tokenHash)).ConfigureAwait(false);
    }

    public async Task<int> DeleteSessionsOfUserAsync(long userId, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct).ConfigureAwait(false);
        return await ExecuteAsync(connection, null, "DELETE FROM sessions WHERE user_id = $user", ct, ("$user", userId)).ConfigureAwait(false);
    }

    public async Task<int> DeleteSessionsIdleSinceAsync(long cutoff, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct).ConfigureAwait(false);
        // The comparison is strict, so a session last used exactly at the cutoff stays.
        return await ExecuteAsync(connection, null, "DELETE FROM sessions WHERE last_used_at < $cutoff", ct, ("$cutoff", cutoff)).ConfigureAwait(false);
    }

    /// <summary>
    /// The order matters: the token is first freed from other rows, then saved, and the trimming
    /// comes last so that it counts the new row. With maxPerUser 3 and three devices stored, saving
    /// a fourth drops the one with the oldest updated_at. Equal times are settled by the higher
    /// rowid.
    /// </summary>
    public async Task SavePushTokenAsync(string token, string device, long userId, long now, int maxPerUser, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct).ConfigureAwait(false);
        await using var tx = BeginWrite(connection);
        // A token moves with the device that reported it: forget it under any other device or account first.
        await ExecuteAsync(connection, tx, "DELETE FROM push_tokens WHERE token = $token AND NOT (user_id = $user AND device = $device)", ct,
            ("$token", token), ("$user", userId), ("$device", device)).ConfigureAwait(false);
        // The conflict clause relies on a unique key over user and device. A device that reports a
        // new token overwrites its row, so its old token is gone and it does not take a second
        // place in the limit.
        await ExecuteAsync(connection, tx,
            """
            INSERT INTO push_tokens (user_id, device, token, updated_at) VALUES ($user, $device, $token, $now)
            ON CONFLICT (user_id, device) DO UPDATE SET token = excluded.token, updated_at = excluded.updated_at
            """, ct, ("$user", userId), ("$device", device), ("$token", token), ("$now", now)).ConfigureAwait(false);
        // Only the devices reported most recently stay.
        await ExecuteAsync(connection, tx,
            """
            DELETE FROM push_tokens WHERE user_id = $user AND device NOT IN
                (SELECT device FROM push_tokens WHERE user_id = $user ORDER BY updated_at DESC, rowid DESC LIMIT $max)
            """, ct, ("$user", userId), ("$max", maxPerUser)).ConfigureAwait(false);
        await tx.CommitAsync(ct).ConfigureAwait(false);
    }

    public async Task<int> DeletePushTokensAsync(long userId, string? device, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct).ConfigureAwait(false);
        // A null device makes the first half of the condition true for each of the user's rows;
        // otherwise only the named device matches. The result is the number of rows deleted, 0
        // when there was none.
        return await ExecuteAsync(connection, null, "DELETE FROM push_tokens WHERE user_id = $user AND ($device IS NULL OR device = $device)", ct,
            ("$user", userId), ("$device", device)).ConfigureAwait(false);
    }
}
