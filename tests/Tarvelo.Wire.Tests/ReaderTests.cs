/*
 * Pins down which texts the two readers accept and how they find the tag and the keys. Most tests
 * call TryRead directly on small literal texts, or go through the Chat helpers when a message is
 * expected. Size and depth limits are tested on both sides of the boundary. The last test passes
 * by the message readers and gives a parsed element straight to WireValue and WireRecord.
 */
using System.Text.Json;

namespace Tarvelo.Wire.Tests;

public class ReaderTests
{
    /// <summary>
    /// Rows cover absent and blank text, JSON that is not an object, broken syntax, text after the
    /// object, nesting too deep and escaped lone surrogates. The surrogates are written as
    /// backslash escapes, so the row itself is plain ASCII.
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
        Assert.False(InboundMessage.TryRead(text, out var message));
        Assert.Null(message);
        // DROP is a client tag, so the swap makes the outbound reader refuse the row for its form
        // and not for an unknown tag. A null row stays null through the ?. operator.
        Assert.False(OutboundMessage.TryRead(text?.Replace("\"TURN\"", "\"DROP\"", StringComparison.Ordinal), out var request));
        Assert.Null(request);
    }

    [Fact]
    public void Text_with_a_lone_surrogate_is_refused()
    {
        // Kept out of the theory rows: their serialisation would replace the surrogate.
        Assert.False(InboundMessage.TryRead("{\"TAG\":\"TURN\",\"PLAYER\":\"A\uD800\"}", out _));
        Assert.False(InboundMessage.TryRead("{\"TAG\":\"TURN\",\"V\uDC00\":1}", out _));
        Assert.False(OutboundMessage.TryRead("{\"TAG\":\"DROP\",\"PLAYER\":\"A\uD800\"}", out _));
    }

    [Fact]
    public void A_text_longer_than_the_limit_is_refused_and_one_at_the_limit_is_read()
    {
        const string head = "{\"TAG\":\"TURN\",\"PAD\":\"";
        const string tail = "\"}";
        // Subtracting head and tail makes the whole text exactly MaxTextLength long; the next line
        // has one more x.
        var fits = head + new string('x', InboundMessage.MaxTextLength - head.Length - tail.Length) + tail;
        var over = head + new string('x', InboundMessage.MaxTextLength - head.Length - tail.Length + 1) + tail;

        Assert.True(InboundMessage.TryRead(fits, out _));
        Assert.False(InboundMessage.TryRead(over, out _));
        // TURN and DROP have four letters each, so the replaced texts keep their lengths and still
        // sit on either side of the limit.
        Assert.True(OutboundMessage.TryRead(fits.Replace("TURN", "DROP", StringComparison.Ordinal), out _));
        Assert.False(OutboundMessage.TryRead(over.Replace("TURN", "DROP", StringComparison.Ordinal), out _));
    }

    [Fact]
    public void Nesting_up_to_sixty_four_levels_with_the_object_is_read_and_one_more_is_not()
    {
        // The outer object is a level too: 63 arrays make 64 levels, 64 arrays make 65.
        static string Nested(int arrays) => "{\"TAG\":\"TURN\",\"K\":" + new string('[', arrays) + new string(']', arrays) + "}";

        Assert.True(InboundMessage.TryRead(Nested(63), out var message));
        Assert.Equal("TURN", message.Tag);
        Assert.False(InboundMessage.TryRead(Nested(64), out _));
    }

    [Fact]
    public void The_tag_is_read_as_text_wherever_it_stands_and_without_a_known_one_nothing_is_read()
    {
        // TAG stands last here, so the reader cannot rely on it coming first. In the next line it
        // is the bare number 22, which must match the tag text "22".
        Assert.Equal(new PlayerMessage("DEALER", "7"), Chat.Read("{\"PLAYER\":\"7\",\"TAG\":\"DEALER\"}"));
        Assert.Equal(new DisplayNameRequest("22", "Asha") { Cell = "c1" }, Chat.ReadOutbound("{\"TAG\":22,\"DISPLAY_NAME\":\"Asha\",\"CELL\":\"c1\"}"));

        // No tag, a tag in the wrong case, then a tag of the other direction for each reader: all
        // refused, with no general message as a fallback.
        Assert.False(InboundMessage.TryRead("{\"PLAYER\":\"7\"}", out _));
        Assert.False(InboundMessage.TryRead("{\"TAG\":\"dealer\",\"PLAYER\":\"7\"}", out _));
        Assert.False(InboundMessage.TryRead("{\"TAG\":\"MY_CARD\",\"VALUE\":\"7\"}", out _));
        Assert.False(OutboundMessage.TryRead("{\"TAG\":\"DROP_CARD\",\"PLAYER\":\"7\"}", out _));
    }

    [Fact]
    public void An_escaped_key_is_the_same_key_and_a_repeated_key_reads_its_last_value()
    {
        var m = Chat.Read<TurnMessage>("{\"\\u0054AG\":\"TURN\",\"TURN_ID\":\"1\",\"TURN_ID\":\"2\"}");
        Assert.Equal("TURN", m.Tag);
        Assert.Equal("2", m.TurnId);
    }

    [Fact]
    public void The_own_user_is_me_and_a_user_without_an_id_is_nobody()
    {
        var m = Chat.Read<TurnMessage>("{\"TAG\":\"TURN\",\"PLAYER\":\"1042\"}");
        Assert.True(WireRecord.IsUser(m.Player, "1042"));
        Assert.False(WireRecord.IsUser(m.Player, "2077"));
        // A missing player reads as empty, which must not match an equally empty own id; otherwise
        // a client without an id would take such turns as its own.
        Assert.False(WireRecord.IsUser(Chat.Read<TurnMessage>("{\"TAG\":\"TURN\"}").Player, null));
        Assert.False(WireRecord.IsUser(Chat.Read<TurnMessage>("{\"TAG\":\"TURN\"}").Player, ""));
    }

    [Fact]
    public void Values_of_a_document_not_checked_on_parsing_still_read_without_throwing()
    {
        // Elements handed in from elsewhere skip the parse-time check; the readers must still hold.
        // Lookups run from the last member back, so "RANK" is looked for past the undecodable name.
        using var doc = JsonDocument.Parse("{\"RANK\":\"3\",\"\\uD800\":1,\"V\":\"\\uDC00\"}");
        var root = doc.RootElement;

        // RANK is present with "3" but still reads as empty, because the backward lookup meets the
        // undecodable name first and the failure is turned into the empty value.
        Assert.Equal("", WireValue.Text(root, "RANK"));
        // The last member is V, whose string holds a lone surrogate; the text cannot be decoded
        // and reads as empty.
        Assert.Equal("", WireValue.AsText(root.EnumerateObject().Last().Value));
        Assert.False(WireValue.TryArray(root, "V", out _));
        Assert.Equal(default, CardRecord.Read(new WireRecord(root)));
    }
}
