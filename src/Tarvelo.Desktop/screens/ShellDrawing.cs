using Microsoft.Xna.Framework;
using Tarvelo.Engine;
using Tarvelo.Lobby;

namespace Tarvelo.Desktop.Screens;

/// <summary>The pieces the lobby and the screens past it are drawn from: dark boards on the felt, option pills, the screen head, the server-down bar.</summary>
internal static class ShellDrawing
{
    public static readonly Color SlabFill = new(7, 38, 25);
    public static readonly Color BoardRim = new(198, 156, 66);
    public static readonly Color Muted = new(176, 196, 180);
    public static readonly Color Chosen = new(250, 204, 96);
    public static readonly Color ChosenInk = new(52, 32, 0);
    public static readonly Color Plain = new(20, 66, 45);
    public static readonly Color Hover = new(30, 92, 62);
    public static readonly Color Alert = new(150, 36, 32);

    /// <summary>Height of the screen head of a secondary screen.</summary>
    public const float HeadHeight = 130f;

    /// <summary>A dark board with a thin gold rim, on the felt.</summary>
    public static void Slab(Painter p, BoardArea r, float radius = 26f, float alpha = 0.86f)
    {
        p.Shadow(r.Offset(0, 10f), 28f, Colours.Faded(Color.Black, 0.45f));
        p.Rounded(r.Inflate(2f), radius + 2f, Colours.Faded(BoardRim, 0.75f));
        p.Rounded(r, radius, Colours.Faded(SlabFill, alpha));
    }

    /// <summary>
    /// One option of a row where one is chosen: gold and dark ink when chosen, plain green otherwise.
    /// The press goes to the option's own handlers through a hotspot.
    /// </summary>
    public static void Option(Painter p, WidgetLayer widgets, Choice option, BoardArea r, string label, float size = 28f, float radius = 22f)
    {
        if (!option.ShownInHierarchy)
        {
            return;
        }

        var hover = widgets.IsHovered(option);
        if (option.IsChosen)
        {
            p.Rounded(r.Inflate(2f), radius + 2f, new Color(255, 236, 170));
            p.Rounded(r, radius, Chosen);
        }
        else
        {
            p.Rounded(r.Inflate(2f), radius + 2f, Colours.Faded(BoardRim, hover ? 0.9f : 0.45f));
            p.Rounded(r, radius, hover ? Hover : Plain);
        }

        var text = option.Label.Text.Length > 0 ? option.Label.Text : label;
        p.Text(text, r.Centre, size, option.IsChosen ? ChosenInk : Colours.Caption, weight: option.IsChosen ? 0.8f : 0.4f);
        widgets.PlaceHotspot(option, r);
    }

    /// <summary>The head of a secondary screen: a back button at the left, the title in the middle; returns the room below it.</summary>
    public static BoardArea Head(Painter p, WidgetLayer widgets, View back, string title)
    {
        var window = p.Board.Window;
        var band = new BoardArea(window.X, window.Y, window.Width, HeadHeight);
        p.Fill(band, Colours.Faded(new Color(6, 30, 19), 0.82f));
        p.Fill(new BoardArea(band.X, band.Bottom - 3f, band.Width, 3f), Colours.Faded(Colours.GoldLine, 0.85f));
        var column = Column(window);
        widgets.PlaceButton(back, new BoardArea(column.X, band.Y + 30f, 200f, 70f), ButtonKind.Neutral, 27f);
        p.Text(title, new Vector2(band.Centre.X, band.Centre.Y), 46f, Colours.Title, weight: 1f, shadow: Colours.Faded(Color.Black, 0.5f));
        return new BoardArea(window.X, band.Bottom, window.Width, window.Height - HeadHeight);
    }

    /// <summary>The design column: the window's width up to the board's, centred, less a margin.</summary>
    public static BoardArea Column(BoardArea window, float margin = 40f)
    {
        var width = MathF.Min(window.Width, Screens.Board.Width) - (2f * margin);
        return new BoardArea(window.Centre.X - (width / 2f), window.Y, width, window.Height);
    }

    /// <summary>The bar that says the server cannot be reached, with its retry button; nothing while it can.</summary>
    public static void ServerDown(Painter p, WidgetLayer widgets, ServerWatch watch, BoardArea r)
    {
        if (!watch.Panel.ShownInHierarchy)
        {
            return;
        }

        p.Shadow(r.Offset(0, 8f), 24f, Colours.Faded(Color.Black, 0.5f));
        p.Rounded(r.Inflate(2f), 22f, new Color(240, 150, 130));
        p.Rounded(r, 20f, Alert);
        p.Texture(p.Ui.Disc, BoardArea.Around(new Vector2(r.X + 44f, r.Centre.Y), 44f, 44f), new Color(255, 226, 200));
        p.Text("!", new Vector2(r.X + 44f, r.Centre.Y), 32f, Alert, weight: 1f);
        p.Text(watch.Message.Text, new Vector2(r.X + 84f, r.Centre.Y), 27f, Color.White, Align.Left, weight: 0.5f);
        widgets.PlaceButton(watch.RetryButton, new BoardArea(r.Right - 186f, r.Y + 12f, 170f, r.Height - 24f), ButtonKind.Neutral, 26f);
    }

    /// <summary>Wrapped lines from <paramref name="top"/> down; returns the y below the last.</summary>
    public static float Paragraph(Painter p, string text, Vector2 top, float width, float size, Color colour, Align align = Align.Left)
    {
        var lines = p.Wrap(text, width, size);
        var lineHeight = p.LineHeight(size) * 1.2f;
        var y = top.Y + (lineHeight / 2f);
        for (var i = 0; i < lines.Count; i++)
        {
            p.Text(lines[i], new Vector2(top.X, y), size, colour, align);
            y += lineHeight;
        }

        return y - (lineHeight / 2f);
    }
}
