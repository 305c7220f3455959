/*
 * Checks that bad, oversized or excessive traffic from one client does not disturb the others.
 * Each test sets up a rig with one or more clients, misuses one link, and then sends a chat or
 * ping to show that the rest still works. Malformed frames get an error and the link stays open,
 * while oversized frames, floods and unread queues end the link and leave the user paused in the
 * room. Room events are awaited before the follow-up chat, so the damage is known to be done by
 * then.
 */
using static Tarvelo.Server.Tests.Rooms.RoomClient;

namespace Tarvelo.Server.Tests.Rooms;

public sealed class RoomRobustnessTests
{
    /// <summary>
    /// A value of the wrong JSON type is bad_frame, while a missing text or one with half a
    /// surrogate pair is bad_field. The last row has a valid op but nests nine objects deep, and is
    /// refused for that.
    /// </summary>
    [Theory]
    [InlineData("not json", "bad_frame")]
    // An empty frame is read whole by the wait for a frame to begin; it must still be answered.
    [InlineData("", "bad_frame")]
    [InlineData("[1,2]", "bad_frame")]
    [InlineData("""{"op":"ping"} {"op":"ping"}""", "bad_frame")]
    [InlineData("{\"op\":\"ping\"", "bad_frame")]
    [InlineData("{}", "bad_frame")]
    [InlineData("""{"op":5}""", "bad_frame")]
    [InlineData("""{"op":"ping","req":"7"}""", "bad_frame")]
    [InlineData("""{"op":"fly-away"}""", "unknown_op")]
    [InlineData("""{"op":"send-chat","text":5}""", "bad_frame")]
    [InlineData("""{"op":"send-chat"}""", "bad_field")]
    [InlineData("""{"op":"send-chat","text":"lone \ud83c half"}""", "bad_field")]
    [InlineData("""{"op":"send-chat","text":"lone \udca1 low"}""", "bad_field")]
    [InlineData("""{"op":"join-room-with-properties","props":{"Table":2}}""", "bad_frame")]
    [InlineData("""{"a":{"b":{"c":{"d":{"e":{"f":{"g":{"h":{"i":1}}}}}}}},"op":"ping"}""", "bad_frame")]
    public async Task A_bad_frame_gets_an_error_and_the_link_and_the_room_carry_on(string frame, string reason)
    {
        await using var rig = await RoomRig.StartAsync();
        await using var a = await rig.ClientAsync("101");
        await using var b = await rig.ClientAsync("102");
        var room = await a.OpenRoomAsync(2, ("Table", "2"));
        await b.EnterAsync(room);

        await b.SendRawAsync(frame);
        // A join request may be answered by its own join-room-done instead of a general error, so
        // both are accepted.
        var reply = await b.NextAsync(f => Op(f) is "error" or "join-room-done", "error");

        Assert.Equal(reason, Reason(reply));
        Assert.Contains(Code(reply), new[] { 3, 7 });
        // The chat reaching a shows that b kept both the link and the seat after the error.
        await b.ChatAsync("after");
        await a.ChatFromAsync(room, "after");
        Assert.Equal("pong", Op(await b.AskAsync("ping")));
    }

    [Fact]
    public async Task A_binary_frame_is_refused_as_not_json()
    {
        await using var rig = await RoomRig.StartAsync();
        await using var a = await rig.ClientAsync("101");

        await a.SendBinaryAsync([1, 2, 3]);

        Assert.Equal("binary_frame", Reason(await a.NextAsync("error")));
        Assert.Equal("pong", Op(await a.AskAsync("ping")));
    }

    [Fact]
    public async Task An_oversized_frame_ends_that_link_only()
    {
        await using var rig = await RoomRig.StartAsync();
        await using var a = await rig.ClientAsync("101");
        await using var b = await rig.ClientAsync("102");
        await using var c = await rig.ClientAsync("103");
        var room = await a.OpenRoomAsync(3, ("Table", "3"));
        await b.EnterAsync(room);
        await c.EnterAsync(room);
        // 65,536 - 40 = 65,496 characters leave 40 bytes for the JSON around the text, so the
        // whole frame stays within 64 KB.
        var fits = new string('x', 64 * 1024 - 40);

        await c.ChatAsync(fits);
        await a.ChatFromAsync(room, fits);
        // At 65,537 characters the text alone is over 64 KB, whatever surrounds it.
        await b.ChatAsync(new string('x', 64 * 1024 + 1));

        var note = await b.NextAsync("error");
        Assert.Equal((10, "frame_too_large"), (Code(note), Reason(note)));
        await b.Ended;
        // The user is paused rather than removed, as with any other broken link.
        await a.EventAsync("user-paused", room, "102");
        await c.ChatAsync("others carry on");
        await a.ChatFromAsync(room, "others carry on");
    }

