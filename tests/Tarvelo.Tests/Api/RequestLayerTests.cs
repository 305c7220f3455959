/*
 * Checks how APIManager and WebAPIManager turn a request into a transport call and bring the reply
 * back to the caller. Each test builds its own ApiFixture, starts a request, and inspects the
 * recorded call for method, address, headers and body. It then ends the transfer by hand with
 * Reply, FailWith or Fault, and moves the loop on with Frame or Clock.Advance, because a callback
 * runs only in a loop step. The loading overlay is one flag shared by the requests of a fixture,
 * so several tests overlap requests to see which of them shows or hides it.
 */
using System.Text.Json;
using Tarvelo.Api;
using Tarvelo.Engine;

namespace Tarvelo.Tests.Api;

public class RequestLayerTests
{
    /// <summary>
    /// The tail of a JSON body: it opens with a comma and closes the object, so it is appended to a
    /// body whose own fields are written without the final brace. This also pins the common fields
    /// as the last ones.
    /// </summary>
    private const string Common = ",\"gameVersion\":\"1.5\",\"device\":\"dev-42\",\"device_id\":\"1\",\"device_os\":\"Android\"}";

    [Fact]
    public void Login_travels_as_one_json_object_with_the_common_fields_last_and_the_space_encoded()
    {
        var f = new ApiFixture();
        f.Api.StartPostRequest(Requests.Login("9876543210", "my pass"), new Replies().Callback);

        var call = f.Transport.Last.Call;
        Assert.Equal(("POST", ApiFixture.Backend, "application/json"), (call.Method, call.Url, call.ContentType));
        // The space is percent-encoded inside the JSON string itself, so "my pass" travels as
        // my%20pass even though JSON would allow the space.
        Assert.Equal("{\"TAG\":\"LOGIN\",\"mobile\":\"9876543210\",\"password\":\"my%20pass\"" + Common, f.Transport.Last.Body);
    }

    [Fact]
    public void The_callers_form_is_not_changed_so_a_form_sent_twice_carries_the_common_fields_once()
    {
        var f = new ApiFixture();
        var form = Requests.PaymentStatus("ord-1");
        f.Api.StartPostRequest(form, null);
        f.Api.StartPostRequest(form, null);

        // PaymentStatus creates two fields, TAG and order_id. If the four common fields were added
        // to the caller's form instead of to a copy, the count would be six.
        Assert.Equal(2, form.Count);
        Assert.Equal(f.Transport.Calls[0].Body, f.Transport.Calls[1].Body);
        Assert.Equal(["TAG", "order_id", "gameVersion", "device", "device_id", "device_os"], Members(f.Transport.Calls[1].Body));
    }

    [Fact]
    public void Device_os_is_a_setting_with_the_value_the_backend_knows_as_default()
    {
        var f = new ApiFixture();
        // The with expression copies the settings, so the fixture's own manager keeps its default
        // while the second one sends Linux.
        var api = new APIManager(f.Loop.Root, f.Transport, f.Preferences, f.Device, f.Settings with { DeviceOs = "Linux" }, f.Loading, f.Screens);
        api.StartBackgroundRequest(Requests.GameData(), null);

        Assert.Equal("Android", f.Api.device_os);
        Assert.EndsWith("\"device_os\":\"Linux\"}", f.Transport.Last.Body, StringComparison.Ordinal);
    }

    [Fact]
    public void Addresses_are_formed_from_the_two_settings()
    {
        var f = new ApiFixture();
        // Both settings end in a slash here. URL drops it, TournamentURL keeps it, and the longer
        // addresses must contain exactly one slash at the join.
        var api = new APIManager(f.Loop.Root, f.Transport, f.Preferences, f.Device,
            f.Settings with { BackendUrl = "https://b.test:3002/api/", WebsiteUrl = "https://w.test/" }, f.Loading, f.Screens);

        Assert.Equal(
            ["https://b.test:3002/api", "https://b.test:3002/api/", "https://b.test:3002/api/upload_file", "https://w.test/documents/", "https://w.test/offers/", "https://w.test/mail/index.php"],
            [api.URL, api.TournamentURL, api.UploadDocument, api.DocumentURL, api.OfferURL, api.InvoiceURL]);
        Assert.Equal("1", api.device_id);
    }

