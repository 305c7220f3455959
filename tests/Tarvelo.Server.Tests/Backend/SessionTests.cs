/*
 * Pins down when a request needs a session, whose data that session opens, how long it lives and
 * how it is stored. Each test starts a LiveServer and calls RegisterAsync, which returns the
 * user's id together with a working session token; requests then go out with that token, another
 * user's token or none. Time moves only through the test clock, so the thirty-day lifetime is
 * tested without waiting. The restart tests run two servers one after the other on the same data
 * folder.
 */
using System.Net;
using Tarvelo.Server.Tests.Support;

namespace Tarvelo.Server.Tests.Backend;

public sealed class SessionTests
{
    [Fact]
    public async Task A_user_request_without_a_session_is_refused_with_401()
    {
        await using var s = await LiveServer.StartAsync();
        var (id, _) = await s.RegisterAsync("Session User", "9300000001");

        // The id belongs to a registered user, so the refusal can come only from the missing
        // session and not from an unknown id.
        var reply = await s.Client.PostAsync("USER_INFO", ("id", id));

        Assert.Equal(HttpStatusCode.Unauthorized, reply.Code);
        Assert.Equal("FAIL", reply.Status);
        Assert.Equal("Please sign in again.", reply.Message);
    }

    /// <summary>
    /// Each row holds the request, the field that names the user, and one more field to send, with
    /// "" for none.
    /// </summary>
    public static TheoryData<string, string, string> RequestsNamingAUser => new()
    {
        { "USER_INFO", "id", "" },
        { "OFFERS", "id", "" },
        { "UPDATE_FCM", "user_id", "fcm" },
        { "OTP", "user_id", "number" },
        { "UPDATE_USER", "user_id", "name" },
    };

    [Theory]
    [MemberData(nameof(RequestsNamingAUser))]
    public async Task A_request_naming_another_user_is_refused_even_with_a_valid_session(string tag, string userField, string otherField)
    {
        await using var s = await LiveServer.StartAsync();
        var (victim, _) = await s.RegisterAsync("Victim User", "9300000002");
        var (_, attacker) = await s.RegisterAsync("Attacker User", "9300000003");
        // The same text goes into fcm, number or name, whichever the row asks for. It is no valid
        // number for OTP, yet the reply must still be the 401, so whose session it is gets settled
        // before the other values matter.
        var fields = otherField.Length == 0 ? new[] { (userField, victim) } : new[] { (userField, victim), (otherField, "Hacked Name") };

        var reply = await s.Client.PostWithSessionAsync(attacker, tag, fields);

        Assert.Equal(HttpStatusCode.Unauthorized, reply.Code);
        Assert.Equal("Please sign in again.", reply.Message);
    }

    [Fact]
    public async Task A_refused_profile_change_for_another_user_changes_nothing()
    {
        await using var s = await LiveServer.StartAsync();
        var (victim, victimSession) = await s.RegisterAsync("Victim User", "9300000004");
        var (_, attacker) = await s.RegisterAsync("Attacker User", "9300000005");

        // Sends a whole profile form, so that the change is not turned away merely for fields left
        // out.
        await s.Client.PostWithSessionAsync(attacker, "UPDATE_USER", ("mobile", "9300000099"), ("user_id", victim), ("name", "Owned Name"),
            ("kyc_name", "Owned"), ("email", ""), ("state", "Select State"), ("dob", "01-01-1990"), ("gender", "Male"));

        // Read back with the owner's own session, because the refused reply alone would not prove
        // that the record stayed as it was.
        var info = await s.Client.PostWithSessionAsync(victimSession, "USER_INFO", ("id", victim));
        Assert.Equal("Victim User", WireReply.Text(info.First, "name"));
        Assert.Equal("9300000004", WireReply.Text(info.First, "mobile"));
    }

