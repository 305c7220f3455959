/*
 * Checks how arrays and records nested in inbound messages convert, from raw JSON through
 * Chat.Read to typed values. A list stops at the first element of the wrong shape, keeps those
 * before it and reports the stop through IsWhole, while IsArray tells whether a list was sent at
 * all. Single values such as a table number or a score convert on their own through TryGet, so a
 * bad one spoils neither its neighbours nor the list around it.
 */
namespace Tarvelo.Wire.Tests;

public class NestedShapeTests
{
    /// <summary>
    /// Picture -1 and id -1 with rank and suit 0 make a record that reads as IsGap, the separator
    /// between groups in a final hand.
    /// </summary>
    private static readonly string Gap = Chat.Card(0, -1, 0, -1, "false");

    [Fact]
    public void Seat_entries_read_each_value_as_text_and_carry_the_own_hand()
    {
        // The three seats differ on purpose: quoted numbers with a hand, bare numbers with an
        // image that is not numeric and no hand, and a table number that is not numeric.
        var m = Chat.Read<RoomInfoMessage>("{\"TAG\":\"ROOM_INFO\",\"ROOM_DATA\":["
            + "{\"PLAYER_ID\":\"1042\",\"TABLE_NUMBER\":\"3\",\"DISPLAY_NAME\":\"Asha\",\"IMAGE\":\"4\",\"CARDS\":["
            + Chat.Card("\"12\"", "\"24\"", "\"2\"", "\"77\"", "\"false\"") + "," + Chat.Card(1, 0, 1, 5, "true") + "]},"
            + "{\"PLAYER_ID\":2077,\"TABLE_NUMBER\":5,\"DISPLAY_NAME\":\"Ravi\",\"IMAGE\":\"abc\"},"
            + "{\"PLAYER_ID\":\"3001\",\"TABLE_NUMBER\":\"six\"}],\"Price\":\"0.5\"}");

        var seats = m.RoomData;
        // The list is whole despite \"abc\" and \"six\", because only the shape of the entries
        // counts here, not the values inside them.
        Assert.True(seats.IsWhole);
        Assert.Equal(3, seats.Count);

        var own = seats[0];
        Assert.Equal(("1042", "Asha", "4"), (own.PlayerId, own.DisplayName, own.Image.Text));
        Assert.True(own.TableNumber.TryGet(out var ownSeat));
        Assert.Equal(3, ownSeat);
        Assert.True(own.Cards.IsWhole);
        Assert.Equal([new CardRecord(12, 24, 2, 77, false), new CardRecord(1, 0, 1, 5, true)], own.Cards);

        var other = seats[1];
        Assert.Equal("2077", other.PlayerId);
        Assert.True(other.TableNumber.TryGet(out var otherSeat));
        Assert.Equal(5, otherSeat);
        Assert.False(other.Image.TryGet(out _));
        // A seat without CARDS gives an empty list and not null, so it can be enumerated without a
        // check.
        Assert.False(other.Cards.IsArray);
        Assert.Empty(other.Cards);

        Assert.False(seats[2].TableNumber.TryGet(out _));
        // A missing name reads as empty text.
        Assert.Equal("", seats[2].DisplayName);

        Assert.True(m.Price.TryGet(out var price));
        Assert.Equal(0.5m, price);
    }

