/*
 * Keeps the database schema as an ordered list of SQL steps and applies those a file has not had
 * yet. Version N stands for Steps[N - 1], and the schema_version table gains one row for each step
 * applied. Migrate creates that table, asks CurrentVersion for the highest number recorded, then
 * runs each later step in a transaction of its own together with its version row. CurrentVersion
 * depends on the table, so Migrate has to have run on a file before anyone else asks for its
 * version.
 */
using Microsoft.Data.Sqlite;

namespace Tarvelo.Server.Storage;

/// <summary>Creates the schema on a new file and brings an older file up to date, one numbered step at a time.</summary>
internal static class SqliteSchema
{
    // Append new steps at the end; never edit a step that has shipped.
    private static readonly string[][] Steps =
    [
        [
            """
            CREATE TABLE users (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                name TEXT NOT NULL,
                name_key TEXT NOT NULL UNIQUE,
                mobile TEXT NOT NULL UNIQUE,
                password_hash TEXT NOT NULL,
                email TEXT NOT NULL DEFAULT '',
                email_verified INTEGER NOT NULL DEFAULT 0,
                mobile_verified INTEGER NOT NULL DEFAULT 0,
                kyc_name TEXT NOT NULL DEFAULT '',
                state TEXT NOT NULL DEFAULT '',
                gender TEXT NOT NULL DEFAULT '',
                dob TEXT NOT NULL DEFAULT '',
                image INTEGER NOT NULL DEFAULT 0,
                referral_code TEXT NOT NULL UNIQUE,
                loyalty_point INTEGER NOT NULL DEFAULT 0,
                max_daily_limit INTEGER NOT NULL,
                max_monthly_limit INTEGER NOT NULL,
                failed_logins INTEGER NOT NULL DEFAULT 0,
                locked_until INTEGER NOT NULL DEFAULT 0,
                created_at INTEGER NOT NULL,
                updated_at INTEGER NOT NULL
            )
            """,
            """
            CREATE TABLE sessions (
                token_hash BLOB PRIMARY KEY,
                user_id INTEGER NOT NULL REFERENCES users(id),
                created_at INTEGER NOT NULL,
                last_used_at INTEGER NOT NULL
            )
            """,
            "CREATE INDEX sessions_by_user ON sessions(user_id)",
            "CREATE INDEX sessions_by_use ON sessions(last_used_at)",
            """
            CREATE TABLE otp_codes (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                channel TEXT NOT NULL,
                address TEXT NOT NULL,
                user_id INTEGER NULL REFERENCES users(id),
                salt BLOB NOT NULL,
                code_hash BLOB NOT NULL,
                created_at INTEGER NOT NULL,
                expires_at INTEGER NOT NULL,
                tries INTEGER NOT NULL DEFAULT 0,
                used_at INTEGER NULL
            )
            """,
            "CREATE INDEX otp_by_address ON otp_codes(address, created_at)",
            """
            CREATE TABLE push_tokens (
                device TEXT PRIMARY KEY,
                token TEXT NOT NULL,
                user_id INTEGER NULL REFERENCES users(id),
                updated_at INTEGER NOT NULL
            )
            """,
            """
            CREATE TABLE ledger_transfers (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                kind TEXT NOT NULL,
                reference TEXT NOT NULL,
                created_at INTEGER NOT NULL
            )
            """,
            """
            CREATE TABLE ledger_entries (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                transfer_id INTEGER NOT NULL REFERENCES ledger_transfers(id),
                user_id INTEGER NULL REFERENCES users(id),
                account TEXT NOT NULL CHECK (account IN ('practice', 'deposit', 'bonus', 'winnings')),
                amount INTEGER NOT NULL
            )
            """,
            "CREATE INDEX ledger_by_user ON ledger_entries(user_id, account)",
        ],
        [
            // Who asked for a code (SHA-256 of the token handed back with it), and the sign-up that used a visitor's proof.
            "ALTER TABLE otp_codes ADD COLUMN requester_hash BLOB NULL",
            "ALTER TABLE otp_codes ADD COLUMN claimed_at INTEGER NULL",
            "CREATE INDEX otp_by_requester ON otp_codes(requester_hash)",
        ],
        [
            // Push tokens belong to a signed-in account, one per device of that account; those of nobody are dropped.
            """
            CREATE TABLE push_tokens_by_user (
                user_id INTEGER NOT NULL REFERENCES users(id),
                device TEXT NOT NULL,
                token TEXT NOT NULL,
                updated_at INTEGER NOT NULL,
                PRIMARY KEY (user_id, device)
            )
            """,
            "INSERT INTO push_tokens_by_user (user_id, device, token, updated_at) SELECT user_id, device, token, updated_at FROM push_tokens WHERE user_id IS NOT NULL",
            "DROP TABLE push_tokens",
            "ALTER TABLE push_tokens_by_user RENAME TO push_tokens",
            "CREATE INDEX push_by_token ON push_tokens(token)",
        ],
        [
            // Money a player has on a cash table, or a game's pot (user_id null), as ledger lines
            // tagged with the hold; an open hold is one start-up finds and gives back.
            """
            CREATE TABLE table_holds (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                table_key TEXT NOT NULL,
                user_id INTEGER NULL REFERENCES users(id),
                opened_at INTEGER NOT NULL,
                closed_at INTEGER NULL,
                outcome TEXT NULL CHECK (outcome IN ('released', 'paid', 'void'))
            )
            """,
            "CREATE UNIQUE INDEX table_holds_open ON table_holds(table_key, IFNULL(user_id, 0)) WHERE closed_at IS NULL",
            "CREATE INDEX table_holds_unclosed ON table_holds(id) WHERE closed_at IS NULL",
            "ALTER TABLE ledger_entries ADD COLUMN hold_id INTEGER NULL REFERENCES table_holds(id)",
            "CREATE INDEX ledger_by_hold ON ledger_entries(hold_id) WHERE hold_id IS NOT NULL",
            // One row per settlement written: its key makes a second writing of it do nothing.
            """
            CREATE TABLE table_settlements (
                key TEXT PRIMARY KEY,
                table_key TEXT NOT NULL,
                game INTEGER NOT NULL,
                kind TEXT NOT NULL,
                digest TEXT NOT NULL,
                transfer_id INTEGER NOT NULL UNIQUE REFERENCES ledger_transfers(id),
                applied_at INTEGER NOT NULL
            )
            """,
            "CREATE INDEX table_settlements_by_game ON table_settlements(table_key, game)",
        ],
    ];

