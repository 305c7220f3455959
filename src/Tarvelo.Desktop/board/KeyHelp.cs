/*
 * Draws the key list from TableKeys.Legend, one row per entry, so a new entry there needs no
 * change here.
 */
using Microsoft.Xna.Framework;
using Tarvelo.Desktop.Screens;
using Tarvelo.Realtime;
using Tarvelo.Table;

namespace Tarvelo.Desktop.CardTable;

/// <summary>The key overlay (F1): every key of the table and what it does.</summary>
internal static class KeyHelp
{
    public static void Draw(Painter p)
    {
        var legend = TableKeys.Legend;
        // The 46 per entry must match the step of y below, or the rows and the box drift apart.
        var box = new BoardArea(1340f, 120f, 540f, Panels.HeaderHeight + 40f + (legend.Count * 46f));
        var body = Panels.Parchment(p, box, "Keys", 34f);
        var y = body.Y + 36f;
        for (var i = 0; i < legend.Count; i++)
        {
            var (keys, does) = legend[i];
            var m = p.Measure(keys, 22f);
            // Short key names get a cap at least 46 wide; longer ones get 11 units of padding on
            // either side.
            var cap = new BoardArea(body.X + 28f, y - 17f, MathF.Max(46f, m.X + 22f), 34f);
            p.Rounded(cap, 8f, Colours.PanelHeader);
            p.Text(keys, cap.Centre, 22f, Colours.Title, weight: 0.5f);
            p.Text(does, new Vector2(body.X + 200f, y), 22f, Colours.PanelInk, Align.Left);
            y += 46f;
        }
    }
}