    /// <summary>
    /// In the last case the 7 stops the reading, so the count is 1 and player 2 is not reached. An
    /// empty array is whole, but the text \"[]\" is not parsed as an array.
    /// </summary>
    [Theory]
    [InlineData("{\"TAG\":\"ROOM_INFO\"}", false, 0)]
    [InlineData("{\"TAG\":\"ROOM_INFO\",\"ROOM_DATA\":\"[]\"}", false, 0)]
    [InlineData("{\"TAG\":\"ROOM_INFO\",\"ROOM_DATA\":{\"PLAYER_ID\":\"1\"}}", false, 0)]
    [InlineData("{\"TAG\":\"ROOM_INFO\",\"ROOM_DATA\":[]}", true, 0)]
    [InlineData("{\"TAG\":\"ROOM_INFO\",\"ROOM_DATA\":[{\"PLAYER_ID\":\"1\"},7,{\"PLAYER_ID\":\"2\"}]}", false, 1)]
    public void Seat_entries_that_are_not_an_array_of_objects_fail_after_those_read(string json, bool ok, int count)
    {
        var seats = Chat.Read<RoomInfoMessage>(json).RoomData;
        Assert.Equal(ok, seats.IsWhole);
        Assert.Equal(count, seats.Count);
    }

    /// <summary>
    /// An object with only RANK still counts as a card; an array or a quoted object in its place
    /// ends the list with the one card already read.
    /// </summary>
    [Theory]
    [InlineData("[" + "{\"RANK\":\"3\",\"CARD_INDEX\":\"2\",\"SUIT\":\"1\",\"INDEX\":\"9\",\"JOKER\":\"FALSE\"}" + "]", true, 1)]
    [InlineData("[]", true, 0)]
    [InlineData("\"x\"", false, 0)]
    [InlineData("null", false, 0)]
    [InlineData("[{\"RANK\":1},[1,2],{\"RANK\":2}]", false, 1)]
    [InlineData("[{\"RANK\":1},\"{\\\"RANK\\\":2}\"]", false, 1)]
    public void Card_arrays_need_objects(string cards, bool ok, int count)
    {
        var read = Chat.Read<CardsInfoMessage>("{\"TAG\":\"CARDS_INFO\",\"CARDS\":" + cards + "}").Cards;
        Assert.Equal(ok, read.IsWhole);
        Assert.Equal(count, read.Count);
    }

    [Fact]
    public void A_card_record_that_stops_converting_keeps_what_it_read()
    {
        // Fields convert in the order rank, picture, suit, id, joker. SUIT is missing, so
        // conversion stops there: 4 and 16 are kept, and the id stays 0 although INDEX holds 30.
        // The list itself remains whole.
        var cards = Chat.Read<CardsInfoMessage>("{\"TAG\":\"CARDS_INFO\",\"CARDS\":[{\"RANK\":\"4\",\"CARD_INDEX\":\"16\",\"INDEX\":\"30\"}]}").Cards;
        Assert.True(cards.IsWhole);
        Assert.Equal(new CardRecord(4, 16, 0, 0, false), cards[0]);
    }

    /// <summary>
    /// Quoted and bare values give the same card, and the joker text may have spaces around it and
    /// capitals in it.
    /// </summary>
    [Theory]
    [InlineData("\"12\"", "\"24\"", "\"2\"", "\"77\"", "\"false\"", false)]
    [InlineData("12", "24", "2", "77", "true", true)]
    [InlineData("12", "24", "2", "77", "\" True \"", true)]
    public void The_card_of_a_card_bearing_message_stands_beside_its_tag(string rank, string picture, string suit, string id, string joker, bool isJoker)
    {
        var m = Chat.Read<CardMoveMessage>($"{{\"TAG\":\"DROP_CARD\",\"PLAYER\":\"1042\",\"RANK\":{rank},\"CARD_INDEX\":{picture},\"SUIT\":{suit},\"INDEX\":{id},\"JOKER\":{joker}}}");
        Assert.Equal(new CardRecord(12, 24, 2, 77, isJoker), m.Card);
        Assert.Equal("1042", m.Player);
    }

