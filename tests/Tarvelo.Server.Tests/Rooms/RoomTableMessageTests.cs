/*
 * Checks that the JSON text of wire messages survives both the relay of a chat room and the
 * decoding after it. Each test turns a list of tags into sample messages and hands them to
 * AssertRelayedAsync with the matching writer and reader. That helper starts one room with two
 * members, sends the samples from one to the other, and compares first the text and then the
 * decoded message. The inbound direction adds a few shapes beyond its one sample per tag. A
 * message is covered through its tag, so the sample switches must keep pace with the tag lists.
 */
using Tarvelo.Wire;
using static Tarvelo.Server.Tests.Rooms.RoomClient;

namespace Tarvelo.Server.Tests.Rooms;

/// <summary>
/// Table messages written from the wire records cross a real room and read back as the same records,
/// in both directions: what the room server will send its players and what the players send it.
/// </summary>
public sealed class RoomTableMessageTests
{
    // Names with quotes, a backslash, non-ASCII and a surrogate pair: the escapes must survive the relay.
    private const string Asha = "Ásha \"A\" \\ 🂡";

    /// <summary>
    /// In these three cards the second number follows from the first and third as 13 * (third - 1)
    /// + (first - 1): here 13 * 1 + 11 = 24. The fourth is 77 where the queen in Hand has 112, so
    /// the two queens are not equal records.
    /// </summary>
    private static readonly CardRecord QueenOfHearts = new(12, 24, 2, 77, false);
    private static readonly CardRecord FiveOfSpades = new(5, 43, 4, 31, false);
    /// <summary>
    /// Of the three single cards only this one sets the last flag, so JOKER_CARD, which carries no
    /// full hand, still tests a true value there.
    /// </summary>
    private static readonly CardRecord WildSevenOfClubs = new(7, 32, 3, 45, true);

    // Hearts Ace to King, the seven playing as a joker.
    private static readonly WireList<CardRecord> Hand =
        WireList<CardRecord>.Of(Enumerable.Range(0, 13).Select(i => new CardRecord(i + 1, 13 + i, 2, 101 + i, i == 6)));

    /// <summary>
    /// Walks InboundTag.All, so a tag added there without an arm in InboundSample throws and fails
    /// this test.
    /// </summary>
    [Fact]
    public async Task Every_message_to_the_players_built_from_the_records_reads_back_as_sent()
    {
        // Both sequences are lazy: a sample is built when the relay loop reaches it, so a missing
        // arm shows up only after the samples before it have passed.
        var samples = InboundTag.All.Select(InboundSample).Concat(MoreInboundSamples());

        await AssertRelayedAsync(samples, m => m.ToJson(), (string text, out InboundMessage? read) => InboundMessage.TryRead(text, out read));
    }

    [Fact]
    public async Task Every_message_to_the_server_built_from_the_records_reads_back_as_sent()
    {
        // A tag without its own arm in OutboundSample goes out as a PlayerRequest, so a new tag
        // with another shape needs an arm before that shape is covered.
        await AssertRelayedAsync(OutboundTag.All.Select(OutboundSample), m => m.ToJson(), (string text, out OutboundMessage? read) => OutboundMessage.TryRead(text, out read));
    }

    // Each text goes as chat from one member of a room to the other and must arrive unchanged and
    // decode to a message equal to the one it was written from.
    private static async Task AssertRelayedAsync<T>(IEnumerable<T> samples, Func<T, string> write, TryReadText<T> read)
        where T : class
    {
        await using var rig = await RoomRig.StartAsync();
        await using var from = await rig.ClientAsync("2077");
        await using var to = await rig.ClientAsync("1042");
        // This has to be a room that relays chat between its members. At a game table a player's
        // chat goes to the server alone, and the wait below would find nothing.
        var room = await from.OpenRoomAsync(2, ("Table", "2"));
        await to.EnterAsync(room);

        foreach (var sent in samples)
        {
            var text = write(sent);
            await from.ChatAsync(text);

            // A relayed chat carries the room as its sender, so the filter matches on that and
            // skips other frames. Waiting here before the next send ties a failure to one sample.
            var chat = await to.NextAsync(f => Op(f) == "chat-received" && f.GetProperty("sender").GetString() == room, $"chat {text}");
            var got = chat.GetProperty("text").GetString();
            // The raw text is compared before it is decoded, which tells a fault in the relay from
            // a fault in the reader.
            Assert.True(got == text, $"sent {text}\narrived {got}");
            Assert.True(read(got!, out var back), $"unreadable: {got}");
            // The message read back is a new object, so this holds only while equality goes by
            // value, lists included. Decimals compare by amount: 12.50 equals 12.5.
            Assert.True(sent.Equals(back), $"sent {sent}\nread back {back}\nas text {got}");
        }
    }

