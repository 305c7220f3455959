/*
 * Issues one-time codes and spends tries on them, with each operation in a single write
 * transaction on otp_codes. TryCreateOtpAsync counts recent codes and inserts a new one; the id it
 * returns is the record that UseOtpAsync later takes. UseOtpAsync loads the row through
 * FindOtpAsync, lets IsRequester decide who may try, and leaves the comparison of the code to the
 * caller's matches function. An accepted code is marked used, and MarkVerifiedAsync updates the
 * owning account, before the one commit.
 */
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace Tarvelo.Server.Storage;

public sealed partial class SqliteBackendStore
{
    public async Task<long?> TryCreateOtpAsync(NewOtp otp, int cap, long windowStart, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(otp);
        await using var connection = await OpenAsync(ct).ConfigureAwait(false);
        await using var tx = BeginWrite(connection);
        // Counts each code requested for this channel and address, whether used, expired or still
        // open; one created exactly at windowStart counts too.
        var recent = await ScalarLongAsync(connection, tx,
            "SELECT COUNT(*) FROM otp_codes WHERE channel = $channel AND address = $address AND created_at >= $since", ct,
            ("$channel", otp.Channel), ("$address", otp.Address), ("$since", windowStart)).ConfigureAwait(false);
        // With a cap of 3, three recent codes refuse the fourth. Leaving without a commit rolls
        // the transaction back as it is disposed.
        if (recent >= cap)
        {
            return null;
        }

        var id = await ScalarLongAsync(connection, tx,
            """
            INSERT INTO otp_codes (channel, address, user_id, salt, code_hash, created_at, expires_at, requester_hash)
            VALUES ($channel, $address, $user, $salt, $hash, $created, $expires, $requester)
            RETURNING id
            """, ct,
            ("$channel", otp.Channel), ("$address", otp.Address), ("$user", otp.UserId), ("$salt", otp.Salt),
            ("$hash", otp.CodeHash), ("$created", otp.CreatedAt), ("$expires", otp.ExpiresAt), ("$requester", otp.RequesterHash)).ConfigureAwait(false);
        await tx.CommitAsync(ct).ConfigureAwait(false);
        return id;
    }

    /// <summary>
    /// The checks run in a fixed order and those that refuse return before anything is written, so
    /// they cost no try. The order also picks the answer: a code accepted on its last allowed try
    /// reports AlreadyUsed afterwards, not TooManyTries, and a code both exhausted and expired
    /// reports TooManyTries.
    /// </summary>
    public async Task<OtpOutcome> UseOtpAsync(long record, OtpTry by, long now, int maxTries, Func<OtpRow, bool> matches, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(by);
        ArgumentNullException.ThrowIfNull(matches);
        await using var connection = await OpenAsync(ct).ConfigureAwait(false);
        await using var tx = BeginWrite(connection);
        var row = await FindOtpAsync(connection, tx, record, ct).ConfigureAwait(false);
        if (row is null)
        {
            return new OtpOutcome(OtpStatus.NotFound);
        }

        // Record numbers are easy to guess; only whoever asked for the code may spend its tries.
        if (!IsRequester(row, by))
        {
            return new OtpOutcome(OtpStatus.NotRequester);
        }

        if (row.UsedAt is not null)
        {
            return new OtpOutcome(OtpStatus.AlreadyUsed);
        }

        if (row.Tries >= maxTries)
        {
            return new OtpOutcome(OtpStatus.TooManyTries);
        }

        // The expiry time itself is already too late: a code expiring at 5000 can last be used at
        // 4999.
        if (now >= row.ExpiresAt)
        {
            return new OtpOutcome(OtpStatus.Expired);
        }

        await ExecuteAsync(connection, tx, "UPDATE otp_codes SET tries = tries + 1 WHERE id = $id", ct, ("$id", record)).ConfigureAwait(false);
        if (!matches(row))
        {
            // A wrong code must still commit, or the raised count would be rolled back and tries
            // would never run out.
            await tx.CommitAsync(ct).ConfigureAwait(false);
            // The row was read before the update, so its count lacks this try. With maxTries 5 and
            // 2 tries in the row, 3 are now stored and 5 - 2 - 1 = 2 remain.
            return new OtpOutcome(OtpStatus.Wrong, maxTries - row.Tries - 1);
        }

        await ExecuteAsync(connection, tx, "UPDATE otp_codes SET used_at = $now WHERE id = $id", ct, ("$now", now), ("$id", record)).ConfigureAwait(false);
        await MarkVerifiedAsync(connection, tx, row, now, ct).ConfigureAwait(false);
        await tx.CommitAsync(ct).ConfigureAwait(false);
        return new OtpOutcome(OtpStatus.Verified);
    }

    /// <summary>
    /// Both hashes must be present, so a row stored without one can be used by nobody. The
    /// comparison takes time that does not depend on where the bytes differ. For an account's code
    /// the token is not enough: the session must belong to the same account, and a missing session
    /// never equals it.
    /// </summary>
    private static bool IsRequester(OtpRow row, OtpTry by) =>
        row.RequesterHash is { } stored && by.RequesterHash is { } sent && CryptographicOperations.FixedTimeEquals(stored, sent) &&
        (row.UserId is null || row.UserId == by.SessionUser);

    private static async Task MarkVerifiedAsync(SqliteConnection connection, SqliteTransaction tx, OtpRow row, long now, CancellationToken ct)
    {
        if (row.UserId is not { } userId)
        {
            // A visitor's code proves the number only to the sign-up that presents it (CreateUserAsync),
            // never to an account someone else registered with that number.
            return;
        }

        // Every channel other than mobile takes the email branch, so a new channel needs a branch
        // of its own.
        if (row.Channel == OtpChannels.Mobile)
        {
            // Asked with the account's own session for the number on it; a number changed since keeps no proof.
            await ExecuteAsync(connection, tx, "UPDATE users SET mobile_verified = 1, updated_at = $now WHERE id = $id AND mobile = $address", ct,
                ("$now", now), ("$id", userId), ("$address", row.Address)).ConfigureAwait(false);
        }
        else
        {
            // An address verified from the profile becomes the account's address.
            await ExecuteAsync(connection, tx, "UPDATE users SET email = $address, email_verified = 1, updated_at = $now WHERE id = $id", ct,
                ("$address", row.Address), ("$now", now), ("$id", userId)).ConfigureAwait(false);
        }
    }

    private static async Task<OtpRow?> FindOtpAsync(SqliteConnection connection, SqliteTransaction tx, long record, CancellationToken ct)
    {
        // The reads below go by position, so the column list and the indexes must change together.
        // Columns 3, 9 and 10 may be NULL and are tested before they are read.
        await using var cmd = Command(connection, tx,
            "SELECT id, channel, address, user_id, salt, code_hash, created_at, expires_at, tries, used_at, requester_hash FROM otp_codes WHERE id = $id",
            ("$id", record));
        await using var r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
        if (!await r.ReadAsync(ct).ConfigureAwait(false))
        {
            return null;
        }

        return new OtpRow
        {
            Id = r.GetInt64(0),
            Channel = r.GetString(1),
            Address = r.GetString(2),
            UserId = r.IsDBNull(3) ? null : r.GetInt64(3),
            Salt = (byte[])r.GetValue(4),
            CodeHash = (byte[])r.GetValue(5),
            CreatedAt = r.GetInt64(6),
            ExpiresAt = r.GetInt64(7),
            Tries = r.GetInt32(8),
            UsedAt = r.IsDBNull(9) ? null : r.GetInt64(9),
            RequesterHash = r.IsDBNull(10) ? null : (byte[])r.GetValue(10),
        };
    }
}
