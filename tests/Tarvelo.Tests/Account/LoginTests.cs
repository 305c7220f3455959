/*
 * Drives the sign-in screen controller through its two requests and checks what the user sees,
 * what is stored and which screen loads. Most tests build a filled-in screen with Screen, trigger
 * an action, then answer the captured request by its tag through the fixture's Reply. LoginAction
 * checks the form and sends FORM_VALIDATION; a reply whose status is not OK leads on to LOGIN,
 * while an OK with a message stops there. An OK reply to LOGIN that carries a whole record signs
 * the user in and opens the lobby after a short delay, so those tests advance the fixture's clock
 * before looking at the loaded screens.
 */
using System.Text.Json.Nodes;
using Tarvelo.Account;

namespace Tarvelo.Tests.Account;

public class LoginTests
{
    private const string Agree = "Please agree to our Terms & Conditions and Privacy Policy";

    /// <summary>
    /// The defaults pass the form checks, so a test names just the value it wants to spoil. The
    /// default password contains a space, an equals sign and an ampersand, which have a meaning in
    /// form-encoded text; reading it back unchanged from the LOGIN request shows that they survive
    /// sending.
    /// </summary>
    private static (AccountFixture F, LoginController S) Screen(string mobile = "9876543210", string password = "pa ss=&1", bool agree = true)
    {
        var f = new AccountFixture();
        var s = new LoginController(f.Root.CreateChild(), f.Net.Api, f.User, f.Pop, f.Prefs, f.Screens, f.Net.Log);
        s.OnShown();
        s.mobilenumber.Text = mobile;
        s.password.Text = password;
        s.AgreeBtn.IsOn = agree;
        return (f, s);
    }

    /// <summary>
    /// The checks run in the order mobile, password, agreement, and the last row proves it: with
    /// everything wrong, only the mobile message appears. The number must be exactly ten characters
    /// here, so nine, eleven and the thirteen of the +91 form are refused. An empty expected text
    /// means that place must stay empty, and an empty popup means that no popup may open.
    /// </summary>
    [Theory]
    [InlineData("", "pw", true, "Mobile Number cannot be blank", "", "")]
    [InlineData("987654321", "pw", true, "Invalid Mobile Number", "", "")]
    [InlineData("98765432101", "pw", true, "Invalid Mobile Number", "", "")]
    [InlineData("+919876543210", "pw", true, "Invalid Mobile Number", "", "")]
    [InlineData("9876543210", "", true, "", "Password cannot be blank", "")]
    [InlineData("9876543210", "pw", false, "", "", Agree)]
    [InlineData("", "", false, "Mobile Number cannot be blank", "", "")]
    public void Sign_in_checks_stop_at_the_first_failure_with_its_message_and_send_nothing(
        string mobile, string password, bool agree, string mobileMessage, string passwordMessage, string popup)
    {
        var (f, s) = Screen(mobile, password, agree);

        s.LoginAction();

        Assert.Equal((mobileMessage, passwordMessage), (s.MobileValidationText.Text, s.PasswordValidationText.Text));
        Assert.Equal(popup.Length > 0, f.Pop.Panel.Shown);
        if (popup.Length > 0)
        {
            Assert.Equal(("Alert", popup), (f.Pop.title.Text, f.Pop.description.Text));
        }

        // Nothing is sent, yet the log line is there, so it is written whether or not the checks
        // pass.
        Assert.Empty(f.Tags);
        Assert.Contains("Checking Login Action", f.LogLines);
    }

    /// <summary>
    /// The first attempt, with five digits, leaves "Invalid Mobile Number" on the screen, and the
    /// second, valid attempt does not clear it. The sign-up screen differs: there a passed check
    /// empties its message.
    /// </summary>
    [Fact]
    public void Passing_checks_ask_whether_the_number_may_sign_in_and_earlier_messages_stay()
    {
        var (f, s) = Screen(mobile: "12345");
        s.LoginAction();
        s.mobilenumber.Text = "9876543210";

        s.LoginAction();

        // LoginAction ran twice but one tag is recorded, because the first run stopped at the
        // mobile check before sending.
        Assert.Equal(["FORM_VALIDATION"], f.Tags);
        Assert.Equal(["TAG", "mobile"], AccountFixture.FieldNames(f.Sent("FORM_VALIDATION")));
        Assert.Equal("9876543210", AccountFixture.Field(f.Sent("FORM_VALIDATION"), "mobile"));
        Assert.True(f.Net.Overlay);
        Assert.Equal("Invalid Mobile Number", s.MobileValidationText.Text);
    }