    /// <summary>
    /// Func cannot describe an out parameter, so the TryRead methods need a delegate type of their
    /// own.
    /// </summary>
    private delegate bool TryReadText<T>(string text, out T? message);

    /// <summary>
    /// Tags that share a shape share an arm and pass their own tag on. The RESULT row mixes single
    /// cards, gaps and a run: queen, seven, gap, five, gap, then the first three of Hand, eight
    /// entries in all.
    /// </summary>
    private static InboundMessage InboundSample(string tag) => tag switch
    {
        InboundTag.ROOM_INFO => new RoomInfoMessage(
            WireList<SeatEntry>.Of([new SeatEntry("1042", 1, Asha, 4, Hand), new SeatEntry("2077", 2, "Ravi", 1)]),
            GameType.Cash,
            Variant.Pool,
            PoolLimit.Points101,
            2,
            12.50m,
            "1",
            "R1"),
        InboundTag.TABLE_INFO => new TableInfoMessage(WireList<string>.Of(["1042", "2077"]), "T5-c3"),
        InboundTag.NEW_CELL => new NewCellMessage("1042", "T5-c3"),
        InboundTag.GAME_STATE => new GameStateMessage(4),
        InboundTag.TOSS_WINNER => new TossWinnerMessage(Asha),
        InboundTag.CARDS_INFO => new CardsInfoMessage("1042", Hand),
        InboundTag.TURN => new TurnMessage("1042", "t17"),
        InboundTag.TIME => new TimeMessage("1042", "t17", 5, 30, false),
        InboundTag.PLAYER_DISCARD => new PlayerDiscardMessage("2077", WireList<DiscardEntry>.Of([new(24, 1), new(43, 0)])),
        InboundTag.TOTAL_POINT => new TotalPointMessage("2077", 80, "Dropped"),
        InboundTag.RESULT => new ResultMessage(new ResultRow(
            "1042", Asha, true, "0", 240.00m, "Won",
            WireList<CardRecord>.Of([QueenOfHearts, WildSevenOfClubs, CardRecord.Gap, FiveOfSpades, CardRecord.Gap, .. Hand.Take(3)]))),
        InboundTag.WINNER => new WinnerMessage("1042", "You won", "₹ 240.00"),
        InboundTag.SPLIT_RESULT => new SplitResultMessage(
            WireList<SplitEntry>.Of([new SplitEntry("1042", Asha, "120.00", "Accepted"), new SplitEntry("2077", "Ravi", "80.00", "")]),
            false),
        InboundTag.SHOW_REJOIN_BUTTON => new ShowRejoinButtonMessage("Rejoin", "Rejoin for 5.00?"),
        InboundTag.NOTIFICATION => new NotificationMessage(NotificationMessage.WholeTable, "Table closed"),
        InboundTag.TOURNAMENT_TIMER => new TournamentTimerMessage("00:45"),
        InboundTag.GROUP_INFO => new GroupInfoMessage("1042", 2, 3),
        InboundTag.DEAL_COMMIT => new DealCommitMessage(3, new string('a', 64)),
        InboundTag.DEAL_REVEAL => new DealRevealMessage(3, "5,106,1,53", new string('0', 64)),
        InboundTag.WAITING_FOR_PLAYER or InboundTag.NEW_GAME_WAITING or InboundTag.REMOVE_ALL_CARDS
            or InboundTag.SHOW_SPLIT_BUTTON or InboundTag.HIDE_SPLIT_BUTTON or InboundTag.ROUND_FINISH
            or InboundTag.TROUND_FINISH or InboundTag.TOURNAMENT_RESULT or InboundTag.SORT_BTN => new SignalMessage(tag),
        InboundTag.DEALER or InboundTag.LEAVE_EXTRA_CARD or InboundTag.FINAL_CARD or InboundTag.FINAL_CARD_DONE
            or InboundTag.REJOIN_CONFIRM or InboundTag.LEAVE_TABLE => new PlayerMessage(tag, "2077"),
        InboundTag.PLAYER_WAITING or InboundTag.START_DEAL or InboundTag.RESULT_MESSAGE or InboundTag.SPLIT_MESSAGE =>
            new RoomLineMessage(tag, "Next deal in\n<b>5</b> s"),
        InboundTag.JOKER_CARD => new CardMessage(tag, WildSevenOfClubs),
        InboundTag.OPEN_CARD => new CardMessage(tag, QueenOfHearts),
        InboundTag.TOSS_CARD or InboundTag.YOUR_NEW_CARD or InboundTag.YOUR_DEAL_CARD or InboundTag.DROP_CARD
            or InboundTag.FINISH_CARD => new CardMoveMessage(tag, "2077", FiveOfSpades),
        InboundTag.REQUEST_SHOW_CARD or InboundTag.GAME_FINISH => new DeclarePromptMessage(tag, "1042", "Declare your hand", 30),
        InboundTag.VALID_DACLARATION or InboundTag.INVALID_DACLARATION => new VerdictMessage(tag, "1042", "Valid show"),
        _ => throw new ArgumentException($"no sample for {tag}", nameof(tag)),
    };