    [Fact]
    public async Task A_flooding_client_is_cut_off_while_its_room_carries_on()
    {
        // Sixty pings sent back to back outrun a burst of 30; at 20 a second, the other 30 would
        // need about 1.5 seconds to be allowed.
        await using var rig = await RoomRig.StartAsync(o => o with { FramesPerSecond = 20, FrameBurst = 30 });
        await using var a = await rig.ClientAsync("101");
        await using var flood = await rig.ClientAsync("102");
        var room = await a.OpenRoomAsync(2, ("Table", "2"));
        await flood.EnterAsync(room);

        try
        {
            for (var i = 0; i < 60; i++)
            {
                await flood.SendRawAsync("""{"op":"ping"}""");
            }
        }
        catch (System.Net.WebSockets.WebSocketException)
        {
            // The server may have closed the link before the last pings went out.
        }

        // The reason is sent before the link ends, so the client can still read why it was cut
        // off.
        Assert.Equal("rate_limited", Reason(await flood.NextAsync("error")));
        await flood.Ended;
        await a.EventAsync("user-paused", room, "102");
        await a.ChatAsync("still fine");
        await a.ChatFromAsync(room, "still fine");
    }

    [Fact]
    public async Task A_client_that_stops_reading_is_dropped_without_holding_up_the_others()
    {
        // Five unread chats of 60,000 characters already exceed 256 KB. The frame limits are
        // raised so that the fast sender is not cut off for flooding.
        await using var rig = await RoomRig.StartAsync(o => o with { MaxQueuedBytesPerClient = 256 * 1024, FramesPerSecond = 10_000, FrameBurst = 10_000 });
        await using var a = await rig.ClientAsync("101");
        await using var b = await rig.ClientAsync("102");
        // Nothing reads on this client, so ClientAsync's wait for a reply is no use here and the
        // frames are sent raw, without looking at the answers.
        var slow = await RoomClient.OpenAsync(rig.Port, read: false);
        await slow.SendRawAsync($$"""{"op":"connect","v":1,"appKey":"{{RoomRig.AppKey}}","user":"103","auth":"{{rig.Sessions.TokenOf("103")}}"}""");
        var room = await a.OpenRoomAsync(3, ("Table", "3"));
        await b.EnterAsync(room);
        await slow.SendRawAsync($$"""{"op":"join-room","room":"{{room}}"}""");
        await slow.SendRawAsync($$"""{"op":"subscribe-room","room":"{{room}}"}""");
        // The slow user must sit in the room before the big chats start, or they would not be
        // queued for that link.
        await a.EventAsync("user-joined-room", room, "103");

        // Up to 60 MB toward a reader that takes none of it: far past any socket buffer. The readers
        // that keep up get every chat meanwhile.
        var big = new string('y', 60_000);
        var dropped = false;
        for (var i = 0; i < 1000 && !dropped; i++)
        {
            await a.ChatAsync(big);
            // Waiting for both readers in each round keeps their own queues short, so the queue
            // that grows is the slow client's.
            await b.ChatFromAsync(room, big);
            await a.ChatFromAsync(room, big);
            // Looks on every twentieth round and without waiting, to keep the loop fast; on the
            // others dropped simply stays false. The pause of 103 is the sign that the server gave
            // up on that link.
            dropped = i % 20 == 0 && await a.GetsAsync(f => Op(f) == "user-paused" && f.GetProperty("user").GetString() == "103", TimeSpan.Zero);
        }

        Assert.True(dropped);
        await a.ChatAsync("done");
        await b.ChatFromAsync(room, "done");
        await slow.DisposeAsync();
    }
}
