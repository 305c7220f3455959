/*
 * Checks how the room server relays chat: who receives it, which room and user it is stamped with,
 * and that frames arrive whole and in order. Clients from a RoomRig open or enter rooms, one of
 * them sends, and the others wait for a chat-received frame with the expected room and text. A
 * player must join a room before subscribing to it, and hears its chat only after subscribing.
 * Sent chat goes to the room joined last, not to one named in the frame.
 */
using static Tarvelo.Server.Tests.Rooms.RoomClient;

namespace Tarvelo.Server.Tests.Rooms;

public sealed class RoomChatTests
{
    /// <summary>
    /// How long a test listens before it accepts that nothing came. Each check that expects silence
    /// takes this whole time, so a longer value slows the passing run.
    /// </summary>
    private static readonly TimeSpan Quiet = TimeSpan.FromMilliseconds(300);

    [Fact]
    public async Task Chat_reaches_every_subscriber_with_the_room_as_sender_and_the_user_stamped_by_the_server()
    {
        await using var rig = await RoomRig.StartAsync();
        await using var a = await rig.ClientAsync("101");
        await using var b = await rig.ClientAsync("102");
        await using var c = await rig.ClientAsync("103");
        var room = await a.OpenRoomAsync(6, ("Table", "6"));
        await b.EnterAsync(room);
        Assert.Equal(0, Code(await c.JoinAsync(room)));

        // In a raw literal the backslashes are plain characters, so the text holds quotes,
        // backslashes and escape sequences that must be escaped once more inside the frame. It has
        // to come back character for character, not decoded.
        const string text = """{"TAG":"MY_CARD","VALUE":"23","CELL":"0","NOTE":"ünï \ud83c\udca1 \"q\" \\"}""";
        await b.ChatAsync(text);

        // ChatFromAsync already matches on sender and text, so a wrong sender or altered text
        // shows up as a timeout here.
        var atA = await a.ChatFromAsync(room, text);
        var atB = await b.ChatFromAsync(room, text);
        Assert.Equal("102", atA.GetProperty("user").GetString());
        Assert.Equal(room, atA.GetProperty("room").GetString());
        // The sender gets its own chat back too, in a frame identical to the one the others get.
        Assert.Equal(atA.GetRawText(), atB.GetRawText());
        // Seated but not subscribed: nothing arrives.
        Assert.False(await c.GetsAsync(f => Op(f) == "chat-received", Quiet));
    }

    // Only a room whose properties name a whole game is a table; every other room relays, near misses too.
    [Theory]
    [InlineData("TOURAMENT_ID=77")]
    [InlineData("TOURAMENT_ID=RDC;GameType=3;Verient=1;VerientType=0;Table=2;GameMode=1")]
    [InlineData("TOURAMENT_ID=RDC;GameType=3;Verient=4;VerientType=0;Table=2;GameMode=1;Price=0")]
    [InlineData("TOURAMENT_ID=RDC;GameType=3;Verient=1;VerientType=0;Table=3;GameMode=1;Price=0")]
    [InlineData("TOURAMENT_ID=RDC;GameType=3;Verient=2;VerientType=101;Table=6;GameMode=1;Price=0")]
    [InlineData("TOURAMENT_ID=RDC;GameType=3;Verient=1;VerientType=0;Table=2;GameMode=1;Price=free")]
    public async Task A_room_whose_properties_name_no_whole_game_relays_its_players_chat(string map)
    {
        await using var rig = await RoomRig.StartAsync();
        await using var a = await rig.ClientAsync("101");
        await using var b = await rig.ClientAsync("102");
        var props = map.Split(';').Select(p => p.Split('=')).Select(p => (p[0], p[1])).ToArray();
        var room = await a.OpenRoomAsync(6, props);
        await b.EnterAsync(room);

        const string text = """{"TAG":"GAME_STATE","VALUE":"4"}""";
        await b.ChatAsync(text);

        Assert.Equal("102", (await a.ChatFromAsync(room, text)).GetProperty("user").GetString());
        // Joining again while seated is accepted and reports the size given at creation, 6, even
        // where the Table property says 2 or 3.
        Assert.Equal(6, (await b.JoinAsync(room)).GetProperty("maxUsers").GetInt32());
    }

