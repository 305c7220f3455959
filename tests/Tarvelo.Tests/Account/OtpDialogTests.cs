/*
 * Checks the one-time code dialog on its own: requesting a code, the countdown to a resend, and
 * verifying what was typed. Showing the panel clears the inputs, sends OTP and starts the
 * countdown; the OTP reply brings a record number, which turns the Verify button on. Verifying
 * sends VERIFY_OTP, and the reply ends in onVerifyOTP, in CodeRefused or in neither. Time moves
 * only when a test advances the fixture's clock, so the countdown can be checked to a tenth of a
 * second.
 */
using System.Text.Json.Nodes;
using Tarvelo.Account;

namespace Tarvelo.Tests.Account;

public class OtpDialogTests
{
    /// <summary>
    /// Mobile and Type are set before the panel is shown, because showing it sends the OTP request
    /// that carries them.
    /// </summary>
    private static (AccountFixture F, OTPDialogController D) Dialog()
    {
        var f = new AccountFixture();
        var d = new OTPDialogController(f.Root.CreateChild(), f.Net.Api, f.User, f.Pop, f.Net.Log) { Mobile = "9876543210", Type = "Mobile" };
        return (f, d);
    }

    private static string Counting(int i) => $"You can resend OTP in {i} sec";

    private const string Requester = "q7Wm0c1V3nY2pXbK9sTzR4uLdE6hAfGjI8oN5eCvB0w";

    /// <summary>
    /// Builds an OK reply with the record number as the single entry of data. The entry may be a
    /// number or a string, and leaving out the requester sends a JSON null for it.
    /// </summary>
    private static string RecordReply(JsonNode? first, string? requester = null) =>
        new JsonObject { ["status"] = "OK", ["data"] = new JsonArray(first), ["requester"] = requester }.ToJsonString();

    [Fact]
    public void Showing_sends_a_code_with_the_overlay_and_the_countdown_offers_a_resend_after_31_seconds()
    {
        var (f, d) = Dialog();
        d.otpbox.Text = "old";

        d.OTPDialog.Show();

        Assert.Equal(["OTP"], f.Tags);
        Assert.True(f.Net.Overlay);
        Assert.Equal("", d.otpbox.Text);
        // The count starts from 31, so one second in it reads 30. After 16 seconds it reads 15,
        // and after 30.9 it still reads 1 because it moves in whole seconds; at 31 it reaches 0
        // and the resend button appears.
        f.Clock.Advance(1);
        Assert.Equal(Counting(30), d.Counter.Text);
        f.Clock.Advance(15);
        Assert.Equal(Counting(15), d.Counter.Text);
        f.Clock.Advance(14.9);
        Assert.Equal(Counting(1), d.Counter.Text);
        Assert.False(d.Resendbtn.Shown);
        f.Clock.Advance(0.1);
        Assert.Equal(Counting(0), d.Counter.Text);
        Assert.True(d.Resendbtn.Shown);
        // Ten more seconds must not take the count below zero.
        f.Clock.Advance(10);
        Assert.Equal(Counting(0), d.Counter.Text);
    }

    [Fact]
    public void A_resend_says_where_the_code_went_hides_itself_and_starts_a_new_count_and_request()
    {
        var (f, d) = Dialog();
        d.OTPDialog.Show();
        f.Clock.Advance(31);

        d.Resendbtn.Click();

        Assert.Equal("OTP send successfully to your registered Mobile", d.Message.Text);
        Assert.False(d.Resendbtn.Shown);
        Assert.Equal(2, f.Count("OTP"));
        // The second count also runs the full 31 seconds from the click: 30 after one second, the
        // button still hidden at 30.9 and back at 31.
        f.Clock.Advance(1);
        Assert.Equal(Counting(30), d.Counter.Text);
        f.Clock.Advance(29.9);
        Assert.False(d.Resendbtn.Shown);
        f.Clock.Advance(0.1);
        Assert.True(d.Resendbtn.Shown);
    }

    [Fact]
    public void Hiding_the_dialog_ends_the_countdown()
    {
        var (f, d) = Dialog();
        d.OTPDialog.Show();
        f.Clock.Advance(10);

        d.CloseOTPDialog();
        // Closed after 10 seconds, the count stands at 31 - 10 = 21. Forty more seconds would have
        // run it out, so a text still at 21 and a hidden resend button prove it stopped.
        f.Clock.Advance(40);

        Assert.Equal(Counting(21), d.Counter.Text);
        Assert.False(d.Resendbtn.Shown);
    }

    /// <summary>
    /// The first countdown runs to its end so that the resend button is visible before the dialog
    /// closes. After reopening, 30 at one second and 1 at thirty show a single count from 31; a
    /// leftover one would disturb these numbers.
    /// </summary>
    [Fact]
    public void Opening_again_runs_one_fresh_countdown_and_hides_an_earlier_resend()
    {
        var (f, d) = Dialog();
        d.OTPDialog.Show();
        f.Clock.Advance(31);
        Assert.True(d.Resendbtn.Shown);
        d.CloseOTPDialog();

        d.OTPDialog.Show();
        Assert.False(d.Resendbtn.Shown);
        f.Clock.Advance(1);
        Assert.Equal(Counting(30), d.Counter.Text);
        f.Clock.Advance(29);
        Assert.Equal(Counting(1), d.Counter.Text);
        Assert.False(d.Resendbtn.Shown);
    }

