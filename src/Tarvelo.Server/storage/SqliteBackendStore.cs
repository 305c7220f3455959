/*
 * Opens one SQLite database file, brings its schema up to date and provides the helpers for
 * running statements against it. Open is the entry point: it sets WAL mode, hands the connection
 * to SqliteSchema.Migrate and returns the store only when both have succeeded. The store keeps
 * just the connection string, so each operation opens its own pooled connection and must dispose
 * it. A write pairs OpenAsync with BeginWrite and passes that transaction to ExecuteAsync or
 * ScalarLongAsync, which build their commands through Command.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Tarvelo.Server.Storage;

/// <summary>The backend's storage in one SQLite file (WAL mode). Every statement is parameterised.</summary>
public sealed partial class SqliteBackendStore : IBackendStore
{
    /// <summary>
    /// SQLite's primary result code for a broken constraint; the extended code is a different
    /// number, such as 2067 for UNIQUE.
    /// </summary>
    private const int ConstraintViolation = 19;

    private readonly string _connectionString;

    private SqliteBackendStore(string connectionString)
    {
        _connectionString = connectionString;
    }

    public string FilePath { get; private init; } = "";

    /// <summary>Opens (creating if needed) the database file, switches it to WAL and migrates the schema.</summary>
    public static SqliteBackendStore Open(string filePath, long now)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        // Read before the connection opens, because opening in ReadWriteCreate mode creates the
        // file and the answer would then be false every time.
        var isNew = !File.Exists(filePath);
        // SQLite enforces foreign keys per connection, not per file, so the setting sits in the
        // string that each connection is built from.
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = filePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            ForeignKeys = true,
            DefaultTimeout = 30,
        }.ToString();

        var store = new SqliteBackendStore(cs) { FilePath = filePath };
        using (var connection = new SqliteConnection(cs))
        {
            connection.Open();
            if (isNew && !OperatingSystem.IsWindows())
            {
                // The file holds password hashes and sessions: only the server's user may read it.
                File.SetUnixFileMode(filePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }

            using (var wal = connection.CreateCommand())
            {
                wal.CommandText = "PRAGMA journal_mode=WAL";
                var mode = Convert.ToString(wal.ExecuteScalar(), CultureInfo.InvariantCulture);
                if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                {
                    throw new InvalidOperationException("The database could not be switched to WAL mode (got " + mode + ").");
                }
            }

            SqliteSchema.Migrate(connection, now);
        }

        return store;
    }

    public int SchemaVersion()
    {
        using var connection = new SqliteConnection(_connectionString);
        connection.Open();
        return SqliteSchema.CurrentVersion(connection);
    }

    public void Dispose()
    {
        // This connection is never opened: it only identifies the pool by its connection string.
        // Idle pooled connections would otherwise keep the file open.
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }

    private async Task<SqliteConnection> OpenAsync(CancellationToken ct)
    {
        var connection = new SqliteConnection(_connectionString);
        // On success the caller owns the connection; on failure nobody else holds it, so it is
        // disposed here.
        try
        {
            await connection.OpenAsync(ct).ConfigureAwait(false);
            return connection;
        }
        catch
        {
            await connection.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    // Takes the write lock at once, so two writers never both read and then fail to upgrade.
    private static SqliteTransaction BeginWrite(SqliteConnection connection) => connection.BeginTransaction(deferred: false);

    private static SqliteCommand Command(SqliteConnection connection, SqliteTransaction? tx, string sql, params (string Name, object? Value)[] parameters)
    {
        var cmd = connection.CreateCommand();
        // A command must carry the connection's pending transaction, or the provider refuses to
        // execute it.
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        }

        return cmd;
    }

    private static async Task<int> ExecuteAsync(SqliteConnection connection, SqliteTransaction? tx, string sql, CancellationToken ct, params (string Name, object? Value)[] parameters)
    {
        await using var cmd = Command(connection, tx, sql, parameters);
        return await cmd.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
    }

    private static async Task<long> ScalarLongAsync(SqliteConnection connection, SqliteTransaction? tx, string sql, CancellationToken ct, params (string Name, object? Value)[] parameters)
    {
        await using var cmd = Command(connection, tx, sql, parameters);
        var value = await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false);
        // No row and a NULL result both become 0, so SUM over no rows gives 0.
        return value is null or DBNull ? 0 : Convert.ToInt64(value, CultureInfo.InvariantCulture);
    }
}
