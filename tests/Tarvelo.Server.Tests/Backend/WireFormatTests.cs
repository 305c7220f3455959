/*
 * Pins down what the api endpoint accepts as a request body and how it refuses the rest. The tests
 * post to a fresh LiveServer, mostly a sign-up for one fixed mobile number, and check the status
 * code, the FAIL reply or its message. Where a refused sign-up could have left something behind,
 * AssertNoAccountAsync then asks the same server whether the number is still free. ChunkedContent
 * supplies a body whose length is not announced, which the ordinary client helpers do not cover
 * here.
 */
using System.Net;
using Tarvelo.Server.Backend;
using Tarvelo.Server.Tests.Support;

namespace Tarvelo.Server.Tests.Backend;

public sealed class WireFormatTests
{
    private const string Mobile = "9812345670";

    /// <summary>
    /// Each row is a label for the failure message and a raw body. Most are complete sign-ups with
    /// a single thing wrong, so a server that overlooked it would create the account and be caught.
    /// "Asha%2" has a percent sign with one hex digit after it, and %ff%fe decodes to bytes that
    /// cannot occur in UTF-8.
    /// </summary>
    public static TheoryData<string, string> BadBodies => new()
    {
        { "not json", "{\"TAG\":\"SIGNUP\",\"name\":\"Asha%20Rao\"," },
        { "a number value", "{\"TAG\":\"SIGNUP\",\"name\":\"Asha%20Rao\",\"mobile\":\"" + Mobile + "\",\"password\":\"longpass1\",\"image\":1}" },
        { "a null value", "{\"TAG\":\"SIGNUP\",\"name\":null,\"mobile\":\"" + Mobile + "\",\"password\":\"longpass1\",\"image\":\"1\"}" },
        { "an object value", "{\"TAG\":\"SIGNUP\",\"name\":{\"a\":\"b\"},\"mobile\":\"" + Mobile + "\",\"password\":\"longpass1\",\"image\":\"1\"}" },
        { "an array value", "{\"TAG\":\"SIGNUP\",\"name\":[\"Asha\"],\"mobile\":\"" + Mobile + "\",\"password\":\"longpass1\",\"image\":\"1\"}" },
        { "a boolean value", "{\"TAG\":\"SIGNUP\",\"name\":\"Asha%20Rao\",\"mobile\":\"" + Mobile + "\",\"password\":true,\"image\":\"1\"}" },
        { "a JSON array", "[{\"TAG\":\"SIGNUP\"}]" },
        { "a JSON string", "\"SIGNUP\"" },
        { "an empty body", "" },
        { "trailing data", "{\"TAG\":\"SIGNUP\",\"name\":\"Asha%20Rao\",\"mobile\":\"" + Mobile + "\",\"password\":\"longpass1\",\"image\":\"1\"} {}" },
        { "a broken escape", "{\"TAG\":\"SIGNUP\",\"name\":\"Asha%2\",\"mobile\":\"" + Mobile + "\",\"password\":\"longpass1\",\"image\":\"1\"}" },
        { "bytes that are not UTF-8", "{\"TAG\":\"SIGNUP\",\"name\":\"Asha%ff%fe\",\"mobile\":\"" + Mobile + "\",\"password\":\"longpass1\",\"image\":\"1\"}" },
        { "a field sent twice", "{\"TAG\":\"SIGNUP\",\"name\":\"Asha%20Rao\",\"mobile\":\"" + Mobile + "\",\"password\":\"longpass1\",\"image\":\"1\",\"name\":\"Other%20Name\"}" },
        { "a lone surrogate", "{\"TAG\":\"SIGNUP\",\"name\":\"Asha\\ud800\",\"mobile\":\"" + Mobile + "\",\"password\":\"longpass1\",\"image\":\"1\"}" },
    };