    /// <summary>
    /// Versions count from 1, so the four steps make this 4, and appending a step raises it with no
    /// other edit. Removing or reordering steps would change what the numbers already recorded in
    /// existing files mean.
    /// </summary>
    public static int Latest => Steps.Length;

    /// <summary>
    /// Expects an open connection with no transaction pending. Running it again on a current file
    /// changes nothing, and the value of now is stored as given, the same for each step applied in
    /// one run.
    /// </summary>
    public static void Migrate(SqliteConnection connection, long now)
    {
        // Runs on each start, before the version is read, because CurrentVersion selects from this
        // table and would fail on a new file.
        Execute(connection, null, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER PRIMARY KEY, applied_at INTEGER NOT NULL)");
        var current = CurrentVersion(connection);
        // Without this check a file at version 5 would skip the loop below and be used by code
        // that knows only 4 steps.
        if (current > Latest)
        {
            throw new InvalidOperationException(
                $"The database was written by a newer server (schema {current}; this server knows up to {Latest}). Refusing to start.");
        }

        // A new file starts at 0 and runs versions 1 to 4; a file at version 2 runs Steps[2] and
        // Steps[3]; a file at 4 runs none.
        for (var version = current + 1; version <= Latest; version++)
        {
            // SQLite rolls back schema changes like any others, so a step that throws leaves
            // nothing behind: tx is disposed without a commit. Earlier steps stay committed, and
            // the next start resumes at the failed one.
            using var tx = connection.BeginTransaction();
            foreach (var sql in Steps[version - 1])
            {
                Execute(connection, tx, sql);
            }

            // The version row shares the step's transaction, so both are kept or both vanish. Were
            // it written after the commit, a crash in between would make the next start repeat the
            // step and fail on a CREATE TABLE for a table that exists.
            using var mark = connection.CreateCommand();
            mark.Transaction = tx;
            mark.CommandText = "INSERT INTO schema_version (version, applied_at) VALUES ($v, $at)";
            mark.Parameters.AddWithValue("$v", version);
            mark.Parameters.AddWithValue("$at", now);
            mark.ExecuteNonQuery();
            tx.Commit();
        }
    }

    public static int CurrentVersion(SqliteConnection connection)
    {
        using var cmd = connection.CreateCommand();
        // MAX over an empty table is NULL, which COALESCE turns into 0, the version before the
        // first step.
        cmd.CommandText = "SELECT COALESCE(MAX(version), 0) FROM schema_version";
        return Convert.ToInt32(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Pass the pending transaction whenever there is one; null is only for a statement that runs
    /// outside any, such as the creation of schema_version.
    /// </summary>
    private static void Execute(SqliteConnection connection, SqliteTransaction? tx, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
