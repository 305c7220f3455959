/*
 * Exercises UPDATE_FCM on a live server and judges the outcome by what ends up in the push_tokens
 * table, not by the replies alone. Each test starts its own LiveServer, posts tokens with or
 * without a session, and reads the table back through Rows, which opens the server's database file
 * beside it. Rows sorts by user and then device, so expected lists have to be written in that
 * order.
 */
using Microsoft.Data.Sqlite;
using Tarvelo.Server.Tests.Support;

namespace Tarvelo.Server.Tests.Backend;

public sealed class PushTokenTests
{
    [Fact]
    public async Task UPDATE_FCM_keeps_one_token_per_device_of_a_signed_in_account_and_sign_out_drops_that_devices()
    {
        await using var s = await LiveServer.StartAsync();
        var (id, session) = await s.RegisterAsync("Push User", "9800000001");

        // A snapshot is taken after each phase, so the order of calls matters: rows0 must be read
        // before the first signed-in post, and rows1 before LOGOUT removes the row.
        var anonymous = await s.Client.PostAsync("UPDATE_FCM", ("fcm", "token-one"), ("user_id", ""));
        var rows0 = Rows(s);
        var first = await s.Client.PostWithSessionAsync(session, "UPDATE_FCM", ("fcm", "token-one"), ("user_id", id));
        // Same account and same device as the call before, so token-two replaces token-one and
        // rows1 holds a single row.
        var second = await s.Client.PostWithSessionAsync(session, "UPDATE_FCM", ("fcm", "token-two"), ("user_id", id));
        var rows1 = Rows(s);
        var empty = await s.Client.PostWithSessionAsync(session, "UPDATE_FCM", ("fcm", ""), ("user_id", id));
        await s.Client.PostWithSessionAsync(session, "LOGOUT", ("user_id", id));
        var rows2 = Rows(s);

        Assert.Equal(["FAIL", "OK", "OK", "FAIL"], new[] { anonymous.Status, first.Status, second.Status, empty.Status });
        Assert.Empty(rows0);
        Assert.Equal([(id, "test-device-1", "token-two")], rows1);
        Assert.Empty(rows2);
    }

    [Fact]
    public async Task Tokens_sent_without_a_session_are_never_stored()
    {
        await using var s = await LiveServer.StartAsync();
        var big = new string('t', 4000);

        var replies = new List<WireReply>();
        // Device name and token both differ on each turn, so a stored row could not be hidden by
        // one replacing another. The tokens are also longer than the 512 default cap, yet the
        // expected message is about signing in: the missing session is what gets reported.
        for (var i = 0; i < 20; i++)
        {
            replies.Add(await s.Client.PostFromDeviceAsync("device-" + i, null, "UPDATE_FCM", ("fcm", big + i), ("user_id", "")));
        }

        Assert.All(replies, r => Assert.Equal(("FAIL", "Please sign in."), (r.Status, r.Message)));
        Assert.Empty(Rows(s));
    }

    // token length, expected status (the cap is PushTokenMaxLength, 512 by default)
    [Theory]
    [InlineData(512, "OK")]
    [InlineData(513, "FAIL")]
    [InlineData(4096, "FAIL")]
    public async Task A_token_longer_than_the_cap_is_refused(int length, string status)
    {
        await using var s = await LiveServer.StartAsync();
        var (id, session) = await s.RegisterAsync("Push User", "9800000001");

        var reply = await s.Client.PostWithSessionAsync(session, "UPDATE_FCM", ("fcm", new string('t', length)), ("user_id", id));

        Assert.Equal(status, reply.Status);
        // The table must agree with the reply: 512 characters leave one row, 513 leave none.
        Assert.Equal(status == "OK" ? 1 : 0, Rows(s).Count);
    }

    [Fact]
    public async Task An_account_keeps_only_its_devices_reported_last()
    {
        await using var s = await LiveServer.StartAsync(o => o with { PushTokensPerUser = 3 });
        var (id, session) = await s.RegisterAsync("Push User", "9800000001");

        for (var i = 0; i < 8; i++)
        {
            Assert.Equal("OK", (await s.Client.PostFromDeviceAsync("device-" + i, session, "UPDATE_FCM", ("fcm", "token-" + i), ("user_id", id))).Status);
            // The test clock moves only when told to, so this second gives each report its own
            // time and makes "last" well defined. With a cap of 3, devices 0 to 4 drop out and 5,
            // 6 and 7 stay.
            s.Time.Advance(TimeSpan.FromSeconds(1));
        }

        Assert.Equal([(id, "device-5", "token-5"), (id, "device-6", "token-6"), (id, "device-7", "token-7")], Rows(s));
    }

    [Fact]
    public async Task Another_account_naming_the_same_device_does_not_take_the_first_accounts_token()
    {
        await using var s = await LiveServer.StartAsync();
        var (a, aSession) = await s.RegisterAsync("Push User", "9800000001");
        var (b, bSession) = await s.RegisterAsync("Other User", "9800000002");

        // Both accounts use one device name, so a row has to be identified by user and device
        // together; keyed by device alone, token-b would overwrite token-a.
        await s.Client.PostFromDeviceAsync("shared-name", aSession, "UPDATE_FCM", ("fcm", "token-a"), ("user_id", a));
        await s.Client.PostFromDeviceAsync("shared-name", bSession, "UPDATE_FCM", ("fcm", "token-b"), ("user_id", b));

        Assert.Equal([(a, "shared-name", "token-a"), (b, "shared-name", "token-b")], Rows(s));
    }

    private static List<(string User, string Device, string Token)> Rows(LiveServer s)
    {
        // With pooling off, disposing the connection really closes the file instead of keeping a
        // handle open in the pool.
        using var c = new SqliteConnection("Data Source=" + Path.Combine(s.Folder, "tarvelo.db") + ";Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT CAST(user_id AS TEXT), device, token FROM push_tokens ORDER BY user_id, device";
        using var r = cmd.ExecuteReader();
        var rows = new List<(string, string, string)>();
        while (r.Read())
        {
            rows.Add((r.GetString(0), r.GetString(1), r.GetString(2)));
        }

        return rows;
    }
}
