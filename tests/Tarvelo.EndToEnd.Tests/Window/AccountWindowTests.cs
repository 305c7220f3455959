using Microsoft.Xna.Framework;
using Tarvelo.Desktop;
using Tarvelo.Desktop.Screens;

namespace Tarvelo.EndToEnd.Tests.Window;

/// <summary>
/// Sign-in, registration and the code dialog in the real window, driven by the virtual screen's
/// mouse and keyboard against the embedded server: focus order, quick presses, the code
/// dialog's buttons and retyping, the room of inline messages, and the window's sizes.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AccountWindowTests(AccountWindow window) : IClassFixture<AccountWindow>
{
    [Fact]
    public void Tab_moves_one_field_per_press_top_to_bottom_and_shift_tab_moves_back()
    {
        window.Run(game =>
        {
            var login = Open<LoginScreen>(game, "login");
            var (l, w) = (login.Login, login.Widgets);
            Frames.RunUntil(game, () => w.IsFocused(l.mobilenumber), "the number field does not have the keyboard when sign-in opens");

            FakeKeyboard.Tap(game, "Tab");
            Assert.True(w.IsFocused(l.password), "Tab on the number did not move to the password");
            FakeKeyboard.Tap(game, "Tab");
            Assert.True(w.IsFocused(l.mobilenumber), "Tab on the password did not come round to the number");
            FakeKeyboard.Tap(game, "Tab", "Shift_L");
            Assert.True(w.IsFocused(l.password), "Shift+Tab on the number did not go back round to the password");

            var signUp = Open<SignUpScreen>(game, "signup");
            var (s, sw) = (signUp.SignUp, signUp.Widgets);
            Frames.RunUntil(game, () => sw.IsFocused(s.name), "the user name does not have the keyboard when registration opens");
            FakeKeyboard.Type(game, "meera");
            FakeKeyboard.Tap(game, "Tab");
            FakeKeyboard.Type(game, "9876543210");
            FakeKeyboard.Tap(game, "Tab");
            FakeKeyboard.Type(game, "rummy42");
            Assert.Equal(("meera", "9876543210", "rummy42"), (s.name.Text, s.mobilenumber.Text, s.password.Text));

            FakeKeyboard.Tap(game, "Tab", "Shift_L");
            Assert.True(sw.IsFocused(s.mobilenumber), "Shift+Tab on the password did not go back to the number");
            FakeKeyboard.Tap(game, "Tab", "Shift_L");
            Assert.True(sw.IsFocused(s.name), "Shift+Tab on the number did not go back to the user name");
        });
    }

    [Fact]
    public void A_tap_shorter_than_a_frame_presses_what_it_lands_on()
    {
        window.Run(game =>
        {
            var login = Open<LoginScreen>(game, "login");
            var agree = login.Widgets.BoundsOf(login.Login.AgreeBtn) ?? throw new InvalidOperationException("no agreement box was placed");
            using var pointer = new FakePointer();

            pointer.Tap(game, agree);
            Assert.True(login.Login.AgreeBtn.IsOn, "a tap on the agreement box was lost");
            pointer.Tap(game, agree);
            Assert.False(login.Login.AgreeBtn.IsOn, "a second tap on the agreement box was lost");
        });
    }

    [Fact]
    public void The_code_dialog_keeps_its_buttons_in_place_and_a_wrong_code_is_left_selected_for_retyping()
    {
        window.Run(game =>
        {
            var signUp = Open<SignUpScreen>(game, "signup");
            var s = signUp.SignUp;
            s.name.Text = "Meera";
            s.mobilenumber.Text = "9876543210";
            s.password.Text = "rummy42";
            s.AgreeBtn.IsOn = true;
            Frames.Step(game);
            using var pointer = new FakePointer();
            pointer.Press(game, signUp.Widgets.BoundsOf(s.VerifyFirstBtn) ?? throw new InvalidOperationException("no verify-first link was placed"));

            var dialog = s.Dialog;
            var widgets = signUp.Otp.Widgets;
            Frames.RunUntil(game, () => dialog.Verify.Interactable && !game.App.Loading.Panel.Shown, "no code was sent when the dialog opened");
            Frames.RunFor(game, 0.2);
            var verify = widgets.BoundsOf(dialog.Verify) ?? throw new InvalidOperationException("no verify button was placed");

            // The countdown is over: resend is offered beside verify, which stays where it was.
            dialog.Resendbtn.Show();
            Frames.RunFor(game, 0.1);
            var resend = widgets.BoundsOf(dialog.Resendbtn) ?? throw new InvalidOperationException("no resend button was placed");
            Assert.Equal(verify, widgets.BoundsOf(dialog.Verify));
            Assert.False(resend.Intersects(verify), "resend lies over verify");

            // A slow double click on resend: the second press lands where resend was, once the new
            // code is on its way and the dialog has been back on top for a moment.
            pointer.Tap(game, resend);
            Assert.False(dialog.Resendbtn.Shown, "the tap on resend was lost");
            Frames.RunUntil(game, () => dialog.Verify.Interactable && !game.App.Loading.Panel.Shown, "no new code was sent after resend");
            Frames.RunFor(game, 0.35);
            pointer.Tap(game, resend);
            Frames.RunFor(game, 0.5);
            Assert.False(game.App.Pop.Panel.Shown, $"the second press of a double click on resend was taken by something: \"{game.App.Pop.description.Text}\"");
            Assert.Equal(verify, widgets.BoundsOf(dialog.Verify));

            // A wrong code, sent with the verify button and refused: once the message is closed the
            // box has the keyboard again with the code selected, so the next one typed replaces it.
            Assert.True(widgets.IsFocused(dialog.otpbox), "the code box does not have the keyboard");
            FakeKeyboard.Type(game, "12345");
            Assert.Equal("12345", dialog.otpbox.Text);
            pointer.Press(game, verify);
            Frames.RunUntil(game, () => game.App.Pop.Panel.Shown, "a wrong code brought no message");
            Assert.Equal("Error", game.App.Pop.title.Text);
            Frames.RunFor(game, 0.2);
            pointer.Press(game, game.Popups!.MessageWidgets.BoundsOf(game.App.Pop.CloseButton) ?? throw new InvalidOperationException("no OK button was placed"));
            Frames.RunFor(game, 0.2);
            Assert.False(game.App.Pop.Panel.Shown);

            Assert.True(widgets.IsFocused(dialog.otpbox), "after a wrong code the code box lost the keyboard");
            Assert.Equal((0, 5), widgets.SelectionOf(dialog.otpbox));
            FakeKeyboard.Type(game, "6");
            Assert.Equal("6", dialog.otpbox.Text);
        });
    }

    [Fact]
    public void Inline_messages_have_room_of_their_own_under_their_fields_at_every_shape()
    {
        window.Run(game =>
        {
            using var pointer = new FakePointer();

            // Sign-in: both messages up, the number's and (after a number is typed) the password's.
            var login = Open<LoginScreen>(game, "login");
            var l = login.Login;
            pointer.Press(game, login.Widgets.BoundsOf(l.AgreeBtn) ?? throw new InvalidOperationException("no agreement box was placed"));
            pointer.Press(game, login.Widgets.BoundsOf(l.RegistrationBtn) ?? throw new InvalidOperationException("no sign-in button was placed"));
            Assert.Equal("Mobile Number cannot be blank", l.MobileValidationText.Text);
            l.mobilenumber.Text = "9876543210";
            pointer.Press(game, login.Widgets.BoundsOf(l.RegistrationBtn)!.Value);
            Assert.Equal("Password cannot be blank", l.PasswordValidationText.Text);
            AtEveryShape(game, "sign-in", () => login.Rows, ["Mobile Number cannot be blank", "Password cannot be blank"]);

            // Registration stops at its first failed check: the number's message, then the user name's.
            var signUp = Open<SignUpScreen>(game, "signup");
            var s = signUp.SignUp;
            s.name.Text = "abc";
            s.AgreeBtn.IsOn = true;
            Frames.Step(game);
            pointer.Press(game, signUp.Widgets.BoundsOf(s.RegistrationBtn) ?? throw new InvalidOperationException("no register button was placed"));
            Assert.Equal("Mobile Number cannot be blank", s.MobileValidation.Text);
            AtEveryShape(game, "registration-number", () => signUp.Rows, ["", "Mobile Number cannot be blank", ""]);
            s.mobilenumber.Text = "9876543210";
            pointer.Press(game, signUp.Widgets.BoundsOf(s.RegistrationBtn)!.Value);
            Assert.Equal("Username must be atlease 4 characters long", s.UserValidation.Text);
            AtEveryShape(game, "registration-name", () => signUp.Rows, ["Username must be atlease 4 characters long", "", ""]);
        });
    }

    [Fact]
    public void The_window_stops_at_its_smallest_size_and_the_lobby_fills_every_shape_with_readable_text()
    {
        window.Run(game =>
        {
            var signUp = Open<SignUpScreen>(game, "signup");
            var s = signUp.SignUp;
            s.name.Text = "Window player";
            s.mobilenumber.Text = "97" + Random.Shared.Next(10_000_000, 99_999_999).ToString(System.Globalization.CultureInfo.InvariantCulture);
            s.password.Text = "rummy42";
            s.AgreeBtn.IsOn = true;
            Frames.Step(game);
            Assert.True(s.RegistrationBtn.Click());
            Frames.RunUntil(game, () => game.TopScreen is LobbyScreen, "registration did not open the lobby");

            // Dragged smaller than the game allows, the window stops at its smallest size.
            SdlWindow.SetSize(game, 640, 480);
            Frames.RunFor(game, 0.5);
            var vp = game.GraphicsDevice.Viewport;
            Assert.True(vp.Width >= TarveloGame.MinimumWindow.X && vp.Height >= TarveloGame.MinimumWindow.Y, $"the window was made {vp.Width}x{vp.Height}");

            foreach (var (w, h) in Shapes)
            {
                var frame = Sized(game, w, h);
                Frames.Keep(game, frame, $"lobby-{w}x{h}");

                // The header band starts at the window's top and reaches both of its edges.
                foreach (var corner in (Rectangle[])[new(0, 0, 16, 12), new(w - 16, 0, 16, 12)])
                {
                    Assert.InRange(Region.Share(frame, corner, Region.HeaderBand), 0.95, 1.0);
                }

                // The bottom bar's first button ("Home") is labelled in readable text: a 12 px font
                // inks at least 9 rows from the top of its capitals to the foot of its letters.
                var footer = new Rectangle(0, h - 70, w / 4, 70);
                var ink = Region.InkHeight(frame, footer, Region.DarkInk);
                Assert.True(ink >= 9, $"the bottom bar's label is inked {ink} px high at {w}x{h}");
            }
        });
    }

    // At each window shape: every message lies in its own field's band, clear of the field and
    // of the next row's caption, and the frame shows its red there and none over that caption.
    private static void AtEveryShape(TarveloGame game, string name, Func<IReadOnlyList<FieldRowLayout>> rows, string[] shown)
    {
        foreach (var (w, h) in Shapes)
        {
            var frame = Sized(game, w, h);
            Frames.Keep(game, frame, $"{name}-{w}x{h}");
            var laid = rows();
            Assert.Equal(shown.Length, laid.Count);
            for (var i = 0; i < laid.Count; i++)
            {
                var row = laid[i];
                if (shown[i].Length == 0)
                {
                    Assert.Null(row.Message);
                    continue;
                }

                var message = row.Message ?? throw new InvalidOperationException($"\"{shown[i]}\" was not drawn at {w}x{h}");
                var px = game.Board.ToScreen(message);
                Assert.True(message.Y >= row.Field.Bottom && message.Bottom <= row.MessageRoom.Bottom,
                    $"\"{shown[i]}\" ({message}) is not in the band under its field ({row.MessageRoom}) at {w}x{h}");
                Assert.InRange(Region.Share(frame, px, Region.Warning), 0.03, 1.0);
                if (i + 1 < laid.Count)
                {
                    var caption = laid[i + 1].Caption;
                    Assert.True(message.Bottom <= caption.Y, $"\"{shown[i]}\" reaches the next caption ({caption}) at {w}x{h}");
                    Assert.Equal(0.0, Region.Share(frame, game.Board.ToScreen(caption), Region.Warning));
                }
            }
        }
    }

    // The smallest window (4:3), the first one (16:9) and a wide one.
    private static readonly (int W, int H)[] Shapes = [(800, 600), (1280, 720), (1280, 600)];

    // Sizes the window and waits for a whole frame of that size.
    private static FrameCapture Sized(TarveloGame game, int width, int height)
    {
        game.Resize(width, height);
        for (var i = 0; i < 60; i++)
        {
            Frames.RunFor(game, 0.05);
            var frame = Frames.Grab(game);
            if (frame.Width == width && frame.Height == height && frame.At(width - 1, height - 1).A == 255 && frame.At(width - 1, 0).A == 255)
            {
                Frames.RunFor(game, 0.1);
                return Frames.Grab(game);
            }
        }

        Assert.Fail($"The window never showed a whole {width}x{height} frame.");
        return null!;
    }

    // Which screen is on top and what it holds is left to the test; each opens the one it needs afresh.
    private static T Open<T>(TarveloGame game, string scene)
        where T : Screen
    {
        Frames.RunUntil(game, () => game.Scenes?.Current is "login" or "signup" or "NewLobbyScene", "the start-up chain never reached sign-in", 60);
        game.Resize(1280, 720);
        game.App.Pop.HideQuit();
        game.App.Pop.Panel.Hide();
        var before = game.TopScreen;
        game.Scenes!.LoadScene(scene);
        Frames.RunUntil(game, () => game.TopScreen is T && !ReferenceEquals(game.TopScreen, before), scene + " did not open");
        Frames.RunFor(game, 0.3);
        return (T)game.TopScreen!;
    }
}
