/*
 * Plays a person at the client's screens and checks what was loaded, what was stored and what the
 * server answers. One LiveBackend serves the whole class, so each test that signs up takes its own
 * number from NewMobile. A ClientRig is one run of the client, and giving a second rig the same
 * MemoryPreferences makes it a restart. StartUp comes before Register or SignIn, which fill in the
 * screens, and PumpUntil then runs the client until a condition holds or fails the test with the
 * given message.
 */
using System.Net;
using Tarvelo.Account;
using Tarvelo.Engine;

namespace Tarvelo.EndToEnd.Tests.Account;

/// <summary>
/// Registration, sign-in and session restore of the real client against the real server over
/// loopback HTTP: start-up chain, number checks, the one-time code from the sandbox outbox, the
/// session token, and what a restart does with what was stored.
/// </summary>
public sealed class SignInFlowTests(LiveBackend backend) : IClassFixture<LiveBackend>
{
    /// <summary>
    /// Register gives this to each account, so a prefix in front of it is enough to make a wrong
    /// password.
    /// </summary>
    private const string Password = "rummy-e2e-42";

    [Fact]
    public async Task A_new_player_registers_with_a_verified_code_signs_in_again_and_a_restart_goes_straight_to_the_lobby()
    {
        var prefs = new MemoryPreferences();
        var mobile = backend.NewMobile();
        string firstSession;
        string id;
        // The first run is disposed before the restart, so only the preferences carry over to the
        // second.
        using (var first = new ClientRig(backend, prefs))
        {
            Assert.Equal("login", first.StartUp());

            await Register(first, "Meera " + mobile[^4..], mobile, avatar: 5);

            Assert.Equal(["login", "NewLobbyScene"], first.Screens.Loaded);
            var user = first.User;
            id = user.ID;
            Assert.True(user.IsSignedIn);
            Assert.Equal(("Meera " + mobile[^4..], mobile, 5), (user.Name, user.Mobile, user.Pic));
            Assert.True(user.MobileVerified, "a number verified by code before registering is marked so");
            Assert.Equal(id, prefs.GetString(PrefKeys.USER_TOKEN));
            firstSession = prefs.GetString(PrefKeys.SESSION_TOKEN);
            Assert.True(SessionToken.IsWellFormed(firstSession), "no session token was stored at registration");
            Assert.NotNull(first.Services.WakeGameSession());
            Assert.Equal(id, first.Services.Game!.UserName);

            // Signing out wipes the session; signing in with number and password issues a new one.
            first.User.LogOut();
            Assert.Equal("", prefs.GetString(PrefKeys.SESSION_TOKEN));
            Assert.Equal("login", first.Screens.Loaded[^1]);

            SignIn(first, mobile, Password);
            // The lobby is already in the list from registration, so a search of the whole list
            // would succeed at once. The last entry is "login" until the new sign-in has gone
            // through.
            first.PumpUntil(() => first.Screens.Loaded[^1] == "NewLobbyScene", "sign-in did not open the lobby");
            Assert.Equal(id, first.User.ID);
            var second = prefs.GetString(PrefKeys.SESSION_TOKEN);
            Assert.True(SessionToken.IsWellFormed(second));
            Assert.NotEqual(firstSession, second);
            // From here the variable holds the second token, the one the restart must find and
            // leave unchanged.
            firstSession = second;
            Assert.DoesNotContain(first.Log.Lines, l => l.Contains(second, StringComparison.Ordinal) || l.Contains(Password, StringComparison.Ordinal));
        }

        // A new run with the same preferences: "USER_INFO" with the stored session, no sign-in screen.
        using var restarted = new ClientRig(backend, prefs);
        Assert.Equal("NewLobbyScene", restarted.StartUp());
        // The full list is compared, so a sign-in screen shown briefly before the lobby would fail
        // too.
        Assert.Equal(["NewLobbyScene"], restarted.Screens.Loaded);
        Assert.Equal((id, mobile), (restarted.User.ID, restarted.User.Mobile));
        Assert.Equal(firstSession, prefs.GetString(PrefKeys.SESSION_TOKEN));
    }

    [Fact]
    public async Task Signing_out_ends_the_session_on_the_server_so_the_old_token_no_longer_gets_the_record()
    {
        var prefs = new MemoryPreferences();
        var mobile = backend.NewMobile();
        using var rig = new ClientRig(backend, prefs);
        rig.StartUp();
        await Register(rig, "Kiran " + mobile[^4..], mobile, avatar: 3);
        var id = rig.User.ID;
        var session = prefs.GetString(PrefKeys.SESSION_TOKEN);
        // The token has to work before signing out, or the 401 at the end would prove nothing
        // about the sign-out.
        Assert.Equal(HttpStatusCode.OK, await backend.UserInfoStatusAsync(id, session));

        rig.User.LogOut();
        Assert.Equal("", prefs.GetString(PrefKeys.SESSION_TOKEN));

        // The sign-out request travels in the background; the server answers 401 once it has ended the session.
        var status = HttpStatusCode.OK;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The time limit is tested first, and status keeps the last answer. Any answer but 200
        // ends the loop, so a server error fails the assertion below at once instead of using up
        // the 20 seconds.
        while (watch.Elapsed < TimeSpan.FromSeconds(20) && (status = await backend.UserInfoStatusAsync(id, session)) == HttpStatusCode.OK)
        {
            await Task.Delay(10);
        }

        Assert.Equal(HttpStatusCode.Unauthorized, status);
    }

