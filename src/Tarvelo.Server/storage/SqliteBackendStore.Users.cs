/*
 * Looks up, creates and edits user accounts, limits login attempts and rebuilds the keys that keep
 * names distinct. Sign-up and profile changes follow one path: TakenAsync looks for a clash under
 * the write lock, and if a constraint still fails, the work is rolled back and TakenAsync is asked
 * again for the reason. ClaimLoginAttemptAsync counts a try before its outcome is known, and
 * RecordSuccessfulLoginAsync clears the count afterwards. User rows are read by FindUserAsync,
 * which depends on the column order in UserColumns.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Tarvelo.Server.Storage;

public sealed partial class SqliteBackendStore
{
    /// <summary>
    /// FindUserAsync reads these by position, from 0 for id to 18 for created_at. Add a new column
    /// at the end, or renumber the reads there.
    /// </summary>
    private const string UserColumns =
        "id, name, mobile, password_hash, email, email_verified, mobile_verified, kyc_name, state, gender, dob, image, " +
        "referral_code, loyalty_point, max_daily_limit, max_monthly_limit, failed_logins, locked_until, created_at";

    public async Task<UserRow?> FindUserByIdAsync(long userId, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct).ConfigureAwait(false);
        return await FindUserAsync(connection, null, "SELECT " + UserColumns + " FROM users WHERE id = $id", ct, ("$id", userId)).ConfigureAwait(false);
    }

    public async Task<UserRow?> FindUserByMobileAsync(string mobile, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct).ConfigureAwait(false);
        return await FindUserAsync(connection, null, "SELECT " + UserColumns + " FROM users WHERE mobile = $mobile", ct, ("$mobile", mobile)).ConfigureAwait(false);
    }

    /// <summary>
    /// Compares keys, not names as typed. A null exceptUserId exempts nobody; a given one lets a
    /// user keep his own name. The answer can be out of date at once, so the writing methods check
    /// again inside their transaction.
    /// </summary>
    public async Task<bool> IsNameTakenAsync(string nameKey, long? exceptUserId, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct).ConfigureAwait(false);
        var count = await ScalarLongAsync(connection, null,
            "SELECT COUNT(*) FROM users WHERE name_key = $key AND ($except IS NULL OR id <> $except)", ct,
            ("$key", nameKey), ("$except", exceptUserId)).ConfigureAwait(false);
        return count > 0;
    }

    /// <summary>
    /// The account, its proof of number and its opening grant are written in one transaction, so a
    /// failure leaves none of them behind. Outcomes other than Created carry the id 0.
    /// </summary>
    public async Task<CreateUserOutcome> CreateUserAsync(NewUser user, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(user);
        await using var connection = await OpenAsync(ct).ConfigureAwait(false);
        await using var tx = BeginWrite(connection);
        try
        {
            var taken = await TakenAsync(connection, tx, user.Mobile, user.NameKey, user.ReferralCode, null, ct).ConfigureAwait(false);
            if (taken is { } status)
            {
                return new CreateUserOutcome(status, 0);
            }

            // Columns not named here take the table's defaults. FindUserAsync reads several of
            // them, such as email and state, with GetString, which throws on NULL.
            var id = await ScalarLongAsync(connection, tx,
                """
                INSERT INTO users (name, name_key, mobile, password_hash, image, referral_code,
                                   max_daily_limit, max_monthly_limit, created_at, updated_at)
                VALUES ($name, $key, $mobile, $hash, $image, $code, $daily, $monthly, $now, $now)
                RETURNING id
                """, ct,
                ("$name", user.Name), ("$key", user.NameKey), ("$mobile", user.Mobile), ("$hash", user.PasswordHash),
                ("$image", user.Image), ("$code", user.ReferralCode),
                ("$daily", user.MaxDailyLimit), ("$monthly", user.MaxMonthlyLimit), ("$now", user.Now)).ConfigureAwait(false);

            // The update matches only a code for this same number that was sent to no account, was
            // used no earlier than ProofSince and is not yet claimed. Setting claimed_at is what
            // stops a second sign-up from using it.
            if (user.MobileProof is { } proof)
            {
                // A visitor's accepted code proves the number for this one sign-up: it is used up here.
                var claimed = await ExecuteAsync(connection, tx,
                    """
                    UPDATE otp_codes SET claimed_at = $now
                    WHERE requester_hash = $proof AND channel = $mobileChannel AND user_id IS NULL AND address = $mobile
                      AND used_at IS NOT NULL AND used_at >= $since AND claimed_at IS NULL
                    """, ct, ("$now", user.Now), ("$proof", proof), ("$mobileChannel", OtpChannels.Mobile), ("$mobile", user.Mobile),
                    ("$since", user.ProofSince)).ConfigureAwait(false);
                // No match is not an error: the account is still created, with its number left
                // unverified.
                if (claimed > 0)
                {
                    await ExecuteAsync(connection, tx, "UPDATE users SET mobile_verified = 1 WHERE id = $id", ct, ("$id", id)).ConfigureAwait(false);
                }
            }

            if (user.PracticeGrant > 0)
            {
                // Needs the id from the insert, so it comes after it. User 42 gets the reference
                // "user:42", written the same in every culture.
                var grant = LedgerTransfer.FromHouse(TransferKinds.OpeningPractice, "user:" + id.ToString(System.Globalization.CultureInfo.InvariantCulture),
                    user.Now, id, LedgerAccounts.Practice, user.PracticeGrant);
                await WriteTransferAsync(connection, tx, grant, ct).ConfigureAwait(false);
            }

            await tx.CommitAsync(ct).ConfigureAwait(false);
            return new CreateUserOutcome(CreateUserStatus.Created, id);
        }
        catch (SqliteException e) when (e.SqliteErrorCode == ConstraintViolation)
        {
            // Another request took the number or name between our check and the insert.
            await tx.RollbackAsync(CancellationToken.None).ConfigureAwait(false);
            // The rollback ends the transaction, so the check runs without one. It also ignores
            // the caller's cancellation, so that the clash can still be named.
            var status = await TakenAsync(connection, null, user.Mobile, user.NameKey, user.ReferralCode, null, CancellationToken.None).ConfigureAwait(false);
            // If the second look finds no clash, the answer falls back to MobileTaken.
            return new CreateUserOutcome(status ?? CreateUserStatus.MobileTaken, 0);
        }
    }

    /// <summary>
    /// Writes every profile field it is given, with no merging of old values, so the caller must
    /// pass the full profile and not only what changed.
    /// </summary>
    public async Task<UpdateUserOutcome> UpdateProfileAsync(long userId, ProfileUpdate update, long now, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(update);
        await using var connection = await OpenAsync(ct).ConfigureAwait(false);
        await using var tx = BeginWrite(connection);
        try
        {
            // The old row is needed to decide which verified flags survive. Reading it under the
            // write lock keeps it from changing before the update.
            var current = await FindUserAsync(connection, tx, "SELECT " + UserColumns + " FROM users WHERE id = $id", ct, ("$id", userId)).ConfigureAwait(false);
            if (current is null)
            {
                return UpdateUserOutcome.NotFound;
            }

            // The user's own row is exempt, so saving an unchanged name or number does not clash.
            // No referral code is passed, so the two outcomes below are the only ones possible.
            var taken = await TakenAsync(connection, tx, update.Mobile, update.NameKey, null, userId, ct).ConfigureAwait(false);
            if (taken is CreateUserStatus.MobileTaken)
            {
                return UpdateUserOutcome.MobileTaken;
            }

            if (taken is CreateUserStatus.NameTaken)
            {
                return UpdateUserOutcome.NameTaken;
            }

            // A flag survives only while what it vouches for stays the same, and it is not raised
            // here. The mobile must match exactly; an email that differs only in letter case stays
            // verified.
            var mobileVerified = current.MobileVerified && current.Mobile == update.Mobile;
            var emailVerified = current.EmailVerified && string.Equals(current.Email, update.Email, StringComparison.OrdinalIgnoreCase);
            await ExecuteAsync(connection, tx,
                """
                UPDATE users SET name = $name, name_key = $key, mobile = $mobile, mobile_verified = $mv, email = $email,
                                 email_verified = $ev, kyc_name = $kyc, state = $state, dob = $dob, gender = $gender, updated_at = $now
                WHERE id = $id
                """, ct,
                ("$name", update.Name), ("$key", update.NameKey), ("$mobile", update.Mobile), ("$mv", mobileVerified ? 1 : 0),
                ("$email", update.Email), ("$ev", emailVerified ? 1 : 0), ("$kyc", update.KycName), ("$state", update.State),
                ("$dob", update.Dob), ("$gender", update.Gender), ("$now", now), ("$id", userId)).ConfigureAwait(false);
            await tx.CommitAsync(ct).ConfigureAwait(false);
            return UpdateUserOutcome.Updated;
        }
        catch (SqliteException e) when (e.SqliteErrorCode == ConstraintViolation)
        {
            await tx.RollbackAsync(CancellationToken.None).ConfigureAwait(false);
            var taken = await TakenAsync(connection, null, update.Mobile, update.NameKey, null, userId, CancellationToken.None).ConfigureAwait(false);
            // Anything but a name clash, including no clash found, is reported as MobileTaken.
            return taken is CreateUserStatus.NameTaken ? UpdateUserOutcome.NameTaken : UpdateUserOutcome.MobileTaken;
        }
    }

    /// <summary>
    /// Counts the try as failed in advance. With a limit of 5 and four failures stored, the fifth
    /// try sets the lock and resets the count to 0, yet is still granted. Both CASE branches see
    /// the old count, because SQLite evaluates an UPDATE's expressions before assigning.
    /// </summary>
    public async Task<LoginClaim> ClaimLoginAttemptAsync(long userId, long now, int maxFailures, long lockUntil, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct).ConfigureAwait(false);
        // One statement: the count and the lock are read and written together, so parallel tries
        // cannot all see the account unlocked. The try that reaches the limit locks at once.
        await using var cmd = Command(connection, null,
            """
            UPDATE users SET
                locked_until = CASE WHEN failed_logins + 1 >= $max THEN $until ELSE locked_until END,
                failed_logins = CASE WHEN failed_logins + 1 >= $max THEN 0 ELSE failed_logins + 1 END
            WHERE id = $id AND locked_until <= $now
            RETURNING locked_until
            """, ("$max", maxFailures), ("$until", lockUntil), ("$id", userId), ("$now", now));
        // No value comes back when the row did not match: the account is locked beyond now, or
        // there is no such user.
        var claimed = await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false);
        if (claimed is not null and not DBNull)
        {
            var locked = Convert.ToInt64(claimed, CultureInfo.InvariantCulture);
            // An expired lock stays in the row, so a time that is not after now is reported as 0.
            // A later time is the lock this very try has set, the value to hand to
            // RecordSuccessfulLoginAsync as ownLock.
            return new LoginClaim(true, locked > now ? locked : 0);
        }

        var until = await ScalarLongAsync(connection, null, "SELECT locked_until FROM users WHERE id = $id", ct, ("$id", userId)).ConfigureAwait(false);
        return new LoginClaim(false, until);
    }

    /// <summary>
    /// A null hash keeps the stored one. The lock is lifted only if it is the one this login set:
    /// with ownLock 900, a stored 900 becomes 0, but a 950 set by another try stays. An ownLock of
    /// 0 lifts nothing.
    /// </summary>
    public async Task RecordSuccessfulLoginAsync(long userId, string? newPasswordHash, long ownLock, CancellationToken ct)
    {
        await using var connection = await OpenAsync(ct).ConfigureAwait(false);
        await ExecuteAsync(connection, null,
            """
            UPDATE users SET failed_logins = 0, password_hash = COALESCE($hash, password_hash),
                locked_until = CASE WHEN $own > 0 AND locked_until = $own THEN 0 ELSE locked_until END
            WHERE id = $id
            """, ct, ("$hash", newPasswordHash), ("$own", ownLock), ("$id", userId)).ConfigureAwait(false);
    }

    /// <summary>
    /// Makes every stored name key again with <paramref name="key"/> when the file's keys were made by a rule
    /// older than <paramref name="version"/> (kept as the file's user_version); returns how many changed.
    /// </summary>
    /// <remarks>
    /// Two accounts whose names now read the same both keep their names: the later one's key gets its
    /// id appended (a form no name can produce), so the earlier one keeps the key and any new look-alike is refused.
    /// </remarks>
    public int RekeyNames(int version, Func<string, string> key)
    {
        ArgumentNullException.ThrowIfNull(key);
        using var connection = new SqliteConnection(_connectionString);
        connection.Open();
        // Takes the write lock at the start, so no account can be added or renamed between reading
        // the names and writing the keys.
        using var tx = connection.BeginTransaction(deferred: false);
        using (var read = Command(connection, tx, "PRAGMA user_version"))
        {
            // Checked inside the transaction, so of two processes starting together the second
            // waits, sees the new version and does nothing.
            if (Convert.ToInt64(read.ExecuteScalar(), CultureInfo.InvariantCulture) >= version)
            {
                return 0;
            }
        }

        var rows = new List<(long Id, string Name, string OldKey)>();
        using (var select = Command(connection, tx, "SELECT id, name, name_key FROM users ORDER BY id"))
        using (var r = select.ExecuteReader())
        {
            while (r.Read())
            {
                rows.Add((r.GetInt64(0), r.GetString(1), r.GetString(2)));
            }
        }

        var taken = new HashSet<string>(StringComparer.Ordinal);
        var changes = new List<(long Id, string Key)>();
        foreach (var (id, name, oldKey) in rows)
        {
            var newKey = key(name);
            // Rows come in id order, so the lowest id gets the plain key. If the rule lowercases,
            // "Ann" with id 3 gets "ann", and "ANN" with id 7 gets "ann", the control character
            // and "7".
            if (!taken.Add(newKey))
            {
                newKey = newKey + "\u0001" + id.ToString(CultureInfo.InvariantCulture);
                taken.Add(newKey);
            }

            // Rows whose key is already right are not touched or counted.
            if (newKey != oldKey)
            {
                changes.Add((id, newKey));
            }
        }

        // Out of the way first, so that no key is briefly held twice while the others move.
        foreach (var (id, _) in changes)
        {
            // The parking key contains the row's id, so parked rows cannot clash with each other.
            // Without this step, two rows exchanging keys would collide at the first update.
            using var park = Command(connection, tx, "UPDATE users SET name_key = $park WHERE id = $id",
                ("$park", "\u0002" + id.ToString(CultureInfo.InvariantCulture)), ("$id", id));
            park.ExecuteNonQuery();
        }

        foreach (var (id, newKey) in changes)
        {
            // The order no longer matters: every changed row is parked, and the new keys differ
            // from one another and from the unchanged ones, as all went through the set above.
            using var update = Command(connection, tx, "UPDATE users SET name_key = $key WHERE id = $id", ("$key", newKey), ("$id", id));
            update.ExecuteNonQuery();
        }

        using (var mark = Command(connection, tx, "PRAGMA user_version = " + version.ToString(CultureInfo.InvariantCulture)))
        {
            mark.ExecuteNonQuery();
        }

        tx.Commit();
        return changes.Count;
    }

    /// <summary>
    /// Returns the first clash in the order mobile, name, referral code, so a request that clashes
    /// on both mobile and name hears only of the mobile. Null means all are free. The transaction
    /// is null when called after a rollback.
    /// </summary>
    private static async Task<CreateUserStatus?> TakenAsync(SqliteConnection connection, SqliteTransaction? tx, string mobile, string nameKey, string? referralCode, long? exceptUserId, CancellationToken ct)
    {
        (string, object?) except = ("$except", exceptUserId);
        // With a null exemption the id test falls away and every row counts.
        if (await ScalarLongAsync(connection, tx, "SELECT COUNT(*) FROM users WHERE mobile = $v AND ($except IS NULL OR id <> $except)", ct, ("$v", mobile), except).ConfigureAwait(false) > 0)
        {
            return CreateUserStatus.MobileTaken;
        }

        if (await ScalarLongAsync(connection, tx, "SELECT COUNT(*) FROM users WHERE name_key = $v AND ($except IS NULL OR id <> $except)", ct, ("$v", nameKey), except).ConfigureAwait(false) > 0)
        {
            return CreateUserStatus.NameTaken;
        }

        // Looked at only when a code is given, which sign-up does and a profile change does not.
        // No user is exempt here.
        if (referralCode is not null &&
            await ScalarLongAsync(connection, tx, "SELECT COUNT(*) FROM users WHERE referral_code = $v", ct, ("$v", referralCode)).ConfigureAwait(false) > 0)
        {
            return CreateUserStatus.ReferralCodeTaken;
        }

        return null;
    }

    /// <summary>
    /// The SQL must select exactly UserColumns, in that order; values go in as parameters. Only the
    /// first row is read, and null means there was none.
    /// </summary>
    private static async Task<UserRow?> FindUserAsync(SqliteConnection connection, SqliteTransaction? tx, string sql, CancellationToken ct, params (string, object?)[] parameters)
    {
        await using var cmd = Command(connection, tx, sql, parameters);
        await using var r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
        if (!await r.ReadAsync(ct).ConfigureAwait(false))
        {
            return null;
        }

        // The numbers are positions in UserColumns. A shifted column of the same type would land
        // in the wrong property without any error. Flags are stored as 0 or 1, and only 1 counts
        // as verified.
        return new UserRow
        {
            Id = r.GetInt64(0),
            Name = r.GetString(1),
            Mobile = r.GetString(2),
            PasswordHash = r.GetString(3),
            Email = r.GetString(4),
            EmailVerified = r.GetInt64(5) == 1,
            MobileVerified = r.GetInt64(6) == 1,
            KycName = r.GetString(7),
            State = r.GetString(8),
            Gender = r.GetString(9),
            Dob = r.GetString(10),
            Image = r.GetInt32(11),
            ReferralCode = r.GetString(12),
            LoyaltyPoint = r.GetInt32(13),
            MaxDailyLimit = r.GetInt32(14),
            MaxMonthlyLimit = r.GetInt32(15),
            FailedLogins = r.GetInt32(16),
            LockedUntil = r.GetInt64(17),
            CreatedAt = r.GetInt64(18),
        };
    }
}
