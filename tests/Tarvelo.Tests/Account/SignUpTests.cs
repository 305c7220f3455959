/*
 * Drives the registration screen from its form checks to the signed-in lobby, including the avatar
 * chooser and the optional step of verifying the number by code. SignUpAction checks the form and
 * sends FORM_VALIDATION_SIGN; an OK sends SIGNUP, and an OK to that takes over the user and opens
 * the lobby. This is the reverse of the sign-in screen, where an OK to the first check stops the
 * flow. Tests about the SIGNUP reply call onVerifyOTP directly, which sends that request without
 * the first check.
 */
using Tarvelo.Account;

namespace Tarvelo.Tests.Account;

public class SignUpTests
{
    private const string Agree = "Please agree to our Terms & Conditions and Privacy Policy";

    /// <summary>
    /// The default name has four characters, the shortest one allowed, and the other defaults pass
    /// as well, so a test changes just the field it is about.
    /// </summary>
    private static (AccountFixture F, SignUpController S) Screen(string mobile = "9876543210", string name = "Asha", string password = "pw", bool agree = true)
    {
        var f = new AccountFixture();
        var s = new SignUpController(f.Root.CreateChild(), f.Net.Api, f.User, f.Pop, f.Screens, new AvatarList(), f.Net.Log);
        s.OnShown();
        s.mobilenumber.Text = mobile;
        s.name.Text = name;
        s.password.Text = password;
        s.AgreeBtn.IsOn = agree;
        return (f, s);
    }

    /// <summary>
    /// The checks run in the order mobile, name, password, agreement, and the last row shows that
    /// the first failure hides the rest. The refused numbers have nine and fifteen characters, and
    /// "Ash" is one character short. The expected texts repeat the screen's wording exactly,
    /// spelling included.
    /// </summary>
    [Theory]
    [InlineData("", "Asha", "pw", true, "Mobile Number cannot be blank", "", "", "")]
    [InlineData("987654321", "Asha", "pw", true, "Invalid Mobile Number", "", "", "")]
    [InlineData("+91987654321012", "Asha", "pw", true, "Invalid Mobile Number", "", "", "")]
    [InlineData("9876543210", "", "pw", true, "", "Username cannot be blank", "", "")]
    [InlineData("9876543210", "Ash", "pw", true, "", "Username must be atlease 4 characters long", "", "")]
    [InlineData("9876543210", "Asha", "", true, "", "", "Password can not be blank", "")]
    [InlineData("9876543210", "Asha", "pw", false, "", "", "", Agree)]
    [InlineData("", "", "", false, "Mobile Number cannot be blank", "", "", "")]
    public void Registration_checks_stop_at_the_first_failure_with_its_message_and_send_nothing(
        string mobile, string name, string password, bool agree, string mobileMessage, string userMessage, string passwordMessage, string popup)
    {
        var (f, s) = Screen(mobile, name, password, agree);

        s.SignUpAction();

        Assert.Equal((mobileMessage, userMessage, passwordMessage), (s.MobileValidation.Text, s.UserValidation.Text, s.PasswordValidation.Text));
        Assert.Equal(popup.Length > 0, f.Pop.Panel.Shown);
        if (popup.Length > 0)
        {
            Assert.Equal(("Alert", popup), (f.Pop.title.Text, f.Pop.description.Text));
        }

        Assert.Empty(f.Tags);
    }

    /// <summary>
    /// Ten and thirteen characters are both accepted, so a number with +91 in front passes here
    /// although the sign-in screen refuses it. A space inside the name is allowed and sent as
    /// typed.
    /// </summary>
    [Theory]
    [InlineData("9876543210", "Asha")]
    [InlineData("+919876543210", "Asha")]
    [InlineData("9876543210", "Asha Rao")]
    public void Numbers_of_ten_to_thirteen_characters_and_names_of_four_or_more_pass(string mobile, string name)
    {
        var (f, s) = Screen(mobile, name);

        s.SignUpAction();

        var check = f.Sent("FORM_VALIDATION_SIGN");
        Assert.Equal(["TAG", "name", "mobile"], AccountFixture.FieldNames(check));
        Assert.Equal((name, mobile), (AccountFixture.Field(check, "name"), AccountFixture.Field(check, "mobile")));
    }

