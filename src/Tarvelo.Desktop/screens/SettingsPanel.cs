using Microsoft.Xna.Framework;
using Tarvelo.Engine;
using Tarvelo.Shell;

namespace Tarvelo.Desktop.Screens;

/// <summary>
/// Draws the settings panel over its screen: one row per switch the panel holds (every child but
/// its version line), each showing the panel's on or off picture, and the version below.
/// </summary>
/// <remarks>The rows are read from the panel's objects each frame, so a switch the panel gains later shows up without a change here.</remarks>
internal sealed class SettingsPanel
{
    private const float Width = 760f;
    private const float RowHeight = 96f;

    // The words of the switches known; another shows its own name.
    private static readonly Dictionary<string, (string Title, string Note)> Words = new(StringComparer.Ordinal)
    {
        ["Sound"] = ("Sound effects", "Cards, buttons and table alerts"),
        ["Music"] = ("Music", "Kept for when the game has music"),
        ["Vibration"] = ("Vibration", "On devices that can vibrate"),
    };

    private readonly SettingPanel _panel;
    private readonly View _close = new("Close") { Text = "Done" };
    private readonly List<View> _rows = [];

    public SettingsPanel(ScreenKit kit, SettingPanel panel, Action close)
    {
        _panel = panel;
        Widgets = kit.NewWidgetLayer();
        _close.Clicked += close;
    }

    public WidgetLayer Widgets { get; }

    public bool Shown => _panel.Root.ShownInHierarchy;

    public View CloseButton => _close;

    /// <summary>The switches drawn in the last frame, top to bottom.</summary>
    public IReadOnlyList<View> Rows => _rows;

    public void Draw(Painter p, bool blocked)
    {
        Widgets.TakesInput = !blocked;
        if (!Shown)
        {
            Widgets.Render(takeInput: false);
            return;
        }

        _rows.Clear();
        var children = _panel.Root.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (!ReferenceEquals(children[i], _panel.version) && children[i].Shown)
            {
                _rows.Add(children[i]);
            }
        }

        p.Begin();
        var height = Panels.HeaderHeight + 40f + (_rows.Count * RowHeight) + 126f;
        var box = BoardArea.Around(new Vector2(Board.Width / 2f, Board.Height / 2f), Width, height);
        var body = Panels.Modal(p, box, "Settings");
        var y = body.Y + 30f;
        for (var i = 0; i < _rows.Count; i++)
        {
            var row = new BoardArea(body.X + 40f, y, body.Width - 80f, RowHeight - 12f);
            DrawRow(p, _rows[i], row);
            y += RowHeight;
        }

        p.Text(_panel.version.Text, new Vector2(body.X + 50f, body.Bottom - 62f), 23f, Panels.Hint, Align.Left);
        p.End();

        Widgets.PlaceButton(_close, new BoardArea(body.Right - 240f, body.Bottom - 100f, 200f, 72f), ButtonKind.Primary, 28f);
        Widgets.Render(takeInput: !blocked);
    }

    public void DisposeWidgets() => Widgets.Dispose();

    private void DrawRow(Painter p, View toggle, BoardArea row)
    {
        var on = toggle.Picture == SettingPanel.OnImage;
        var hover = Widgets.IsHovered(toggle);
        p.Rounded(row, 18f, hover ? new Color(236, 224, 192) : new Color(240, 230, 204));
        var (title, note) = Words.TryGetValue(toggle.Name, out var w) ? w : (toggle.Name, "");
        p.Text(title, new Vector2(row.X + 24f, row.Y + (note.Length > 0 ? 30f : row.Height / 2f)), 29f, Colours.PanelInk, Align.Left, weight: 0.6f);
        if (note.Length > 0)
        {
            p.Text(note, new Vector2(row.X + 24f, row.Y + 62f), 21f, Panels.Label, Align.Left);
        }

        // A switch: a green track with the knob at the right when on, grey with it at the left when off.
        var track = BoardArea.Around(new Vector2(row.Right - 80f, row.Centre.Y), 104f, 52f);
        p.Rounded(track, 26f, on ? new Color(36, 140, 88) : new Color(176, 170, 156));
        var knob = BoardArea.Around(new Vector2(on ? track.Right - 26f : track.X + 26f, track.Centre.Y), 42f, 42f);
        p.Texture(p.Ui.Disc, knob.Offset(0, 2f), Colours.Faded(Color.Black, 0.25f));
        p.Texture(p.Ui.Disc, knob, Color.White);
        p.Text(on ? "On" : "Off", new Vector2(track.X - 18f, row.Centre.Y), 24f, on ? Panels.LinkInk : Panels.Label, Align.Right, weight: 0.5f);
        Widgets.PlaceHotspot(toggle, row);
    }
}