    [Fact]
    public async Task Subscribing_several_rooms_delivers_each_rooms_chat_with_its_id_and_sending_goes_to_the_last_joined()
    {
        await using var rig = await RoomRig.StartAsync();
        await using var a = await rig.ClientAsync("101");
        await using var b = await rig.ClientAsync("102");
        await using var c = await rig.ClientAsync("103");
        var first = await a.OpenRoomAsync(2, ("Price", "5"));
        var second = await b.OpenRoomAsync(2, ("Price", "10"));
        // The order of these two calls decides where c's next chat goes: the second room, being
        // joined last.
        await c.EnterAsync(first);
        await c.EnterAsync(second);

        await a.ChatAsync("from first");
        await b.ChatAsync("from second");
        Assert.Equal("101", (await c.ChatFromAsync(first, "from first")).GetProperty("user").GetString());
        Assert.Equal("102", (await c.ChatFromAsync(second, "from second")).GetProperty("user").GetString());

        await c.ChatAsync("mine");
        // Waiting until the chat has reached its own room proves that it was relayed before the
        // test starts listening for silence in the other one.
        await b.ChatFromAsync(second, "mine");
        // The text is part of the match because a's own "from first" came back to it and still
        // lies in its backlog; matching on the op alone would find that frame.
        Assert.False(await a.GetsAsync(f => Op(f) == "chat-received" && f.GetProperty("text").GetString() == "mine", Quiet));

        // Joining a room one sits in again makes it the target, as the client does when it shows that table.
        Assert.Equal(0, Code(await c.JoinAsync(first)));
        await c.ChatAsync("back to first");
        await a.ChatFromAsync(first, "back to first");
    }

    [Fact]
    public async Task Ids_in_a_frame_are_not_believed()
    {
        await using var rig = await RoomRig.StartAsync();
        await using var a = await rig.ClientAsync("101");
        await using var b = await rig.ClientAsync("102");
        await using var outsider = await rig.ClientAsync("999");
        var room = await a.OpenRoomAsync(2, ("Table", "2"));
        var elsewhere = await outsider.OpenRoomAsync(2, ("Table", "2"));
        await b.EnterAsync(room);

        // The frame claims to come from 101 and names the outsider's room. It has to be relayed as
        // b's chat in b's own room, with the false fields ignored.
        await b.SendRawAsync($$"""{"op":"send-chat","user":"101","sender":"{{elsewhere}}","room":"{{elsewhere}}","text":"forged"}""");

        var got = await a.ChatFromAsync(room, "forged");
        Assert.Equal("102", got.GetProperty("user").GetString());
        Assert.False(await outsider.GetsAsync(f => Op(f) == "chat-received", Quiet));

        // Nor can a frame claim to be another user at connect.
        await using var impostor = await RoomClient.OpenAsync(rig.Port);
        // The token is a real one, but of 102, so the claim to be 101 is refused with code 1.
        Assert.Equal(1, await impostor.ConnectAsync("101", rig.Sessions.TokenOf("102")));
    }

    [Fact]
    public async Task Rooms_one_is_not_seated_in_refuse_subscription_and_chat_before_a_join_is_refused()
    {
        await using var rig = await RoomRig.StartAsync();
        await using var a = await rig.ClientAsync("101");
        await using var b = await rig.ClientAsync("102");
        var room = await a.OpenRoomAsync(2, ("Table", "2"));

        var sub = await b.SubscribeAsync(room);
        var req = await b.SendAsync("send-chat", ("text", "hello"));
        // A refused chat has no done reply of its own. It comes back as an error that carries the
        // request id, which is how a client can tell what failed.
        var error = await b.NextAsync("error");

        Assert.Equal((3, "not_in_room"), (Code(sub), Reason(sub)));
        Assert.Equal((req, 3), (error.GetProperty("req").GetInt64(), Code(error)));
        // A room that does not exist gives code 2, where an existing room without a seat gives 3.
        Assert.Equal(2, Code(await b.SubscribeAsync("123")));
    }