    [Theory]
    [MemberData(nameof(BadBodies))]
    public async Task A_body_that_is_not_the_wire_format_gets_a_json_400_and_creates_nothing(string why, string body)
    {
        await using var s = await LiveServer.StartAsync();
        var reply = await s.Client.PostRawAsync(body);

        // Assert.True is used rather than Assert.Equal so that the label and the reply body show
        // up when a row fails.
        Assert.True(reply.Code == HttpStatusCode.BadRequest, why + ": " + reply.Body);
        Assert.Equal("FAIL", reply.Status);
        Assert.NotEmpty(reply.Message);
        Assert.Equal("application/json", reply.ContentType);
        await AssertNoAccountAsync(s, Mobile);
    }

    [Fact]
    public async Task A_body_over_64_KiB_is_refused_whole_and_creates_nothing()
    {
        await using var s = await LiveServer.StartAsync();
        // The padding alone is as long as the limit, so the other fields are sure to push the body
        // past it.
        var padding = new string('a', WireBody.MaxBytes);
        var body = WireEncoding.Body([("TAG", "SIGNUP"), ("name", "Asha Rao"), ("mobile", Mobile), ("password", "longpass1"), ("image", "1"), ("refralCode", padding)]);

        var reply = await s.Client.PostRawAsync(body);

        Assert.Equal(HttpStatusCode.BadRequest, reply.Code);
        Assert.Equal("The request is too large.", reply.Message);
        await AssertNoAccountAsync(s, Mobile);
    }

    [Fact]
    public async Task A_body_of_exactly_64_KiB_is_read()
    {
        await using var s = await LiveServer.StartAsync();
        var head = WireEncoding.Body([("TAG", "GAME_DATA"), ("pad", "")]);
        // Fills the empty pad value until the body is exactly at the limit: a head of 28
        // characters gets MaxBytes - 28 letters. Characters can stand for bytes because the body
        // is plain ASCII.
        var body = head.Replace("\"pad\":\"\"", "\"pad\":\"" + new string('a', WireBody.MaxBytes - head.Length) + "\"", StringComparison.Ordinal);
        // Replace returns the text unchanged when it finds nothing, so this catches a change in
        // how WireEncoding writes the pair.
        Assert.Equal(WireBody.MaxBytes, body.Length);

        var reply = await s.Client.PostRawAsync(body);

        Assert.Equal("OK", reply.Status);
    }

    [Fact]
    public async Task A_body_over_the_limit_sent_in_chunks_without_a_length_is_refused()
    {
        await using var s = await LiveServer.StartAsync();
        var body = WireEncoding.Body([("TAG", "SIGNUP"), ("name", "Asha Rao"), ("mobile", Mobile), ("password", "longpass1"), ("image", "1"), ("refralCode", new string('b', 70_000))]);
        using var request = new HttpRequestMessage(HttpMethod.Post, "api") { Content = new ChunkedContent(System.Text.Encoding.UTF8.GetBytes(body)) };
        request.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
        // A chunked request carries no Content-Length, so the limit has to be enforced on the
        // bytes as they are read, not on a header. The 70,000 letters are over 64 KiB (65,536) by
        // themselves.
        request.Headers.TransferEncodingChunked = true;

        var reply = await s.Client.SendAsync(request);

        Assert.Equal(HttpStatusCode.BadRequest, reply.Code);
        Assert.Equal("The request is too large.", reply.Message);
        await AssertNoAccountAsync(s, Mobile);
    }

    [Theory]
    [InlineData("text/plain")]
    [InlineData("application/x-www-form-urlencoded")]
    public async Task Only_json_content_is_read(string contentType)
    {
        await using var s = await LiveServer.StartAsync();
        // The body is a valid sign-up, so only the content type can be the reason for the refusal.
        var reply = await s.Client.PostRawAsync(WireEncoding.Body([("TAG", "SIGNUP"), ("name", "Asha Rao"), ("mobile", Mobile), ("password", "longpass1"), ("image", "1")]), contentType);

        Assert.Equal(HttpStatusCode.BadRequest, reply.Code);
        Assert.Equal("The request must be JSON.", reply.Message);
        await AssertNoAccountAsync(s, Mobile);
    }

