using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Tarvelo.Engine;
using Tarvelo.Lobby;
using Tarvelo.Shell;

namespace Tarvelo.Desktop.Screens;

/// <summary>
/// A screen whose part of the game is not in this version: it says what it will hold, and takes the
/// player back. It shows no figures and makes no requests, so nothing on it can look done when it is not.
/// </summary>
internal sealed class ComingScreen : Screen
{
    private readonly ShellServices _shell;
    private readonly View _back = new("Back") { Text = "‹  Back" };
    private readonly HeadController _head;

    public ComingScreen(ScreenKit kit, ShellServices shell, string scene, ScreenWords words)
        : base(kit)
    {
        _shell = shell;
        Scene = scene;
        Words = words;
        _head = new HeadController(shell.Screens);
        _back.Clicked += Back;
    }

    public string Scene { get; }

    public ScreenWords Words { get; }

    public View BackButton => _back;

    public override void Key(Keys key, bool shift)
    {
        if (key == Keys.Escape)
        {
            _shell.Back.Press(Scene);
        }
    }

    public override void Draw(Painter painter)
    {
        var room = ShellDrawing.Head(painter, Widgets, _back, Words.Title);
        // The board is as tall as what it says: the badge, the lines of the text and the note.
        var width = MathF.Min(1180f, room.Width - 160f);
        var lines = painter.Wrap(Words.Holds, width - 200f, 30f).Count;
        var height = 210f + (lines * painter.LineHeight(30f) * 1.2f) + 130f;
        var box = new BoardArea(room.Centre.X - (width / 2f), room.Y + MathF.Max(60f, (room.Height - height) / 2.6f), width, height);
        ShellDrawing.Slab(painter, box);

        var badge = new Vector2(box.Centre.X, box.Y + 110f);
        painter.Texture(painter.Ui.Glow, BoardArea.Around(badge, 220f, 220f), Colours.Faded(new Color(255, 210, 110), 0.16f));
        painter.Texture(painter.Ui.Disc, BoardArea.Around(badge, 112f, 112f), Colours.GoldLine);
        painter.Texture(painter.Ui.Disc, BoardArea.Around(badge, 100f, 100f), new Color(22, 84, 56));
        painter.Text(Words.Mark, badge, 46f, Colours.Title, weight: 1f);

        var y = ShellDrawing.Paragraph(painter, Words.Holds, new Vector2(box.Centre.X, box.Y + 210f), width - 200f, 30f, Colours.Caption, Align.Centre);
        painter.Fill(new BoardArea(box.Centre.X - 160f, y + 30f, 320f, 2f), Colours.Faded(ShellDrawing.BoardRim, 0.5f));
        painter.Text("Not in this version of Tarvelo yet.", new Vector2(box.Centre.X, y + 70f), 26f, ShellDrawing.Muted);
    }

    private void Back()
    {
        // Where the back key leads from here; a screen it leaves alone goes back to the lobby.
        if (BackKey.StepFor(Scene) == BackStep.Nothing)
        {
            _head.Back();
        }
        else
        {
            _shell.Back.Press(Scene);
        }
    }
}

/// <summary>What a screen not built yet is called, the mark on its badge and what it will hold.</summary>
internal sealed record ScreenWords(string Title, string Mark, string Holds);