    [Fact]
    public void A_get_path_request_carries_the_same_body_as_a_post_and_shows_no_overlay_but_its_reply_hides_it()
    {
        var f = new ApiFixture();
        var detail = Requests.TournamentDetail("42");
        f.Api.StartGetRequest(detail, new Replies().Callback);
        Assert.False(f.Overlay);

        // The GET above left the overlay hidden, so this POST with the same path and form is what
        // shows it. That gives the GET reply something to hide later, although the POST is still
        // open.
        f.Api.StartPostRequest(detail.Path, detail.Form, null);
        Assert.True(f.Overlay);

        var (get, post) = (f.Transport.Calls[0], f.Transport.Calls[1]);
        Assert.Equal(("GET", ApiFixture.Backend + "/tournament_detail/42"), (get.Call.Method, get.Call.Url));
        Assert.Equal(post.Body, get.Body);
        // A path request has no TAG and this form is empty, so the body consists of the common
        // fields only.
        Assert.Equal("{\"gameVersion\":\"1.5\",\"device\":\"dev-42\",\"device_id\":\"1\",\"device_os\":\"Android\"}", get.Body);
        Assert.Equal("application/json", get.Call.ContentType);

        get.Reply("{\"status\":200}");
        f.Frame();
        Assert.False(f.Overlay);
    }

    [Fact]
    public void The_invoice_is_url_encoded_without_common_fields_and_with_the_overlay()
    {
        var f = new ApiFixture();
        // A token is stored so that the missing Authorization header below proves the invoice
        // request leaves it out, not that there was none to send.
        f.Preferences.SetString("SESSION_TOKEN", "tok");
        var replies = new Replies();
        f.Api.StartInvoiceRequest(Requests.Invoice("TX 7/1"), replies.Callback);

        var call = f.Transport.Last;
        Assert.True(f.Overlay);
        Assert.Equal(("POST", ApiFixture.Website + "/mail/index.php", "application/x-www-form-urlencoded"), (call.Call.Method, call.Call.Url, call.Call.ContentType));
        // Form encoding here writes a space as %20, not as a plus sign, and the slash as %2f with
        // a lower-case hex digit; the comparison is exact, so a different encoder would fail it.
        Assert.Equal("TAG=INVOICE&order_id=TX%207%2f1", call.Body);
        Assert.Null(call.Header("Authorization"));

        call.Reply("Invoice sent to your mail.");
        f.Frame();
        // The reply is plain text, not JSON, and reaches the callback unaltered with true.
        Assert.Equal([(true, "Invoice sent to your mail.")], replies.Received);
        Assert.False(f.Overlay);
    }

    [Fact]
    public void A_reply_that_ends_on_another_thread_is_delivered_once_on_the_loop_thread()
    {
        var f = new ApiFixture();
        var replies = new Replies();
        f.Api.StartPostRequest(Requests.UserInfo("7"), replies.Callback);

        var worker = new Thread(() => f.Transport.Last.Reply("{\"status\":\"OK\"}"));
        worker.Start();
        // Join makes sure the transfer has ended before the check that nothing was received, so
        // the empty list shows that the reply waits for the loop.
        worker.Join();
        Assert.Empty(replies.Received);

        var loopThread = Environment.CurrentManagedThreadId;
        // Steps the loop until the reply arrives, at most 200 times with a 5 ms pause after each
        // empty step. The bound turns a lost reply into a failed assertion instead of a hang.
        for (var i = 0; i < 200 && replies.Received.Count == 0; i++)
        {
            f.Frame();
            if (replies.Received.Count == 0)
            {
                Thread.Sleep(5);
            }
        }

        // Runs the loop on after the first delivery, so that a second one would show up in the
        // lists below.
        f.Clock.Advance(1);
        Assert.Equal([(true, "{\"status\":\"OK\"}")], replies.Received);
        Assert.Equal([loopThread], replies.Threads);
        Assert.NotEqual(worker.ManagedThreadId, loopThread);
    }