    // Shapes one sample per tag leaves out: an unanswered final split, a loser's row, a seatless room.
    private static IEnumerable<InboundMessage> MoreInboundSamples()
    {
        // Sets the closing flag to true, where the SPLIT_RESULT sample has false.
        yield return new SplitResultMessage(WireList<SplitEntry>.Of([new SplitEntry("1042", "Asha", "0", "Declined")]), true);
        // An empty card list must come back as an empty list, and the amount is below one.
        yield return new ResultMessage(new ResultRow("2077", "Ravi", false, "80", 0.5m, "Dropped", WireList<CardRecord>.Empty));
        // Zero, empty strings and an empty list together: values a writer or reader might take for
        // absent must still read back equal.
        yield return new RoomInfoMessage(WireList<SeatEntry>.Empty, GameType.Tournament, Variant.Deal, DealCount.BestOfTwo, 6, 0m, "", "");
        // Has 0 and true where the TIME sample has 5 and false.
        yield return new TimeMessage("1042", "t18", 0, 15, true);
    }

    /// <summary>
    /// The UPDATE_CARD sample is 15 entries: 13 cards in groups of 3, 4 and 6, with a gap between
    /// neighbouring groups.
    /// </summary>
    private static OutboundMessage OutboundSample(string tag) => tag switch
    {
        OutboundTag.GAME_REQUEST => new DisplayNameRequest(tag, Asha),
        OutboundTag.CALL_CELL => new DisplayNameRequest(tag, Asha),
        OutboundTag.TURN_REQUEST_DONE => new TurnDoneRequest { Cell = "T5-c3" },
        OutboundTag.MY_CARD or OutboundTag.DONE => new CardRequest(tag, 77, "1042") { Cell = "T5-c3" },
        OutboundTag.UPDATE_CARD => new ArrangementRequest(WireList<string>.Of(
            ["101", "102", "103", ArrangementRequest.Gap, "104", "105", "106", "107", ArrangementRequest.Gap, "108", "109", "110", "111", "112", "113"])),
        _ => new PlayerRequest(tag, "1042"),
    };
}
