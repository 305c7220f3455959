using Microsoft.Xna.Framework;
using Tarvelo.Engine;

namespace Tarvelo.Desktop.Screens;

/// <summary>
/// The first thing the window shows while the backend is being reached (the embedded server
/// starting, or the remote address checked); if that fails, why, with a way out.
/// </summary>
internal sealed class BootScreen : Screen
{
    private readonly View _quit = new("Quit") { Text = "Quit" };
    private string? _failure;

    public BootScreen(ScreenKit kit, bool embedded)
        : base(kit)
    {
        Caption = embedded ? "Starting the game server…" : "Connecting to the game server…";
        _quit.Clicked += kit.Services.Pop.ShowQuit;
    }

    public string Caption { get; }

    /// <summary>Why the backend could not be reached; null while it is being reached.</summary>
    public string? Failure => _failure;

    public void Fail(string message) => _failure = message;

    public override bool DrawsWithFirstPictures => true;

    public override void Draw(Painter painter)
    {
        Panels.Brand(painter, new Vector2(Board.Width / 2f, 290f), Kit.Services.Store, 0.9f);
        var turn = (float)(Kit.Loop.Now * 300.0 % 360.0);
        var centre = new Vector2(Board.Width / 2f, 760f);
        if (_failure is null)
        {
            Panels.Spinner(painter, centre, turn, turn * 5f / 7f, turn * 3f / 7f);
            painter.Text(Caption, new Vector2(Board.Width / 2f, 900f), 32f, Colours.Caption, shadow: Colours.Faded(Color.Black, 0.4f));
            return;
        }

        var body = Panels.MessageBox(painter, "The game could not start", _failure);
        Widgets.PlaceButton(_quit, Panels.ButtonSlot(body), ButtonKind.Danger);
    }
}