    /// <summary>
    /// The first value does not have the shape of a token; the second uses only token characters
    /// but was never issued. Both must end in the same 401.
    /// </summary>
    [Theory]
    [InlineData("not-a-token")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA")]
    public async Task An_unknown_token_is_no_session(string token)
    {
        await using var s = await LiveServer.StartAsync();
        var (id, _) = await s.RegisterAsync("Session User", "9300000006");

        var reply = await s.Client.PostWithSessionAsync(token, "USER_INFO", ("id", id));

        Assert.Equal(HttpStatusCode.Unauthorized, reply.Code);
    }

    /// <summary>
    /// A user field that is absent, empty or "0" counts as naming nobody. The check is on the HTTP
    /// code alone: UPDATE_FCM without a user still answers FAIL in its body, but with 200 and not
    /// 401.
    /// </summary>
    [Theory]
    [InlineData("GAME_DATA", "", "")]
    [InlineData("OFFERS", "", "")]
    [InlineData("OFFERS", "id", "0")]
    [InlineData("UPDATE_FCM", "user_id", "")]
    [InlineData("LOCATION_ALERT", "lat", "19.07")]
    [InlineData("FORM_VALIDATION", "mobile", "9300000007")]
    public async Task Requests_that_name_no_user_need_no_session(string tag, string field, string value)
    {
        await using var s = await LiveServer.StartAsync();
        var fields = field.Length == 0 ? [] : new[] { (field, value), ("fcm", "push-token-abc"), ("lng", "72.87") };

        var reply = await s.Client.PostAsync(tag, fields);

        Assert.Equal(HttpStatusCode.OK, reply.Code);
    }

    [Fact]
    public async Task A_session_lasts_thirty_days_from_its_last_use()
    {
        await using var s = await LiveServer.StartAsync();
        var (id, session) = await s.RegisterAsync("Session User", "9300000008");

        // Each use starts the thirty days afresh. The second request comes 58 days after sign-up,
        // past a fixed limit of 30, and still passes because the session was used 29 days earlier.
        // The third comes exactly 30 days after the last use and is refused, so the limit itself
        // is already too late.
        s.Time.Advance(TimeSpan.FromDays(29));
        var kept = await s.Client.PostWithSessionAsync(session, "USER_INFO", ("id", id));
        s.Time.Advance(TimeSpan.FromDays(29));
        var keptAgain = await s.Client.PostWithSessionAsync(session, "USER_INFO", ("id", id));
        s.Time.Advance(TimeSpan.FromDays(30));
        var expired = await s.Client.PostWithSessionAsync(session, "USER_INFO", ("id", id));

        Assert.Equal("OK", kept.Status);
        Assert.Equal("OK", keptAgain.Status);
        Assert.Equal(HttpStatusCode.Unauthorized, expired.Code);
    }

    [Fact]
    public async Task A_restart_on_the_same_data_folder_keeps_accounts_and_sessions()
    {
        // The test owns this folder and hands it to both servers, so it must delete it itself. The
        // second server is disposed on leaving the try block, before the finally block runs, so
        // its files are no longer in use when the folder goes.
        var folder = LiveServer.NewFolder();
        try
        {
            string id, session;
            // The inner block disposes the first server before the second one starts on the same
            // database.
            await using (var first = await LiveServer.StartAsync(folder: folder))
            {
                (id, session) = await first.RegisterAsync("Lasting User", "9300000009", "lasting pass");
            }

            await using var second = await LiveServer.StartAsync(folder: folder);
            var info = await second.Client.PostWithSessionAsync(session, "USER_INFO", ("id", id));
            var login = await second.Client.PostAsync("LOGIN", ("mobile", "9300000009"), ("password", "lasting pass"));
            // The number is new but the name is taken, so FAIL shows that the name check also
            // works from what was stored before the restart.
            var duplicate = await second.Client.PostAsync("FORM_VALIDATION_SIGN", ("name", "Lasting User"), ("mobile", "9300000010"));

            Assert.Equal("OK", info.Status);
            Assert.Equal("Lasting User", WireReply.Text(info.First, "name"));
            Assert.Equal("10000.00", WireReply.Text(info.First, "practice_coin"));
            Assert.Equal("OK", login.Status);
            Assert.Equal("FAIL", duplicate.Status);
        }
        finally
        {
            LiveServer.TryDelete(folder);
        }
    }

    [Fact]
    public async Task A_restart_sweeps_out_sessions_past_their_lifetime()
    {
        var folder = LiveServer.NewFolder();
        try
        {
            // One clock is shared by both servers, so time can pass while neither is running.
            var time = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(LiveServer.Start);
            await using (var first = await LiveServer.StartAsync(folder: folder, time: time))
            {
                await first.RegisterAsync("Old Session", "9300000012");
                time.Advance(TimeSpan.FromDays(20));
                await first.RegisterAsync("Young Session", "9300000013");
            }

            // At the second start the first session is 20 + 11 = 31 days old and the other 11, so
            // only the first is past the thirty days.
            time.Advance(TimeSpan.FromDays(11));
            await using var second = await LiveServer.StartAsync(folder: folder, time: time);
            // The table is read straight after the start, with no request in between, so the
            // removal has to come from starting up and not from someone presenting the old token.
            using var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(folder, "tarvelo.db") + ";Pooling=False");
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT u.name FROM sessions s JOIN users u ON u.id = s.user_id";
            Assert.Equal("Young Session", cmd.ExecuteScalar());
        }
        finally
        {
            LiveServer.TryDelete(folder);
        }
    }

    [Fact]
    public async Task The_host_hands_out_its_session_service_for_tokens_presented_elsewhere()
    {
        await using var s = await LiveServer.StartAsync();
        var (id, session) = await s.RegisterAsync("Room Player", "9300000014");
        // Taken from the running host's own service container, so it works on the same sessions
        // the HTTP side has just created.
        var sessions = (Tarvelo.Server.Backend.SessionService)s.Server.Services.GetService(typeof(Tarvelo.Server.Backend.SessionService))!;

        Assert.Equal(long.Parse(id, System.Globalization.CultureInfo.InvariantCulture), await sessions.ResolveTokenAsync(session, default));
        // ResolveTokenAsync takes the bare token. The "Bearer " prefix belongs to the HTTP header,
        // and with it the text resolves to no user.
        Assert.Null(await sessions.ResolveTokenAsync("Bearer " + session, default));
        // Replaces the last character with one that is sure to differ: A becomes B, and anything
        // else becomes A.
        Assert.Null(await sessions.ResolveTokenAsync(session[..^1] + (session[^1] == 'A' ? 'B' : 'A'), default));
    }

    [Fact]
    public async Task Only_a_hash_of_the_session_token_is_stored()
    {
        await using var s = await LiveServer.StartAsync();
        var (_, session) = await s.RegisterAsync("Session User", "9300000011");
        // The server is stopped first so that the files are read in their final state, with
        // nothing still writing to them.
        await s.Server.DisposeAsync();

        // The pattern also takes in side files that SQLite may keep next to the database. Latin-1
        // turns each byte into one character, so an ASCII token would be found anywhere in the
        // binary data.
        var bytes = string.Concat(Directory.GetFiles(s.Folder, "tarvelo.db*").Select(File.ReadAllBytes).Select(System.Text.Encoding.Latin1.GetString));
        Assert.DoesNotContain(session, bytes, StringComparison.Ordinal);
    }
}
