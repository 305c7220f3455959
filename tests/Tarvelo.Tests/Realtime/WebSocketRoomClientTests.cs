/*
 * Tests the room client against scripted sockets, with no network involved. The client's socket
 * reader works in the background and posts to a GameLoop, which the tests step by hand until an
 * expected callback or frame appears. A test usually calls the client, reads the frame it wrote,
 * pushes an answer carrying the same request number, and compares the lines kept by the Recorder.
 * Broken, replaced and closed links are covered too, through the link state and the number of
 * sockets opened.
 */
using System.Text.Json;
using Tarvelo.Engine;
using Tarvelo.Realtime;
using Tarvelo.Tests.Table;

namespace Tarvelo.Tests.Realtime;

public sealed class WebSocketRoomClientTests
{
    private readonly ManualClock _clock = new();
    private readonly GameLoop _loop;
    /// <summary>
    /// Holds the sockets in the order the client asked for them, so a grown count means that a new
    /// link was opened.
    /// </summary>
    private readonly List<ScriptedSocket> _sockets = [];
    private readonly Recorder _heard;
    /// <summary>
    /// True while UntilAsync steps the loop, which lets the recorder tell a callback run by the
    /// loop from one raised directly by a background task.
    /// </summary>
    private bool _stepping;
    private readonly WebSocketRoomClient _client;

    public WebSocketRoomClientTests()
    {
        _loop = new GameLoop(_clock, new LogSpy());
        // The recorder gets a function rather than the value, because the flag has to be read at
        // the moment of each callback.
        _heard = new Recorder(() => _stepping);
        // NewSocket is handed over as a factory, so a reconnect gets a fresh socket instead of
        // reusing a broken one.
        _client = new WebSocketRoomClient(_loop, new RoomSettings("key-20-characters-xx", "127.0.0.1", 4100), NewSocket);
        _client.SetListener(_heard);
    }

    private const string LateChat = "{\"op\":\"chat-received\",\"room\":\"R1\",\"sender\":\"R1\",\"text\":\"late\"}";

    private const string LateReplaced = "{\"op\":\"error\",\"code\":3,\"reason\":\"replaced\",\"message\":\"bye\"}";

    /// <summary>
    /// The newest link. After a reconnect this no longer means the earlier socket, so tests that
    /// need the old one keep their own reference.
    /// </summary>
    private ScriptedSocket Socket => _sockets[^1];

    /// <summary>
    /// Exception for the next socket's connect attempt; NewSocket clears it, so it affects a single
    /// attempt.
    /// </summary>
    private Exception? NextConnectFails { get; set; }

    [Fact]
    public async Task Connect_sends_the_connect_frame_and_the_answer_arrives_on_the_loop()
    {
        _client.Connect("1042", "tok");
        var connect = await FrameAsync(0);

        Assert.Equal(new Uri("ws://127.0.0.1:4100/"), Socket.Address);
        Assert.Equal("connect", connect.GetProperty("op").GetString());
        Assert.Equal(1, connect.GetProperty("v").GetInt32());
        Assert.Equal("key-20-characters-xx", connect.GetProperty("appKey").GetString());
        Assert.Equal("1042", connect.GetProperty("user").GetString());
        Assert.Equal("tok", connect.GetProperty("auth").GetString());

        // The answer copies the request number from the frame just read, which is why the frame
        // has to be awaited first.
        Socket.Push(Done("connect-done", connect, 0, ("recovery", "rt-1")));
        await UntilAsync(() => _heard.Lines.Count > 0);

        Assert.Equal(["connect 0"], _heard.Lines);
        // One entry per callback: the answer must have been delivered inside a loop step, not on
        // the reader's thread.
        Assert.Equal([true], _heard.OnLoop);
        Assert.Equal(RoomLinkState.Connected, _client.LinkState);
    }

