using Microsoft.Xna.Framework;
using Myra.Graphics2D;
using Myra.Graphics2D.Brushes;
using Myra.Graphics2D.UI;
using Tarvelo.Desktop.Art;
using Tarvelo.Engine;
using UiDesktop = Myra.Graphics2D.UI.Desktop;

namespace Tarvelo.Desktop.Screens;

/// <summary>How a text box takes what is typed.</summary>
internal enum FieldKind
{
    Text,

    /// <summary>Digits only (mobile numbers, one-time codes).</summary>
    Digits,

    /// <summary>Shown as dots.</summary>
    Password,
}

/// <summary>
/// The toolkit widgets of one screen or panel. The owner places a button, text box or hotspot for
/// a screen object every frame it draws; a widget not placed in a frame is hidden. A press is
/// posted to the loop as the object's <see cref="View.Click"/>, and typing as a change of its
/// <see cref="View.Text"/>, so the client's handlers run inside the loop.
/// </summary>
/// <remarks>
/// The screen object is the truth for a text box: when the client changes the object's text (the
/// code box emptied when the dialog opens), the box shows the new text; what the user types goes
/// back to the object through the loop.
/// </remarks>
internal sealed class WidgetLayer : IDisposable
{
    private readonly UiDesktop _desktop;
    private readonly LayerPanel _root;
    private readonly GameLoop _loop;
    private readonly ButtonSkin _skin;
    private readonly FontSet _fonts;
    private readonly Board _board;
    private readonly Dictionary<View, (PlainButton Button, Label Label)> _buttons = [];
    private readonly Dictionary<View, Field> _fields = [];
    private readonly Dictionary<View, PlainButton> _hotspots = [];
    private List<View> _fieldOrder = [];
    private readonly HashSet<View> _placed = [];
    private readonly TextInput? _input;
    private readonly FrameInput? _frame;
    private readonly FrameRecorder _recorder;

    // A layer that has just come on top (a box over it closed, its screen or dialog opened) takes
    // no press for a moment, so the second press of a double click that closed or opened
    // something never lands on what appeared under the pointer. Nor does it take a press until it
    // has seen the button up: a press that began on something else is not its.
    private const double SettleSeconds = 0.3;
    private double _onTopSince = double.NaN;
    private bool _sawRelease;

    public WidgetLayer(GameLoop loop, ButtonSkin skin, FontSet fonts, Board board, FrameRecorder recorder, TextInput? input = null, FrameInput? frame = null)
    {
        _loop = loop;
        _recorder = recorder;
        _skin = skin;
        _fonts = fonts;
        _board = board;
        _input = input;
        _frame = frame;
        _root = new LayerPanel();

        // Typed characters come from the window's text events (any keyboard layout), not from keys.
        _desktop = new UiDesktop { Root = _root, HasExternalTextInput = input is not null };
    }

    /// <summary>True while the text box of <paramref name="view"/> has the keyboard.</summary>
    public bool IsFocused(View view) => _fields.TryGetValue(view, out var f) && f.Box.Visible && f.Box.IsKeyboardFocused;

    /// <summary>True while the mouse is over the widget placed for <paramref name="view"/> and nothing lies over the layer.</summary>
    public bool IsHovered(View view) => TakesInput && (
        (_hotspots.TryGetValue(view, out var h) && h.Visible && h.IsMouseInside)
        || (_buttons.TryGetValue(view, out var b) && b.Button.Visible && b.Button.IsMouseInside));

    /// <summary>Window-pixel bounds of the text box last placed for <paramref name="view"/>, for tests.</summary>
    public Rectangle? FieldBoundsOf(View view) =>
        _fields.TryGetValue(view, out var f) && f.Box.Visible ? new Rectangle(f.Box.Left, f.Box.Top, f.Box.Width ?? 0, f.Box.Height ?? 0) : null;

    /// <summary>
    /// False while something lies over the layer this frame; its owner sets it before drawing.
    /// Text boxes are then left to the owner to paint: the toolkit draws no text for a box under
    /// another layer's box.
    /// </summary>
    public bool TakesInput { get; set; } = true;

