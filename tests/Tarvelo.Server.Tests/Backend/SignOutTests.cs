/*
 * Checks that LOGOUT ends the one session it came with, that LOGOUT_ALL ends all sessions of that
 * user, and that the room server honours both. Several sessions for one account come from
 * registering once and then calling SignInAsync. A session is then probed over HTTP with
 * UserInfoAsync and, where the room server is switched on, by opening a RoomClient. There a result
 * of 0 means the token was accepted and 1 that it was refused.
 */
using System.Net;
using Tarvelo.Server.Rooms;
using Tarvelo.Server.Tests.Rooms;
using Tarvelo.Server.Tests.Support;

namespace Tarvelo.Server.Tests.Backend;

public sealed class SignOutTests
{
    private const string Password = "sign out pass";

    /// <summary>
    /// Each row holds the request, the field naming the user, and one more field to send, with ""
    /// for none. LOGOUT and LOGOUT_ALL are in the list too, since an ended session cannot end
    /// anything either.
    /// </summary>
    public static TheoryData<string, string, string> RequestsNeedingASession => new()
    {
        { "USER_INFO", "id", "" },
        { "OFFERS", "id", "" },
        { "UPDATE_FCM", "user_id", "fcm" },
        { "OTP", "user_id", "number" },
        { "UPDATE_USER", "user_id", "name" },
        { "LOGOUT", "user_id", "" },
        { "LOGOUT_ALL", "user_id", "" },
    };

    [Theory]
    [MemberData(nameof(RequestsNeedingASession))]
    public async Task After_sign_out_the_old_token_is_refused_by_every_request_that_needs_a_session(string tag, string userField, string otherField)
    {
        await using var s = await LiveServer.StartAsync();
        var (id, session) = await s.RegisterAsync("Leaving User", "9310000001", Password);

        var signOut = await s.Client.PostWithSessionAsync(session, "LOGOUT", ("user_id", id));
        // The user's own id is sent, so the ended session is the one reason left for a 401.
        var fields = otherField.Length == 0 ? new[] { (userField, id) } : new[] { (userField, id), (otherField, "9310000001") };
        var after = await s.Client.PostWithSessionAsync(session, tag, fields);

        Assert.Equal(("OK", "Signed out."), (signOut.Status, signOut.Message));
        Assert.Equal((HttpStatusCode.Unauthorized, "Please sign in again."), (after.Code, after.Message));
    }

    [Fact]
    public async Task Sign_out_ends_only_the_session_it_came_with()
    {
        await using var s = await LiveServer.StartAsync();
        var (id, phone) = await s.RegisterAsync("Two Devices", "9310000002", Password);
        // Signing in again leaves the first session alive, so the account now has two.
        var laptop = await SignInAsync(s, "9310000002");

        await s.Client.PostWithSessionAsync(phone, "LOGOUT", ("user_id", id));

        Assert.Equal(HttpStatusCode.Unauthorized, (await UserInfoAsync(s, id, phone)).Code);
        Assert.Equal("OK", (await UserInfoAsync(s, id, laptop)).Status);
    }

    [Fact]
    public async Task Sign_out_without_a_live_session_has_nothing_to_end_and_says_so_plainly()
    {
        await using var s = await LiveServer.StartAsync();
        var (id, session) = await s.RegisterAsync("Twice Gone", "9310000003", Password);
        await s.Client.PostWithSessionAsync(session, "LOGOUT", ("user_id", id));

        // A second press (the first reply was lost) names a user it no longer has a session of.
        var again = await s.Client.PostWithSessionAsync(session, "LOGOUT", ("user_id", id));
        // An id of "0" names nobody, so no session is demanded. LOGOUT then has nothing to end and
        // answers OK, while LOGOUT_ALL needs to know whose sessions to end and answers FAIL. The
        // repeated LOGOUT above names a real user with a dead token and so gets the 401.
        var anonymous = await s.Client.PostAsync("LOGOUT", ("user_id", "0"));
        var everywhereAnonymous = await s.Client.PostAsync("LOGOUT_ALL", ("user_id", "0"));

        Assert.Equal(HttpStatusCode.Unauthorized, again.Code);
        Assert.Equal(("OK", "Signed out."), (anonymous.Status, anonymous.Message));
        Assert.Equal(("FAIL", "Please sign in."), (everywhereAnonymous.Status, everywhereAnonymous.Message));
    }

