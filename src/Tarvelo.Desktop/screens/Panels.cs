using Microsoft.Xna.Framework;
using Tarvelo.Engine;

namespace Tarvelo.Desktop.Screens;

/// <summary>The pieces the account screens are drawn from: parchment panels, fields, toggles, links and the brand.</summary>
internal static class Panels
{
    public const float HeaderHeight = 92f;

    public static readonly Color FieldFill = new(255, 252, 244);
    public static readonly Color FieldRim = new(196, 178, 140);
    public static readonly Color Label = new(92, 78, 58);
    public static readonly Color Warning = new(186, 42, 36);
    public static readonly Color LinkInk = new(24, 110, 70);
    public static readonly Color Hint = new(150, 140, 124);

    /// <summary>A parchment panel with a green title band; returns the body below the band.</summary>
    public static BoardArea Parchment(Painter p, BoardArea box, string title, float titleSize = 40f)
    {
        p.Shadow(box.Offset(0, 14f), 40f, Colours.Faded(Color.Black, 0.7f));
        p.Rounded(box.Inflate(4f), 34f, Colours.PanelRim);
        p.Rounded(box, 30f, Colours.PanelBody);

        var header = new BoardArea(box.X, box.Y, box.Width, HeaderHeight);
        p.Rounded(header, 30f, Colours.PanelHeader);
        p.Fill(new BoardArea(header.X, header.Bottom - 32f, header.Width, 32f), Colours.PanelHeader);
        p.Fill(new BoardArea(header.X, header.Bottom - 3f, header.Width, 3f), Colours.PanelRim);
        p.Text(title, header.Centre, titleSize, Colours.Title, weight: 1f, shadow: Colours.Faded(Color.Black, 0.45f));
        return new BoardArea(box.X, header.Bottom, box.Width, box.Height - HeaderHeight);
    }

