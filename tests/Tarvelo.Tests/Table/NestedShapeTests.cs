/*
 * Parses literal JSON messages through Wire.Parse and checks how their nested arrays of seats,
 * cards, discards, result rows and ids turn into typed values. Most readers return a success flag
 * and hand back a value through an out parameter, so the tests check both halves. A list that
 * fails part way still holds the entries read before the bad one, and a failed scalar leaves its
 * default, such as 0 or false. Numbers and booleans are accepted bare or quoted. Wire.Card builds
 * the JSON of one card from its rank, picture code, suit, id and joker flag, in that order.
 */
using Tarvelo.Cards;
using Tarvelo.Table;

namespace Tarvelo.Tests.Table;

public class NestedShapeTests
{
    /// <summary>
    /// The separator record that stands between two groups of a final hand: rank 0 and picture code
    /// -1. ResultRow.IsGap has to tell it from a real card.
    /// </summary>
    private static readonly string Gap = Wire.Card(0, -1, 0, -1, "false");

    [Fact]
    public void Seat_entries_read_each_value_as_text_and_carry_the_own_hand()
    {
        // The three seats differ on purpose: the first has quoted numbers and a hand, the second
        // bare numbers, an image that is no number and no hand, the third a table number written
        // as a word and no name.
        var m = Wire.Parse("{\"TAG\":\"ROOM_INFO\",\"ROOM_DATA\":["
            + "{\"PLAYER_ID\":\"1042\",\"TABLE_NUMBER\":\"3\",\"DISPLAY_NAME\":\"Asha\",\"IMAGE\":\"4\",\"CARDS\":["
            + Wire.Card("\"12\"", "\"24\"", "\"2\"", "\"77\"", "\"false\"") + "," + Wire.Card(1, 0, 1, 5, "true") + "]},"
            + "{\"PLAYER_ID\":2077,\"TABLE_NUMBER\":5,\"DISPLAY_NAME\":\"Ravi\",\"IMAGE\":\"abc\"},"
            + "{\"PLAYER_ID\":\"3001\",\"TABLE_NUMBER\":\"six\"}],\"Price\":\"0.5\"}");

        // Reading the list succeeds even though the third seat's table number is "six", because a
        // seat's fields are converted only when its own readers are called.
        Assert.True(m.TryRoomData(out var seats));
        Assert.Equal(3, seats.Count);

        var own = seats[0];
        Assert.Equal(("1042", "Asha", "4"), (own.PlayerId, own.DisplayName, own.Image));
        Assert.True(own.TryTableNumber(out var ownSeat));
        Assert.Equal(3, ownSeat);
        Assert.True(own.TryCards(out var hand));
        // The first card was sent as quoted text and the second as bare numbers, and both must
        // give the same kind of CardSet.
        Assert.Equal([new CardSet(12, 24, 2, 77, false), new CardSet(1, 0, 1, 5, true)], hand);

        var other = seats[1];
        Assert.Equal("2077", other.PlayerId);
        Assert.True(other.TryTableNumber(out var otherSeat));
        Assert.Equal(5, otherSeat);
        Assert.False(other.TryImage(out _));
        // A missing CARDS member gives false together with an empty list, so a caller can loop
        // over the result without a null check.
        Assert.False(other.TryCards(out var none));
        Assert.Empty(none);

        Assert.False(seats[2].TryTableNumber(out _));
        // A text member that was not sent reads as the empty string, not as null.
        Assert.Equal("", seats[2].DisplayName);

        Assert.True(m.TryDecimal("Price", out var price));
        Assert.Equal(0.5m, price);
    }

    /// <summary>
    /// An absent member, a string that merely looks like an array and a lone object fail with no
    /// seats, while an empty array is a success with none. In the last case reading stops at the 7,
    /// so the count is 1 although a valid object follows it.
    /// </summary>
    [Theory]
    [InlineData("{\"TAG\":\"ROOM_INFO\"}", false, 0)]
    [InlineData("{\"TAG\":\"ROOM_INFO\",\"ROOM_DATA\":\"[]\"}", false, 0)]
    [InlineData("{\"TAG\":\"ROOM_INFO\",\"ROOM_DATA\":{\"PLAYER_ID\":\"1\"}}", false, 0)]
    [InlineData("{\"TAG\":\"ROOM_INFO\",\"ROOM_DATA\":[]}", true, 0)]
    [InlineData("{\"TAG\":\"ROOM_INFO\",\"ROOM_DATA\":[{\"PLAYER_ID\":\"1\"},7,{\"PLAYER_ID\":\"2\"}]}", false, 1)]
    public void Seat_entries_that_are_not_an_array_of_objects_fail_after_those_read(string json, bool ok, int count)
    {
        Assert.Equal(ok, Wire.Parse(json).TryRoomData(out var seats));
        Assert.Equal(count, seats.Count);
    }