    [Fact]
    public void A_transport_that_answers_inside_the_send_call_still_answers_on_a_later_loop_step()
    {
        var f = new ApiFixture();
        // The transfer is complete before the send call returns. The callback must still wait for
        // a frame, so a caller never sees its callback run inside StartPostRequest.
        f.Transport.AnswerAtOnce = _ => new HttpReply(true, "{}");
        var replies = new Replies();
        f.Api.StartPostRequest(Requests.GameData(), replies.Callback);

        Assert.Empty(replies.Received);
        Assert.True(f.Overlay);
        f.Frame();
        f.Frame();
        Assert.Single(replies.Received);
        Assert.False(f.Overlay);
    }

    /// <summary>
    /// The three ways a transfer can fail: the transport reports a failure text, its pending call
    /// ends with an exception, or the send call itself throws.
    /// </summary>
    public static TheoryData<string> Failures => new() { "description", "faulted", "thrown" };

    [Theory]
    [MemberData(nameof(Failures))]
    public void No_connection_gives_false_and_a_text_that_is_not_json_and_hides_the_overlay(string how)
    {
        var f = new ApiFixture();
        // The throwing case is set up before the request starts, since it happens during the send;
        // the other two need a recorded call to end and so come after it.
        if (how == "thrown")
        {
            f.Transport.ThrowOnSend = new InvalidOperationException("Connection refused (api.tarvelo.test:3002)");
        }

        var replies = new Replies();
        f.Api.StartPostRequest(Requests.Login("9876543210", "s3cret pass"), replies.Callback);
        if (how == "description")
        {
            f.Transport.Last.FailWith("Connection refused (api.tarvelo.test:3002)");
        }
        else if (how == "faulted")
        {
            f.Transport.Last.Fault(new IOException("Connection refused (api.tarvelo.test:3002)"));
        }

        f.Clock.Advance(1);
        var (ok, text) = Assert.Single(replies.Received);
        Assert.False(ok);
        Assert.Contains("Connection refused", text, StringComparison.Ordinal);
        // Callers can tell a connection failure from a backend reply because the text does not
        // parse as one.
        Assert.False(ApiReply.TryParse(text, out _));
        Assert.False(f.Overlay);
        // Zero loop faults means the exception was turned into a failed reply and did not escape
        // into the loop.
        Assert.Equal(0, f.Loop.FaultCount);
    }

    [Fact]
    public void The_overlay_is_shared_not_counted_the_first_reply_hides_it_while_the_second_runs()
    {
        var f = new ApiFixture();
        var (first, second) = (new Replies(), new Replies());
        f.Api.StartPostRequest(Requests.Login("1", "p"), first.Callback);
        f.Api.StartPostRequest(Requests.UserInfo("2"), second.Callback);
        Assert.True(f.Overlay);

        // The second request ends first and hides the overlay although the first still runs. With
        // a counter, two shows and one hide would leave it visible.
        f.Transport.Calls[1].Reply("B");
        f.Frame();
        Assert.False(f.Overlay);
        Assert.Empty(first.Received);

        f.Transport.Calls[0].Reply("A");
        f.Frame();
        Assert.Equal([(true, "A")], first.Received);
        Assert.Equal([(true, "B")], second.Received);
        Assert.False(f.Overlay);
    }

    [Fact]
    public void The_overlay_is_hidden_before_the_callback_runs()
    {
        var f = new ApiFixture();
        // Starts as null so that the final check also fails when the callback never ran; only a
        // recorded false passes.
        bool? shownInCallback = null;
        f.Api.StartPostRequest(Requests.GameData(), (_, _) => shownInCallback = f.Overlay);
        f.Transport.Last.Reply("{}");
        f.Frame();

        Assert.False(shownInCallback);
    }

    [Fact]
    public void A_request_without_callback_leaves_the_overlay_to_the_others()
    {
        var f = new ApiFixture();
        f.Api.StartPostRequest(Requests.Login("1", "p"), new Replies().Callback);
        f.Api.StartPostRequest(Requests.PaymentStatus("o"), null);
        f.Api.StartBackgroundRequest(Requests.GameData(), null);

        // Both requests without a callback end here, one with success and one with failure, and
        // neither may hide the overlay that the login still needs. Only the reply to the login,
        // which has a callback, takes it down.
        f.Transport.Calls[1].Reply("{}");
        f.Transport.Calls[2].FailWith("timed out");
        f.Clock.Advance(1);
        Assert.True(f.Overlay);

        f.Transport.Calls[0].Reply("{}");
        f.Frame();
        Assert.False(f.Overlay);
    }

