/*
 * Checks the first gate for room messages: TableMessage.TryParse either gives a readable JSON
 * object with a tag and sender, or returns false with a null message and does not throw. The
 * refused texts cover wrong shapes, broken syntax, deep nesting, excess length and text that
 * cannot be decoded. The later tests cover how accepted values are read, and the last one shows
 * that the WireValue readers hold up without that gate.
 */
using System.Text.Json;
using Tarvelo.Realtime;
using Tarvelo.Table;

namespace Tarvelo.Tests.Table;

public class TableMessageParseTests
{
    /// <summary>
    /// Some rows are valid JSON but not an object, such as an array, a string, 42 and null. Others
    /// are nearly right: a trailing comma, single quotes, or a second object after the first. The
    /// escaped lone surrogates are well-formed JSON that has no valid text; they are tried in a
    /// value, in a key and deep inside an array.
    /// </summary>
    public static TheoryData<string?> Refused => new()
    {
        null,
        "",
        "   ",
        "TURN",
        "[{\"TAG\":\"TURN\"}]",
        "\"TURN\"",
        "42",
        "null",
        "{\"TAG\":\"TURN\"",
        "{\"TAG\":\"TURN\",}",
        "{'TAG':'TURN'}",
        "{\"TAG\":\"TURN\"} {}",
        "{\"TAG\":\"TURN\",\"K\":" + new string('[', 80) + new string(']', 80) + "}",
        "{\"TAG\":\"\\uD800\"}",
        "{\"\\uDC00\":1,\"TAG\":\"TURN\"}",
        "{\"TAG\":\"TURN\",\"DATA\":[{\"PLAYER\":\"\\uD83D\"}]}",
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Anything_but_one_readable_json_object_is_refused_without_throwing(string? text)
    {
        Assert.False(TableMessage.TryParse(text, "room-1", out var message));
        Assert.Null(message);
    }

    /// <summary>
    /// Here the string holds the surrogate character itself, where the rows above hold its
    /// six-character JSON escape.
    /// </summary>
    [Fact]
    public void Text_with_a_lone_surrogate_is_refused()
    {
        // Kept out of the theory rows: their serialisation would replace the surrogate.
        Assert.False(TableMessage.TryParse("{\"TAG\":\"A\uD800\"}", "r", out _));
        Assert.False(TableMessage.TryParse("{\"TAG\":\"TURN\",\"V\uDC00\":1}", "r", out _));
    }

    [Fact]
    public void A_text_longer_than_the_limit_is_refused_and_one_at_the_limit_is_read()
    {
        const string head = "{\"TAG\":\"TURN\",\"PAD\":\"";
        const string tail = "\"}";
        // The padding fills what head and tail leave over, so this text is exactly MaxTextLength
        // long and the next one is a single character longer.
        var fits = head + new string('x', TableMessage.MaxTextLength - head.Length - tail.Length) + tail;
        var over = head + new string('x', TableMessage.MaxTextLength - head.Length - tail.Length + 1) + tail;

        Assert.True(TableMessage.TryParse(fits, "r", out _));
        Assert.False(TableMessage.TryParse(over, "r", out _));
    }

    [Fact]
    public void Nesting_up_to_sixty_four_levels_with_the_object_is_read_and_one_more_is_not()
    {
        // The outer object counts as one level: 63 arrays make 64 levels and pass, 64 arrays make
        // 65 and are refused.
        static string Nested(int arrays) => "{\"TAG\":\"TURN\",\"K\":" + new string('[', arrays) + new string(']', arrays) + "}";

        Assert.True(TableMessage.TryParse(Nested(63), "r", out var message));
        Assert.Equal("TURN", message.Tag);
        Assert.False(TableMessage.TryParse(Nested(64), "r", out _));
    }

    [Fact]
    public void Tag_and_sender_come_from_the_text_and_the_service()
    {
        Assert.True(TableMessage.TryParse("{\"PLAYER\":\"7\",\"TAG\":\"DEALER\"}", "room-9", out var m));
        Assert.Equal(("DEALER", "room-9"), (m.Tag, m.Sender));

        // A numeric tag is read as its text, and a missing sender becomes an empty string, so
        // neither is null for later code.
        Assert.True(TableMessage.TryParse("{\"TAG\":12}", null, out var numeric));
        Assert.Equal(("12", ""), (numeric.Tag, numeric.Sender));

        // A missing tag does not make the message unreadable; it parses with an empty tag.
        Assert.True(TableMessage.TryParse("{\"PLAYER\":\"7\"}", "r", out var untagged));
        Assert.Equal("", untagged.Tag);
    }

    [Fact]
    public void An_escaped_key_is_the_same_key_and_a_repeated_key_reads_its_last_value()
    {
        var m = Wire.Parse("{\"\\u0054AG\":\"TURN\",\"VALUE\":\"1\",\"VALUE\":\"2\"}");
        Assert.Equal("TURN", m.Tag);
        Assert.Equal("2", m.Text("VALUE"));
    }

    [Fact]
    public void The_session_user_is_me_and_a_session_without_a_user_is_nobody()
    {
        var m = Wire.Parse("{\"TAG\":\"TURN\",\"PLAYER\":\"1042\"}");
        Assert.True(m.IsMe("PLAYER", new GameManager("1042")));
        Assert.False(m.IsMe("PLAYER", new GameManager("2077")));
        // Neither side has a player here, and two missing ids must not count as a match.
        Assert.False(Wire.Parse("{\"TAG\":\"TURN\"}").IsMe("PLAYER", new GameManager(null)));
    }

    [Fact]
    public void Values_of_a_document_not_checked_on_parsing_still_read_without_throwing()
    {
        // Elements handed in from elsewhere skip the parse-time check; the readers must still hold.
        // Lookups run from the last member back, so "RANK" is looked for past the undecodable name.
        using var doc = JsonDocument.Parse("{\"RANK\":\"3\",\"\\uD800\":1,\"V\":\"\\uDC00\"}");
        var root = doc.RootElement;

        Assert.Equal("", WireValue.Text(root, "RANK"));
        Assert.Equal("", WireValue.AsText(root.EnumerateObject().Last().Value));
        Assert.False(WireValue.TryArray(root, "V", out _));
        // The card reader falls back to rank 0 when the lookup fails, although "RANK" is there
        // with the value 3.
        Assert.Equal(0, new Tarvelo.Cards.CardSet(root).rank);
    }
}
