using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Tarvelo.Account;

namespace Tarvelo.Desktop.Screens;

/// <summary>The sign-in screen ("login"): mobile number with the +91 prefix, password, agreement, sign-in and the way to registration.</summary>
internal sealed class LoginScreen : Screen
{
    private static readonly BoardArea PanelBox = new(1040f, 140f, 740f, 820f);

    private readonly OtpDialogPanel _otp;
    private bool _focused;

    public LoginScreen(ScreenKit kit, AccountServices account)
        : base(kit)
    {
        Login = account.NewLogin(Scope);
        _otp = new OtpDialogPanel(kit, Login.Dialog, Login.Message);
    }

    public LoginController Login { get; }

    public OtpDialogPanel Otp => _otp;

    public override bool Covered => _otp.Shown;

    public override void Enter() => Login.OnShown();

    public override void Exit()
    {
        Login.OnHidden();
        Login.Dispose();
        _otp.DisposeWidgets();
        base.Exit();
    }

    public override void Key(Keys key)
    {
        switch (key)
        {
            case Keys.Escape when _otp.Shown:
                Login.Dialog.CloseOTPDialog();
                break;
            case Keys.Escape:
                Login.BackKey();
                break;
            case Keys.Enter when _otp.Shown:
                Login.Dialog.Verify.Click();
                break;
            case Keys.Enter:
                Login.RegistrationBtn.Click();
                break;
            case Keys.Tab when !_otp.Shown:
                Widgets.FocusNext();
                break;
        }
    }

    public override void Draw(Painter painter)
    {
        Panels.Brand(painter, new Vector2(520f, 330f), Kit.Services.Store);
        painter.Text("13 cards · sequences and sets · play with friends", new Vector2(520f, 650f), 28f, Colours.Faded(Colours.Caption, 0.9f), shadow: Colours.Faded(Color.Black, 0.4f));

        var body = Panels.Parchment(painter, PanelBox, "Sign in");
        var left = body.X + 60f;
        var width = body.Width - 120f;

        Panels.FieldRow(painter, Widgets, new BoardArea(left, body.Y + 92f, width, 80f), "Mobile number", Login.mobilenumber,
            Login.MobileValidationText.Text, FieldKind.Digits, 10, "10-digit number", prefix: "+91");
        Panels.FieldRow(painter, Widgets, new BoardArea(left, body.Y + 252f, width, 80f), "Password", Login.password,
            Login.PasswordValidationText.Text, FieldKind.Password, 64, "Your password");

        var agree = Panels.Toggle(painter, new Vector2(left, body.Y + 410f), Login.AgreeBtn.IsOn, Widgets.IsHovered(Login.AgreeBtn),
            "I agree to the Terms & Conditions and Privacy Policy", 23f);
        Widgets.PlaceHotspot(Login.AgreeBtn, agree);

        Widgets.PlaceButton(Login.RegistrationBtn, new BoardArea(left, body.Y + 470f, width, 88f), ButtonKind.Primary, 34f);

        var y = body.Y + 620f;
        painter.Text("New to Tarvelo?", new Vector2(body.Centre.X - 50f, y), 26f, Panels.Label, Align.Right);
        var link = Panels.Link(painter, Login.SignUpButton.Text, new Vector2(body.Centre.X + 10f, y), Widgets.IsHovered(Login.SignUpButton));
        Widgets.PlaceHotspot(Login.SignUpButton, link);

        if (Login.Message.Text.Length > 0 && !_otp.Shown)
        {
            painter.Text(Login.Message.Text, new Vector2(body.Centre.X, body.Y + 680f), 23f, Panels.LinkInk);
        }

        painter.Text("Real-money play is for players of 18 and over. Play responsibly.", new Vector2(Board.Width / 2f, 1040f), 22f, Colours.Faded(Colours.Caption, 0.7f));

        // The first field has the keyboard once the screen's boxes are up.
        if (!_focused)
        {
            Kit.Loop.Post(() => _focused = _focused || Widgets.Focus(Login.mobilenumber));
        }
    }

    public override void DrawOver(Painter painter, bool blocked) => _otp.Draw(painter, blocked);
}
