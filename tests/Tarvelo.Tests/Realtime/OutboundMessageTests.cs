/*
 * Pins the exact JSON that each request method of RealtimeController hands to its room client, and
 * what happens when a client, a slot holder or a valid argument is absent. Rows pairs a method
 * name with its expected text, Builders feeds the names to the theories, and Run turns a name back
 * into a call. Fake clients record what was sent or throw on demand. Tests that care about
 * characters or order read the text back through Parse instead of comparing it raw.
 */
using Tarvelo.Cards;
using Tarvelo.Engine;
using Tarvelo.Realtime;
using Tarvelo.Tests.Table;
using Tarvelo.Wire;

namespace Tarvelo.Tests.Realtime;

public class OutboundMessageTests
{
    /// <summary>
    /// The fourth argument, 77, is the id that the DisCard and CompleteGame rows expect as the text
    /// "77" under VALUE.
    /// </summary>
    private static readonly CardSet Card77 = new(12, 24, 2, 77, false);

    /// <summary>
    /// Writes into a list the test shares with RecordingClient, so sends and slot closings land in
    /// one sequence and their order can be checked.
    /// </summary>
    private sealed class Slots : ITableSlots
    {
        private readonly List<string> _events;

        public Slots(List<string> events) => _events = events;

        public void LeaveGame(string id) => _events.Add("close " + id);
    }

    /// <summary>
    /// Keeps error lines and drops information lines, so a count of Errors is not disturbed by
    /// ordinary logging.
    /// </summary>
    private sealed class Log : ILog
    {
        public List<string> Errors { get; } = [];

        public void Info(string line)
        {
        }

        public void Error(string line) => Errors.Add(line);
    }

    /// <summary>
    /// Leaves out the slot holder and the log, so controllers made here also show that both are
    /// optional.
    /// </summary>
    private static (RealtimeController Controller, FakeRoomClient Client) Make(string cell = "0")
    {
        var client = new FakeRoomClient();
        var controller = new RealtimeController(new GameManager("1042"), () => "Asha", client) { CELL = cell };
        return (controller, client);
    }

    /// <summary>
    /// Theory data carries names rather than delegates. A row in Rows needs a case here with the
    /// same name, otherwise the default branch throws and the theory fails for that row.
    /// </summary>
    private static void Run(RealtimeController c, string builder)
    {
        switch (builder)
        {
            case nameof(RealtimeController.joinGame): c.joinGame(); break;
            case nameof(RealtimeController.CallingCell): c.CallingCell(); break;
            case nameof(RealtimeController.recievedTurn): c.recievedTurn(); break;
            case nameof(RealtimeController.RequestCloseDeck): c.RequestCloseDeck(); break;
            case nameof(RealtimeController.RequestOpenDeck): c.RequestOpenDeck(); break;
            case nameof(RealtimeController.DisCard): c.DisCard(Card77); break;
            case nameof(RealtimeController.CompleteGame): c.CompleteGame(Card77); break;
            case nameof(RealtimeController.DeclareGame): c.DeclareGame(); break;
            case nameof(RealtimeController.DeclareForOther): c.DeclareForOther(); break;
            case nameof(RealtimeController.DropGame): c.DropGame(); break;
            case nameof(RealtimeController.sendGroupInfo): c.sendGroupInfo(["101", "102", "103", "-1", "104", "105", "106"]); break;
            case nameof(RealtimeController.GameData): c.GameData(); break;
            case nameof(RealtimeController.AskSplit): c.AskSplit(); break;
            case nameof(RealtimeController.AcceptSplit): c.AcceptSplit(); break;
            case nameof(RealtimeController.DeclineSplit): c.DeclineSplit(); break;
            case nameof(RealtimeController.ReJoinGame): c.ReJoinGame(); break;
            case nameof(RealtimeController.WantToLeave): c.WantToLeave(); break;
            case nameof(RealtimeController.LeaveGame): c.LeaveGame(); break;
            default: throw new ArgumentOutOfRangeException(nameof(builder), builder, null);
        }
    }

