/*
 * Runs the sign-in screen by joining a login controller, which holds the texts, fields and
 * buttons, to drawing code that lays them out anew on each Draw. Keys and placed widgets act on
 * the controller's objects, and the next Draw reads back their state. A one-time-password panel
 * shares the controller's dialog and message; while it is shown it takes over Escape and Enter and
 * is drawn through DrawOver. Enter and Exit bracket the controller's life, and Exit disposes it,
 * so an instance is not reusable afterwards.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Tarvelo.Account;

namespace Tarvelo.Desktop.Screens;

/// <summary>The sign-in screen ("login"): mobile number with the +91 prefix, password, agreement, sign-in and the way to registration.</summary>
internal sealed class LoginScreen : Screen
{
    private const float PanelWidth = 740f;
    private const float PanelHeight = 756f;

    private readonly OtpDialogPanel _otp;
    private readonly List<FieldRowLayout> _rows = [];
    private bool _focused;

    public LoginScreen(ScreenKit kit, AccountServices account)
        : base(kit)
    {
        // The controller comes first because the panel is built from its Dialog and Message.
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
        // The panel made its own widget layer from the kit, apart from this screen's Widgets, so
        // it is ended here explicitly.
        _otp.DisposeWidgets();
        base.Exit();
    }

    public override void Key(Keys key, bool shift)
    {
        switch (key)
        {
            // The guarded case must stay above the plain one: with the dialog up, Escape closes
            // only the dialog and does not reach BackKey.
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
                Widgets.FocusNext(backwards: shift);
                break;
        }
    }

    /// <summary>The two field rows as drawn in the last frame, top to bottom, for tests.</summary>
    public IReadOnlyList<FieldRowLayout> Rows => _rows;

    public override bool DrawsWithFirstPictures => true;

    public override void Draw(Painter painter)
    {
        var window = painter.Board.Window;
        var (brand, box) = Panels.BesidePanel(window, PanelWidth, PanelHeight);
        Panels.BrandWithTagline(painter, brand, Kit.Services.Store, "13 cards · sequences and sets · play with friends", 28f);

        var body = Panels.Parchment(painter, box, "Sign in");
        var column = new BoardArea(body.X + 60f, body.Y, body.Width - 120f, body.Height);

        // Rows exposes this same list, so a caller holding it sees it emptied and refilled on each
        // Draw.
        _rows.Clear();
        var y = body.Y + 30f;
        _rows.Add(Panels.FieldRow(painter, Widgets, column, y, 80f, "Mobile number", Login.mobilenumber,
            Login.MobileValidationText.Text, FieldKind.Digits, 10, "10-digit number", prefix: "+91"));
        // Placed from the first row's returned Bottom, so whatever height that row takes moves all
        // below it.
        _rows.Add(Panels.FieldRow(painter, Widgets, column, _rows[^1].Bottom + 6f, 80f, "Password", Login.password,
            Login.PasswordValidationText.Text, FieldKind.Password, 64, "Your password"));
        y = _rows[^1].Bottom + 30f;

        var agree = Panels.Toggle(painter, new Vector2(column.X, y), Login.AgreeBtn.IsOn, Widgets.IsHovered(Login.AgreeBtn),
            "I agree to the Terms & Conditions and Privacy Policy", 23f);
        Widgets.PlaceHotspot(Login.AgreeBtn, agree);

        Widgets.PlaceButton(Login.RegistrationBtn, new BoardArea(column.X, y + 50f, column.Width, 88f), ButtonKind.Primary, 34f);

        // Skips the 50 gap and the 88 button, then 46 more: 184 below the toggle's y.
        y += 50f + 88f + 46f;
        painter.Text("New to Tarvelo?", new Vector2(body.Centre.X - 50f, y), 26f, Panels.Label, Align.Right);
        var link = Panels.Link(painter, Login.SignUpButton.Text, new Vector2(body.Centre.X + 10f, y), Widgets.IsHovered(Login.SignUpButton));
        Widgets.PlaceHotspot(Login.SignUpButton, link);

        // While the dialog is up, its panel draws this same message as its own line.
        if (Login.Message.Text.Length > 0 && !_otp.Shown)
        {
            painter.Text(Login.Message.Text, new Vector2(body.Centre.X, y + 48f), 23f, Panels.LinkInk);
        }

        painter.Text("Real-money play is for players of 18 and over. Play responsibly.", new Vector2(window.Centre.X, window.Bottom - 32f), 22f, Colours.Faded(Colours.Caption, 0.7f));

        // The first field has the keyboard once the screen's boxes are up.
        if (!_focused)
        {
            // Posted again on each Draw until Focus succeeds; testing _focused first keeps a post
            // still queued after that from taking the keyboard back to this field.
            Kit.Loop.Post(() => _focused = _focused || Widgets.Focus(Login.mobilenumber));
        }
    }

    public override void DrawOver(Painter painter, bool blocked) => _otp.Draw(painter, blocked);
}
