/*
 * Writes messages with ToJson, reads them back with TryRead and compares the two as values.
 * InboundSamples and OutboundSamples feed the theories, and a separate test compares their tags
 * with the full tag lists, so a new tag without a sample fails there. Other tests fix the exact
 * JSON, since a round trip alone would not notice a key order or spelling changed on both sides.
 * The rest cover missing lists and constructors given a tag of another shape.
 */
namespace Tarvelo.Wire.Tests;

/// <summary>Every message, written as its sender writes it and read back as its receiver reads it.</summary>
public class RoundTripTests
{
    /// <summary>
    /// The values go out as RANK, CARD_INDEX, SUIT, INDEX and JOKER in that order; all differ, so
    /// two swapped fields would show.
    /// </summary>
    private static readonly CardRecord Queen = new(12, 24, 2, 77, false);
    /// <summary>
    /// The negative card index checks that the sign survives the trip.
    /// </summary>
    private static readonly CardRecord Joker = new(0, -5, 0, 104, true);

    /// <summary>One message of every tag the server sends.</summary>
    public static TheoryData<InboundMessage> Inbound => new(InboundSamples());

    /// <summary>One message of every tag a client sends.</summary>
    public static TheoryData<OutboundMessage> Outbound => new(OutboundSamples());

    [Theory]
    [MemberData(nameof(Inbound))]
    public void Every_server_message_reads_back_equal(InboundMessage message)
    {
        var text = message.ToJson();

        // The text is passed as the failure message, so a refused sample shows its JSON.
        Assert.True(InboundMessage.TryRead(text, out var read), text);
        Assert.Equal(message, read);
        // Equality would hold wherever the tag stood, so its place at the front is checked on the
        // text.
        Assert.StartsWith("{\"TAG\":\"" + message.Tag + "\"", text, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(Outbound))]
    public void Every_client_message_reads_back_equal_with_its_cell_last(OutboundMessage message)
    {
        var text = message.ToJson();

        Assert.True(OutboundMessage.TryRead(text, out var read), text);
        Assert.Equal(message, read);
        Assert.StartsWith("{\"TAG\":\"" + message.Tag + "\"", text, StringComparison.Ordinal);
        // The cell is serialised for the comparison because one sample holds a line break, which
        // appears in the JSON as an escape and not as the raw char.
        Assert.EndsWith(",\"CELL\":" + System.Text.Json.JsonSerializer.Serialize(message.Cell) + "}", text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_samples_cover_every_tag()
    {
        // Both sides are sorted and compared as lists, not sets, so a tag sampled twice fails just
        // as a missing one does.
        Assert.Equal(InboundTag.All.Order(StringComparer.Ordinal), InboundSamples().Select(m => m.Tag).Order(StringComparer.Ordinal));
        Assert.Equal(OutboundTag.All.Order(StringComparer.Ordinal), OutboundSamples().Select(m => m.Tag).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_client_message_goes_out_with_every_value_a_string_in_its_documented_order()
    {
        // The number 77 goes out as "77", and CELL follows the message's own members.
        Assert.Equal(
            "{\"TAG\":\"MY_CARD\",\"VALUE\":\"77\",\"PLAYER\":\"1042\",\"CELL\":\"T5-c3\"}",
            new CardRequest(OutboundTag.MY_CARD, 77, "1042") { Cell = "T5-c3" }.ToJson());
        // Gap is written as "-1" among the card ids. No cell is set here or in the next case, and
        // the default "0" is written rather than the key being left out.
        Assert.Equal(
            "{\"TAG\":\"UPDATE_CARD\",\"VALUE\":[\"101\",\"-1\",\"102\"],\"CELL\":\"0\"}",
            new ArrangementRequest(WireList<string>.Of(["101", ArrangementRequest.Gap, "102"])).ToJson());
        Assert.Equal("{\"TAG\":\"TURN_REQUEST_DONE\",\"CELL\":\"0\"}", new TurnDoneRequest().ToJson());
    }

    [Fact]
    public void A_server_message_goes_out_in_its_documented_order_with_the_winner_as_a_json_flag()
    {
        // The card's members stand directly in the message, after PLAYER, not in a nested object;
        // its joker flag is the quoted word "false".
        Assert.Equal(
            "{\"TAG\":\"DROP_CARD\",\"PLAYER\":\"1042\",\"RANK\":\"12\",\"CARD_INDEX\":\"24\",\"SUIT\":\"2\",\"INDEX\":\"77\",\"JOKER\":\"false\"}",
            new CardMoveMessage(InboundTag.DROP_CARD, "1042", Queen).ToJson());
        // WINNER is a bare true while the other scalars are strings. The gap card has rank and
        // suit 0 with both indexes -1, and an empty PACK_STATE is still written.
        Assert.Equal(
            "{\"TAG\":\"RESULT\",\"PLAYER\":\"1042\",\"DISPLAY_NAME\":\"Asha\",\"WINNER\":true,\"POINT\":\"0\",\"SCORE\":\"80\",\"PACK_STATE\":\"\","
            + "\"VALUE\":[{\"RANK\":\"0\",\"CARD_INDEX\":\"-1\",\"SUIT\":\"0\",\"INDEX\":\"-1\",\"JOKER\":\"false\"}]}",
            new ResultMessage(new ResultRow("1042", "Asha", true, "0", 80m, "", WireList<CardRecord>.Of([CardRecord.Gap]))).ToJson());
        // A discard entry is a pair of strings without keys, so the order carries the meaning:
        // new(12, 1) becomes ["12","1"] and false-like 0 stays "0".
        Assert.Equal(
            "{\"TAG\":\"PLAYER_DISCARD\",\"PLAYER_ID\":\"2077\",\"CARDS\":[[\"12\",\"1\"],[\"30\",\"0\"]]}",
            new PlayerDiscardMessage("2077", WireList<DiscardEntry>.Of([new(12, 1), new(30, 0)])).ToJson());
    }

    [Fact]
    public void A_list_left_missing_is_left_out_and_reads_back_missing()
    {
        // No hand is given, so the seat's Cards is a missing list, which is not the same as an
        // empty one.
        var seat = new SeatEntry("2077", 2, "Ravi", 5);
        var info = new RoomInfoMessage(WireList<SeatEntry>.Of([seat]), GameType.Practice, Variant.Points, 0, 2, 0m, "1", "R1");

        // The key must be absent altogether. Written as [] it would read back with IsArray true
        // and the difference would be lost.
        Assert.DoesNotContain("CARDS", info.ToJson(), StringComparison.Ordinal);
        Assert.False(Chat.Read<RoomInfoMessage>(info.ToJson()).RoomData[0].Cards.IsArray);
    }

    [Fact]
    public void A_shape_cannot_be_built_under_a_tag_of_another_shape()
    {
        // Each constructor checks its tag. TURN has its own message with a turn id, so a
        // PlayerMessage under it would write text that reads back as another type.
        Assert.Throws<ArgumentException>(() => new PlayerMessage(InboundTag.TURN, "1042"));
        Assert.Throws<ArgumentException>(() => new CardMessage(InboundTag.DROP_CARD, Queen));
        Assert.Throws<ArgumentException>(() => new SignalMessage("ROUND_FINISHED"));
        Assert.Throws<ArgumentException>(() => new PlayerRequest(OutboundTag.MY_CARD, "1042"));
        Assert.Throws<ArgumentException>(() => new DisplayNameRequest(OutboundTag.DROP, "Asha"));
    }

    /// <summary>
    /// Builds one message per tag: single-tag shapes by hand, then a loop over Tags.All for each
    /// shape that several tags share. A tag added to a shared shape is picked up by its loop; a new
    /// shape needs a line here.
    /// </summary>
    private static IEnumerable<InboundMessage> InboundSamples()
    {
        var hand = WireList<CardRecord>.Of([Queen, Joker, new CardRecord(1, 0, 1, 5, false)]);
        // The second seat has no hand and its name holds quotes and a rupee sign, so a missing
        // list and escaped text are both covered inside a list.
        var seats = WireList<SeatEntry>.Of(
        [
            new SeatEntry("1042", 3, "Asha", 4, hand),
            new SeatEntry("2077", 5, "Ravi \"R\" ₹", 1),
        ]);
        // The pool limit is given here, while the missing-list test builds its room message
        // without one; 12.5 checks a fractional price.
        yield return new RoomInfoMessage(seats, GameType.Cash, Variant.Pool, PoolLimit.Points101, 6, 12.5m, "2", "R9");
        yield return new TableInfoMessage(WireList<string>.Of(["1042", "2077"]), "T5-c3");
        yield return new NewCellMessage("1042", "T5-c3");
        yield return new GameStateMessage(4);
        yield return new TossWinnerMessage("Ravi");
        yield return new CardsInfoMessage("1042", hand);
        yield return new TurnMessage("1042", "t17");
        yield return new TimeMessage("1042", "t17", 25, 30, true);
        yield return new PlayerDiscardMessage("2077", WireList<DiscardEntry>.Of([new(12, 1), new(30, 0)]));
        yield return new TotalPointMessage("2077", 40, "Dropped");
        // A gap between two real cards must keep its place, so the list has to be read past it and
        // not cut there.
        yield return new ResultMessage(new ResultRow(
            "1042", "Asha", true, "0", 80m, "Won", WireList<CardRecord>.Of([Queen, CardRecord.Gap, Joker])));
        // The amount is text: the plus sign and the two decimals must come back as they were.
        yield return new WinnerMessage("1042", "You won", "+120.00");
        yield return new SplitResultMessage(
            WireList<SplitEntry>.Of([new("1042", "Asha", "150.00", ""), new("2077", "Ravi", "150.00", "Accepted")]), false);
        yield return new ShowRejoinButtonMessage("Rejoin", "Pay 50 to rejoin");
        yield return new NotificationMessage(NotificationMessage.WholeTable, "Table closed");
        yield return new TournamentTimerMessage("45");
        yield return new GroupInfoMessage("1042", 2, 3);
        yield return new DealCommitMessage(7, "9c2e1f0a5b7d3e8f4a6c1b2d0e9f8a7b6c5d4e3f2a1b0c9d8e7f6a5b4c3d2e1f");
        yield return new DealRevealMessage(7, "17,4,53,1,106", "00ff10ee20dd30cc40bb50aa60997088807790668055a044b033c022d011e000");
        // From here each loop reuses the same contents under every tag of one shape, so only the
        // tag differs between its samples.
        foreach (var tag in SignalMessage.Tags.All)
        {
            yield return new SignalMessage(tag);
        }

        foreach (var tag in PlayerMessage.Tags.All)
        {
            yield return new PlayerMessage(tag, "1042");
        }

        foreach (var tag in RoomLineMessage.Tags.All)
        {
            yield return new RoomLineMessage(tag, "Please wait for other players");
        }

        foreach (var tag in CardMessage.Tags.All)
        {
            yield return new CardMessage(tag, Joker);
        }

        foreach (var tag in CardMoveMessage.Tags.All)
        {
            yield return new CardMoveMessage(tag, "2077", Queen);
        }

        foreach (var tag in DeclarePromptMessage.Tags.All)
        {
            yield return new DeclarePromptMessage(tag, "1042", "Declare your cards", 30);
        }

        foreach (var tag in VerdictMessage.Tags.All)
        {
            yield return new VerdictMessage(tag, "1042", "Valid show");
        }
    }

    /// <summary>
    /// Mixes messages that set a cell with ones that keep the default, so the check on the last
    /// member sees both.
    /// </summary>
    private static IEnumerable<OutboundMessage> OutboundSamples()
    {
        foreach (var tag in DisplayNameRequest.Tags.All)
        {
            // Devanagari letters and quotes test that the written escapes decode to the same name.
            yield return new DisplayNameRequest(tag, "अनु \"A\"");
        }

        yield return new TurnDoneRequest { Cell = "T5-c3" };
        foreach (var tag in PlayerRequest.Tags.All)
        {
            yield return new PlayerRequest(tag, "1042");
        }

        foreach (var tag in CardRequest.Tags.All)
        {
            // The line break must be escaped in the JSON; written raw, it would make the text
            // unreadable.
            yield return new CardRequest(tag, 77, "1042") { Cell = "c\n1" };
        }

        // The "-1" between card ids must stay an ordinary element of the list.
        yield return new ArrangementRequest(WireList<string>.Of(["101", "102", "103", "-1", "104", "105", "106"]));
    }
}