    /// <summary>
    /// Must stay a computed property, or move below Rows: static initialisers run in textual order,
    /// so a field placed here would read Rows while it is still null.
    /// </summary>
    public static TheoryData<string> Builders => new(Rows.Select(r => r.Builder));

    // {C} stands for the controller's cell.
    private static readonly (string Builder, string Json)[] Rows =
    [
        ("joinGame", "{\"TAG\":\"GAME_REQUEST\",\"DISPLAY_NAME\":\"Asha\",\"CELL\":\"{C}\"}"),
        ("CallingCell", "{\"TAG\":\"22\",\"DISPLAY_NAME\":\"Asha\",\"CELL\":\"{C}\"}"),
        ("recievedTurn", "{\"TAG\":\"TURN_REQUEST_DONE\",\"CELL\":\"{C}\"}"),
        ("RequestCloseDeck", "{\"TAG\":\"REQUEST_NEW_CARD\",\"PLAYER\":\"1042\",\"CELL\":\"{C}\"}"),
        ("RequestOpenDeck", "{\"TAG\":\"REQUEST_DEAL_CARD\",\"PLAYER\":\"1042\",\"CELL\":\"{C}\"}"),
        ("DisCard", "{\"TAG\":\"MY_CARD\",\"VALUE\":\"77\",\"PLAYER\":\"1042\",\"CELL\":\"{C}\"}"),
        ("CompleteGame", "{\"TAG\":\"DONE\",\"VALUE\":\"77\",\"PLAYER\":\"1042\",\"CELL\":\"{C}\"}"),
        ("DeclareGame", "{\"TAG\":\"FINAL_CARD\",\"PLAYER\":\"1042\",\"CELL\":\"{C}\"}"),
        ("DeclareForOther", "{\"TAG\":\"FINAL_CARD_DONE\",\"PLAYER\":\"1042\",\"CELL\":\"{C}\"}"),
        ("DropGame", "{\"TAG\":\"DROP\",\"PLAYER\":\"1042\",\"CELL\":\"{C}\"}"),
        ("sendGroupInfo", "{\"TAG\":\"UPDATE_CARD\",\"VALUE\":[\"101\",\"102\",\"103\",\"-1\",\"104\",\"105\",\"106\"],\"CELL\":\"{C}\"}"),
        ("GameData", "{\"TAG\":\"GAME_INFO\",\"PLAYER\":\"1042\",\"CELL\":\"{C}\"}"),
        ("AskSplit", "{\"TAG\":\"CHECK_SPLIT_AMOUNT\",\"PLAYER\":\"1042\",\"CELL\":\"{C}\"}"),
        ("AcceptSplit", "{\"TAG\":\"ACCEPT_SPLIT\",\"PLAYER\":\"1042\",\"CELL\":\"{C}\"}"),
        ("DeclineSplit", "{\"TAG\":\"DECLINE_SPLIT\",\"PLAYER\":\"1042\",\"CELL\":\"{C}\"}"),
        ("ReJoinGame", "{\"TAG\":\"RE_JOIN\",\"PLAYER\":\"1042\",\"CELL\":\"{C}\"}"),
        ("WantToLeave", "{\"TAG\":\"LEAVE_ROOM\",\"PLAYER\":\"1042\",\"CELL\":\"{C}\"}"),
        ("LeaveGame", "{\"TAG\":\"LEAVE_ROOM\",\"PLAYER\":\"1042\",\"CELL\":\"{C}\"}"),
    ];

    /// <summary>
    /// Two cells are tried to show that the value comes from the controller and is not fixed text.
    /// Comparing the whole Sent list also proves that one call sends exactly one message.
    /// </summary>
    [Theory]
    [MemberData(nameof(Builders))]
    public void Each_builder_sends_its_members_in_order_with_the_cell_last(string builder)
    {
        var expected = Rows.Single(r => r.Builder == builder).Json;
        foreach (var cell in new[] { "0", "T5-c3" })
        {
            var (controller, client) = Make(cell);
            Run(controller, builder);
            Assert.Equal([expected.Replace("{C}", cell, StringComparison.Ordinal)], client.Sent);
        }
    }