    [Fact]
    public async Task Room_operations_are_written_and_their_answers_delivered()
    {
        await ConnectedAsync();

        _client.JoinRoomWithProperties(new Dictionary<string, string> { ["TOURAMENT_ID"] = "RDC", ["Table"] = "2" });
        // Frame 0 was the connect, so room operations start at index 1 and go up by one with each
        // call.
        var join = await FrameAsync(1);
        Assert.Equal("join-room-with-properties", join.GetProperty("op").GetString());
        Assert.Equal("2", join.GetProperty("props").GetProperty("Table").GetString());
        // A non-zero code with an empty room id is still passed on; it is heard as "join 2 " with
        // a trailing space.
        Socket.Push(Done("join-room-done", join, 2, ("room", "")));

        _client.CreateRoom("RDC", "VovoZererarevo", 2, new Dictionary<string, string> { ["TOURAMENT_ID"] = "RDC" });
        var create = await FrameAsync(2);
        Assert.Equal(2, create.GetProperty("maxUsers").GetInt32());
        Assert.Equal("VovoZererarevo", create.GetProperty("owner").GetString());
        Socket.Push(Done("create-room-done", create, 0, ("room", "R9")));

        _client.SubscribeRoom("R9");
        var subscribe = await FrameAsync(3);
        Assert.Equal("R9", subscribe.GetProperty("room").GetString());
        Socket.Push(Done("subscribe-room-done", subscribe, 0, ("room", "R9")));

        _client.SendChat("{\"TAG\":\"GAME_REQUEST\"}");
        var chat = await FrameAsync(4);
        Assert.Equal("send-chat", chat.GetProperty("op").GetString());
        Assert.Equal("{\"TAG\":\"GAME_REQUEST\"}", chat.GetProperty("text").GetString());

        // These three are events rather than answers, so they carry no request number and must be
        // delivered without a matching call.
        Socket.Push("{\"op\":\"chat-received\",\"room\":\"R9\",\"sender\":\"R9\",\"user\":\"srv\",\"text\":\"{\\\"TAG\\\":\\\"TURN\\\"}\"}");
        Socket.Push("{\"op\":\"user-paused\",\"room\":\"R9\",\"user\":\"2077\"}");
        Socket.Push("{\"op\":\"user-resumed\",\"room\":\"R9\",\"user\":\"2077\"}");
        // Seven lines are expected: the connect, three answers and three events.
        await UntilAsync(() => _heard.Lines.Count >= 7);

        Assert.Equal(
            ["connect 0", "join 2 ", "create 0 R9", "subscribe 0 R9", "chat R9 {\"TAG\":\"TURN\"}", "paused R9 2077", "resumed R9 2077"],
            _heard.Lines);
    }

    [Theory]
    [InlineData("join-room-done")]
    [InlineData("create-room-done")]
    public async Task A_refused_join_or_create_brings_the_servers_words_before_its_result(string reply)
    {
        await ConnectedAsync();
        if (reply == "join-room-done")
        {
            _client.JoinRoom("R5");
        }
        else
        {
            _client.CreateRoom("RDC", "VovoZererarevo", 2, new Dictionary<string, string>());
        }

        var asked = await FrameAsync(1);
        // One refusing answer has to become two callbacks, the message first and then the result,
        // so the listener has the words before it handles the failure.
        Socket.Push(Done(reply, asked, RoomResult.REFUSED, ("reason", "cash_not_allowed"), ("message", "Verify your number first.")));
        await UntilAsync(() => _heard.Lines.Count >= 3);

        Assert.Equal("refused Verify your number first.", _heard.Lines[1]);
        // Just the start is compared, because the refusing answer names no room.
        Assert.StartsWith((reply == "join-room-done" ? "join " : "create ") + RoomResult.REFUSED, _heard.Lines[2], StringComparison.Ordinal);
    }

    [Fact]
    public async Task An_error_answering_a_join_fails_that_join()
    {
        await ConnectedAsync();
        _client.JoinRoom("R5");
        var join = await FrameAsync(1);

        // A general error frame carrying the join's request number counts as that join's answer.
        // The frame names no room, so the R5 heard below has to come from the pending request.
        Socket.Push(Done("error", join, 7, ("reason", "bad_field")));
        await UntilAsync(() => _heard.Lines.Count >= 2);

        Assert.Equal("join 7 R5", _heard.Lines[1]);
    }