    [Fact]
    public async Task A_wrong_password_shows_the_servers_message_and_stores_no_session()
    {
        var prefs = new MemoryPreferences();
        var mobile = backend.NewMobile();
        using (var setup = new ClientRig(backend, prefs))
        {
            setup.StartUp();
            await Register(setup, "Ravi " + mobile[^4..], mobile, avatar: 2);
            // Signing out empties the stored session; otherwise the next rig would start in the
            // lobby and never show the sign-in screen.
            setup.User.LogOut();
        }

        using var rig = new ClientRig(backend, prefs);
        Assert.Equal("login", rig.StartUp());
        SignIn(rig, mobile, "not-" + Password);
        rig.PumpUntil(() => rig.Pop.Panel.Shown, "no message box after a wrong password");

        Assert.Equal(("Alert", "Invalid mobile number or password."), (rig.Pop.title.Text, rig.Pop.description.Text));
        Assert.Equal(["login"], rig.Screens.Loaded);
        Assert.Equal("", prefs.GetString(PrefKeys.SESSION_TOKEN));
        Assert.False(rig.User.IsSignedIn);
    }

    [Fact]
    public async Task A_stored_session_the_server_no_longer_knows_leads_to_sign_in_not_to_a_dead_retry()
    {
        var prefs = new MemoryPreferences();
        var mobile = backend.NewMobile();
        using (var setup = new ClientRig(backend, prefs))
        {
            setup.StartUp();
            // There is no sign-out here, so the stored user id remains and only the session token
            // beside it is replaced with one the server does not know.
            await Register(setup, "Anil " + mobile[^4..], mobile, avatar: 0);
        }

        // The server answers HTTP 401 with its reply; the chain must read that reply, not a broken line.
        prefs.SetString(PrefKeys.SESSION_TOKEN, "bm90LWEtc2Vzc2lvbi1vZi10aGlzLXNlcnZlcg");
        using var rig = new ClientRig(backend, prefs);
        Assert.Equal("login", rig.StartUp());
        Assert.Equal(["login"], rig.Screens.Loaded);
        Assert.False(rig.User.IsSignedIn);
    }

    [Fact]
    public void Without_a_known_position_the_location_check_stops_start_up_at_the_settings_pop_up()
    {
        using var rig = new ClientRig(backend, new MemoryPreferences(), location: "");
        // The loader is built by hand because its flags are read below, while StartUp hands back a
        // screen's name and here no screen is loaded.
        var loader = rig.Services.NewLoader(rig.Loop.Root.CreateChild());
        loader.Start();
        rig.PumpUntil(() => rig.Services.Location.OpenSettingPopUp.Shown, "the settings pop-up did not open");

        Assert.Empty(rig.Screens.Loaded);
        // With both flags set, the chain got through these two steps, so it was the location check
        // that held it and not an earlier failure.
        Assert.True(loader.ServerDetail && loader.Offer);
    }

    /// <summary>The registration screen as a player uses it, verifying the number by code first.</summary>
    private async Task Register(ClientRig rig, string name, string mobile, int avatar)
    {
        var signup = rig.Services.NewSignUp(rig.Loop.Root.CreateChild());
        signup.OnShown();
        signup.name.Text = name;
        signup.mobilenumber.Text = mobile;
        signup.password.Text = Password;
        signup.AgreeBtn.Click();
        signup.AvatarPic.Click();
        // The index in the chooser is also the number stored as the user's Pic: avatar 5 clicks
        // the sixth child and is read back as 5.
        Assert.True(signup.Chooser.container.Children[avatar].Click());

        Assert.True(signup.Validation());
        signup.OpenOtpDialog();
        var dialog = signup.Dialog;
        // The button can be pressed only once a code has been sent, so waiting for it keeps the
        // outbox from being read too early.
        rig.PumpUntil(() => dialog.Verify.Interactable, "no code was sent");

        var code = await backend.LastCodeFor(mobile);
        Assert.NotNull(code);
        dialog.otpbox.Text = code;
        Assert.True(dialog.Verify.Click());
        // Counted after the press, so a screen loaded while pumping ends the wait. A message box
        // ends it as well, so that a refusal is reported with its own text on the next line and
        // not as a time-out.
        var before = rig.Screens.Loaded.Count;
        rig.PumpUntil(() => rig.Screens.Loaded.Count > before || rig.Pop.Panel.Shown, "registration did not finish");
        Assert.False(rig.Pop.Panel.Shown, "registration refused: " + rig.Pop.description.Text);
        Assert.Equal("NewLobbyScene", rig.Screens.Loaded[^1]);
        signup.Dispose();
    }

    /// <summary>The sign-in screen: number check, then "LOGIN".</summary>
    private static void SignIn(ClientRig rig, string mobile, string password)
    {
        // Returns as soon as the button is pressed; the caller pumps for the outcome, which is the
        // lobby or a message box.
        var login = rig.Services.NewLogin(rig.Loop.Root.CreateChild());
        login.OnShown();
        login.mobilenumber.Text = mobile;
        login.password.Text = password;
        login.AgreeBtn.Click();
        // One step at the current time lets the loop act on the filled-in fields without any time
        // passing.
        rig.Loop.Step(rig.Loop.Now);
        Assert.True(login.RegistrationBtn.Click(), "the sign-in button did not take the press");
    }
}