    /// <summary>Shows a text box for <paramref name="view"/> this frame, over a field the owner paints (with its hint).</summary>
    /// <returns>False when no box was placed (the object is hidden, or the layer is covered): the owner paints the text.</returns>
    public bool PlaceTextBox(View view, BoardArea at, float textSize, FieldKind kind = FieldKind.Text, int maxLength = 64)
    {
        if (!view.ShownInHierarchy || !TakesInput)
        {
            return false;
        }

        if (!_fields.TryGetValue(view, out var f))
        {
            f = CreateField(view, kind, maxLength);
            _fields[view] = f;
        }

        if (view.Text != f.Synced)
        {
            f.Box.Text = view.Text;
            f.Synced = view.Text;
            f.Box.CursorPosition = f.Box.Text?.Length ?? 0;
        }

        var box = f.Box;
        var font = _fonts.GetFont(MathF.Max(8f, MathF.Round(textSize * _board.Scale)));
        if (!ReferenceEquals(box.Font, font))
        {
            box.Font = font;
        }

        Place(box, view, at);
        _fieldOrder.Add(view);
        return true;
    }

    /// <summary>An invisible pressable area over something the owner paints (a toggle, a link, an avatar).</summary>
    public void PlaceHotspot(View view, BoardArea at)
    {
        if (!view.ShownInHierarchy)
        {
            return;
        }

        if (!_hotspots.TryGetValue(view, out var spot))
        {
            spot = CreateHotspot(view);
            _hotspots[view] = spot;
        }

        Place(spot, view, at);
    }

    // Apart from the placing, which runs every frame: a lambda's captures are made on entry to the method that holds it.
    private PlainButton CreateHotspot(View view)
    {
        var spot = new PlainButton
        {
            HorizontalAlignment = HorizontalAlignment.Left,
            VerticalAlignment = VerticalAlignment.Top,
            Background = null,
            OverBackground = null,
            PressedBackground = null,
            FocusedBackground = null,
            DisabledBackground = null,
            Border = null,
        };
        spot.Click += (_, _) => _loop.Post(() => view.Click());
        _root.Widgets.Add(spot);
        return spot;
    }

    /// <summary>Gives the keyboard to the text box of <paramref name="view"/>, when one is placed.</summary>
    /// <param name="view">The text input.</param>
    /// <param name="selectAll">Selects the box's text, so that what is typed next replaces it.</param>
    /// <returns>False when no box is up for it (the layer is covered, or the box was not placed yet): try again later.</returns>
    public bool Focus(View view, bool selectAll = false)
    {
        if (!TakesInput || !_fields.TryGetValue(view, out var f) || !f.Box.Visible)
        {
            return false;
        }

        _desktop.FocusedKeyboardWidget = f.Box;
        _coveredFocus = null;
        if (selectAll)
        {
            f.Box.CursorPosition = f.Box.Text?.Length ?? 0;
            f.Box.SelectAll();
        }

        return true;
    }

    /// <summary>
    /// Moves the keyboard to the next text box placed in the last frame, or the one before with
    /// <paramref name="backwards"/> (Tab, Shift+Tab). Boxes follow each other in the order they
    /// were placed, top to bottom as the screens draw them.
    /// </summary>
    public void FocusNext(bool backwards = false)
    {
        var order = _lastFieldOrder;
        if (order.Count == 0)
        {
            return;
        }

        var at = order.FindIndex(IsFocused);
        var next = at < 0 ? (backwards ? order.Count - 1 : 0) : (at + (backwards ? order.Count - 1 : 1)) % order.Count;
        Focus(order[next]);
    }

    /// <summary>The selected part of the text box of <paramref name="view"/> as (start, length); null when no box is up, for tests.</summary>
    public (int Start, int Length)? SelectionOf(View view)
    {
        if (!_fields.TryGetValue(view, out var f) || !f.Box.Visible)
        {
            return null;
        }

        var (a, b) = (f.Box.SelectStart, f.Box.SelectEnd);
        return (Math.Min(a, b), Math.Abs(b - a));
    }

    /// <summary>Window-pixel bounds of the button or hotspot last placed for <paramref name="view"/>, for tests.</summary>
    public Rectangle? BoundsOf(View view)
    {
        Widget? w = _buttons.TryGetValue(view, out var b) ? b.Button : _hotspots.GetValueOrDefault(view);
        return w is { Visible: true } ? new Rectangle(w.Left, w.Top, w.Width ?? 0, w.Height ?? 0) : null;
    }