    [Fact]
    public void A_code_request_sends_type_number_and_the_record_id_and_the_reply_enables_verify()
    {
        var (f, d) = Dialog();
        d.OTPDialog.Show();
        var otp = f.Sent("OTP");
        Assert.Equal(["TAG", "type", "number", "user_id"], AccountFixture.FieldNames(otp));
        Assert.Equal(["Mobile", "9876543210", "0"], new[] { "type", "number", "user_id" }.Select(n => AccountFixture.Field(otp, n)));
        // Verify stays off until a record number arrives, since a code cannot be checked without
        // the record it belongs to.
        Assert.False(d.Verify.Interactable);

        // The number comes as a string with spaces around it and must still be read as 812. The
        // record number may be logged; the requester token may not.
        f.Reply("OTP", RecordReply(" 812 ", Requester));

        Assert.Equal((812, Requester), (d.recordID, d.Requester));
        Assert.True(d.Verify.Interactable);
        Assert.Contains("new Record ID 812", f.LogLines);
        Assert.DoesNotContain(f.LogLines, l => l.Contains(Requester, StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows are an entry that is not a number, an empty list, a missing list and a body that is
    /// not JSON. They are ignored quietly: the record stays 0 and no popup opens.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":\"OK\",\"data\":[\"x\"]}")]
    [InlineData("{\"status\":\"OK\",\"data\":[]}")]
    [InlineData("{\"status\":\"OK\"}")]
    [InlineData("gateway timeout")]
    public void A_code_reply_without_a_record_number_leaves_verify_off(string reply)
    {
        var (f, d) = Dialog();
        d.OTPDialog.Show();

        f.Reply("OTP", reply);

        Assert.False(d.Verify.Interactable);
        Assert.Equal(0, d.recordID);
        Assert.False(f.Pop.Panel.Shown);
    }

    [Fact]
    public void A_refused_code_request_is_a_toast()
    {
        var (f, d) = Dialog();
        d.OTPDialog.Show();

        f.Reply("OTP", AccountFixture.Status("FAIL", "Too many requests"));

        Assert.Equal(("Alert", "Too many requests"), (f.Pop.title.Text, f.Pop.description.Text));
        Assert.False(d.Verify.Interactable);
    }

    [Fact]
    public void Verify_sends_the_typed_code_and_record_and_only_an_ok_raises_the_event()
    {
        var (f, d) = Dialog();
        var verified = 0;
        d.onVerifyOTP += () => verified++;
        d.OTPDialog.Show();
        // This time the record is a JSON number, where the test above uses a string; both forms
        // must be accepted.
        f.Reply("OTP", RecordReply(77, Requester));
        d.otpbox.Text = "482913";

        d.Verify.Click();
        var verify = f.Sent("VERIFY_OTP");
        Assert.Equal(["TAG", "otp", "record", "requester"], AccountFixture.FieldNames(verify));
        Assert.Equal(("482913", "77", Requester), (AccountFixture.Field(verify, "otp"), AccountFixture.Field(verify, "record"), AccountFixture.Field(verify, "requester")));
        f.Reply("VERIFY_OTP", AccountFixture.Status("FAIL", "Wrong OTP"));
        // A refused code is titled "Error", while a refused code request is titled "Alert". The
        // event count is still 0 at this point.
        Assert.Equal(("Error", "Wrong OTP", 0), (f.Pop.title.Text, f.Pop.description.Text, verified));

        d.VerifyOTPAction();
        f.Reply("VERIFY_OTP", AccountFixture.Status("OK", ""));
        Assert.Equal(1, verified);
        Assert.DoesNotContain(f.LogLines, l => l.Contains("482913", StringComparison.Ordinal));
    }

    // Only a refusal hands the box back for retyping; the typed code stays for the screen to select.
    [Theory]
    [InlineData("{\"status\":\"FAIL\",\"message\":\"Wrong OTP\"}", 1, 0)]
    [InlineData("{\"status\":\"OK\",\"message\":\"\"}", 0, 1)]
    [InlineData("bad gateway", 0, 0)]
    public void A_refused_code_is_told_to_the_screen_and_left_in_the_box(string reply, int refused, int verified)
    {
        var (f, d) = Dialog();
        var (refusals, verifications) = (0, 0);
        d.CodeRefused += () =>
        {
            // Asserting inside the handler pins the order: the popup must already be open when
            // CodeRefused is raised, so a screen can rely on that.
            Assert.True(f.Pop.Panel.Shown, "the refusal is told after its message is up");
            refusals++;
        };
        d.onVerifyOTP += () => verifications++;
        d.OTPDialog.Show();
        f.Reply("OTP", RecordReply(5));
        d.otpbox.Text = "111111";

        d.Verify.Click();
        f.Reply("VERIFY_OTP", reply);

        // A reply that is not JSON counts as neither outcome, so both counts stay 0 in the third
        // row.
        Assert.Equal((refused, verified), (refusals, verifications));
        Assert.Equal("111111", d.otpbox.Text);
    }

    [Fact]
    public void The_inline_message_is_cleared_when_the_dialog_first_opens()
    {
        var (_, d) = Dialog();
        // Filled by hand, so the empty text afterwards must come from opening the dialog.
        d.otpvalidationtext.Text = "stale";

        d.OTPDialog.Show();

        Assert.Equal("", d.otpvalidationtext.Text);
    }
}
