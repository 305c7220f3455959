/*
 * Lays out the avatar chooser and takes its clicks, working wholly from Draw. While the panel's
 * root is hidden, Draw renders its widget layer without input and leaves; otherwise it paints the
 * box and cells between Begin and End, noting where each cell went, and then places hotspots on
 * those same rectangles. The chosen number is read through a delegate at every draw, so no choice
 * is stored here.
 */
using Microsoft.Xna.Framework;
using Tarvelo.Account;
using Tarvelo.Engine;

namespace Tarvelo.Desktop.Screens;

/// <summary>Draws the avatar chooser over the registration screen: every avatar in a grid, the chosen one ringed in gold.</summary>
internal sealed class AvatarChooserPanel
{
    private const int Columns = 6;
    private const float Cell = 132f;
    private const float Gap = 28f;

    private readonly AvatarPanel _panel;
    private readonly Func<int> _chosen;
    private readonly View _close;
    /// <summary>
    /// Kept between draws so that its storage is reused; Draw clears it before filling it.
    /// </summary>
    private readonly List<(View Cell, BoardArea At)> _areas = [];

    /// <param name="kit">The drawing tools.</param>
    /// <param name="panel">The chooser's screen objects.</param>
    /// <param name="chosen">The avatar number chosen so far.</param>
    /// <param name="close">Closes the chooser without a choice.</param>
    public AvatarChooserPanel(ScreenKit kit, AvatarPanel panel, Func<int> chosen, Action close)
    {
        _panel = panel;
        _chosen = chosen;
        _close = new View("CloseAvatar");
        _close.Clicked += close;
        Widgets = kit.NewWidgetLayer();
    }

    public WidgetLayer Widgets { get; }

    public bool Shown => _panel.Root.ShownInHierarchy;

    public void Draw(Painter p, bool blocked)
    {
        // Set ahead of the early return, so the layer follows the blocked state even while the
        // chooser is hidden.
        Widgets.TakesInput = !blocked;
        if (!Shown)
        {
            Widgets.Render(takeInput: false);
            return;
        }

        var cells = _panel.container.Children;
        // Rounds up to whole rows: 7 avatars give (7 + 5) / 6 = 2, and an empty list still gives
        // 1, so the box keeps the height of one row.
        var rows = Math.Max(1, (cells.Count + Columns - 1) / Columns);
        var gridWidth = (Columns * Cell) + ((Columns - 1) * Gap);
        var box = BoardArea.Around(new Vector2(Board.Width / 2f, Board.Height / 2f), gridWidth + 140f, Panels.HeaderHeight + 90f + (rows * (Cell + Gap)) + 30f);

        p.Begin();
        var body = Panels.Modal(p, box, "Choose your avatar");
        var close = BoardArea.Around(new Vector2(box.Right - 52f, box.Y + (Panels.HeaderHeight / 2f)), 60f, 60f);
        p.Rounded(close.Inflate(-6f), 24f, Colours.Faded(Color.White, Widgets.IsHovered(_close) ? 0.22f : 0.1f));
        p.Text("×", close.Centre + new Vector2(0, -3f), 44f, Colours.Title);
        p.Text("Other players see it at the table.", new Vector2(body.Centre.X, body.Y + 44f), 25f, Panels.Label);

        var left = body.Centre.X - (gridWidth / 2f);
        var top = body.Y + 90f;
        var chosen = _chosen();
        var areas = _areas;
        areas.Clear();
        for (var i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            // The remainder picks the column and the quotient the row: index 7 lands in column 1,
            // row 1, which is 160 units right of and below the first cell.
            var at = new BoardArea(left + ((i % Columns) * (Cell + Gap)), top + ((i / Columns) * (Cell + Gap)), Cell, Cell);
            var hover = Widgets.IsHovered(cell);
            // The chosen number is compared with the position among the container's children, so
            // it counts from zero in their order.
            if (i == chosen || hover)
            {
                p.Texture(p.Ui.Disc, at.Inflate(9f), i == chosen ? Colours.GoldLine : Colours.Faded(Colours.PanelHeader, 0.6f));
            }

            p.Texture(p.Ui.Disc, at.Offset(0, 5f), Colours.Faded(Color.Black, 0.25f));
            p.Texture(p.Atlas[cell.Picture], at.ScaledAbout(hover ? 1.06f : 1f), Color.White);
            areas.Add((cell, at));
        }

        p.End();
        foreach (var (cell, at) in areas)
        {
            Widgets.PlaceHotspot(cell, at);
        }

        Widgets.PlaceHotspot(_close, close);
        Widgets.Render(takeInput: !blocked);
    }

    /// <summary>Ends the panel's widgets; the screen calls it when it exits.</summary>
    public void DisposeWidgets() => Widgets.Dispose();
}