    /// <summary>
    /// Corrects one field at a time: a corrected field loses its message in the same run that moves
    /// on to the next failure.
    /// </summary>
    [Fact]
    public void Each_inline_message_is_emptied_once_its_check_passes()
    {
        var (_, s) = Screen(mobile: "", name: "", password: "");
        s.SignUpAction();
        s.mobilenumber.Text = "9876543210";
        s.SignUpAction();
        Assert.Equal(("", "Username cannot be blank"), (s.MobileValidation.Text, s.UserValidation.Text));

        s.name.Text = "Asha";
        s.SignUpAction();
        Assert.Equal(("", "Password can not be blank"), (s.UserValidation.Text, s.PasswordValidation.Text));

        s.password.Text = "pw";
        // Validation runs the checks without sending anything, which is enough to see the last
        // message cleared.
        Assert.True(s.Validation());
        Assert.Equal("", s.PasswordValidation.Text);
    }

    [Fact]
    public void An_ok_name_check_sends_signup_with_avatar_one_and_an_empty_referral_code()
    {
        var (f, s) = Screen();
        s.SignUpAction();

        f.Reply("FORM_VALIDATION_SIGN", AccountFixture.Status("OK", ""));

        var signup = f.Sent("SIGNUP");
        Assert.Equal(["TAG", "name", "mobile", "password", "image", "refralCode", "requester"], AccountFixture.FieldNames(signup));
        // Without a choice the avatar is "1". The requester is empty because no code was verified,
        // but the field is still sent.
        Assert.Equal(["Asha", "9876543210", "pw", "1", "", ""], new[] { "name", "mobile", "password", "image", "refralCode", "requester" }.Select(n => AccountFixture.Field(signup, n)));
        Assert.Contains("Send Data", f.LogLines);
    }

    /// <summary>
    /// Follows the token along its whole path: it arrives in the OTP reply, is kept by the dialog,
    /// goes out with VERIFY_OTP and is sent again with SIGNUP. The verified code leads straight to
    /// SIGNUP, without a name check in between.
    /// </summary>
    [Fact]
    public void A_sign_up_after_a_verified_code_carries_that_codes_requester_token()
    {
        const string requester = "q7Wm0c1V3nY2pXbK9sTzR4uLdE6hAfGjI8oN5eCvB0w";
        var (f, s) = Screen();
        s.VerifyNumberFirst();
        f.Reply("OTP", "{\"status\":\"OK\",\"data\":[\"31\"],\"requester\":\"" + requester + "\"}");
        s.Dialog.otpbox.Text = "123456";
        s.Dialog.Verify.Click();
        Assert.Equal(requester, AccountFixture.Field(f.Sent("VERIFY_OTP"), "requester"));

        f.Reply("VERIFY_OTP", AccountFixture.Status("OK", ""));

        Assert.Equal(requester, AccountFixture.Field(f.Sent("SIGNUP"), "requester"));
    }

    [Fact]
    public void A_chosen_avatar_is_shown_and_sent()
    {
        var (f, s) = Screen();
        Assert.Equal("avatar/1", s.AvatarPic.Picture?.Key);

        s.ShowAvatar();
        // Children are numbered from zero like the avatars, so the child at index 5 is avatar/5.
        // The click both picks the picture and closes the panel.
        s.Chooser.container.Children[5].Click();

        Assert.Equal((5, "avatar/5"), (s.AvatarNumber, s.AvatarPic.Picture?.Key));
        Assert.False(s.AvatarAPanel.Shown);
        s.onVerifyOTP();
        Assert.Equal("5", AccountFixture.Field(f.Sent("SIGNUP"), "image"));
    }

    /// <summary>
    /// Opening the chooser fills its container, so a second opening must not add a second set. The
    /// comparison covers the order too: avatar/0 up to one below AvatarList.Count.
    /// </summary>
    [Fact]
    public void The_chooser_shown_again_holds_each_avatar_once()
    {
        var (_, s) = Screen();

        s.ShowAvatar();
        s.CloseAvatar();
        s.ShowAvatar();

        Assert.Equal(Enumerable.Range(0, AvatarList.Count).Select(i => "avatar/" + i), s.Chooser.container.Children.Select(c => c.Picture?.Key));
    }