    /// <summary>
    /// Codes 1, 4 and 5 are passed on as they are, while 7 is reported as 4.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 5)]
    [InlineData(4, 4)]
    [InlineData(7, 4)]
    public async Task A_refused_connect_reports_its_code_and_leaves_nothing_to_recover(int sent, int heard)
    {
        _client.Connect("1042", "tok");
        var connect = await FrameAsync(0);

        Socket.Push(Done("connect-done", connect, sent));
        await UntilAsync(() => _heard.Lines.Count > 0);

        Assert.Equal(["connect " + heard], _heard.Lines);
        // Gone, not Disconnected: a session that was refused leaves nothing for a later recovery
        // to resume.
        Assert.Equal(RoomLinkState.Gone, _client.LinkState);
    }

    [Fact]
    public async Task A_connect_that_cannot_reach_the_server_reports_4()
    {
        // Has to be set before Connect, since the socket takes the exception when it is created.
        NextConnectFails = new System.Net.Sockets.SocketException(111);

        _client.Connect("1042", "tok");
        await UntilAsync(() => _heard.Lines.Count > 0);

        Assert.Equal(["connect 4"], _heard.Lines);
        Assert.Equal(RoomLinkState.Gone, _client.LinkState);
    }

    [Fact]
    public async Task A_broken_link_is_recoverable_within_the_allowance_and_recovers_with_its_token()
    {
        await ConnectedAsync();
        var first = Socket;

        first.Break();
        await UntilAsync(() => _heard.Lines.Count >= 2);
        // An unexpected break is reported through the connect callback with code 9, and the state
        // stays Disconnected while recovery is still possible.
        Assert.Equal("connect 9", _heard.Lines[1]);
        Assert.Equal(RoomLinkState.Disconnected, _client.LinkState);

        // Calls made while the link is down must be discarded, not queued. The new socket's frame
        // 0 being the recover, and the old socket's log lacking both texts, show this.
        _client.SendChat("lost");
        _client.JoinRoom("R1");
        _client.RecoverConnection();
        Assert.NotSame(first, Socket);
        var recover = await FrameAsync(0);
        Assert.Equal("recover", recover.GetProperty("op").GetString());
        // The token comes from the first connect's answer; it ties the new link to the old
        // session.
        Assert.Equal("rt-1", recover.GetProperty("recovery").GetString());
        Assert.DoesNotContain(first.Written, w => w.Contains("lost", StringComparison.Ordinal) || w.Contains("R1", StringComparison.Ordinal));

        // Code 8 answers a recovery that succeeded, so the link counts as connected just as it
        // does after code 0.
        Socket.Push(Done("connect-done", recover, 8, ("recovery", "rt-1")));
        await UntilAsync(() => _heard.Lines.Count >= 3);
        Assert.Equal("connect 8", _heard.Lines[2]);
        Assert.Equal(RoomLinkState.Connected, _client.LinkState);
    }

    [Fact]
    public async Task A_broken_link_is_gone_once_the_allowance_has_passed()
    {
        await ConnectedAsync();
        // The allowance runs from the break in seconds of the manual clock: after 119 the link can
        // still be recovered, after 119 + 2 = 121 it cannot.
        _client.SetRecoveryAllowance(120);
        Socket.Break();
        await UntilAsync(() => _heard.Lines.Count >= 2);

        _clock.Advance(119);
        Assert.Equal(RoomLinkState.Disconnected, _client.LinkState);
        _clock.Advance(2);
        Assert.Equal(RoomLinkState.Gone, _client.LinkState);

        var sockets = _sockets.Count;
        // Recovering a link that is gone must do nothing, so no further socket may be opened.
        _client.RecoverConnection();
        Assert.Equal(sockets, _sockets.Count);
    }