    [Fact]
    public void A_background_request_shows_no_overlay_and_hides_it_on_reply()
    {
        var f = new ApiFixture();
        // Shown by hand, because a background request does not show it and the hiding on reply
        // would otherwise go unnoticed.
        f.Loading.Show();
        f.Api.StartBackgroundRequest(Requests.GameData(), new Replies().Callback);
        f.Transport.Last.Reply("{}");
        f.Frame();
        Assert.False(f.Overlay);

        f.Api.StartBackgroundRequest(Requests.GameData(), null);
        Assert.False(f.Overlay);
    }

    [Fact]
    public void Replies_arrive_in_the_order_transfers_end_each_to_its_own_callback()
    {
        var f = new ApiFixture();
        var order = new List<string>();
        f.Api.StartBackgroundRequest(Requests.GameData(), (_, t) => order.Add("game:" + t));
        f.Api.StartBackgroundRequest(Requests.Offers(), (_, t) => order.Add("offers:" + t));

        // The second transfer ends first, so delivery follows the end of the transfers and not the
        // order of sending; the prefixes prove that each text reached its own callback.
        f.Transport.Calls[1].Reply("2");
        f.Frame();
        f.Transport.Calls[0].Reply("1");
        f.Frame();
        Assert.Equal(["offers:2", "game:1"], order);
    }

    /// <summary>
    /// The empty case stores no token at all. A token containing a line break yields no header
    /// rather than a shortened one, since a line break would end the header line.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("Ab-_9x", "Bearer Ab-_9x")]
    [InlineData("bad\r\nX-Injected: 1", null)]
    public void Every_backend_request_carries_the_stored_session_token_and_none_without_one(string token, string? expected)
    {
        var f = new ApiFixture();
        if (token.Length > 0)
        {
            f.Preferences.SetString("SESSION_TOKEN", token);
        }

        // Covers the different ways to the backend: a tag request, a background request, a path
        // POST, a GET and an upload.
        f.Api.StartPostRequest(Requests.UserInfo("7"), null);
        f.Api.StartBackgroundRequest(Requests.GameData(), null);
        f.Api.StartPostRequest(Requests.JoinRoom("t1", "7"), null);
        f.Api.StartGetRequest(Requests.TournamentByUser("7"), null);
        f.Api.StartUploadRequest(Requests.UploadPan("7"), UploadFile.Png("PAN.png", [1, 2, 3]), null);

        Assert.All(f.Transport.Calls, c => Assert.Equal(expected, c.Header("Authorization")));
    }

    [Fact]
    public void The_session_token_is_read_at_each_send()
    {
        var f = new ApiFixture();
        f.Api.StartBackgroundRequest(Requests.GameData(), null);
        f.Preferences.SetString("SESSION_TOKEN", "s1");
        f.Api.StartBackgroundRequest(Requests.GameData(), null);
        f.Preferences.DeleteKey("SESSION_TOKEN");
        f.Api.StartBackgroundRequest(Requests.GameData(), null);

        // The token is stored and deleted between sends on one manager, so a value cached at
        // construction or at first use would fail the second or third entry.
        Assert.Equal([null, "Bearer s1", null], f.Transport.Calls.Select(c => c.Header("Authorization")));
    }