    // Frames gathered into one socket write (a window, several send threads, or socket work done on the
    // socket's own thread) must still reach each client whole and in the order they were sent.
    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(1, 4, true)]
    [InlineData(30, 2, true)]
    [InlineData(1, 2, false)]
    public async Task Chats_sent_back_to_back_reach_every_subscriber_complete_and_in_order(int windowMs, int threads, bool inline)
    {
        await using var rig = await RoomRig.StartAsync(o => o with { SendWindow = TimeSpan.FromMilliseconds(windowMs), SendThreads = threads, InlineScheduling = inline });
        await using var a = await rig.ClientAsync("101");
        await using var b = await rig.ClientAsync("102");
        await using var c = await rig.ClientAsync("103");
        var room = await a.OpenRoomAsync(3, ("Table", "3"));
        await b.EnterAsync(room);
        await c.EnterAsync(room);
        const int each = 40;

        // Two senders at once, each firing its chats without waiting.
        await Task.WhenAll(
            Task.Run(async () => { for (var i = 0; i < each; i++) { await b.ChatAsync($"b{i}"); } }),
            Task.Run(async () => { for (var i = 0; i < each; i++) { await c.ChatAsync($"c{i}"); } }));

        var heard = new List<List<string>>();
        foreach (var receiver in new[] { a, b, c })
        {
            var texts = new List<string>();
            for (var n = 0; n < 2 * each; n++)
            {
                // The oldest matching frame is taken first, so the list keeps the order of
                // arrival. There are 80 chats for each receiver, the senders included.
                var chat = await receiver.NextAsync(f => Op(f) == "chat-received", "chat");
                texts.Add(chat.GetProperty("text").GetString()!);
            }

            // Within one sender the numbers must run from 0 to 39 without a gap, a repeat or a
            // swap; how the two senders mix is left open here.
            Assert.Equal(Enumerable.Range(0, each).Select(i => $"b{i}"), texts.Where(t => t[0] == 'b'));
            Assert.Equal(Enumerable.Range(0, each).Select(i => $"c{i}"), texts.Where(t => t[0] == 'c'));
            heard.Add(texts);
        }

        // The room relays one chat at a time, so everyone hears the two senders interleaved the same way.
        Assert.All(heard, texts => Assert.Equal(heard[0], texts));
    }

    // The sizes where a frame's length field changes form (7 bits, 16 bits, 64 bits).
    [Theory]
    [InlineData(125)]
    [InlineData(126)]
    [InlineData(65_535)]
    [InlineData(65_536)]
    public async Task A_chat_whose_delivered_frame_has_a_boundary_size_arrives_whole(int frameBytes)
    {
        await using var rig = await RoomRig.StartAsync();
        await using var a = await rig.ClientAsync("101");
        await using var b = await rig.ClientAsync("102");
        var room = await a.OpenRoomAsync(2, ("Table", "2"));
        await b.EnterAsync(room);
        // Must match the server's frame up to the opening quote of the text, so that the size can
        // be worked out beforehand. That quote is added separately because the raw literal cannot
        // end in one.
        var prefix = $$"""{"op":"chat-received","room":"{{room}}","sender":"{{room}}","user":"102","text":""" + "\"";
        // The 2 stands for the closing quote and brace. With a room id of five characters the
        // prefix is 75 long, so a frame of 125 leaves 48 x's. All of it is ASCII, so characters
        // and bytes count the same.
        var text = new string('x', frameBytes - prefix.Length - 2);

        await b.ChatAsync(text);

        var got = await a.ChatFromAsync(room, text);
        // Confirms that the intended size was really hit: an extra field or a space in the
        // server's frame would move it off the boundary, and the test would no longer cover it.
        Assert.Equal(frameBytes, System.Text.Encoding.UTF8.GetByteCount(got.GetRawText()));
    }
}