    /// <summary>The text of the child of <paramref name="view"/> named <paramref name="name"/>; empty when it has none.</summary>
    public static string ChildText(View view, string name)
    {
        var children = view.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].Name == name)
            {
                return children[i].Text;
            }
        }

        return "";
    }

    /// <summary>A modal parchment box over a dimmed window.</summary>
    public static BoardArea Modal(Painter p, BoardArea box, string title)
    {
        p.FillWindow(Colours.Dim);
        return Parchment(p, box, title);
    }

    /// <summary>The frame of a text field; the text box is placed inside it.</summary>
    public static void Field(Painter p, BoardArea r, bool focused, bool enabled = true)
    {
        p.Rounded(r.Inflate(focused ? 3f : 2f), 16f, focused ? Colours.GoldLine : FieldRim);
        p.Rounded(r, 14f, enabled ? FieldFill : new Color(236, 230, 216));
        p.Fill(new BoardArea(r.X + 10f, r.Y + 3f, r.Width - 20f, 2f), Colours.Faded(Color.Black, 0.05f));
    }

    /// <summary>A small label above a field.</summary>
    public static void Caption(Painter p, string text, Vector2 leftMiddle, float size = 25f) =>
        p.Text(text, leftMiddle, size, Label, Align.Left, weight: 0.5f);

    /// <summary>An inline message under a field; nothing when empty.</summary>
    /// <returns>Where the message was drawn (its mark and its text); null when there is none.</returns>
    public static BoardArea? Inline(Painter p, string text, Vector2 leftMiddle, float size = 23f)
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        var dot = BoardArea.Around(leftMiddle + new Vector2(12f, 0), 24f, 24f);
        p.Rounded(dot, 12f, Warning);
        p.Text("!", dot.Centre + new Vector2(0, -1f), 22f, Color.White, weight: 0.6f);
        var words = leftMiddle + new Vector2(34f, 0);
        p.Text(text, words, size, Warning, Align.Left);
        var m = p.Measure(text, size);
        return BoardArea.Union(dot, new BoardArea(words.X, words.Y - (m.Y / 2f), m.X, m.Y));
    }

    /// <summary>An on/off box with its words beside it; returns the whole pressable row.</summary>
    public static BoardArea Toggle(Painter p, Vector2 leftMiddle, bool on, bool hover, string words, float size = 24f)
    {
        var box = BoardArea.Around(leftMiddle + new Vector2(20f, 0), 40f, 40f);
        p.Rounded(box.Inflate(2f), 11f, on ? Colours.PanelHeader : (hover ? Colours.GoldLine : FieldRim));
        p.Rounded(box, 9f, on ? new Color(36, 128, 82) : FieldFill);
        if (on)
        {
            // A tick drawn from two bars.
            var c = box.Centre;
            p.Texture(p.Ui.Pixel, BoardArea.Around(c + new Vector2(-7f, 4f), 15f, 6f), Color.White, MathF.PI / 4f);
            p.Texture(p.Ui.Pixel, BoardArea.Around(c + new Vector2(5f, -1f), 26f, 6f), Color.White, -MathF.PI / 3.2f);
        }

        var text = p.Measure(words, size);
        p.Text(words, new Vector2(box.Right + 16f, leftMiddle.Y), size, Colours.PanelInk, Align.Left);
        return new BoardArea(box.X - 4f, box.Y - 6f, box.Width + 20f + text.X + 8f, box.Height + 12f);
    }

    /// <summary>A link in green, underlined while the mouse is over it; returns its pressable area.</summary>
    public static BoardArea Link(Painter p, string text, Vector2 centre, bool hover, float size = 26f, Color? ink = null)
    {
        var m = p.Measure(text, size);
        var colour = ink ?? LinkInk;
        p.Text(text, centre, size, hover ? Color.Lerp(colour, Color.Black, 0.25f) : colour, weight: 0.7f);
        if (hover)
        {
            p.Fill(new BoardArea(centre.X - (m.X / 2f), centre.Y + (m.Y / 2f) - 2f, m.X, 2f), colour);
        }

        return BoardArea.Around(centre, m.X + 24f, m.Y + 14f);
    }

    /// <summary>A gold ring that turns by <paramref name="degrees"/> clockwise.</summary>
    public static void Ring(Painter p, Vector2 centre, float size, float degrees, Color colour) =>
        p.Texture(p.Ui.Arc, BoardArea.Around(centre, size, size), colour, MathHelper.ToRadians(degrees));

    /// <summary>The game's name over a fan of cards, as on the box of a card game.</summary>
    public static void Brand(Painter p, Vector2 centre, Cards.CardStore store, float scale = 1f)
    {
        // The atlas makes these first, so that the first screens need not wait for the others.
        var codes = Tarvelo.Shell.StartUpOrder.FirstPictureCodes;
        var w = 150f * scale;
        var h = w * Art.CardMetrics.Aspect;
        var pivot = centre + new Vector2(0, 300f * scale);
        for (var i = 0; i < codes.Length; i++)
        {
            // Held in a hand: every card turns about a point below the fan.
            var angle = (i - 2) * 0.24f;
            var offset = new Vector2(MathF.Sin(angle), -MathF.Cos(angle)) * (330f * scale);
            var at = BoardArea.Around(pivot + offset, w, h);
            var picture = p.Atlas[store.getCard(codes[i])];
            p.Shadow(at.Offset(4f, 8f).Inflate(-10f), 10f, Colours.Faded(Color.Black, 0.35f));
            p.Texture(picture, at, Color.White, angle);
        }

        var title = centre + new Vector2(0, 170f * scale);
        p.Text("Tarvelo", title, 118f * scale, Colours.Title, weight: 2.2f, shadow: Colours.Faded(Color.Black, 0.55f));
        var sub = title + new Vector2(0, 86f * scale);
        var half = (p.Measure("INDIAN RUMMY", 32f * scale).X / 2f) + (26f * scale);
        p.Fill(new BoardArea(sub.X - half - (110f * scale), sub.Y - 1.5f, 110f * scale, 3f), Colours.Faded(Colours.GoldLine, 0.8f));
        p.Fill(new BoardArea(sub.X + half, sub.Y - 1.5f, 110f * scale, 3f), Colours.Faded(Colours.GoldLine, 0.8f));
        p.Text("INDIAN RUMMY", sub, 32f * scale, Colours.GoldLine, weight: 1f);
    }

    /// <summary>
    /// Where a form's panel and the brand beside it go in <paramref name="window"/> (board units):
    /// the panel towards the right within the 1920-wide design column, the brand centred in the
    /// room left of it and as large as that room allows, both clear of a footer line at the bottom.
    /// </summary>
    public static (BrandPlace Brand, BoardArea Panel) BesidePanel(BoardArea window, float width, float height, float footer = 64f)
    {
        var columnWidth = MathF.Min(window.Width, Board.Width);
        var left = window.Centre.X - (columnWidth / 2f);
        var right = left + columnWidth;
        var wide = Math.Clamp((columnWidth - Board.NarrowestWidth) / (Board.Width - Board.NarrowestWidth), 0f, 1f);
        var margin = 70f + (70f * wide);
        var room = window.Height - footer;
        var top = window.Y + MathF.Max(16f, (room - height) / 2f);
        var box = new BoardArea(right - margin - width, top, width, height);
        var brandWidth = box.X - left;
        var scale = Math.Clamp(brandWidth / 780f, 0.6f, 1f);
        return (new BrandPlace(new Vector2(left + (brandWidth / 2f), box.Centre.Y), brandWidth, scale), box);
    }

    /// <summary>The brand and a line under it, centred on <paramref name="place"/>; the line wraps to the room there.</summary>
    public static void BrandWithTagline(Painter p, BrandPlace place, Cards.CardStore store, string tagline, float size)
    {
        var scale = place.Scale;
        Brand(p, place.Centre - new Vector2(0, 90f * scale), store, scale);
        var textSize = size * MathF.Max(0.85f, scale);
        var lines = p.Wrap(tagline, place.Width - 60f, textSize);
        var lineHeight = p.LineHeight(textSize) * 1.1f;
        var y = place.Centre.Y + (230f * scale);
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            p.Text(line, new Vector2(place.Centre.X, y), textSize, Colours.Faded(Colours.Caption, 0.9f), shadow: Colours.Faded(Color.Black, 0.4f));
            y += lineHeight;
        }
    }

    /// <summary>
    /// A modal box sized to its wrapped text, with room for one row of buttons at the bottom;
    /// returns the body below the title band (buttons go at its bottom less 66).
    /// </summary>
    public static BoardArea MessageBox(Painter p, string title, string text, float width = 860f, float textSize = 31f)
    {
        var lines = p.Wrap(text, width - 120f, textSize);
        var lineHeight = p.LineHeight(textSize) * 1.15f;
        var bodyHeight = 56f + (lines.Count * lineHeight) + 48f + 76f + 28f;
        var box = BoardArea.Around(new Vector2(Board.Width / 2f, Board.Height / 2f), width, HeaderHeight + bodyHeight);
        var body = Modal(p, box, title);
        var y = body.Y + 56f + (lineHeight / 2f);
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            p.Text(line, new Vector2(body.Centre.X, y), textSize, Colours.PanelInk);
            y += lineHeight;
        }

        return body;
    }

    /// <summary>Where the one row of buttons of a <see cref="MessageBox"/> goes, centred at <paramref name="dx"/> from the middle.</summary>
    public static BoardArea ButtonSlot(BoardArea body, float dx = 0f, float width = 280f) =>
        BoardArea.Around(new Vector2(body.Centre.X + dx, body.Bottom - 66f), width, 76f);

    /// <summary>The loading spinner: rings of three sizes at their own angles.</summary>
    public static void Spinner(Painter p, Vector2 centre, float outerDegrees, float middleDegrees, float innerDegrees)
    {
        p.Texture(p.Ui.Glow, BoardArea.Around(centre, 300f, 300f), Colours.Faded(new Color(255, 210, 110), 0.18f));
        Ring(p, centre, 170f, outerDegrees, Colours.GoldLine);
        Ring(p, centre, 128f, middleDegrees, Colours.Faded(Colours.Title, 0.85f));
        Ring(p, centre, 88f, innerDegrees, Colours.Faded(new Color(120, 220, 160), 0.9f));
    }

    internal const float CaptionBand = 40f;
    private const float MessageBand = 46f;

    /// <summary>
    /// A captioned text field with its inline message below, from <paramref name="top"/> down:
    /// caption, field, then a band kept for the message whether there is one or not, so that a
    /// message never reaches the next row and nothing moves when one appears. With
    /// <paramref name="prefix"/> the field starts with that fixed text (the country code) and the
    /// box takes the rest.
    /// </summary>
    /// <returns>Where the parts went; the next row starts at its <see cref="FieldRowLayout.Bottom"/>.</returns>
    public static FieldRowLayout FieldRow(Painter p, WidgetLayer widgets, BoardArea column, float top, float fieldHeight, string caption, View input, string inline, FieldKind kind, int maxLength, string hint = "", string prefix = "")
    {
        var captionAt = new Vector2(column.X + 4f, top + (CaptionBand / 2f) - 2f);
        Caption(p, caption, captionAt);
        var captionSize = p.Measure(caption, 25f);
        var field = new BoardArea(column.X, top + CaptionBand, column.Width, fieldHeight);
        Field(p, field, widgets.IsFocused(input), input.Interactable);
        var box = field.Inflate(-8f);
        if (prefix.Length > 0)
        {
            var cut = new BoardArea(field.X, field.Y, 112f, field.Height);
            p.Rounded(cut.Inflate(-6f), 10f, new Color(241, 230, 204));
            p.Text(prefix, cut.Centre, 30f, Label, weight: 0.6f);
            p.Fill(new BoardArea(cut.Right, field.Y + 12f, 2f, field.Height - 24f), FieldRim);
            box = new BoardArea(cut.Right + 10f, field.Y + 8f, field.Right - cut.Right - 18f, field.Height - 16f);
        }

        // The toolkit's own hint greys the typed text too, so the hint is painted under the box.
        if (input.Text.Length == 0 && !widgets.IsFocused(input) && hint.Length > 0)
        {
            p.Text(hint, new Vector2(box.X + 6f, box.Centre.Y), 28f, Hint, Align.Left);
        }

        if (!widgets.PlaceTextBox(input, box, 32f, kind, maxLength) && input.Text.Length > 0)
        {
            var shown = kind == FieldKind.Password ? new string('*', input.Text.Length) : input.Text;
            p.Text(shown, new Vector2(box.X + 8f, box.Centre.Y), 32f, Colours.PanelInk, Align.Left);
        }

        var room = new BoardArea(field.X, field.Bottom, field.Width, MessageBand);
        var message = Inline(p, inline, new Vector2(field.X + 2f, room.Y + (MessageBand / 2f) - 1f));
        return new FieldRowLayout(
            new BoardArea(captionAt.X, captionAt.Y - (captionSize.Y / 2f), captionSize.X, captionSize.Y), field, room, message);
    }
}

/// <summary>Where the brand goes beside a form: its centre, the width of its room and its scale.</summary>
internal readonly record struct BrandPlace(Vector2 Centre, float Width, float Scale);

/// <summary>Where a field row put its parts in the last frame: the caption's text, the field, the band kept for its message, and the message when shown.</summary>
internal readonly record struct FieldRowLayout(BoardArea Caption, BoardArea Field, BoardArea MessageRoom, BoardArea? Message)
{
    public float Bottom => MessageRoom.Bottom;
}