    [Fact]
    public void A_failure_is_logged_by_address_only_never_with_fields_tokens_or_the_path_argument()
    {
        var f = new ApiFixture();
        f.Preferences.SetString("SESSION_TOKEN", "SESSION-SECRET");
        f.Api.StartPostRequest(Requests.Login("9876543210", "s3cret"), (_, _) => { });
        f.Api.StartGetRequest(Requests.TournamentByUser("777123"), (_, _) => { });
        f.Transport.Calls[0].FailWith("HTTP/1.1 500 Internal Server Error");
        f.Transport.Calls[1].FailWith("HTTP/1.1 404 Not Found");
        f.Frame();

        Assert.Equal(2, f.Log.Lines.Count);
        Assert.Contains(ApiFixture.Backend, f.Log.Lines[0], StringComparison.Ordinal);
        // The log keeps the name of the path but not its argument: tournament_by_user appears,
        // while the id 777123 must not.
        Assert.Contains("tournament_by_user", f.Log.Lines[1], StringComparison.Ordinal);
        foreach (var secret in new[] { "9876543210", "s3cret", "SESSION-SECRET", "777123" })
        {
            Assert.DoesNotContain(f.Log.Lines, l => l.Contains(secret, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void An_upload_is_a_multipart_form_of_the_fields_in_order_then_the_picture_without_common_fields()
    {
        var f = new ApiFixture();
        var replies = new Replies();
        f.Api.StartUploadRequest(Requests.UploadIdDocument("Passport", "7"), UploadFile.Png("Image.png", "PNGDATA"u8.ToArray()), replies.Callback);

        var call = f.Transport.Last;
        Assert.Equal(ApiFixture.Backend + "/upload_file", call.Call.Url);
        Assert.StartsWith("multipart/form-data; boundary=", call.Call.ContentType, StringComparison.Ordinal);
        var boundary = call.Call.ContentType["multipart/form-data; boundary=".Length..];
        // The body begins with a boundary, so the first piece is empty, and the closing boundary
        // leaves "--" and a line break as the last. Five parts thus give seven pieces, and the
        // range 1..^1 selects the real ones.
        var parts = call.Body.Split("--" + boundary);
        Assert.Equal("--\r\n", parts[^1]);
        Assert.Equal(
            [
                "\r\nContent-Disposition: form-data; name=\"TAG\"\r\n\r\nUPLOAD_FILE\r\n",
                "\r\nContent-Disposition: form-data; name=\"type\"\r\n\r\nID\r\n",
                "\r\nContent-Disposition: form-data; name=\"Document\"\r\n\r\nPassport\r\n",
                "\r\nContent-Disposition: form-data; name=\"user_id\"\r\n\r\n7\r\n",
                "\r\nContent-Disposition: form-data; name=\"image\"; filename=\"Image.png\"\r\nContent-Type: image/png\r\n\r\nPNGDATA\r\n",
            ],
            parts[1..^1]);
        Assert.Equal("", parts[0]);
        Assert.DoesNotContain("gameVersion", call.Body, StringComparison.Ordinal);

        call.Reply("{\"status\":\"OK\"}");
        f.Frame();
        Assert.Single(replies.Received);
    }

    [Fact]
    public void The_verification_service_gets_a_url_encoded_form_at_its_base_and_page_without_overlay_or_session()
    {
        var f = new ApiFixture();
        f.Preferences.SetString("SESSION_TOKEN", "tok");
        // The overlay is shown and a token stored beforehand, so the checks below prove that this
        // service neither hides the one, even after a failure, nor sends the other.
        f.Loading.Show();
        var replies = new Replies();
        f.Web.StartPostRequest(Requests.BankVerification("A B", "0012", "SBIN0001"), replies.Callback);

        var call = f.Transport.Last;
        Assert.Equal(("POST", ApiFixture.Verification + "bank_verification.php", "application/x-www-form-urlencoded"), (call.Call.Method, call.Call.Url, call.Call.ContentType));
        Assert.Equal("account_name=A%20B&account_number=0012&ifsc=SBIN0001", call.Body);
        Assert.Null(call.Header("Authorization"));

        call.FailWith("Name or service not known");
        f.Frame();
        f.Frame();
        Assert.Equal([(false, "Name or service not known")], replies.Received);
        Assert.True(f.Overlay);
    }

    [Fact]
    public void The_verification_base_gets_its_closing_slash()
    {
        var f = new ApiFixture();
        // The page name is appended directly to the base, so a setting without a final slash would
        // otherwise run into it, as in vbank_verification.php.
        var web = new WebAPIManager(f.Loop, f.Transport, f.Settings with { VerificationUrl = "https://kyc.test/v" });
        Assert.Equal("https://kyc.test/v/", web.URL);
    }

    /// <summary>
    /// Lists names in document order and keeps repeated ones, so a common field written twice would
    /// be seen; reading into a dictionary would lose both.
    /// </summary>
    private static List<string> Members(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return doc.RootElement.EnumerateObject().Select(p => p.Name).ToList();
    }
}