    /// <summary>
    /// The meaning of the status is turned round here: anything but OK lets the sign-in continue.
    /// The "ok" row shows that the comparison is case-sensitive, and the empty row that a blank
    /// status counts as not OK.
    /// </summary>
    [Theory]
    [InlineData("FAIL")]
    [InlineData("ok")]
    [InlineData("")]
    public void A_number_check_with_any_status_but_ok_goes_straight_to_login_with_the_typed_password(string status)
    {
        var (f, s) = Screen();
        // Shown by hand so that the later check for a hidden label proves the reply hid it, rather
        // than that it was never visible.
        s.MobileValidation.Show();
        s.LoginAction();

        f.Reply("FORM_VALIDATION", AccountFixture.Status(status, "whatever"));

        var login = f.Sent("LOGIN");
        Assert.Equal(["TAG", "mobile", "password"], AccountFixture.FieldNames(login));
        Assert.Equal(("9876543210", "pa ss=&1"), (AccountFixture.Field(login, "mobile"), AccountFixture.Field(login, "password")));
        Assert.False(s.MobileValidation.Shown);
        // Looks for a fragment of the password, so a log line holding just part of it would fail
        // too.
        Assert.DoesNotContain(f.LogLines, l => l.Contains("pa ss", StringComparison.Ordinal));
    }

    /// <summary>
    /// An OK with a message means the number may not sign in. Closing the popup loads the sign-up
    /// screen when move is "1"; with "0" or null it just closes. LOGIN is not sent in these cases.
    /// </summary>
    [Theory]
    [InlineData("1", "signup")]
    [InlineData("0", null)]
    [InlineData(null, null)]
    public void An_ok_number_check_with_a_message_shows_it_and_move_one_offers_sign_up_on_close(string? move, string? opened)
    {
        var (f, s) = Screen();
        s.LoginAction();

        f.Reply("FORM_VALIDATION", AccountFixture.Status("OK", "Number not registered", ("move", move)));

        Assert.Equal(("Alert", "Number not registered"), (f.Pop.title.Text, f.Pop.description.Text));
        // Checked before the popup is closed, since the screen change must wait for the click.
        Assert.Empty(f.Screens.Loaded);
        f.Pop.CloseButton.Click();
        Assert.Equal(opened is null ? [] : [opened], f.Screens.Loaded);
        Assert.Equal(0, f.Count("LOGIN"));
    }

    /// <summary>
    /// The first row has move set to "1" but an empty message, so the message decides whether
    /// anything happens at all. The second row must not be mistaken for a status other than OK,
    /// which would send LOGIN; the tag list still holding one entry rules that out.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":\"OK\",\"message\":\"\",\"move\":\"1\"}")]
    [InlineData("<html>502</html>")]
    public void An_ok_number_check_without_a_message_or_a_reply_that_is_not_json_does_nothing(string reply)
    {
        var (f, s) = Screen();
        s.LoginAction();

        f.Reply("FORM_VALIDATION", reply);

        Assert.False(f.Pop.Panel.Shown);
        Assert.Equal(["FORM_VALIDATION"], f.Tags);
    }

    [Fact]
    public void A_signed_in_user_is_taken_over_with_the_session_and_the_lobby_opens_through_the_page_loader()
    {
        var (f, s) = Screen();
        // Calling the handler directly sends LOGIN without going through the number check first.
        s.onVerifyOTP();

        f.Reply("LOGIN", AccountFixture.Ok(UserRecords.A(), UserRecords.Session));

        Assert.Equal(("17", "17"), (f.User.ID, f.Prefs.GetString("USER_TOKEN")));
        Assert.Equal(UserRecords.Session, f.Prefs.GetString("SESSION_TOKEN"));
        Assert.True(f.Net.Api.PageLoader.Shown);
        // The lobby is not loaded in the same step as the reply; half a second on the clock is
        // enough for the page loader to bring it up.
        f.Clock.Advance(0.5);
        Assert.Equal(["NewLobbyScene"], f.Screens.Loaded);
        Assert.DoesNotContain(f.LogLines, l => l.Contains(UserRecords.Session, StringComparison.Ordinal));

        // A follow-up request shows that the stored session is really used: it travels as a Bearer
        // value in the Authorization header.
        f.User.RefreshData();
        Assert.Equal("Bearer " + UserRecords.Session, f.Sent("USER_INFO").Header("Authorization"));
    }

    [Fact]
    public void A_refused_sign_in_shows_the_message_and_stores_nothing()
    {
        var (f, s) = Screen();
        s.onVerifyOTP();

        // The refusal carries a session on purpose, so the missing key afterwards shows that the
        // status decides what is stored, not the presence of a session.
        f.Reply("LOGIN", AccountFixture.Status("FAIL", "Wrong password", ("session", UserRecords.Session)));

        Assert.Equal(("Alert", "Wrong password"), (f.Pop.title.Text, f.Pop.description.Text));
        Assert.False(f.Prefs.HasKey("SESSION_TOKEN"));
        Assert.False(f.Prefs.HasKey("USER_TOKEN"));
        // Twice the half second a successful sign-in needs, so a delayed lobby load would have
        // shown up by now.
        f.Clock.Advance(1);
        Assert.Empty(f.Screens.Loaded);
    }