    /// <summary>
    /// Tags are matched by case: "login" is unknown although LOGIN is a real tag. An empty tag gets
    /// the same treatment.
    /// </summary>
    [Theory]
    [InlineData("NO_SUCH_TAG")]
    [InlineData("")]
    [InlineData("login")]
    public async Task An_unknown_tag_gets_a_json_error(string tag)
    {
        await using var s = await LiveServer.StartAsync();
        var reply = await s.Client.PostAsync(tag);

        Assert.Equal(HttpStatusCode.BadRequest, reply.Code);
        Assert.Equal("FAIL", reply.Status);
    }

    [Fact]
    public async Task Other_methods_and_unknown_paths_answer_in_the_reply_shape()
    {
        // A GET on the endpoint is a 405 and a path below it that does not exist is a 404, but
        // both must still carry the JSON status FAIL, so a client can parse them like other
        // replies.
        await using var s = await LiveServer.StartAsync();

        var get = await s.Client.SendAsync(new HttpRequestMessage(HttpMethod.Get, "api"));
        var path = await s.Client.SendAsync(new HttpRequestMessage(HttpMethod.Post, "api/no_such_path") { Content = new StringContent("{}") });

        Assert.Equal(HttpStatusCode.MethodNotAllowed, get.Code);
        Assert.Equal("FAIL", get.Status);
        Assert.Equal(HttpStatusCode.NotFound, path.Code);
        Assert.Equal("FAIL", path.Status);
    }

    [Fact]
    public async Task Values_are_percent_decoded_before_use()
    {
        await using var s = await LiveServer.StartAsync();
        // Every character the app escapes, in a name and a password; '+' must stay a plus.
        const string password = "p a+s&s=w%o\"r\\d'₹";
        var (_, _) = await s.RegisterAsync("Zoë & \"Co\" +1", Mobile, password);

        var login = await s.Client.PostAsync("LOGIN", ("mobile", Mobile), ("password", password));
        // If '+' were turned into a space on the way, both logins would carry the same password
        // and this one would succeed too. Its failure shows that the plus was kept.
        var plusAsSpace = await s.Client.PostAsync("LOGIN", ("mobile", Mobile), ("password", password.Replace('+', ' ')));

        Assert.Equal("OK", login.Status);
        Assert.Equal("Zoë & \"Co\" +1", WireReply.Text(login.First, "name"));
        Assert.Equal("FAIL", plusAsSpace.Status);
    }

    /// <summary>
    /// Asks FORM_VALIDATION about the number; an OK reply with move "1" is taken to mean that no
    /// account has it. It must go to the server that got the refused request, since each test has
    /// its own.
    /// </summary>
    private static async Task AssertNoAccountAsync(LiveServer s, string mobile)
    {
        var check = await s.Client.PostAsync("FORM_VALIDATION", ("mobile", mobile));
        Assert.Equal("OK", check.Status);
        Assert.Equal("1", check["move"]);
    }

    /// <summary>
    /// Content that will not tell its length in advance, so that HttpClient has no Content-Length
    /// to send.
    /// </summary>
    private sealed class ChunkedContent(byte[] bytes) : HttpContent
    {
        protected override async Task SerializeToStreamAsync(Stream stream, System.Net.TransportContext? context)
        {
            // Writes pieces of 4096 bytes, the last one shorter: 10,000 bytes go out as 4096, 4096
            // and 1808.
            for (var i = 0; i < bytes.Length; i += 4096)
            {
                await stream.WriteAsync(bytes.AsMemory(i, Math.Min(4096, bytes.Length - i)));
            }
        }

        /// <summary>
        /// Returning false is how HttpContent learns that the length is unknown; the out value is
        /// then ignored.
        /// </summary>
        protected override bool TryComputeLength(out long length)
        {
            length = 0;
            return false;
        }

        /// <summary>
        /// The synchronous counterpart, which HttpClient uses for Send but not for SendAsync. It
        /// writes the bytes in one go.
        /// </summary>
        protected override void SerializeToStream(Stream stream, System.Net.TransportContext? context, CancellationToken cancellationToken) =>
            stream.Write(bytes);
    }
}
