using Microsoft.Xna.Framework;
using Tarvelo.Account;
using Tarvelo.Engine;

namespace Tarvelo.Desktop.Screens;

/// <summary>
/// Draws the one-time-password dialog over the sign-in or registration screen: where the code
/// went, the code box, the countdown, resend and verify. It has widgets of its own, so that while
/// it is up the screen beneath takes no input.
/// </summary>
internal sealed class OtpDialogPanel
{
    private const float Width = 860f;
    private const float Height = 560f;

    private const float ButtonWidth = 300f;
    private const float ButtonHeight = 80f;

    private readonly OTPDialogController _dialog;
    private readonly View _sentTo;
    private bool _wasShown;
    private bool _retype;

    /// <param name="kit">The drawing tools.</param>
    /// <param name="dialog">The dialog's screen objects.</param>
    /// <param name="sentTo">The opening screen's line telling where the code was sent.</param>
    public OtpDialogPanel(ScreenKit kit, OTPDialogController dialog, View sentTo)
    {
        _dialog = dialog;
        _sentTo = sentTo;
        Widgets = kit.NewWidgetLayer();
        dialog.CodeRefused += () => _retype = true;
    }

    public WidgetLayer Widgets { get; }

    public bool Shown => _dialog.OTPDialog.ShownInHierarchy;

    /// <summary>Where the dialog's box was drawn in the last frame; null when hidden.</summary>
    public BoardArea? Box { get; private set; }

    /// <summary>
    /// The two places of the button row: resend on the left, verify on the right. They stay put
    /// whatever is shown, so a second press where resend was never lands on verify; while resend
    /// is not offered its place shows the countdown.
    /// </summary>
    private static (BoardArea Resend, BoardArea Verify) ButtonSlots(BoardArea body)
    {
        var y = body.Bottom - 80f;
        var x = body.Centre.X;
        return (BoardArea.Around(new Vector2(x - 170f, y), ButtonWidth, ButtonHeight), BoardArea.Around(new Vector2(x + 170f, y), ButtonWidth, ButtonHeight));
    }

    public void Draw(Painter p, bool blocked)
    {
        Box = null;
        Widgets.TakesInput = !blocked;
        if (!Shown)
        {
            _wasShown = false;
            _retype = false;
            Widgets.Render(takeInput: false);
            return;
        }

        p.Begin();
        var box = BoardArea.Around(new Vector2(Board.Width / 2f, Board.Height / 2f), Width, Height);
        Box = box;
        var body = Panels.Modal(p, box, "Verify your number");
        var close = BoardArea.Around(new Vector2(box.Right - 52f, box.Y + (Panels.HeaderHeight / 2f)), 60f, 60f);
        var hover = Widgets.IsHovered(_dialog.CloseButton);
        p.Rounded(close.Inflate(-6f), 24f, Colours.Faded(Color.White, hover ? 0.22f : 0.1f));
        p.Text("×", close.Centre + new Vector2(0, -3f), 44f, Colours.Title);

        var x = body.Centre.X;
        p.Text(_sentTo.Text, new Vector2(x, body.Y + 52f), 30f, Colours.PanelInk, weight: 0.4f);
        if (_dialog.Message.Text.Length > 0)
        {
            p.Text(_dialog.Message.Text, new Vector2(x, body.Y + 96f), 24f, Panels.LinkInk);
        }

        Panels.Caption(p, "Enter the code", new Vector2(x - 230f, body.Y + 146f));
        var field = new BoardArea(x - 230f, body.Y + 172f, 460f, 84f);
        Panels.Field(p, field, Widgets.IsFocused(_dialog.otpbox));
        Panels.Inline(p, _dialog.otpvalidationtext.Text, new Vector2(field.X, field.Bottom + 26f));
        var (resend, verify) = ButtonSlots(body);
        if (!_dialog.Resendbtn.ShownInHierarchy)
        {
            var words = p.Wrap(_dialog.Counter.Text, resend.Width, 24f);
            var lineHeight = p.LineHeight(24f);
            var y = resend.Centre.Y - ((words.Count - 1) * lineHeight / 2f);
            for (var i = 0; i < words.Count; i++)
            {
                var line = words[i];
                p.Text(line, new Vector2(resend.Centre.X, y), 24f, Panels.Label);
                y += lineHeight;
            }
        }

        p.End();

        if (!Widgets.PlaceTextBox(_dialog.otpbox, field.Inflate(-10f), 44f, FieldKind.Digits, 8))
        {
            p.Begin();
            p.Text(_dialog.otpbox.Text, new Vector2(field.X + 18f, field.Centre.Y), 44f, Colours.PanelInk, Align.Left);
            p.End();
        }

        Widgets.PlaceButton(_dialog.Resendbtn, resend, ButtonKind.Secondary);
        Widgets.PlaceButton(_dialog.Verify, verify, ButtonKind.Primary);
        Widgets.PlaceHotspot(_dialog.CloseButton, close);
        Widgets.Render(takeInput: !blocked);

        // The code box has the keyboard as soon as the dialog opens (and the overlay of its request
        // is gone); after a refused code it has it again, the wrong code selected, once the message is closed.
        if (!_wasShown)
        {
            _wasShown = Widgets.Focus(_dialog.otpbox);
        }

        if (_retype && Widgets.Focus(_dialog.otpbox, selectAll: true))
        {
            _retype = false;
        }
    }

    /// <summary>Ends the panel's widgets; the screen calls it when it exits.</summary>
    public void DisposeWidgets() => Widgets.Dispose();
}
