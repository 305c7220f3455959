/*
 * Checks the start and end of a client's link: how a connect is accepted or refused, what is
 * refused before it, and how the server closes links. Most tests open a bare RoomClient and send
 * the connect frame themselves, since they need to see its reply or leave it out. Where a link
 * must end, they read the server's note first and then await Ended.
 */
using Tarvelo.Server.Rooms;
using static Tarvelo.Server.Tests.Rooms.RoomClient;

namespace Tarvelo.Server.Tests.Rooms;

public sealed class RoomConnectTests
{
    public static TheoryData<string, string, string?, string, int, int, string> Refusals => new()
    {
        { "wrong app key", "101", "token-of-101", "not-the-key", 1, 1, "bad_app_key" },
        { "missing app key", "101", "token-of-101", "", 1, 1, "bad_app_key" },
        { "unknown token", "101", "made-up", RoomRig.AppKey, 1, 1, "bad_token" },
        { "no token", "101", null, RoomRig.AppKey, 1, 1, "bad_token" },
        { "token of another user", "101", "token-of-102", RoomRig.AppKey, 1, 1, "user_mismatch" },
        { "unknown major version", "101", "token-of-101", RoomRig.AppKey, 2, 4, "unsupported_version" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_connect_is_refused_with_its_code_and_the_link_closed(string why, string user, string? token, string appKey, int version, int code, string reason)
    {
        await using var rig = await RoomRig.StartAsync();
        // Called so that the fake sessions know both tokens. The table holds them as literals,
        // because its static rows are built without a rig at hand.
        rig.Sessions.TokenOf("101");
        rig.Sessions.TokenOf("102");
        await using var client = await RoomClient.OpenAsync(rig.Port);

        var reply = await client.AskAsync("connect", ("v", version), ("appKey", appKey), ("user", user), ("auth", token));

        Assert.True(("connect-done", code, reason) == (Op(reply), Code(reply), Reason(reply)), why);
        // The server names its own version, 1, even in the row where the client asked for 2.
        Assert.Equal(1, reply.GetProperty("v").GetInt32());
        Assert.False(reply.TryGetProperty("recovery", out _));
        // The count of sessions is read only once the link has ended, as the refusal arrives
        // before the close.
        await client.Ended;
        Assert.Equal(0, rig.Rooms.Server.SessionCount);
    }

    [Fact]
    public async Task A_successful_connect_names_the_version_the_user_and_the_recovery_terms()
    {
        await using var rig = await RoomRig.StartAsync(o => o with { RecoveryAllowance = TimeSpan.FromSeconds(90) });
        await using var client = await RoomClient.OpenAsync(rig.Port);

        var reply = await client.AskAsync("connect", ("v", 1), ("appKey", RoomRig.AppKey), ("user", "101"), ("auth", rig.Sessions.TokenOf("101")));

        Assert.Equal((0, 1, "101", 90), (Code(reply), reply.GetProperty("v").GetInt32(), reply.GetProperty("user").GetString(), reply.GetProperty("allowance").GetInt32()));
        Assert.Equal(43, reply.GetProperty("recovery").GetString()!.Length);
        // A second connect on the same link gets an error frame, not another connect-done, even
        // with the same valid user and token.
        var again = await client.AskAsync("connect", ("v", 1), ("appKey", RoomRig.AppKey), ("user", "101"), ("auth", rig.Sessions.TokenOf("101")));
        Assert.Equal(("error", 3, "already_connected"), (Op(again), Code(again), Reason(again)));
    }

    [Theory]
    [InlineData("join-room")]
    [InlineData("create-room")]
    [InlineData("send-chat")]
    [InlineData("subscribe-room")]
    public async Task Nothing_but_connect_works_before_connect(string op)
    {
        await using var rig = await RoomRig.StartAsync();
        await using var client = await RoomClient.OpenAsync(rig.Port);

        // The same two fields go with each op. The error must carry the request id, or AskAsync
        // would not find it and would time out.
        var reply = await client.AskAsync(op, ("room", "123"), ("text", "x"));

        Assert.Equal(("error", 3, "not_connected"), (Op(reply), Code(reply), Reason(reply)));
    }

    [Fact]
    public async Task A_link_that_never_connects_is_closed_after_the_connect_timeout()
    {
        await using var rig = await RoomRig.StartAsync(o => o with { ConnectTimeout = TimeSpan.FromMilliseconds(300) });
        await using var client = await RoomClient.OpenAsync(rig.Port);

        // The client has sent nothing, so this note comes from the server's timer alone. The
        // default wait of 10 s is far above the 300 ms set here.
        var note = await client.NextAsync("error");

        Assert.Equal("connect_timeout", Reason(note));
        await client.Ended;
    }

    [Theory]
    [InlineData(RoomTransport.Http)]
    [InlineData(RoomTransport.Connection)]
    [InlineData(RoomTransport.Socket)]
    public async Task Stopping_the_server_tells_every_client_code_5_and_closes_the_link_cleanly(RoomTransport transport)
    {
        // Not declared with await using, because disposing the rig is the step under test and the
        // client has to outlive it.
        var rig = await RoomRig.StartAsync(o => o with { Transport = transport });
        var client = await rig.ClientAsync("101");

        await rig.DisposeAsync();

        // The note was sent while the rig was shutting down; the client's read loop keeps it in
        // the backlog until it is asked for here.
        var note = await client.NextAsync("error");
        Assert.Equal((5, "server_closing"), (Code(note), Reason(note)));
        await client.Ended;
        // A close handshake, not a cut: the server's close frame came after the note.
        Assert.Equal(System.Net.WebSockets.WebSocketCloseStatus.EndpointUnavailable, client.CloseStatus);
        await client.DisposeAsync();
    }
}