    /// <summary>
    /// An entry is an array of picture and flag; further elements are ignored and negative pictures
    /// are accepted. In the first case 30:0 is read but not shown, because its flag is 0. In the
    /// fourth, \"x\" ends the list, so 7 is lost and only 12:1 remains.
    /// </summary>
    [Theory]
    [InlineData("[[12,1],[\"30\",\"0\"],[7,1]]", true, "12:1 30:0 7:1", "12 7")]
    [InlineData("[[12,1,\"extra\"],[-5,\" 1 \"]]", true, "12:1 -5:1", "12 -5")]
    [InlineData("[]", true, "", "")]
    [InlineData("[[12,1],[\"x\",1],[7,1]]", false, "12:1", "12")]
    [InlineData("[[12,1],[7],[9,1]]", false, "12:1", "12")]
    [InlineData("[[12,1],{\"0\":7,\"1\":1}]", false, "12:1", "12")]
    [InlineData("[[12,1.5]]", false, "", "")]
    [InlineData("\"[[12,1]]\"", false, "", "")]
    public void A_discard_list_ends_at_the_first_entry_that_does_not_convert(string cards, bool ok, string entries, string shown)
    {
        var list = Chat.Read<PlayerDiscardMessage>("{\"TAG\":\"PLAYER_DISCARD\",\"PLAYER_ID\":\"2077\",\"CARDS\":" + cards + "}").Cards;

        Assert.Equal(ok, list.IsWhole);
        Assert.Equal(entries, string.Join(' ', list.Select(e => $"{e.Picture}:{e.Flag}")));
        Assert.Equal(shown, string.Join(' ', list.Where(e => e.IsShown).Select(e => e.Picture)));
    }

    [Fact]
    public void A_discard_message_without_cards_has_no_list()
    {
        var list = Chat.Read<PlayerDiscardMessage>("{\"TAG\":\"PLAYER_DISCARD\",\"PLAYER_ID\":\"2077\"}").Cards;
        // IsArray is what tells a missing list apart, since enumerating it simply yields nothing.
        Assert.False(list.IsArray);
        Assert.Empty(list);
    }

    [Fact]
    public void A_result_row_carries_its_final_hand_with_gaps_between_groups()
    {
        // Three cards, a gap and one more card put the gap at index 3, where the IsGap check
        // expects its only true.
        var value = string.Join(',',
            Chat.Card(1, 0, 1, 11, "false"), Chat.Card(2, 1, 1, 12, "false"), Chat.Card(3, 2, 1, 13, "false"), Gap,
            Chat.Card(9, 34, 3, 40, "\"true\""));
        var row = Chat.Read<ResultMessage>("{\"TAG\":\"RESULT\",\"PLAYER\":\"1042\",\"DISPLAY_NAME\":\"Asha\",\"WINNER\":\"true\","
            + "\"POINT\":\"080\",\"SCORE\":\"12.5\",\"PACK_STATE\":\"Drop\",\"VALUE\":[" + value + "]}").Row;

        // POINT stays text, so \"080\" keeps its leading zero, while SCORE becomes a decimal.
        Assert.Equal(("1042", "Asha", "080", "Drop"), (row.Player, row.DisplayName, row.Point, row.PackState));
        Assert.Equal(true, row.Winner);
        Assert.True(row.Score.TryGet(out var score));
        Assert.Equal(12.5m, score);
        Assert.True(row.Value.IsWhole);
        Assert.Equal([false, false, false, true, false], row.Value.Select(c => c.IsGap));
        Assert.True(row.Value[4].Joker);
    }