    [Fact]
    public void A_rejected_record_keeps_the_user_on_the_screen_and_leaves_no_session_behind()
    {
        var (f, s) = Screen();
        // With a session from an earlier user already stored, a missing key at the end proves
        // removal, not merely that the new session was not written.
        f.Prefs.SetString("SESSION_TOKEN", "an0ther0users0session0token000");
        var record = UserRecords.B();
        // A record without its coin field is refused as a whole, even though the reply's status is
        // OK.
        record.Remove("coin");
        s.onVerifyOTP();

        f.Reply("LOGIN", AccountFixture.Ok(record, UserRecords.Session));

        Assert.Contains("Error on SignUp", f.LogLines);
        Assert.False(f.Prefs.HasKey("SESSION_TOKEN"));
        Assert.False(f.Pop.Panel.Shown);
        f.Clock.Advance(1);
        Assert.Empty(f.Screens.Loaded);
    }

    /// <summary>
    /// The session later goes into a request header, so a value that is absent, too short, or
    /// broken by a line break or a space is not kept. The sign-in itself still succeeds and the
    /// lobby opens; what is lost is the stored session.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("short")]
    [InlineData("q3Zb7lq0v1u9pRk2sYxW4eTn8aC6dFg\r\nX-Evil: 1")]
    [InlineData("q3Zb7lq0v1u9pRk2 sYxW4eTn8aC6dFgHjK5mNoP1rS0")]
    public void A_session_that_could_not_be_sent_safely_is_not_stored(string? session)
    {
        var (f, s) = Screen();
        s.onVerifyOTP();

        f.Reply("LOGIN", AccountFixture.Ok(UserRecords.A(), session));

        Assert.False(f.Prefs.HasKey("SESSION_TOKEN"));
        f.Clock.Advance(0.5);
        Assert.Equal(["NewLobbyScene"], f.Screens.Loaded);
    }

    [Fact]
    public void Start_turns_sound_music_and_vibration_on_where_absent_and_keeps_a_setting_made()
    {
        var f = new AccountFixture();
        // Set before the controller is built, because its constructor fills in the defaults. The 0
        // must survive while the two absent keys become 1, giving 1, 0, 1.
        f.Prefs.SetInt("MUSIC", 0);

        var s = new LoginController(f.Root.CreateChild(), f.Net.Api, f.User, f.Pop, f.Prefs, f.Screens);

        Assert.Equal([1, 0, 1], new[] { "SOUND", "MUSIC", "VIBRATION" }.Select(f.Prefs.GetInt));
        Assert.Equal("", s.Message.Text);
        Assert.False(s.OTPDialog.Shown);
    }

    [Fact]
    public void The_sign_in_button_is_usable_exactly_while_the_agreement_is_on()
    {
        var (f, s) = Screen(agree: false);
        // The button follows the toggle once per frame, not at the moment it changes, so a frame
        // must run before the button is looked at. Click returns false when the button is not
        // usable.
        f.Frame();
        Assert.False(s.RegistrationBtn.Click());

        s.AgreeBtn.Click();
        f.Frame();
        Assert.True(s.RegistrationBtn.Click());
        Assert.Equal(["FORM_VALIDATION"], f.Tags);

        s.AgreeBtn.Click();
        f.Frame();
        Assert.False(s.RegistrationBtn.Interactable);
    }

    [Fact]
    public void Shown_records_the_screen_for_the_web_view_and_the_back_key_asks_to_quit()
    {
        var (f, s) = Screen();
        // Screen has already called OnShown once, so the index is moved away first to make the
        // second call's effect visible.
        f.Net.Api.ActiveSceneIndex = 7;

        s.OnShown();
        s.BackKey();

        Assert.Equal(LoginController.SceneIndex, f.Net.Api.ActiveSceneIndex);
        Assert.True(f.Pop.QuitPanel.Shown);
        s.GoTosignup();
        Assert.Equal(["signup"], f.Screens.Loaded);
    }

    [Fact]
    public void A_verified_code_leads_to_login_and_a_hidden_screen_no_longer_reacts()
    {
        var (f, s) = Screen();
        s.OpenOtpDialog();

        // The message puts +91 before the number, while the request carries the ten digits as
        // typed. The user_id is "0" because nobody is signed in.
        Assert.Equal("OTP has been sent to +919876543210", s.Message.Text);
        var otp = f.Sent("OTP");
        Assert.Equal(["Mobile", "9876543210", "0"], new[] { "type", "number", "user_id" }.Select(n => AccountFixture.Field(otp, n)));
        f.Reply("OTP", new JsonObject { ["status"] = "OK", ["data"] = new JsonArray(55) }.ToJsonString());
        s.Dialog.otpbox.Text = "4829";
        s.Dialog.Verify.Click();
        f.Reply("VERIFY_OTP", AccountFixture.Status("OK", ""));
        Assert.Equal(1, f.Count("LOGIN"));

        // The dialog can still verify a code after the screen is hidden, but the LOGIN count
        // staying at 1 shows that the screen no longer acts on it.
        s.OnHidden();
        s.Dialog.VerifyOTPAction();
        f.Reply("VERIFY_OTP", AccountFixture.Status("OK", ""));
        Assert.Equal(1, f.Count("LOGIN"));
    }
}
