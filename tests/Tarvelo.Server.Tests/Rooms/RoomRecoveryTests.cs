/*
 * Checks what becomes of a user's seat when the link breaks, the user connects afresh or
 * disconnects. The tests share one pattern: a second user in the same room watches the events,
 * while the first loses the link and comes back with session token and recovery token. A broken
 * link pauses the user for the allowance, whereas a fresh connect or a disconnect frees the seat
 * at once. The clock is fake, so pause events must be awaited before time is advanced.
 */
using static Tarvelo.Server.Tests.Rooms.RoomClient;

namespace Tarvelo.Server.Tests.Rooms;

public sealed class RoomRecoveryTests
{
    /// <summary>
    /// Must match the server's own default, as the rigs here are started without setting it; the
    /// tests step to one second short of it and exactly onto it.
    /// </summary>
    private static readonly TimeSpan Allowance = TimeSpan.FromSeconds(120);

    [Fact]
    public async Task A_broken_link_pauses_the_user_and_a_recovery_within_the_allowance_resumes_seat_and_subscription()
    {
        await using var rig = await RoomRig.StartAsync();
        await using var a = await rig.ClientAsync("101");
        // Without await using, since this link is broken off midway and the client is disposed by
        // hand at the end.
        var b = await rig.ClientAsync("102");
        var room = await a.OpenRoomAsync(2, ("Table", "2"));
        await b.EnterAsync(room);
        var recovery = b.Recovery;

        b.Abort();
        // The pause must have begun before the clock moves; otherwise the allowance would be
        // counted from the later time.
        await a.EventAsync("user-paused", room, "102");
        rig.Time.Advance(Allowance - TimeSpan.FromSeconds(1));

        await using var back = await RoomClient.OpenAsync(rig.Port);
        // Code 8 means recovered, unlike the 0 of a plain connect.
        Assert.Equal(8, await back.RecoverAsync(rig.Sessions.TokenOf("102"), recovery));
        await a.EventAsync("user-resumed", room, "102");
        await back.EventAsync("user-resumed", room, "102");

        // 119 + 5 = 124 seconds since the break, past the allowance: the user must stay, so the
        // resume has to have stopped the countdown.
        rig.Time.Advance(TimeSpan.FromSeconds(5));
        await a.ChatAsync("still here?");
        // The new link has not subscribed, yet it receives the chat, so the subscription came back
        // with the seat.
        await back.ChatFromAsync(room, "still here?");
        await back.ChatAsync("yes");
        await a.ChatFromAsync(room, "yes");
        await b.DisposeAsync();
    }

    [Fact]
    public async Task Past_the_allowance_the_user_leaves_the_room_and_cannot_recover()
    {
        await using var rig = await RoomRig.StartAsync();
        await using var a = await rig.ClientAsync("101");
        var b = await rig.ClientAsync("102");
        await using var c = await rig.ClientAsync("103");
        var room = await a.OpenRoomAsync(2, ("Table", "2"));
        await b.EnterAsync(room);
        var recovery = b.Recovery;

        b.Abort();
        await a.EventAsync("user-paused", room, "102");
        // A paused user keeps the seat, so the table for two is still full for c.
        Assert.Equal(2, Code(await c.JoinByPropertiesAsync(("Table", "2"))));
        rig.Time.Advance(Allowance);

        await a.EventAsync("user-left-room", room, "102");
        Assert.Equal(room, (await c.JoinByPropertiesAsync(("Table", "2"))).GetProperty("room").GetString());
        await using var late = await RoomClient.OpenAsync(rig.Port);
        // Code 4 refuses the recovery, although the session token itself is still valid.
        Assert.Equal(4, await late.RecoverAsync(rig.Sessions.TokenOf("102"), recovery));
        await b.DisposeAsync();
    }

    [Theory]
    [InlineData("wrong recovery token")]
    [InlineData("another user's session")]
    [InlineData("revoked session")]
    public async Task A_recovery_is_refused_without_the_right_token_of_the_same_live_session(string why)
    {
        await using var rig = await RoomRig.StartAsync();
        await using var a = await rig.ClientAsync("101");
        var b = await rig.ClientAsync("102");
        var room = await a.OpenRoomAsync(2, ("Table", "2"));
        await b.EnterAsync(room);
        b.Abort();
        await a.EventAsync("user-paused", room, "102");

        // Replaces the last two characters and keeps the length. The character before the last is
        // sure to differ: an ending "A7" becomes "BB", while "x7" becomes "AA".
        var recovery = why == "wrong recovery token" ? b.Recovery[..^2] + (b.Recovery[^2] == 'A' ? "BB" : "AA") : b.Recovery;
        var auth = rig.Sessions.TokenOf(why == "another user's session" ? "101" : "102");
        if (why == "revoked session")
        {
            // Revoking has to follow TokenOf above, because TokenOf registers the session again.
            rig.Sessions.Revoke("102");
        }

        await using var thief = await RoomClient.OpenAsync(rig.Port);
        var code = await thief.RecoverAsync(auth, recovery);

        Assert.NotEqual(8, code);
        // Absence can only be shown by waiting: no resume may reach the room within 300 ms.
        Assert.False(await a.GetsAsync(f => Op(f) == "user-resumed", TimeSpan.FromMilliseconds(300)));
        await thief.Ended;
        await b.DisposeAsync();
    }

    [Fact]
    public async Task A_fresh_connect_of_the_same_user_ends_the_old_session_and_its_seats()
    {
        await using var rig = await RoomRig.StartAsync();
        await using var a = await rig.ClientAsync("101");
        await using var b = await rig.ClientAsync("102");
        var room = await a.OpenRoomAsync(2, ("Table", "2"));
        await b.EnterAsync(room);

        await using var again = await rig.ClientAsync("102");

        var note = await b.NextAsync("error");
        Assert.Equal("replaced", Reason(note));
        await a.EventAsync("user-left-room", room, "102");
        await b.Ended;
        // The table has two seats and a holds one, so this entry succeeds only if the old
        // session's seat was freed.
        await again.EnterAsync(room);
        await a.EventAsync("user-joined-room", room, "102");
    }

    [Fact]
    public async Task Disconnect_ends_the_session_at_once()
    {
        await using var rig = await RoomRig.StartAsync();
        await using var a = await rig.ClientAsync("101");
        await using var b = await rig.ClientAsync("102");
        var room = await a.OpenRoomAsync(2, ("Table", "2"));
        await b.EnterAsync(room);
        var recovery = b.Recovery;

        var done = await b.AskAsync("disconnect");

        Assert.Equal("disconnect-done", Op(done));
        await a.EventAsync("user-left-room", room, "102");
        // A deliberate disconnect goes straight to leaving, with no pause first.
        Assert.False(await a.GetsAsync(f => Op(f) == "user-paused", TimeSpan.FromMilliseconds(200)));
        await b.Ended;
        await using var late = await RoomClient.OpenAsync(rig.Port);
        // The clock has not moved, so the recovery fails because the session ended, not because
        // the allowance passed.
        Assert.Equal(4, await late.RecoverAsync(rig.Sessions.TokenOf("102"), recovery));
    }
}