    [Fact]
    public async Task Sign_out_everywhere_ends_every_session_of_that_user_and_no_other_users()
    {
        // The room server is set up here because the test also connects to it. Port 0 lets the
        // system choose a free port, and s.Server.RoomPort gives the one in use.
        await using var s = await LiveServer.StartAsync(o => o with { RoomPort = 0, Rooms = new RoomOptions { AppKey = RoomRig.AppKey } });
        var (asha, ashaPhone) = await s.RegisterAsync("Asha Everywhere", "9310000004", Password);
        var ashaLaptop = await SignInAsync(s, "9310000004");
        var (ravi, raviSession) = await s.RegisterAsync("Ravi Stays", "9310000005", Password);

        // Sent from the laptop, so ending the phone's session shows the reach beyond the caller,
        // and the laptop's own token must stop working too.
        var reply = await s.Client.PostWithSessionAsync(ashaLaptop, "LOGOUT_ALL", ("user_id", asha));

        Assert.Equal(("OK", "Signed out on every device."), (reply.Status, reply.Message));
        Assert.Equal(HttpStatusCode.Unauthorized, (await UserInfoAsync(s, asha, ashaPhone)).Code);
        Assert.Equal(HttpStatusCode.Unauthorized, (await UserInfoAsync(s, asha, ashaLaptop)).Code);
        Assert.Equal("OK", (await UserInfoAsync(s, ravi, raviSession)).Status);
        // The room server must see the same sessions as HTTP: the ended token is refused with 1,
        // and the other user's still gets 0.
        Assert.Equal(1, await ConnectAsync(s, asha, ashaPhone));
        Assert.Equal(0, await ConnectAsync(s, ravi, raviSession));
    }

    [Fact]
    public async Task The_room_server_refuses_a_signed_out_token_for_connect_and_for_recover()
    {
        await using var s = await LiveServer.StartAsync(o => o with { RoomPort = 0, Rooms = new RoomOptions { AppKey = RoomRig.AppKey } });
        var (id, session) = await s.RegisterAsync("Room Leaver", "9310000006", Password);
        // This client has to connect while the session is alive, both to show that the token was
        // good and to leave before.Recovery filled for the recover attempt below. Abort then drops
        // the connection, the situation recovery is meant for.
        await using var before = await RoomClient.OpenAsync(s.Server.RoomPort);
        Assert.Equal(0, await before.ConnectAsync(id, session));
        before.Abort();

        await s.Client.PostWithSessionAsync(session, "LOGOUT", ("user_id", id));

        Assert.Equal(1, await ConnectAsync(s, id, session));
        await using var recover = await RoomClient.OpenAsync(s.Server.RoomPort);
        // The recovery data comes from a connection that was accepted, so what has changed since
        // is that the token has been signed out.
        Assert.Equal(1, await recover.RecoverAsync(session, before.Recovery));
    }

    /// <summary>
    /// Opens a further session for an account registered with the shared Password. The assertion
    /// shows the reply body, so a failed sign-in is reported here and not as a puzzling 401 later
    /// in the test.
    /// </summary>
    private static async Task<string> SignInAsync(LiveServer s, string mobile)
    {
        var login = await s.Client.PostAsync("LOGIN", ("mobile", mobile), ("password", Password));
        Assert.True(login.Status == "OK", login.Body);
        return login["session"];
    }

    private static Task<WireReply> UserInfoAsync(LiveServer s, string id, string session) =>
        s.Client.PostWithSessionAsync(session, "USER_INFO", ("id", id));

    /// <summary>
    /// Uses a new client for each attempt and closes it before returning, so a caller gets just the
    /// result code and no connection stays open between checks.
    /// </summary>
    private static async Task<int> ConnectAsync(LiveServer s, string user, string session)
    {
        await using var client = await RoomClient.OpenAsync(s.Server.RoomPort);
        return await client.ConnectAsync(user, session);
    }
}
