/*
 * Exercises SqliteBackendStore against a real database file: schema creation, ledger transfers,
 * the OTP cap and the keying of names. xUnit builds a new instance of the class for each test, so
 * each works in its own folder, made in the constructor and deleted in Dispose. Tests act through
 * the store, with users made by CreateAsync, and some then read the tables over a separate
 * connection from Connect to see what was really written. Amounts are whole numbers whose
 * underscore only sets off the last two digits, so 123_45 is 12345.
 */
using Microsoft.Data.Sqlite;
using Tarvelo.Server.Backend;
using Tarvelo.Server.Storage;
using Tarvelo.Server.Tests.Support;

namespace Tarvelo.Server.Tests.Storage;

public sealed class StorageTests : IDisposable
{
    private readonly string _folder = LiveServer.NewFolder();

    public StorageTests()
    {
        Directory.CreateDirectory(_folder);
    }

    private string DbPath => Path.Combine(_folder, "tarvelo.db");

    /// <summary>
    /// Runs after the test body, when its using scopes have already closed the store and
    /// connections that hold the file.
    /// </summary>
    public void Dispose() => LiveServer.TryDelete(_folder);

    [Fact]
    public void A_new_file_gets_the_latest_schema_in_WAL_mode_and_reopening_changes_nothing()
    {
        using (var store = SqliteBackendStore.Open(DbPath, 1000))
        {
            Assert.Equal(SqliteSchema.Latest, store.SchemaVersion());
        }

        using (var again = SqliteBackendStore.Open(DbPath, 2000))
        {
            Assert.Equal(SqliteSchema.Latest, again.SchemaVersion());
        }

        // WAL mode is stored in the database file, so a connection opened after both stores are
        // closed still reports it.
        using var c = Connect();
        Assert.Equal("wal", Scalar(c, "PRAGMA journal_mode"));
        // One row per schema version: a second Open that applied a version again would push the
        // count past Latest.
        Assert.Equal((long)SqliteSchema.Latest, Scalar(c, "SELECT COUNT(*) FROM schema_version"));
    }

    [Fact]
    public void A_file_from_a_newer_server_is_refused()
    {
        // Opening and closing at once is enough to create the file with its schema.
        using (SqliteBackendStore.Open(DbPath, 1000))
        {
        }

        using (var c = Connect())
        {
            // Poses as a later server by recording a version one above the highest this code
            // knows.
            Exec(c, "INSERT INTO schema_version (version, applied_at) VALUES (" + (SqliteSchema.Latest + 1) + ", 0)");
        }

        // Pooled connections can outlive their Dispose; clearing the pools makes the next Open
        // start on a fresh one.
        SqliteConnection.ClearAllPools();
        var error = Assert.Throws<InvalidOperationException>(() => SqliteBackendStore.Open(DbPath, 1000));
        Assert.Contains("newer", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task An_opening_grant_is_a_balanced_ledger_transfer()
    {
        using var store = SqliteBackendStore.Open(DbPath, 1000);
        var user = await CreateAsync(store, "9600000001", grant: 123_45);

        Assert.Equal(new Balances(123_45, 0, 0, 0), await store.GetBalancesAsync(user, default));
        using var c = Connect();
        // The user's 12345 is matched by an entry of -12345, so the two rows sum to zero. SQLite
        // integers come back as long, hence the L suffixes.
        Assert.Equal(0L, Scalar(c, "SELECT SUM(amount) FROM ledger_entries"));
        Assert.Equal(2L, Scalar(c, "SELECT COUNT(*) FROM ledger_entries"));
    }

    [Fact]
    public async Task A_transfer_that_would_overdraw_a_user_writes_nothing()
    {
        using var store = SqliteBackendStore.Open(DbPath, 1000);
        var a = await CreateAsync(store, "9600000002", grant: 100_00);
        var b = await CreateAsync(store, "9600000003", grant: 0);

        // One unit more than the 10000 that user a holds, while the second transfer takes exactly
        // all of it: a balance may reach zero but not go below.
        var tooMuch = new LedgerTransfer("test", "t1", 2000, [new(a, LedgerAccounts.Practice, -100_01), new(b, LedgerAccounts.Practice, 100_01)]);
        var exact = new LedgerTransfer("test", "t2", 2000, [new(a, LedgerAccounts.Practice, -100_00), new(b, LedgerAccounts.Practice, 100_00)]);

        Assert.False(await store.PostTransferAsync(tooMuch, default));
        // Both sides are read, since a half-written transfer could leave a untouched and still
        // credit b.
        Assert.Equal(100_00, (await store.GetBalancesAsync(a, default)).Practice);
        Assert.Equal(0, (await store.GetBalancesAsync(b, default)).Practice);
        Assert.True(await store.PostTransferAsync(exact, default));
        Assert.Equal(0, (await store.GetBalancesAsync(a, default)).Practice);
        Assert.Equal(100_00, (await store.GetBalancesAsync(b, default)).Practice);
    }

    /// <summary>
    /// The sums are -1 and 1, so a transfer is refused whether it falls short or runs over. The
    /// constructor throws, so no store is needed.
    /// </summary>
    [Theory]
    [InlineData(-5, 4)]
    [InlineData(-5, 6)]
    public void A_transfer_that_does_not_balance_cannot_be_made(long first, long second)
    {
        Assert.Throws<ArgumentException>(() => new LedgerTransfer("test", "r", 0, [new(1, LedgerAccounts.Deposit, first), new(null, LedgerAccounts.Deposit, second)]));
    }

    [Fact]
    public void A_transfer_names_only_known_accounts()
    {
        // The amounts cancel out, which leaves the unknown account name as the only reason to
        // throw.
        Assert.Throws<ArgumentException>(() => new LedgerTransfer("test", "r", 0, [new(1, "cash", -5), new(null, "cash", 5)]));
    }

    [Fact]
    public async Task Only_payments_count_against_the_add_cash_limits()
    {
        using var store = SqliteBackendStore.Open(DbPath, 1000);
        var user = await CreateAsync(store, "9600000004", grant: 50_00);
        await store.PostTransferAsync(LedgerTransfer.FromHouse(TransferKinds.Payment, "order-1", 5000, user, LedgerAccounts.Deposit, 250_00), default);
        await store.PostTransferAsync(LedgerTransfer.FromHouse(TransferKinds.Payment, "order-0", 10, user, LedgerAccounts.Deposit, 99_00), default);
        await store.PostTransferAsync(LedgerTransfer.FromHouse("bonus_grant", "b-1", 5000, user, LedgerAccounts.Deposit, 10_00), default);

        // Counts from time 1000, so order-0 at time 10 is too early and the bonus is of another
        // kind; only the 25000 of order-1 remains.
        Assert.Equal(250_00, await store.SumCreditsSinceAsync(user, LedgerAccounts.Deposit, TransferKinds.Payment, 1000, default));
        // The balance takes all three credits, 25000 + 9900 + 1000 = 35900. The opening grant went
        // to the practice account and is not part of it.
        Assert.Equal(359_00, (await store.GetBalancesAsync(user, default)).Deposit);
    }

    [Fact]
    public async Task The_hourly_cap_is_counted_and_kept_in_one_step()
    {
        using var store = SqliteBackendStore.Open(DbPath, 1000);
        var otp = new NewOtp { Channel = OtpChannels.Mobile, Address = "9600000005", Salt = [1], CodeHash = [2], CreatedAt = 5000, ExpiresAt = 9000, RequesterHash = [3] };

        // Twelve requests for one address are started without waiting for each other. If counting
        // and inserting were separate steps, several could see a count below 5 and all get in.
        var results = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => store.TryCreateOtpAsync(otp, 5, 0, default)));

        // A null result is a refusal, so five are created and seven refused.
        Assert.Equal(5, results.Count(r => r is not null));
    }

