/*
 * Fixes how one JSON value turns into text, an integer, a flag, a decimal or a player match. Each
 * theory wraps the row's raw JSON with Chat.WithValue and reads it back under the key K, so
 * "\"12\"" is a JSON string and "12" a JSON number. The row "null" is the JSON literal, while a C#
 * null gives no JSON value at all. The Try tests check both the result and the out value, which
 * must be zero or false on failure.
 */
namespace Tarvelo.Wire.Tests;

public class ValueConversionTests
{
    /// <summary>
    /// Numbers keep the spelling they were sent with: 12.50 keeps its zero and 1e3 is not worked
    /// out to 1000. Arrays and objects read as their JSON text, null as empty.
    /// </summary>
    [Theory]
    [InlineData("\"abc\"", "abc")]
    [InlineData("\" a b \"", " a b ")]
    [InlineData("12", "12")]
    [InlineData("12.50", "12.50")]
    [InlineData("-0", "-0")]
    [InlineData("1e3", "1e3")]
    [InlineData("true", "true")]
    [InlineData("false", "false")]
    [InlineData("null", "")]
    [InlineData(null, "")]
    [InlineData("\"\\u20B9 5\"", "₹ 5")]
    [InlineData("[1,\"a\"]", "[1,\"a\"]")]
    [InlineData("{\"a\":1}", "{\"a\":1}")]
    public void Every_value_reads_as_text(string? json, string expected) =>
        Assert.Equal(expected, Chat.WithValue(json).Text("K"));

    [Theory]
    [InlineData("\"12\"", true, 12)]
    [InlineData("12", true, 12)]
    [InlineData("\" 12 \"", true, 12)]
    [InlineData("\"\\t5\\n\"", true, 5)]
    [InlineData("\"+7\"", true, 7)]
    [InlineData("\"-3\"", true, -3)]
    [InlineData("-3", true, -3)]
    [InlineData("\"2147483647\"", true, int.MaxValue)]
    [InlineData("\"-2147483648\"", true, int.MinValue)]
    [InlineData("\"2147483648\"", false, 0)]
    [InlineData("99999999999999999999", false, 0)]
    [InlineData("12.0", false, 0)]
    [InlineData("1e3", false, 0)]
    [InlineData("\"0x1F\"", false, 0)]
    [InlineData("\"1 2\"", false, 0)]
    [InlineData("\"1,000\"", false, 0)]
    [InlineData("\"12\\u0000\"", false, 0)]
    [InlineData("\"12\\u0000\\u0000\"", false, 0)]
    [InlineData("\"\\u000012\"", false, 0)]
    [InlineData("\"\"", false, 0)]
    [InlineData("true", false, 0)]
    [InlineData("null", false, 0)]
    [InlineData("[1]", false, 0)]
    [InlineData(null, false, 0)]
    public void Integers_are_signed_decimal_text(string? json, bool ok, int expected)
    {
        Assert.Equal(ok, Chat.WithValue(json).TryInt("K", out var value));
        // Callers that ignore the result therefore get 0 and never a half-read number.
        Assert.Equal(expected, value);
    }

    /// <summary>
    /// Only the two words count, trimmed and in any case; 1 is not true. The NUL row is needed
    /// since bool.TryParse would trim that char and accept the word.
    /// </summary>
    [Theory]
    [InlineData("\"true\"", true, true)]
    [InlineData("\"TRUE\"", true, true)]
    [InlineData("\"tRuE\"", true, true)]
    [InlineData("\" false \"", true, false)]
    [InlineData("\"False\"", true, false)]
    [InlineData("true", true, true)]
    [InlineData("false", true, false)]
    [InlineData("\"1\"", false, false)]
    [InlineData("1", false, false)]
    [InlineData("\"yes\"", false, false)]
    [InlineData("\"true\\u0000\"", false, false)]
    [InlineData("\"\"", false, false)]
    [InlineData("null", false, false)]
    [InlineData(null, false, false)]
    public void Flags_are_the_words_in_any_case(string? json, bool ok, bool expected)
    {
        Assert.Equal(ok, Chat.WithValue(json).TryBool("K", out var value));
        Assert.Equal(expected, value);
    }

    /// <summary>
    /// Expected values are strings because an attribute cannot hold a decimal. An exponent is
    /// accepted here, unlike for integers, so "1e2" is 100. A comma is refused rather than skipped,
    /// which would turn 1,5 into 15. The long number is one more than decimal.MaxValue.
    /// </summary>
    [Theory]
    [InlineData("\"12.5\"", true, "12.5")]
    [InlineData("12.5", true, "12.5")]
    [InlineData("\"12.50\"", true, "12.50")]
    [InlineData("\"7\"", true, "7")]
    [InlineData("\"+4\"", true, "4")]
    [InlineData("\"-0.25\"", true, "-0.25")]
    [InlineData("\" 3.5 \"", true, "3.5")]
    [InlineData("\"1e2\"", true, "100")]
    [InlineData("\"1,5\"", false, "0")]
    [InlineData("\"1e40\"", false, "0")]
    [InlineData("79228162514264337593543950336", false, "0")]
    [InlineData("\"NaN\"", false, "0")]
    [InlineData("\"12.5\\u0000\"", false, "0")]
    [InlineData("\"\"", false, "0")]
    [InlineData(null, false, "0")]
    public void Decimals_use_a_full_stop(string? json, bool ok, string expected)
    {
        Assert.Equal(ok, Chat.WithValue(json).TryDecimal("K", out var value));
        // Decimal equality ignores trailing zeros, so the 12.50 row proves the value and not its
        // number of decimals.
        Assert.Equal(decimal.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), value);
    }

    /// <summary>
    /// Differs from TryBool in one point: a missing or null value succeeds as false. A value that
    /// is there but is no flag, such as 1 or an empty string, still fails, so a caller can tell the
    /// two apart.
    /// </summary>
    [Theory]
    [InlineData("true", true, true)]
    [InlineData("false", true, false)]
    [InlineData("\"true\"", true, true)]
    [InlineData("\"TRUE\"", true, true)]
    [InlineData("\"false\"", true, false)]
    [InlineData("null", true, false)]
    [InlineData(null, true, false)]
    [InlineData("1", false, false)]
    [InlineData("\"yes\"", false, false)]
    [InlineData("\"\"", false, false)]
    [InlineData("{}", false, false)]
    public void A_json_flag_takes_literals_and_words_and_absence_is_false(string? json, bool ok, bool expected)
    {
        Assert.Equal(ok, Chat.WithValue(json).TryJsonBool("K", out var value));
        Assert.Equal(expected, value);
    }

    /// <summary>
    /// The ids are compared as text, with no trimming, case folding or number parsing: "01042" and
    /// "1042 " are other players. A bare 1042 matches because its text is the same. Two empty ids
    /// do not match, so a missing player is never taken for a user without an id.
    /// </summary>
    [Theory]
    [InlineData("\"1042\"", "1042", true)]
    [InlineData("1042", "1042", true)]
    [InlineData("\"1042 \"", "1042", false)]
    [InlineData("\"01042\"", "1042", false)]
    [InlineData("\"abc\"", "ABC", false)]
    [InlineData("\"-1\"", "1042", false)]
    [InlineData(null, "", false)]
    [InlineData("\"\"", "", false)]
    [InlineData("\"\"", null, false)]
    public void A_player_is_me_by_exact_text_and_an_empty_id_is_nobody(string? json, string? me, bool expected) =>
        Assert.Equal(expected, Chat.WithValue(json).IsMe("K", me));
}
