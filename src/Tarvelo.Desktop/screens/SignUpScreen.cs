/*
 * Draws the registration form and passes presses and keys to a SignUpController, which holds the
 * values, the validation texts and the dialogs' state. Draw lays the form out afresh each frame
 * from top to bottom; DrawOver then adds the avatar chooser and the one-time code dialog above it.
 * Enter tells the controller it is shown, while Exit disposes it and both panels' widgets, so a
 * screen that has been left is finished.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Tarvelo.Account;
using Tarvelo.Engine;

namespace Tarvelo.Desktop.Screens;

/// <summary>
/// The registration screen ("signup"): avatar, user name, mobile number with the +91 prefix,
/// password, agreement and the register button; a link verifies the number by a one-time code first.
/// </summary>
internal sealed class SignUpScreen : Screen
{
    private const float PanelWidth = 800f;
    private const float PanelHeight = 1000f;

    private readonly OtpDialogPanel _otp;
    private readonly List<FieldRowLayout> _rows = [];
    private readonly AvatarChooserPanel _chooser;
    /// <summary>
    /// Set once the name box has taken the keyboard and not cleared again, so focus is not pulled
    /// back while the user types in another field.
    /// </summary>
    private bool _focused;

    public SignUpScreen(ScreenKit kit, AccountServices account)
        : base(kit)
    {
        SignUp = account.NewSignUp(Scope);
        _otp = new OtpDialogPanel(kit, SignUp.Dialog, SignUp.Message);
        // The avatar number is passed as a function so that the panel reads the current choice,
        // not the one at construction.
        _chooser = new AvatarChooserPanel(kit, SignUp.Chooser, () => SignUp.AvatarNumber, SignUp.CloseAvatar);
    }

    public SignUpController SignUp { get; }

    public OtpDialogPanel Otp => _otp;

    public override bool Covered => _otp.Shown || _chooser.Shown;

    public override void Enter() => SignUp.OnShown();

    /// <summary>
    /// The controller was made on this screen's Scope, so it is told it is hidden and then disposed
    /// before base.Exit runs.
    /// </summary>
    public override void Exit()
    {
        SignUp.OnHidden();
        SignUp.Dispose();
        _otp.DisposeWidgets();
        _chooser.DisposeWidgets();
        base.Exit();
    }

    /// <summary>
    /// Cases are tried from top to bottom, so the guarded Escape cases must come before the plain
    /// one. With both dialogs up, Escape closes the code dialog first, which is the one drawn on
    /// top.
    /// </summary>
    public override void Key(Keys key, bool shift)
    {
        switch (key)
        {
            case Keys.Escape when _otp.Shown:
                SignUp.Dialog.CloseOTPDialog();
                break;
            case Keys.Escape when _chooser.Shown:
                SignUp.CloseAvatar();
                break;
            case Keys.Escape:
                SignUp.BackKey();
                break;
            case Keys.Enter when _otp.Shown:
                SignUp.Dialog.Verify.Click();
                break;
            // Enter does nothing while only the chooser is open, so the form behind it is not
            // submitted.
            case Keys.Enter when !_chooser.Shown:
                SignUp.RegistrationBtn.Click();
                break;
            case Keys.Tab when !Covered:
                Widgets.FocusNext(backwards: shift);
                break;
        }
    }

    /// <summary>The three field rows as drawn in the last frame, top to bottom, for tests.</summary>
    public IReadOnlyList<FieldRowLayout> Rows => _rows;

    public override void Draw(Painter painter)
    {
        var (brand, box) = Panels.BesidePanel(painter.Board.Window, PanelWidth, PanelHeight, footer: 0f);
        Panels.BrandWithTagline(painter, brand, Kit.Services.Store, "Practice tables are free: every new account opens with practice chips.", 26f);

        var body = Panels.Parchment(painter, box, "Create your account");
        var column = new BoardArea(body.X + 60f, body.Y, body.Width - 120f, body.Height);

        var y = body.Y + 18f;
        // The picture is 116 high around y + 60, so it ends at y + 118, ten above the first field
        // row.
        DrawAvatar(painter, new Vector2(column.X + 60f, y + 60f));

        // Refilled each frame; without the clear the list would grow by three rows a frame.
        _rows.Clear();
        _rows.Add(Panels.FieldRow(painter, Widgets, column, y + 128f, 74f, "User name", SignUp.name,
            SignUp.UserValidation.Text, FieldKind.Text, 20, "At least 4 letters"));
        // Placed from the Bottom the previous row returned, so a row that comes out taller pushes
        // down everything after it.
        _rows.Add(Panels.FieldRow(painter, Widgets, column, _rows[^1].Bottom + 4f, 74f, "Mobile number", SignUp.mobilenumber,
            SignUp.MobileValidation.Text, FieldKind.Digits, 13, "10-digit number", prefix: "+91"));
        _rows.Add(Panels.FieldRow(painter, Widgets, column, _rows[^1].Bottom + 4f, 74f, "Password", SignUp.password,
            SignUp.PasswordValidation.Text, FieldKind.Password, 64, "Choose a password"));
        y = _rows[^1].Bottom + 26f;

        // Toggle and Link paint and return the area they cover; the hotspot placed over that area
        // is what makes it pressable.
        var agree = Panels.Toggle(painter, new Vector2(column.X, y), SignUp.AgreeBtn.IsOn, Widgets.IsHovered(SignUp.AgreeBtn),
            "I agree to the Terms & Conditions and Privacy Policy", 23f);
        Widgets.PlaceHotspot(SignUp.AgreeBtn, agree);

        Widgets.PlaceButton(SignUp.RegistrationBtn, new BoardArea(column.X, y + 44f, column.Width, 84f), ButtonKind.Primary, 34f);
        y += 44f + 84f + 36f;
        var verify = Panels.Link(painter, SignUp.VerifyFirstBtn.Text, new Vector2(body.Centre.X, y), Widgets.IsHovered(SignUp.VerifyFirstBtn), 24f);
        Widgets.PlaceHotspot(SignUp.VerifyFirstBtn, verify);

        y += 48f;
        painter.Text("Already have an account?", new Vector2(body.Centre.X + 40f, y), 25f, Panels.Label, Align.Right);
        var login = Panels.Link(painter, SignUp.LoginButton.Text, new Vector2(body.Centre.X + 100f, y), Widgets.IsHovered(SignUp.LoginButton), 25f);
        Widgets.PlaceHotspot(SignUp.LoginButton, login);

        // The first field has the keyboard once the screen's boxes are up.
        if (!_focused)
        {
            // Focus fails until the box is placed and the layer uncovered, so a try is posted each
            // frame until one succeeds. Several may be waiting in the loop, and the test inside
            // keeps a later one from taking the keyboard back after the first success.
            Kit.Loop.Post(() => _focused = _focused || Widgets.Focus(SignUp.name));
        }
    }

    public override void DrawOver(Painter painter, bool blocked)
    {
        // The chooser is also blocked while the code dialog is up, so at most one of them takes
        // input.
        _chooser.Draw(painter, blocked || _otp.Shown);
        _otp.Draw(painter, blocked);
    }

    private void DrawAvatar(Painter p, Vector2 centre)
    {
        var at = BoardArea.Around(centre, 116f, 116f);
        var hover = Widgets.IsHovered(SignUp.AvatarPic);
        p.Texture(p.Ui.Disc, at.Offset(0, 6f), Colours.Faded(Color.Black, 0.3f));
        p.Texture(p.Atlas[SignUp.AvatarPic.Picture], at.ScaledAbout(hover ? 1.05f : 1f), Color.White);

        // A pencil badge says the picture can be changed.
        var badge = BoardArea.Around(new Vector2(at.Right - 12f, at.Bottom - 14f), 42f, 42f);
        p.Texture(p.Ui.Disc, badge.Inflate(3f), Colours.PanelRim);
        p.Texture(p.Ui.Disc, badge, Colours.PanelHeader);

        // A pencil: a slanted body with a darker tip.
        p.Texture(p.Ui.Pixel, BoardArea.Around(badge.Centre + new Vector2(2f, -2f), 24f, 8f), Colours.Title, -MathF.PI / 4f);
        p.Texture(p.Ui.Pixel, BoardArea.Around(badge.Centre + new Vector2(-9f, 9f), 6f, 6f), Colours.GoldLine, -MathF.PI / 4f);
        p.Text("Choose avatar", new Vector2(at.Right + 40f, centre.Y), 24f, hover ? Panels.LinkInk : Panels.Label, Align.Left, weight: hover ? 0.5f : 0f);
        // One hotspot spans picture and caption, 116 + 30 + 190 = 336 wide, so pointing at either
        // lights up both and a press on the gap between them counts too.
        Widgets.PlaceHotspot(SignUp.AvatarPic, BoardArea.Union(at, new BoardArea(at.Right + 30f, centre.Y - 20f, 190f, 40f)));
    }
}