    /// <summary>
    /// The name delegate counts its own calls, so zero shows that without a client the display name
    /// is not even read, let alone turned into a message.
    /// </summary>
    [Theory]
    [MemberData(nameof(Builders))]
    public void Without_a_client_a_builder_sends_nothing_and_does_not_fail(string builder)
    {
        var names = 0;
        var controller = new RealtimeController(new GameManager("1042"), () => $"Asha{names++}");
        Run(controller, builder);
        Assert.Equal(0, names);

        // The client is attached to the same controller afterwards. A single message then shows
        // that the earlier call was discarded and not queued for later.
        var client = new FakeRoomClient();
        controller.Client = client;
        Run(controller, builder);
        Assert.Single(client.Sent);
    }

    /// <summary>
    /// The exception stays inside the controller and leaves one error line. After the client
    /// recovers, Sent holds one message and not two, so a failed message is not kept for another
    /// try.
    /// </summary>
    [Theory]
    [MemberData(nameof(Builders))]
    public void A_send_that_throws_is_dropped_and_the_next_send_goes_out(string builder)
    {
        var log = new Log();
        var client = new FakeRoomClient { FailWith = new InvalidOperationException("link broken") };
        var controller = new RealtimeController(new GameManager("1042"), () => "Asha", client, log: log);

        Run(controller, builder);
        Assert.Empty(client.Sent);
        Assert.Single(log.Errors);

        client.FailWith = null;
        Run(controller, builder);
        Assert.Single(client.Sent);
    }

    /// <summary>
    /// Covers failures that come before the send: a name delegate that throws, a null card and a
    /// null id list. None may escape, since the calls here have no handler around them. DropGame
    /// needs only the player id, so it still goes out and shows the controller remains usable.
    /// </summary>
    [Fact]
    public void Failures_while_building_send_nothing_and_reach_no_caller()
    {
        var client = new FakeRoomClient();
        var controller = new RealtimeController(new GameManager("1042"), () => throw new InvalidOperationException("no user"), client);

        controller.joinGame();
        controller.CallingCell();
        controller.DisCard(null!);
        controller.CompleteGame(null!);
        controller.sendGroupInfo(null!);
        Assert.Empty(client.Sent);

        controller.DropGame();
        Assert.Single(client.Sent);
    }

    /// <summary>
    /// A lone high surrogate has no valid UTF-8 form, so the text cannot come back unchanged. Only
    /// the start of the name is checked, which leaves open how the broken half is written.
    /// </summary>
    [Fact]
    public void A_name_with_a_broken_surrogate_still_goes_out_as_readable_json()
    {
        var client = new FakeRoomClient();
        new RealtimeController(new GameManager("1042"), () => "bad \uD800 name", client).joinGame();

        Assert.StartsWith("bad ", Assert.IsType<DisplayNameRequest>(Parse(Assert.Single(client.Sent))).DisplayName);
    }

    /// <summary>
    /// Guards against caching either value in the controller. The second join carries "Asha K" and
    /// the drop carries 2077, although both were changed after the controller was built and had
    /// already sent a message.
    /// </summary>
    [Fact]
    public void Player_and_display_name_are_read_when_each_message_is_sent()
    {
        var name = "Asha";
        var client = new FakeRoomClient();
        var session = new GameManager("1042");
        var controller = new RealtimeController(session, () => name, client);

        controller.joinGame();
        name = "Asha K";
        session.UserName = "2077";
        controller.joinGame();
        controller.DropGame();

        Assert.Equal(
            [
                "{\"TAG\":\"GAME_REQUEST\",\"DISPLAY_NAME\":\"Asha\",\"CELL\":\"0\"}",
                "{\"TAG\":\"GAME_REQUEST\",\"DISPLAY_NAME\":\"Asha K\",\"CELL\":\"0\"}",
                "{\"TAG\":\"DROP\",\"PLAYER\":\"2077\",\"CELL\":\"0\"}",
            ],
            client.Sent);
    }