    [Fact]
    public async Task Names_keyed_by_an_older_rule_are_keyed_again_once_and_look_alikes_keep_their_names()
    {
        using var store = SqliteBackendStore.Open(DbPath, 1000);
        // As an earlier server keyed them: case and spacing only.
        var ravi = await CreateAsync(store, "9600000006", grant: 0, name: "Ravi Kumar", key: "ravi kumar");
        // U+0430 is a Cyrillic letter that looks like the Latin a, so under the current rule this
        // name gets the same key as the first user's.
        var cyrillic = await CreateAsync(store, "9600000007", grant: 0, name: "R\u0430vi Kumar", key: "r\u0430vi kumar");
        // Holds a zero-width joiner (U+200D), which the current rule leaves out of the key.
        var joined = await CreateAsync(store, "9600000008", grant: 0, name: "क्\u200Dष सिंह", key: "क्\u200Dष सिंह");

        var changed = store.RekeyNames(AccountRules.NameKeyVersion, AccountRules.NameKey);
        var again = store.RekeyNames(AccountRules.NameKeyVersion, AccountRules.NameKey);

        // The first pass changes the Cyrillic and the joined name, as the plain Latin key is
        // already right; the second pass finds nothing to do.
        Assert.Equal((2, 0), (changed, again));
        using var c = Connect();
        Assert.Equal("ravi kumar", Scalar(c, "SELECT name_key FROM users WHERE id = " + ravi));
        // The wanted key already belongs to the first user, so this one gets U+0001 and its own id
        // appended, which keeps the two keys distinct.
        Assert.Equal("ravi kumar\u0001" + cyrillic, Scalar(c, "SELECT name_key FROM users WHERE id = " + cyrillic));
        Assert.Equal("R\u0430vi Kumar", Scalar(c, "SELECT name FROM users WHERE id = " + cyrillic));
        // The name is looked up without the joiner and still counts as taken. Passing the owner's
        // id leaves that user out of the search, so the same name is free to its owner.
        Assert.True(await store.IsNameTakenAsync(AccountRules.NameKey("क्ष सिंह"), null, default));
        Assert.False(await store.IsNameTakenAsync(AccountRules.NameKey("क्ष सिंह"), joined, default));
    }

    /// <summary>
    /// Name and key default to values built from the mobile number, so users with different numbers
    /// don't collide. The status is asserted here so that a failed setup stops the test at once.
    /// </summary>
    private static async Task<long> CreateAsync(SqliteBackendStore store, string mobile, long grant, string? name = null, string? key = null)
    {
        var outcome = await store.CreateUserAsync(new NewUser
        {
            Name = name ?? "User " + mobile,
            NameKey = key ?? "user " + mobile,
            Mobile = mobile,
            PasswordHash = "x",
            Image = 1,
            ReferralCode = "R" + mobile,
            MaxDailyLimit = 1,
            MaxMonthlyLimit = 1,
            PracticeGrant = grant,
            Now = 1000,
        }, default);
        Assert.Equal(CreateUserStatus.Created, outcome.Status);
        return outcome.UserId;
    }

    /// <summary>
    /// Pooling is off so that disposing the connection really closes the file, which the folder's
    /// deletion depends on. The caller owns the connection.
    /// </summary>
    private SqliteConnection Connect()
    {
        var c = new SqliteConnection("Data Source=" + DbPath + ";Pooling=False");
        c.Open();
        return c;
    }

    /// <summary>
    /// Gives the first column of the first row, or null when the query returns no row.
    /// </summary>
    private static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
