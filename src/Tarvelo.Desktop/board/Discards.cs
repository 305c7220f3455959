/*
 * Draws the modal panel of thrown cards from the view objects of a UserGameRecord, and keeps no
 * state of its own. The tabs come from the list's cells, and a hotspot ties each one to its cell's
 * root view. The cards below are whatever the card panel holds at that moment, so a change of tab
 * shows up on the next draw.
 */
using Microsoft.Xna.Framework;
using Tarvelo.Cards;
using Tarvelo.Desktop.Screens;
using Tarvelo.Table;

namespace Tarvelo.Desktop.CardTable;

/// <summary>The discards panel: a tab per player (and all together) and the cards they threw, oldest first.</summary>
internal static class Discards
{
    public static void Draw(Painter p, WidgetLayer widgets, BoardScreen screen, UserGameRecord record)
    {
        var box = BoardArea.Around(new Vector2(960f, 540f), 1400f, 640f);
        var body = Panels.Modal(p, box, "Discards");
        var list = record.DisList;
        var cells = list.Cells;
        var x = body.X + 40f;
        for (var i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            // The chosen tab is told by its cell's background alpha; there is no separate index to
            // keep in step.
            var chosen = cell.Background.Alpha > 0f;
            var name = cell.Name.Text;
            var w = MathF.Max(140f, p.Measure(name, 24f).X + 40f);
            var r = new BoardArea(x, body.Y + 28f, w, 52f);
            p.Rounded(r, 26f, chosen ? Colours.PanelHeader : Colours.Faded(Colours.PanelRim, 0.35f));
            p.Text(name, r.Centre, 24f, chosen ? Colours.Title : Colours.PanelInk);
            widgets.PlaceHotspot(cell.Root, r);
            x = r.Right + 14f;
        }

        var cards = list.CardPanel.Children;
        const float cw = 86f;
        const float ch = cw * 1.39f;
        const float step = 96f;
        // The cast drops the fraction: a body 1400 wide gives 1320 / 96 = 13 per row, so card 14
        // lands in the second row, second column. The body must be at least 176 wide, or this is
        // zero and the division below throws.
        var perRow = (int)((body.Width - 80f) / step);
        for (var i = 0; i < cards.Count; i++)
        {
            var at = new BoardArea(body.X + 40f + (i % perRow * step), body.Y + 110f + (i / perRow * (ch + 16f)), cw, ch);
            p.Card(p.Atlas[cards[i].Picture], at, Color.White);
        }

        if (cards.Count == 0)
        {
            p.Text("No cards discarded yet.", new Vector2(body.Centre.X, body.Y + 220f), 28f, Colours.Faded(Colours.PanelInk, 0.6f));
        }

        Shuffle.DrawFigures(p, screen, new Vector2(body.X + 40f, body.Bottom - 110f));
        widgets.PlaceButton(record.CloseBtn, Panels.ButtonSlot(body), ButtonKind.Neutral);
    }
}
