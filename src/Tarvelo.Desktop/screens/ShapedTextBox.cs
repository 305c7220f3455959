using System.Runtime.CompilerServices;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;
using Tarvelo.Desktop.Art;

namespace Tarvelo.Desktop.Screens;

/// <summary>
/// A text box that draws its text shaped when it holds letters the primary face lacks, with the
/// caret and selection at the shaped positions; text the primary face covers the toolkit draws
/// as it always has. Editing (keys, typing, the caret's index) stays the toolkit's.
/// </summary>
internal sealed class ShapedTextBox(FontSet fonts) : TextBox
{
    private readonly ContextSink _sink = new();
    private float _scroll;
    private DateTime _blinkFrom = DateTime.Now;
    private (string Text, int Caret) _seen = ("", 0);

    /// <summary>The shaped line drawn in the last frame; null while the toolkit draws the text. For tests.</summary>
    public ShapedLine? DrawnLine { get; private set; }

    /// <summary>Where the shaped line's start was drawn in the last frame, in window pixels. For tests.</summary>
    public Point DrawnAt { get; private set; }

    public override void OnGotKeyboardFocus()
    {
        base.OnGotKeyboardFocus();
        _blinkFrom = DateTime.Now;
    }

    public override void InternalRender(RenderContext context)
    {
        var text = Text ?? "";
        var font = Font as DynamicSpriteFont;
        var line = PasswordField || font is null ? null : fonts.Shaped(text, font.FontSize);
        DrawnLine = line;
        if (line is null || font is null)
        {
            base.InternalRender(context);
            return;
        }

        var bounds = ActualBounds;
        var height = font.LineHeight;
        var top = TextVerticalAlignment switch
        {
            VerticalAlignment.Center => bounds.Y + ((bounds.Height - height) / 2),
            VerticalAlignment.Bottom => bounds.Bottom - height,
            _ => bounds.Y,
        };

        // As the toolkit does, the text scrolls only as far as it must to keep the caret in view.
        var caret = line.CaretX(CursorPosition);
        var room = MathF.Max(0f, bounds.Width - (Cursor?.Size.X ?? 0));
        _scroll = Math.Clamp(_scroll, caret - room, caret);
        _scroll = Math.Clamp(_scroll, 0f, MathF.Max(0f, line.Width - room));
        var left = (int)MathF.Round(bounds.X - _scroll);
        DrawnAt = new Point(left, top);

        if (Selection is { } selection && SelectStart != SelectEnd)
        {
            var from = line.CaretX(Math.Min(SelectStart, SelectEnd));
            var to = line.CaretX(Math.Max(SelectStart, SelectEnd));
            selection.Draw(context, new Rectangle(left + (int)MathF.Round(from), top, (int)MathF.Round(to - from), height), Color.White);
        }

        var colour = !Enabled && DisabledTextColor is { } disabled ? disabled
            : IsKeyboardFocused && FocusedTextColor is { } focused ? focused
            : TextColor;
        _sink.Context = context;
        fonts.Draw(line, font, new Vector2(left, top), colour, 1f, _sink);
        _sink.Context = null;

        if (IsKeyboardFocused && Enabled && Cursor is { } cursor && CaretShown(text))
        {
            cursor.Draw(context, new Rectangle(left + (int)MathF.Round(caret), top, cursor.Size.X, height), Color.White);
        }
    }

    /// <summary>
    /// Whether the caret will be lit if the box is drawn at <paramref name="now"/>: what the next
    /// drawing works out, without changing anything, so that the window is drawn when it blinks.
    /// </summary>
    public bool CaretLit(DateTime now)
    {
        if (!IsKeyboardFocused || Cursor is null)
        {
            return false;
        }

        var text = Text ?? "";
        if (!PasswordField && Font is DynamicSpriteFont font && fonts.Shaped(text, font.FontSize) is not null)
        {
            return _seen.Text != text || _seen.Caret != CursorPosition || Blink(now);
        }

        // The toolkit's own caret: lit again after the caret moves, turned at the first drawing
        // a blink interval after it last turned.
        var turned = ToolkitBlinkStamp(this);
        var lit = ToolkitCaretOn(this);
        if (ToolkitCursorMoved(this) > turned)
        {
            turned = ToolkitCursorMoved(this);
            lit = true;
        }

        return (now - turned).TotalMilliseconds >= BlinkIntervalInMs ? !lit : lit;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_lastBlinkStamp")]
    private static extern ref DateTime ToolkitBlinkStamp(TextBox box);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_lastCursorUpdate")]
    private static extern ref DateTime ToolkitCursorMoved(TextBox box);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_cursorOn")]
    private static extern ref bool ToolkitCaretOn(TextBox box);

    private bool Blink(DateTime now)
    {
        var interval = Math.Max(1, BlinkIntervalInMs);
        return (long)(now - _blinkFrom).TotalMilliseconds / interval % 2 == 0;
    }

    // The caret blinks as the toolkit's does, and stays lit while the text or its place changes.
    private bool CaretShown(string text)
    {
        var now = DateTime.Now;
        if (_seen.Text != text || _seen.Caret != CursorPosition)
        {
            _seen = (text, CursorPosition);
            _blinkFrom = now;
        }

        return Blink(now);
    }

    private sealed class ContextSink : IGlyphSink
    {
        public RenderContext? Context { get; set; }

        public void Draw(Texture2D texture, Vector2 at, Rectangle source, Color colour, float zoom) =>
            Context!.Draw(texture, at, source, colour, 0f, new Vector2(zoom), 0f);
    }
}