    /// <summary>
    /// A refusal shows the message, and closing the popup leads to the sign-in screen when move is
    /// "1". With "0" the user stays on the form.
    /// </summary>
    [Theory]
    [InlineData("1", "login")]
    [InlineData("0", null)]
    public void A_refused_name_check_shows_its_message_and_move_one_offers_sign_in_on_close(string move, string? opened)
    {
        var (f, s) = Screen();
        s.SignUpAction();

        f.Reply("FORM_VALIDATION_SIGN", AccountFixture.Status("FAIL", "Mobile already registered", ("move", move)));

        Assert.Equal(("Alert", "Mobile already registered"), (f.Pop.title.Text, f.Pop.description.Text));
        f.Pop.ClosePopUp();
        Assert.Equal(opened is null ? [] : [opened], f.Screens.Loaded);
        Assert.Equal(0, f.Count("SIGNUP"));
    }

    [Fact]
    public void A_refused_name_check_without_a_message_does_nothing()
    {
        var (f, s) = Screen();
        s.SignUpAction();

        // With an empty message there is no popup to close, so even a move of "1" has no effect.
        f.Reply("FORM_VALIDATION_SIGN", AccountFixture.Status("FAIL", "", ("move", "1")));

        Assert.False(f.Pop.Panel.Shown);
        Assert.Equal(0, f.Count("SIGNUP"));
    }

    [Fact]
    public void A_registered_user_is_taken_over_with_the_session_and_the_lobby_opens()
    {
        var (f, s) = Screen();
        s.onVerifyOTP();

        f.Reply("SIGNUP", AccountFixture.Ok(UserRecords.B(), UserRecords.Session));
        // As after signing in, the lobby loads with a delay, so the clock has to move before the
        // screen is checked.
        f.Clock.Advance(0.5);

        Assert.Equal("42", f.User.ID);
        Assert.Equal(UserRecords.Session, f.Prefs.GetString("SESSION_TOKEN"));
        Assert.Equal(["NewLobbyScene"], f.Screens.Loaded);
    }

    [Fact]
    public void A_refused_registration_shows_the_message()
    {
        var (f, s) = Screen();
        s.onVerifyOTP();

        f.Reply("SIGNUP", AccountFixture.Status("FAIL", "Name taken"));

        Assert.Equal(("Alert", "Name taken"), (f.Pop.title.Text, f.Pop.description.Text));
        Assert.False(f.Prefs.HasKey("SESSION_TOKEN"));
    }

    [Fact]
    public void Start_forgets_the_user_id_and_the_back_key_returns_to_sign_in()
    {
        var f = new AccountFixture();
        // Set before the controller is built, because its constructor is what resets the ID to
        // "0".
        f.User.ID = "17";

        var s = new SignUpController(f.Root.CreateChild(), f.Net.Api, f.User, f.Pop, f.Screens, new AvatarList());
        s.BackKey();

        Assert.Equal("0", f.User.ID);
        Assert.Equal(["login"], f.Screens.Loaded);
        Assert.False(s.OTPDialog.Shown);
    }

    [Fact]
    public void The_registration_button_follows_the_agreement_and_the_referral_row_can_be_closed()
    {
        var (f, s) = Screen(agree: false);
        // The button takes its state from the toggle when a frame runs, so a frame is needed after
        // each change and before the check.
        f.Frame();
        Assert.False(s.RegistrationBtn.Interactable);
        s.AgreeBtn.IsOn = true;
        f.Frame();
        Assert.True(s.RegistrationBtn.Interactable);

        s.Closereferal();
        Assert.False(s.ReferalColumn.Shown);
    }

    /// <summary>
    /// The button runs the form checks before it opens the dialog: five digits or a missing
    /// agreement keep it shut. Once open, the dialog must already hold the type and the typed
    /// number, since its code request is built from them.
    /// </summary>
    [Theory]
    [InlineData("9876543210", true, true)]
    [InlineData("98765", true, false)]
    [InlineData("9876543210", false, false)]
    public void Verifying_the_number_first_opens_the_code_dialog_only_after_the_form_checks_pass(string mobile, bool agree, bool opened)
    {
        var (_, s) = Screen(mobile, agree: agree);

        s.VerifyFirstBtn.Click();

        Assert.Equal(opened, s.OTPDialog.Shown);
        if (opened)
        {
            Assert.Equal(("Mobile", mobile), (s.Dialog.Type, s.Dialog.Mobile));
        }
    }
}