    /// <summary>
    /// Code 3 is heard as 4, and code 5 as 5. Either one ends the session for good.
    /// </summary>
    [Theory]
    [InlineData(3, "replaced", "connect 4")]
    [InlineData(5, "server_closing", "connect 5")]
    public async Task A_replaced_session_or_a_stopping_server_leaves_nothing_to_recover(int code, string reason, string heard)
    {
        await ConnectedAsync();

        Socket.Push($"{{\"op\":\"error\",\"code\":{code},\"reason\":\"{reason}\",\"message\":\"bye\"}}");
        // The server's error is followed by the actual break, which must not add a "connect 9" or
        // make the link recoverable again.
        Socket.Break();
        await EndedAsync(Socket);

        Assert.Equal(["connect 0", heard], _heard.Lines);
        Assert.Equal(RoomLinkState.Gone, _client.LinkState);
        var sockets = _sockets.Count;
        _client.RecoverConnection();
        Assert.Equal(sockets, _sockets.Count);
    }

    [Fact]
    public async Task Disconnect_tells_the_server_and_closes_without_reporting_a_break()
    {
        await ConnectedAsync();

        _client.Disconnect();
        await UntilAsync(() => Socket.Closed && Socket.Disposed);
        // Gives anything still posted to the loop a chance to run; a break reported late would
        // then show up in the recorded lines.
        _clock.Advance(1);

        Assert.Equal("disconnect", Socket.Frames[^1].GetProperty("op").GetString());
        Assert.Equal(["connect 0"], _heard.Lines);
        Assert.Equal(RoomLinkState.Gone, _client.LinkState);
    }

    // The old link's reader has already posted the frame when the client lets go of the link; it
    // lands on the loop afterwards. A chat would be shown for the wrong session; the server's word
    // that the old session was taken would tear down the link that replaced it.
    [Theory]
    [InlineData("connect", LateChat)]
    [InlineData("connect", LateReplaced)]
    [InlineData("disconnect", LateChat)]
    [InlineData("disconnect", LateReplaced)]
    public async Task A_frame_in_flight_on_a_link_the_client_replaced_or_closed_is_dropped(string end, string late)
    {
        await ConnectedAsync();
        var old = Socket;
        old.Push(late);
        // Two frames were pushed on this socket, the connect answer and the late one. Waiting for
        // both to be handed on without stepping the loop leaves the late frame posted but not yet
        // run.
        await old.HandedOnAsync(2);

        if (end == "connect")
        {
            _client.Connect("1042", "tok");
        }
        else
        {
            _client.Disconnect();
        }

        // Runs the posted frame now that the client has let go of the link; it has to be
        // recognised as belonging to an old link and dropped.
        _clock.RunFrame();
        Assert.Equal(["connect 0"], _heard.Lines);

        if (end == "connect")
        {
            Assert.NotSame(old, Socket);
            var connect = await FrameAsync(0);
            // The new link must still complete its connect, so a late "replaced" error cannot have
            // torn it down.
            Socket.Push(Done("connect-done", connect, 0, ("recovery", "rt-2")));
            await UntilAsync(() => _heard.Lines.Count >= 2);
            Assert.Equal(["connect 0", "connect 0"], _heard.Lines);
            Assert.Equal(RoomLinkState.Connected, _client.LinkState);
        }
        else
        {
            Assert.Equal(RoomLinkState.Gone, _client.LinkState);
        }

        await EndedAsync(old);
        // Rechecked after the old reader has finished: two connects if the link was replaced, one
        // if it was closed.
        Assert.Equal(end == "connect" ? 2 : 1, _heard.Lines.Count);
    }

    /// <summary>
    /// Loopback hosts get ws and the named remote host gets wss. The port is left out here, so the
    /// default 12348 appears, and an IPv6 address has to be put in brackets to form a valid
    /// address.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", "ws://127.0.0.1:12348/")]
    [InlineData("localhost", "ws://localhost:12348/")]
    [InlineData("rooms.example.net", "wss://rooms.example.net:12348/")]
    [InlineData("::1", "ws://[::1]:12348/")]
    public void Only_a_loopback_server_is_spoken_to_in_the_clear(string host, string address)
    {
        Assert.Equal(new Uri(address), new RoomSettings("k", host).Address);
    }