    /// <summary>
    /// Quotes, backslashes, a line break, markup characters and non-Latin letters are tried in the
    /// name, player id and cell. The check is made after reading back, because JSON allows more
    /// than one escaped spelling of the same text.
    /// </summary>
    [Theory]
    [InlineData("Ra\"j \\ ₹ <b>")]
    [InlineData("अनु")]
    [InlineData("")]
    public void Names_with_any_characters_come_back_unchanged_when_read(string name)
    {
        var client = new FakeRoomClient();
        var controller = new RealtimeController(new GameManager("10\"42"), () => name, client) { CELL = "c\n1" };

        controller.joinGame();
        controller.AskSplit();

        var join = Assert.IsType<DisplayNameRequest>(Parse(client.Sent[0]));
        Assert.Equal(("GAME_REQUEST", name, "c\n1"), (join.Tag, join.DisplayName, join.Cell));
        Assert.Equal("10\"42", Assert.IsType<PlayerRequest>(Parse(client.Sent[1])).Player);
    }

    [Fact]
    public void A_hand_report_keeps_every_id_and_separator_in_order()
    {
        var (controller, client) = Make();
        // Thirteen card ids in groups of three, four and six, with "-1" between groups, make
        // fifteen entries. Losing or moving a separator would merge or reshape groups, so the full
        // sequence is compared.
        string[] ids = ["5", "9", "13", "-1", "21", "22", "23", "24", "-1", "40", "41", "42", "43", "44", "45"];

        controller.sendGroupInfo(ids);

        var sent = Assert.IsType<ArrangementRequest>(Parse(client.Sent[0])).Value;
        Assert.True(sent.IsWhole);
        Assert.Equal(ids, sent);
    }

    /// <summary>
    /// The request has to go out before the slot is closed. The slot is picked by the session's
    /// CurrentTournamentID, room-9, and not by the controller's cell, which this test leaves unset.
    /// </summary>
    [Fact]
    public void Leaving_sends_leave_room_then_closes_the_slot_of_the_current_room()
    {
        var events = new List<string>();
        var client = new RecordingClient(events);
        var session = new GameManager("1042") { CurrentTournamentID = "room-9" };
        var controller = new RealtimeController(session, () => "Asha", client, new Slots(events));

        controller.LeaveGame();

        Assert.Equal(["send LEAVE_ROOM", "close room-9"], events);
    }

    /// <summary>
    /// The two halves of leaving do not depend on each other: a missing client skips only the send,
    /// and a missing slot holder skips only the closing.
    /// </summary>
    [Fact]
    public void Leaving_without_a_client_still_closes_the_slot_and_without_slots_only_sends()
    {
        var events = new List<string>();
        var session = new GameManager("1042") { CurrentTournamentID = "room-9" };
        new RealtimeController(session, () => "Asha", null, new Slots(events)).LeaveGame();
        Assert.Equal(["close room-9"], events);

        var (controller, client) = Make();
        controller.LeaveGame();
        Assert.Single(client.Sent);
    }

    /// <summary>
    /// Each message class accepts only tags that go with its members. UPDATE_CARD carries a list of
    /// ids and DROP carries no card, so the constructors reject them here before any JSON exists.
    /// </summary>
    [Fact]
    public void A_message_cannot_be_built_under_a_tag_of_another_shape()
    {
        Assert.Throws<ArgumentException>(() => new PlayerRequest(OutboundTag.UPDATE_CARD, "1042"));
        Assert.Throws<ArgumentException>(() => new CardRequest(OutboundTag.DROP, 77, "1042"));
        Assert.Throws<ArgumentException>(() => new DisplayNameRequest("CELL", "Asha"));
    }

    /// <summary>
    /// The JSON is passed as the assertion message, so a failed read shows the text that could not
    /// be understood.
    /// </summary>
    private static OutboundMessage Parse(string json)
    {
        Assert.True(OutboundMessage.TryRead(json, out var m), json);
        return m;
    }

    /// <summary>
    /// Records only the tag of each message. Parse runs before the entry is added, so text that
    /// cannot be read leaves no entry and the expected sequence does not match.
    /// </summary>
    private sealed class RecordingClient : ChatOnlyClient
    {
        private readonly List<string> _events;

        public RecordingClient(List<string> events) => _events = events;

        public override void SendChat(string text) => _events.Add("send " + Parse(text).Tag);
    }
}
