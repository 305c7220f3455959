using Microsoft.Data.Sqlite;
using Tarvelo.Server.Tests.Support;

namespace Tarvelo.Server.Tests.Backend;

public sealed class PushTokenTests
{
    [Fact]
    public async Task UPDATE_FCM_keeps_one_token_per_device_and_follows_sign_in_and_out()
    {
        await using var s = await LiveServer.StartAsync();
        var (id, session) = await s.RegisterAsync("Push User", "9800000001");

        var anonymous = await s.Client.PostAsync("UPDATE_FCM", ("fcm", "token-one"), ("user_id", ""));
        var signedIn = await s.Client.PostWithSessionAsync(session, "UPDATE_FCM", ("fcm", "token-two"), ("user_id", id));
        var rows1 = Rows(s);
        var signedOut = await s.Client.PostAsync("UPDATE_FCM", ("fcm", "token-two"), ("user_id", ""));
        var rows2 = Rows(s);
        var empty = await s.Client.PostAsync("UPDATE_FCM", ("fcm", ""), ("user_id", ""));

        Assert.Equal(["OK", "OK", "OK", "FAIL"], new[] { anonymous.Status, signedIn.Status, signedOut.Status, empty.Status });
        Assert.Equal([("test-device-1", "token-two", id)], rows1);
        Assert.Equal([("test-device-1", "token-two", "")], rows2);
    }

    private static List<(string Device, string Token, string User)> Rows(LiveServer s)
    {
        using var c = new SqliteConnection("Data Source=" + Path.Combine(s.Folder, "tarvelo.db") + ";Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT device, token, COALESCE(CAST(user_id AS TEXT), '') FROM push_tokens ORDER BY device";
        using var r = cmd.ExecuteReader();
        var rows = new List<(string, string, string)>();
        while (r.Read())
        {
            rows.Add((r.GetString(0), r.GetString(1), r.GetString(2)));
        }

        return rows;
    }
}