    /// <summary>
    /// The text \"1\" is not accepted as a winner flag, yet the score beside it still reads as 7.
    /// Empty text and \"seven\" fail as scores and leave the winner untouched.
    /// </summary>
    [Theory]
    [InlineData("\"WINNER\":false,\"SCORE\":7", true, false, true, "7")]
    [InlineData("\"SCORE\":\"-3.25\"", true, false, true, "-3.25")]
    [InlineData("\"WINNER\":\"FALSE\",\"SCORE\":\"\"", true, false, false, "0")]
    [InlineData("\"WINNER\":\"1\",\"SCORE\":\"7\"", false, false, true, "7")]
    [InlineData("\"WINNER\":true,\"SCORE\":\"seven\"", true, true, false, "0")]
    public void Result_winner_and_score_convert_on_their_own(string members, bool winnerOk, bool winner, bool scoreOk, string score)
    {
        var row = Chat.Read<ResultMessage>("{\"TAG\":\"RESULT\",\"PLAYER\":\"1042\"," + members + "}").Row;

        // Winner is null when its value does not convert, which keeps a bad value distinct from a
        // plain false.
        Assert.Equal(winnerOk, row.Winner is not null);
        Assert.Equal(winner, row.Winner ?? false);
        Assert.Equal(scoreOk, row.Score.TryGet(out var s));
        // A failed TryGet leaves 0, hence the expected \"0\" in the failing rows. The invariant
        // culture keeps \"-3.25\" from depending on the machine's decimal separator.
        Assert.Equal(decimal.Parse(score, System.Globalization.CultureInfo.InvariantCulture), s);
        Assert.False(row.Value.IsArray);
    }

    [Fact]
    public void Split_rows_read_as_sent_and_final_reads_as_a_word()
    {
        var m = Chat.Read<SplitResultMessage>("{\"TAG\":\"SPLIT_RESULT\",\"DATA\":["
            + "{\"PLAYER\":\"1042\",\"PLAYER_NAME\":\"Asha\",\"PLAYER_TOTAL\":\"150.00\",\"PLAYER_ACCEPT\":\"\"},"
            + "{\"PLAYER\":2077,\"PLAYER_NAME\":\"Ravi\",\"PLAYER_TOTAL\":150,\"PLAYER_ACCEPT\":\"Accepted\"}],\"FINAL\":\"True\"}");

        Assert.True(m.Data.IsWhole);
        // Totals stay as text, so \"150.00\" keeps its decimals and a bare 150 becomes \"150\".
        // HasAnswered is false for the empty PLAYER_ACCEPT and true for \"Accepted\".
        Assert.Equal(
            [("1042", "Asha", "150.00", "", false), ("2077", "Ravi", "150", "Accepted", true)],
            m.Data.Select(r => (r.Player, r.PlayerName, r.PlayerTotal, r.PlayerAccept, r.HasAnswered)));
        Assert.True(m.Final.TryGet(out var final));
        Assert.True(final);
    }

    /// <summary>
    /// A null among the rows ends the list after the first one, and a missing DATA is not whole
    /// even though FINAL is present.
    /// </summary>
    [Theory]
    [InlineData("{\"TAG\":\"SPLIT_RESULT\",\"FINAL\":\"false\"}", false, 0)]
    [InlineData("{\"TAG\":\"SPLIT_RESULT\",\"DATA\":[{\"PLAYER\":\"1\"},null]}", false, 1)]
    [InlineData("{\"TAG\":\"SPLIT_RESULT\",\"DATA\":[]}", true, 0)]
    public void Split_data_must_be_an_array_of_objects(string json, bool ok, int count)
    {
        var rows = Chat.Read<SplitResultMessage>(json).Data;
        Assert.Equal(ok, rows.IsWhole);
        Assert.Equal(count, rows.Count);
    }

    [Fact]
    public void A_list_of_ids_reads_every_element_as_text()
    {
        var m = Chat.Read<TableInfoMessage>("{\"TAG\":\"TABLE_INFO\",\"PLAYER_DATA\":[\"1042\",2077,true,null],\"TABLE_ID\":\"c3\"}");
        Assert.True(m.PlayerData.IsWhole);
        // Elements that are not text are turned into text, and null becomes an empty entry without
        // ending the list, unlike a null among split rows.
        Assert.Equal(["1042", "2077", "true", ""], m.PlayerData);
        // A lone id is not wrapped into a list of one.
        var notList = Chat.Read<TableInfoMessage>("{\"TAG\":\"TABLE_INFO\",\"PLAYER_DATA\":\"1042\",\"TABLE_ID\":\"c3\"}").PlayerData;
        Assert.False(notList.IsArray);
        Assert.Empty(notList);
    }
}