    /// <summary>Shows a button for <paramref name="view"/> this frame, labelled with its text.</summary>
    public void PlaceButton(View view, BoardArea at, ButtonKind kind, float textSize = 30f)
    {
        if (!view.ShownInHierarchy)
        {
            return;
        }

        if (!_buttons.TryGetValue(view, out var entry))
        {
            entry = CreateButton(view);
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

        // The toolkit lays out its widgets again whenever a label is given a font, even its own.
        var font = _fonts.GetFont(MathF.Max(8f, MathF.Round(textSize * _board.Scale)));
        if (!ReferenceEquals(label.Font, font))
        {
            label.Font = font;
        }

        Place(button, view, at);
    }

    // Every widget follows its screen object: board area to window pixels, interactable, shown this frame.
    private void Place(Widget widget, View view, BoardArea at)
    {
        var r = _board.ToScreen(at);
        widget.Left = r.X;
        widget.Top = r.Y;
        widget.Width = r.Width;
        widget.Height = r.Height;
        widget.Enabled = view.Interactable;
        widget.Visible = true;
        _placed.Add(view);
    }

    /// <summary>
    /// Ends the layer's part of the frame: hides the widgets not placed since the last call and
    /// records the layer into the frame, where the toolkit reads input and draws it when the frame
    /// is drawn (<see cref="Present"/>). The painter's batch must be closed.
    /// </summary>
    /// <param name="takeInput">Let the widgets read the mouse and keys; only the layer on top should.</param>
    public void Render(bool takeInput)
    {
        foreach (var (view, (button, _)) in _buttons)
        {
            if (!_placed.Contains(view))
            {
                button.Visible = false;
            }
        }

        foreach (var (view, spot) in _hotspots)
        {
            if (!_placed.Contains(view))
            {
                spot.Visible = false;
            }
        }

        foreach (var (view, f) in _fields)
        {
            if (!_placed.Contains(view))
            {
                f.Box.Visible = false;
            }
        }

        _placed.Clear();
        (_lastFieldOrder, _fieldOrder) = (_fieldOrder, _lastFieldOrder);
        _fieldOrder.Clear();

        if (!takeInput)
        {
            // A layer under a box keeps no keyboard (what is typed belongs to the box on top) and
            // sees no pointer, so nothing of it lights up or takes a press through the box; the
            // box that had the keyboard gets it back when the layer is on top again.
            if (_desktop.FocusedKeyboardWidget is { } focused)
            {
                _coveredFocus = focused;
                _desktop.FocusedKeyboardWidget = null;
            }

            _sawRelease = false;
            _onTopSince = double.NaN;
            Record(InputReach.None);
            return;
        }

        if (_desktop.FocusedKeyboardWidget is { Visible: false })
        {
            _desktop.FocusedKeyboardWidget = null;
        }

        if (_desktop.FocusedKeyboardWidget is null && _coveredFocus is { Visible: true } again)
        {
            _desktop.FocusedKeyboardWidget = again;
        }

        _coveredFocus = null;
        if (double.IsNaN(_onTopSince))
        {
            _onTopSince = _loop.Now;
        }

        _sawRelease |= _frame is not { ButtonDown: true };
        var settled = _loop.Now - _onTopSince >= SettleSeconds;
        Record(_sawRelease && settled ? InputReach.All : InputReach.HoverOnly);
    }

    /// <summary>
    /// The toolkit's pass over the layer, when the frame is drawn: it reads input, runs its events
    /// and draws in one go; then the focused text box takes what was typed.
    /// </summary>
    /// <param name="reach">What of the input the widgets may read.</param>
    /// <param name="clip">Draws only within these window pixels (the part of the frame that changed); null for the whole window.</param>
    public void Present(InputReach reach, Rectangle? clip = null)
    {
        _root.Clip = clip;
        RenderWith(reach);
        _root.Clip = null;
        if (reach != InputReach.None && _input is not null && _desktop.FocusedKeyboardWidget is TextBox)
        {
            var typed = _input.Pending;
            for (var i = 0; i < typed.Count; i++)
            {
                _desktop.OnChar(typed[i]);
            }

            _input.Clear();
        }
    }

    // What the toolkit will draw of each widget goes into the frame: the window must be drawn
    // again when a widget lights up under the pointer, takes the keyboard or its caret blinks.
    private void Record(InputReach reach)
    {
        foreach (var (button, label) in _buttons.Values)
        {
            if (button.Visible)
            {
                var flags = Flag(button.Enabled, 1) | Flag(button.IsMouseInside, 2) | Flag(button.IsPressed, 4) | Flag(button.IsKeyboardFocused, 8);
                var bounds = Bounds(button);
                _recorder.Add(new DisplayEntry
                {
                    Op = DisplayOp.Widget,
                    A = button,
                    B = label.Text,
                    C = button.Background,
                    D = label.Font,
                    Dest = bounds,
                    Colour = label.TextColor,
                    N0 = flags,
                    Area = new Rectangle(bounds.X - 4, bounds.Y - 4, bounds.Width + 8, bounds.Height + 8),
                });
            }
        }

        var now = DateTime.Now;
        foreach (var f in _fields.Values)
        {
            var box = f.Box;
            if (box.Visible)
            {
                var flags = Flag(box.Enabled, 1) | Flag(box.IsKeyboardFocused, 2) | Flag(box.CaretLit(now), 4) | Flag(box.IsMouseInside, 8);
                var bounds = Bounds(box);
                _recorder.Add(new DisplayEntry
                {
                    Op = DisplayOp.Widget,
                    A = box,
                    B = box.Text,
                    C = box.Font,
                    Dest = bounds,
                    Area = bounds,
                    N0 = flags,
                    N1 = box.CursorPosition,
                    N2 = box.SelectStart,
                    N3 = box.SelectEnd,
                });
            }
        }

        _recorder.Add(new DisplayEntry { Op = DisplayOp.Layer, A = this, N0 = (int)reach });
    }

    private static int Flag(bool on, int bit) => on ? bit : 0;

    private static Rectangle Bounds(Widget w) => new(w.Left, w.Top, w.Width ?? 0, w.Height ?? 0);

    private void RenderWith(InputReach reach)
    {
        if (_frame is null)
        {
            if (reach == InputReach.None)
            {
                _desktop.UpdateLayout();
                _desktop.RenderVisual();
            }
            else
            {
                _desktop.Render();
            }

            return;
        }

        _frame.Reach = reach;
        try
        {
            _desktop.Render();
        }
        finally
        {
            _frame.Reach = InputReach.All;
        }
    }

    public void Dispose() => _desktop.Dispose();

    private List<View> _lastFieldOrder = [];
    private Widget? _coveredFocus;

    private Field CreateField(View view, FieldKind kind, int maxLength)
    {
        var box = new ShapedTextBox(_fonts)
        {
            HorizontalAlignment = HorizontalAlignment.Left,
            VerticalAlignment = VerticalAlignment.Top,
            TextVerticalAlignment = VerticalAlignment.Center,
            Background = null,
            FocusedBackground = null,
            DisabledBackground = null,
            Border = null,
            FocusedBorder = null,
            Padding = new Thickness(4, 0, 4, 0),
            TextColor = Colours.PanelInk,
            FocusedTextColor = Colours.PanelInk,
            DisabledTextColor = new Color(120, 114, 104),
            Cursor = _skin.Cursor,
            Selection = new SolidBrush(new Color(232, 184, 74) * 0.55f),
            PasswordField = kind == FieldKind.Password,
            ClipToBounds = true,
        };
        var field = new Field(box) { Synced = view.Text };
        box.Text = view.Text;
        box.ValueChanging += (_, e) =>
        {
            var text = e.NewValue ?? "";
            if (text.Length > maxLength || (kind == FieldKind.Digits && !text.All(char.IsAsciiDigit)) || text.Any(char.IsControl))
            {
                e.Cancel = true;
            }
        };
        box.TextChangedByUser += (_, e) =>
        {
            var typed = e.NewValue ?? "";
            _loop.Post(() =>
            {
                view.Text = typed;
                field.Synced = typed;
            });
        };
        _root.Widgets.Add(box);
        return field;
    }

    private (PlainButton, Label) CreateButton(View view)
    {
        var label = new Label
        {
            HorizontalAlignment = HorizontalAlignment.Center,
            VerticalAlignment = VerticalAlignment.Center,
        };
        var button = new PlainButton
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

    /// <summary>A text box and the object text it last agreed with.</summary>
    private sealed class Field(ShapedTextBox box)
    {
        public ShapedTextBox Box { get; } = box;

        public string Synced { get; set; } = "";
    }

    // The toolkit draws a widget's children through an enumerator it boxes, every frame for every
    // widget with children; these two draw theirs by index instead, in the same order.

    /// <summary>The layer's root: its widgets over the whole window, or over the part of it being drawn.</summary>
    private sealed class LayerPanel : Panel
    {
        /// <summary>The window pixels being drawn; null for all. Every widget's own clipping keeps within it.</summary>
        public Rectangle? Clip { get; set; }

        public override void InternalRender(RenderContext context)
        {
            var whole = context.Scissor;
            if (Clip is { } clip)
            {
                context.Scissor = Rectangle.Intersect(whole, clip);
            }

            var widgets = Widgets;
            for (var i = 0; i < widgets.Count; i++)
            {
                widgets[i].Render(context);
            }

            if (Clip is not null)
            {
                context.Scissor = whole;
            }
        }
    }

    /// <summary>A button, its label (if it has one) its only child.</summary>
    private sealed class PlainButton : Button
    {
        public override void InternalRender(RenderContext context) => Content?.Render(context);
    }
}
