using FontStashSharp;
using Microsoft.Xna.Framework;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;
using Tarvelo.Engine;
using UiDesktop = Myra.Graphics2D.UI.Desktop;

namespace Tarvelo.Desktop.Screens;

/// <summary>
/// The toolkit widgets of one screen or panel. The owner places a button for a screen object
/// every frame it draws; a button not placed in a frame is hidden. A press is posted to the loop
/// as the object's <see cref="View.Click"/>, so the client's handlers run inside the loop.
/// </summary>
internal sealed class WidgetLayer : IDisposable
{
    private readonly UiDesktop _desktop;
    private readonly Panel _root;
    private readonly GameLoop _loop;
    private readonly ButtonSkin _skin;
    private readonly FontSystem _fonts;
    private readonly Board _board;
    private readonly Dictionary<View, (Button Button, Label Label)> _buttons = [];
    private readonly HashSet<View> _placed = [];

    public WidgetLayer(GameLoop loop, ButtonSkin skin, FontSystem fonts, Board board)
    {
        _loop = loop;
        _skin = skin;
        _fonts = fonts;
        _board = board;
        _root = new Panel();
        _desktop = new UiDesktop { Root = _root };
    }

    /// <summary>Window-pixel bounds of the button last placed for <paramref name="view"/>, for tests.</summary>
    public Rectangle? BoundsOf(View view) =>
        _buttons.TryGetValue(view, out var b) && b.Button.Visible ? new Rectangle(b.Button.Left, b.Button.Top, b.Button.Width ?? 0, b.Button.Height ?? 0) : null;

    /// <summary>Shows a button for <paramref name="view"/> this frame, labelled with its text.</summary>
    public void PlaceButton(View view, BoardArea at, ButtonKind kind, float textSize = 30f)
    {
        if (!view.ShownInHierarchy)
        {
            return;
        }

        if (!_buttons.TryGetValue(view, out var entry))
        {
            entry = Create(view);
            _buttons[view] = entry;
        }

        var (button, label) = entry;
        var look = _skin[kind];
        button.Background = look.Normal;
        button.OverBackground = look.Over;
        button.PressedBackground = look.Pressed;
        button.DisabledBackground = look.Disabled;
        label.TextColor = look.Text;
        label.DisabledTextColor = new Color(235, 235, 235);
        label.Text = view.Text;
        label.Font = _fonts.GetFont(MathF.Max(8f, MathF.Round(textSize * _board.Scale)));

        var r = _board.ToScreen(at);
        button.Left = r.X;
        button.Top = r.Y;
        button.Width = r.Width;
        button.Height = r.Height;
        button.Enabled = view.Interactable;
        button.Visible = true;
        _placed.Add(view);
    }

    /// <summary>Draws the widgets placed since the last call; the painter's batch must be closed.</summary>
    /// <param name="takeInput">Let the widgets read the mouse and keys first; only the layer on top should.</param>
    public void Render(bool takeInput)
    {
        foreach (var (view, (button, _)) in _buttons)
        {
            if (!_placed.Contains(view))
            {
                button.Visible = false;
            }
        }

        _placed.Clear();
        if (takeInput)
        {
            // The toolkit reads input, runs its events and draws in one pass.
            _desktop.Render();
            return;
        }

        _desktop.UpdateLayout();
        _desktop.RenderVisual();
    }

    public void Dispose() => _desktop.Dispose();

    private (Button, Label) Create(View view)
    {
        var label = new Label
        {
            HorizontalAlignment = HorizontalAlignment.Center,
            VerticalAlignment = VerticalAlignment.Center,
        };
        var button = new Button
        {
            Content = label,
            HorizontalAlignment = HorizontalAlignment.Left,
            VerticalAlignment = VerticalAlignment.Top,
            Padding = new Thickness(0, 0, 0, 4),
        };
        button.Click += (_, _) => _loop.Post(() => view.Click());
        _root.Widgets.Add(button);
        return (button, label);
    }
}