    /// <summary>
    /// The last two cases stop at the second element with one card kept. A string holding the JSON
    /// of a card is not unpacked into a card, and an object without most of its members still
    /// counts as a card.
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
        Assert.Equal(ok, Wire.Parse("{\"TAG\":\"CARDS_INFO\",\"CARDS\":" + cards + "}").TryCards(out var read));
        Assert.Equal(count, read.Count);
    }

    [Fact]
    public void A_card_record_that_stops_converting_keeps_what_it_read()
    {
        // SUIT is missing here. Rank 4 and picture 16 are kept, but the id stays 0 although INDEX
        // says "30": conversion goes through rank, picture, suit, id and joker in turn and stops
        // at the first that fails. The array itself still reads as a success.
        var m = Wire.Parse("{\"TAG\":\"CARDS_INFO\",\"CARDS\":[{\"RANK\":\"4\",\"CARD_INDEX\":\"16\",\"INDEX\":\"30\"}]}");
        Assert.True(m.TryCards(out var cards));
        Assert.Equal(new CardSet(4, 16, 0, 0, false), cards[0]);
    }

    /// <summary>
    /// The joker flag converts from a quoted word, a bare boolean and a word with capitals and
    /// surrounding spaces.
    /// </summary>
    [Theory]
    [InlineData("\"12\"", "\"24\"", "\"2\"", "\"77\"", "\"false\"", false)]
    [InlineData("12", "24", "2", "77", "true", true)]
    [InlineData("12", "24", "2", "77", "\" True \"", true)]
    public void The_card_of_a_card_bearing_message_stands_beside_its_tag(string rank, string picture, string suit, string id, string joker, bool isJoker)
    {
        // Doubled braces give literal braces in an interpolated string. The inserted values are
        // raw JSON, so a case that wants a string has to bring its own quotes.
        var m = Wire.Parse($"{{\"TAG\":\"DROP_CARD\",\"PLAYER\":\"1042\",\"RANK\":{rank},\"CARD_INDEX\":{picture},\"SUIT\":{suit},\"INDEX\":{id},\"JOKER\":{joker}}}");
        Assert.Equal(new CardSet(12, 24, 2, 77, isJoker), m.Card());
    }

    /// <summary>
    /// An entry is an array whose first two elements are the picture and the flag. Further elements
    /// are ignored and quoted or padded integers convert, but text, a fraction such as 1.5, a short
    /// array or an object ends the list. In "[[12,1],[7],[9,1]]" the entry [7] has no flag, so just
    /// 12:1 remains and 9 is not reached.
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
        var m = Wire.Parse("{\"TAG\":\"PLAYER_DISCARD\",\"PLAYER_ID\":\"2077\",\"CARDS\":" + cards + "}");

        Assert.Equal(ok, m.TryDiscards(out var list));
        Assert.Equal(entries, string.Join(' ', list.Select(e => $"{e.Picture}:{e.Flag}")));
        // Entries with flag 1 count as shown. In the first case 30 has flag 0, so it is in the
        // list but missing from the shown pictures.
        Assert.Equal(shown, string.Join(' ', list.Where(e => e.IsShown).Select(e => e.Picture)));
    }

    [Fact]
    public void A_discard_message_without_cards_has_no_list()
    {
        Assert.False(Wire.Parse("{\"TAG\":\"PLAYER_DISCARD\",\"PLAYER_ID\":\"2077\"}").TryDiscards(out var list));
        Assert.Empty(list);
    }

    [Fact]
    public void A_result_row_carries_its_final_hand_with_gaps_between_groups()
    {
        // Three cards, a separator and a joker make five records, so the gap is expected at index
        // 3 and the joker at index 4.
        var value = string.Join(',',
            Wire.Card(1, 0, 1, 11, "false"), Wire.Card(2, 1, 1, 12, "false"), Wire.Card(3, 2, 1, 13, "false"), Gap,
            Wire.Card(9, 34, 3, 40, "\"true\""));
        var row = Wire.Parse("{\"TAG\":\"RESULT\",\"PLAYER\":\"1042\",\"DISPLAY_NAME\":\"Asha\",\"WINNER\":\"true\","
            + "\"POINT\":\"080\",\"SCORE\":\"12.5\",\"PACK_STATE\":\"Drop\",\"VALUE\":[" + value + "]}").AsResultRow();

        // The points stay text as sent: "080" keeps its leading zero, which a numeric conversion
        // would lose.
        Assert.Equal(("1042", "Asha", "080", "Drop"), (row.Player, row.DisplayName, row.Point, row.PackState));
        Assert.True(row.TryWinner(out var winner));
        Assert.True(winner);
        Assert.True(row.TryScore(out var score));
        Assert.Equal(12.5m, score);
        Assert.True(row.TryValue(out var cards));
        Assert.Equal([false, false, false, true, false], cards.Select(ResultRow.IsGap));
        Assert.True(cards[4].joker);
    }

    /// <summary>
    /// Failure of one field must not spoil the other. A missing WINNER is a successful false, while
    /// "1" is not a boolean word and fails. An empty or worded score fails and leaves 0.
    /// </summary>
    [Theory]
    [InlineData("\"WINNER\":false,\"SCORE\":7", true, false, true, "7")]
    [InlineData("\"SCORE\":\"-3.25\"", true, false, true, "-3.25")]
    [InlineData("\"WINNER\":\"FALSE\",\"SCORE\":\"\"", true, false, false, "0")]
    [InlineData("\"WINNER\":\"1\",\"SCORE\":\"7\"", false, false, true, "7")]
    [InlineData("\"WINNER\":true,\"SCORE\":\"seven\"", true, true, false, "0")]
    public void Result_winner_and_score_convert_on_their_own(string members, bool winnerOk, bool winner, bool scoreOk, string score)
    {
        var row = Wire.Parse("{\"TAG\":\"RESULT\",\"PLAYER\":\"1042\"," + members + "}").AsResultRow();

        Assert.Equal(winnerOk, row.TryWinner(out var w));
        Assert.Equal(winner, w);
        Assert.Equal(scoreOk, row.TryScore(out var s));
        // The expected score is parsed with the invariant culture so that the point in "-3.25" is
        // a decimal separator on a machine with other settings.
        Assert.Equal(decimal.Parse(score, System.Globalization.CultureInfo.InvariantCulture), s);
        Assert.False(row.TryValue(out _));
    }

    [Fact]
    public void Split_rows_read_as_sent_and_final_reads_as_a_word()
    {
        var m = Wire.Parse("{\"TAG\":\"SPLIT_RESULT\",\"DATA\":["
            + "{\"PLAYER\":\"1042\",\"PLAYER_NAME\":\"Asha\",\"PLAYER_TOTAL\":\"150.00\",\"PLAYER_ACCEPT\":\"\"},"
            + "{\"PLAYER\":2077,\"PLAYER_NAME\":\"Ravi\",\"PLAYER_TOTAL\":150,\"PLAYER_ACCEPT\":\"Accepted\"}],\"FINAL\":\"True\"}");

        Assert.True(m.TrySplitRows(out var rows));
        // The totals are text, so "150.00" keeps its decimals and the bare number 150 becomes
        // "150". HasAnswered is false for an empty PLAYER_ACCEPT and true once it holds a word.
        Assert.Equal(
            [("1042", "Asha", "150.00", "", false), ("2077", "Ravi", "150", "Accepted", true)],
            rows.Select(r => (r.Player, r.PlayerName, r.PlayerTotal, r.PlayerAccept, r.HasAnswered)));
        Assert.True(m.TryBool("FINAL", out var final));
        Assert.True(final);
    }

    /// <summary>
    /// A null element ends the list just as a wrong type does, leaving the one row before it.
    /// </summary>
    [Theory]
    [InlineData("{\"TAG\":\"SPLIT_RESULT\",\"FINAL\":\"false\"}", false, 0)]
    [InlineData("{\"TAG\":\"SPLIT_RESULT\",\"DATA\":[{\"PLAYER\":\"1\"},null]}", false, 1)]
    [InlineData("{\"TAG\":\"SPLIT_RESULT\",\"DATA\":[]}", true, 0)]
    public void Split_data_must_be_an_array_of_objects(string json, bool ok, int count)
    {
        Assert.Equal(ok, Wire.Parse(json).TrySplitRows(out var rows));
        Assert.Equal(count, rows.Count);
    }

    [Fact]
    public void A_list_of_ids_reads_every_element_as_text()
    {
        // The elements are of mixed types to show that a number and a boolean become their JSON
        // text and that null becomes an empty string instead of ending the list.
        var m = Wire.Parse("{\"TAG\":\"TABLE_INFO\",\"PLAYER_DATA\":[\"1042\",2077,true,null],\"TABLE_ID\":\"c3\"}");
        Assert.True(m.TryTexts("PLAYER_DATA", out var ids));
        Assert.Equal(["1042", "2077", "true", ""], ids);
        Assert.False(m.TryTexts("TABLE_ID", out var notList));
        Assert.Empty(notList);
    }
}
