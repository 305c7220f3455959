/*
 * Pins the exact text that FormEncoding.Encode gives, and how a RequestForm looks once its names
 * and values are encoded. The table and the ASCII sweep test single strings, while the form tests
 * check the same encoding inside the JSON object and the name=value body. Comparisons are exact,
 * so lower-case hex digits and %20 for a space are part of what callers may rely on.
 */
using Tarvelo.Api;

namespace Tarvelo.Tests.Api;

public class FormEncodingTests
{
    [Theory]
    [InlineData(" ", "%20")]
    [InlineData("!", "%21")]
    [InlineData("\"", "%22")]
    [InlineData("#", "%23")]
    [InlineData("$", "%24")]
    [InlineData("%", "%25")]
    [InlineData("&", "%26")]
    [InlineData("'", "%27")]
    [InlineData("+", "%2b")]
    [InlineData(",", "%2c")]
    [InlineData("/", "%2f")]
    [InlineData(":", "%3a")]
    [InlineData(";", "%3b")]
    [InlineData("<", "%3c")]
    [InlineData("=", "%3d")]
    [InlineData(">", "%3e")]
    [InlineData("?", "%3f")]
    [InlineData("@", "%40")]
    [InlineData("[", "%5b")]
    [InlineData("\\", "%5c")]
    [InlineData("]", "%5d")]
    [InlineData("^", "%5e")]
    [InlineData("`", "%60")]
    [InlineData("{", "%7b")]
    [InlineData("|", "%7c")]
    [InlineData("}", "%7d")]
    [InlineData("\0", "%00")]
    [InlineData("\n", "%0a")]
    [InlineData("\u001f", "%1f")]
    [InlineData("\u007f", "%7f")]
    [InlineData("é", "%c3%a9")]
    [InlineData("₹", "%e2%82%b9")]
    [InlineData("😀", "%f0%9f%98%80")]
    [InlineData("-._~*()", "-._~*()")]
    [InlineData("AZaz09", "AZaz09")]
    [InlineData("9876543210", "9876543210")]
    [InlineData("a.b@mail.in", "a.b%40mail.in")]
    [InlineData("my pass", "my%20pass")]
    public void Each_byte_is_encoded_as_the_table_says(string text, string expected) =>
        Assert.Equal(expected, FormEncoding.Encode(text));

    [Fact]
    public void Exactly_letters_digits_and_six_marks_stand_for_themselves_among_all_ascii()
    {
        const string itself = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-._~*()";
        // Stops at 127 because a character from 128 up takes more than one UTF-8 byte and so more
        // than one escape, as é gives %c3%a9 in the table.
        for (var b = 0; b < 128; b++)
        {
            var c = ((char)b).ToString();
            // The x2 format pads to two lower-case digits, so byte 10 is expected as %0a and byte
            // 127 as %7f.
            var expected = itself.Contains((char)b, StringComparison.Ordinal) ? c
                : b == 0x20 ? "%20"
                : "%" + b.ToString("x2", System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(expected, FormEncoding.Encode(c));
        }
    }

    [Fact]
    public void Equals_and_ampersand_inside_a_value_do_not_split_the_field()
    {
        // The = and & of the password become %3d and %26, which leaves only real separators in the
        // body. The empty x keeps its place as "x=" and as an empty JSON member.
        var form = new RequestForm().AddField("TAG", "LOGIN").AddField("password", "a=b&c=d").AddField("x", "");
        var json = APIManager.ConvertFormToJSON(form);

        Assert.Equal(["TAG", "password", "x"], json.Select(m => m.Key));
        Assert.Equal("a%3db%26c%3dd", (string?)json["password"]);
        Assert.Equal("", (string?)json["x"]);
        Assert.Equal("TAG=LOGIN&password=a%3db%26c%3dd&x=", FormEncoding.UrlEncoded(form));
    }

    [Fact]
    public void Names_are_encoded_like_values_and_quotes_never_need_json_escapes()
    {
        // Quote, backslash and space are already %22, %5c and %20 when the JSON is written, so the
        // output holds no backslash.
        var form = new RequestForm().AddField("na me", "say \"hi\" \\ bye");
        var text = APIManager.ConvertFormToJSON(form).ToJsonString();

        Assert.Equal("{\"na%20me\":\"say%20%22hi%22%20%5c%20bye\"}", text);
    }

    [Fact]
    public void Text_that_cannot_be_carried_as_utf8_is_sent_as_the_replacement_character()
    {
        // A high surrogate without its partner has no UTF-8 form; U+FFFD takes its place, whose
        // bytes are ef bf bd.
        var lone = "a" + '\ud800';
        Assert.Equal("a%ef%bf%bd", FormEncoding.Encode(lone));
    }
}