    private async Task ConnectedAsync()
    {
        _client.Connect("1042", "tok");
        var connect = await FrameAsync(0);
        Socket.Push(Done("connect-done", connect, 0, ("recovery", "rt-1"), ("allowance", "120")));
        await UntilAsync(() => _heard.Lines.Count > 0);
        Assert.Equal(RoomLinkState.Connected, _client.LinkState);
    }

    // Once the client has let go of the socket its reader has posted everything it will; one more
    // frame runs all of it.
    private async Task EndedAsync(ScriptedSocket socket)
    {
        await UntilAsync(() => socket.Disposed);
        _clock.RunFrame();
    }

    private IRoomSocket NewSocket()
    {
        var s = new ScriptedSocket { FailConnect = NextConnectFails };
        // Cleared once used, so a retry after a failed connect would get a working socket.
        NextConnectFails = null;
        _sockets.Add(s);
        return s;
    }

    /// <summary>
    /// Counts frames on the newest socket, so the index starts again from 0 after a reconnect.
    /// </summary>
    private async Task<JsonElement> FrameAsync(int index)
    {
        await UntilAsync(() => Socket.Written.Count > index);
        return Socket.Frames[index];
    }

    // Background work posts to the loop; the loop runs on the test's thread, without moving time.
    private async Task UntilAsync(Func<bool> done)
    {
        // Gives up after 500 rounds of 10 ms, roughly five seconds. The loop is stepped before the
        // condition is tested, so it runs at least once even if the condition already holds.
        for (var i = 0; i < 500; i++)
        {
            _stepping = true;
            _loop.Step(_loop.Now);
            _stepping = false;
            if (done())
            {
                return;
            }

            await Task.Delay(10);
        }

        Assert.Fail("the client did not get there in time");
    }

    /// <summary>
    /// Builds a server answer to the given frame. The request number is copied from it, because
    /// that is how the client finds the call being answered.
    /// </summary>
    private static string Done(string op, JsonElement asked, int code, params (string Key, string Value)[] extra)
    {
        var o = new System.Text.Json.Nodes.JsonObject { ["op"] = op, ["req"] = asked.GetProperty("req").GetInt64(), ["code"] = code };
        foreach (var (key, value) in extra)
        {
            // The allowance has to be a JSON number; the other extra fields are written as
            // strings.
            o[key] = key == "allowance" ? int.Parse(value, System.Globalization.CultureInfo.InvariantCulture) : value;
        }

        return o.ToJsonString();
    }

    /// <summary>
    /// Turns each callback into one line of text, so tests can compare order and arguments
    /// together. Lines and OnLoop grow in step, and an index means the same callback in both.
    /// </summary>
    private sealed class Recorder(Func<bool> stepping) : IRoomListener
    {
        public List<string> Lines { get; } = [];

        /// <summary>For each callback: it ran inside a step of the loop.</summary>
        public List<bool> OnLoop { get; } = [];

        public void onConnectDone(int result) => Add("connect " + result);

        public void onJoinRoomDone(int result, string roomId) => Add($"join {result} {roomId}");

        public void onRoomRefused(string message) => Add("refused " + message);

        public void onCreateRoomDone(int result, string roomId) => Add($"create {result} {roomId}");

        public void onSubscribeRoomDone(int result, string roomId) => Add($"subscribe {result} {roomId}");

        public void onChatReceived(string sender, string message) => Add($"chat {sender} {message}");

        public void onUserPaused(string roomId, string userName) => Add($"paused {roomId} {userName}");

        public void onUserResumed(string roomId, string userName) => Add($"resumed {roomId} {userName}");

        private void Add(string line)
        {
            Lines.Add(line);
            OnLoop.Add(stepping());
        }
    }
}
