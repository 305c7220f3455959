/*
 * Draws the strip of table tabs along the top right and makes them pressable. Draw counts the open
 * slots, paints the connection light, decides whether the "+" tab may show, and then lays the tabs
 * from right to left, moving x along after each one. Tab paints a tab's body and State picks its
 * small caption. Besides painting, it sets the Shown flag of the new-table tab on each call, so
 * that flag follows the tables.
 */
using Microsoft.Xna.Framework;
using Tarvelo.Desktop.Screens;
using Tarvelo.Engine;
using Tarvelo.Realtime;

namespace Tarvelo.Desktop.CardTable;

/// <summary>The table tabs at the top right, with their turn and state badges, the new-table tab and the connection light.</summary>
internal static class Tabs
{
    public const float TabWidth = 200f;
    public const float TabHeight = 70f;
    public const float Top = 16f;

    /// <summary>
    /// Indexed by slot and not by place on screen, so a table keeps its name when another closes.
    /// The index wraps, so a seventh slot would read "Table 1" again.
    /// </summary>
    private static readonly string[] Names = ["Table 1", "Table 2", "Table 3", "Table 4", "Table 5", "Table 6"];

    public static void Draw(Painter p, WidgetLayer widgets, BoardScreen screen)
    {
        var tables = screen.Tables;
        var rooms = tables.Rooms;
        var open = 0;
        for (var i = 0; i < rooms.Count; i++)
        {
            open += rooms[i].Root.Shown ? 1 : 0;
        }

        var right = 1840f;
        var light = new Vector2(1880f, Top + (TabHeight / 2f));
        // Only red, green and blue are used, so the light keeps its strength whatever the tint's
        // alpha.
        var tint = Colours.Of(screen.Realtime.ConnectionImage.Tint);
        p.Texture(p.Ui.Glow, BoardArea.Around(light, 64f, 64f), Colours.Faded(new Color(tint.R, tint.G, tint.B), 0.7f));
        p.Texture(p.Ui.Disc, BoardArea.Around(light, 24f, 24f), Color.Black * 0.6f);
        p.Texture(p.Ui.Disc, BoardArea.Around(light, 18f, 18f), new Color(tint.R, tint.G, tint.B));

        var x = right;
        var newTab = screen.NewTableTab;
        // The "+" needs at least one open table, a free slot and a closed bet panel: with 2 of 3
        // slots open it shows, with 0 or 3 it does not.
        newTab.Shown = open > 0 && open < rooms.Count && !tables.BetPanel.Shown;
        if (newTab.Shown)
        {
            var r = new BoardArea(x - 76f, Top, 76f, TabHeight);
            Tab(p, r, false);
            p.Text("+", r.Centre + new Vector2(0f, -3f), 44f, Colours.Title, weight: 0.8f);
            widgets.PlaceHotspot(newTab, r);
            x = r.X - 10f;
        }

        // Going from the last slot to the first while x moves left makes the tabs read in slot
        // order, and closed slots leave no gap. With the "+" shown x starts at 1754, so the last
        // open tab spans 1554 to 1754 and the one before it 1344 to 1544.
        for (var i = rooms.Count - 1; i >= 0; i--)
        {
            var slot = rooms[i];
            if (!slot.Root.Shown)
            {
                continue;
            }

            var r = new BoardArea(x - TabWidth, Top, TabWidth, TabHeight);
            x = r.X - 10f;
            var selected = slot.Selection.Shown;
            Tab(p, r, selected);
            p.Text(Names[i % Names.Length], new Vector2(r.X + 18f, r.Y + 24f), 24f, selected ? Colours.Title : Colours.Caption, Align.Left, weight: selected ? 0.7f : 0f);
            p.Text(State(slot), new Vector2(r.X + 18f, r.Y + 50f), 18f, Colours.Faded(Colours.Caption, 0.75f), Align.Left);
            if (slot.MyTurn.Shown)
            {
                var b = new Vector2(r.Right - 30f, r.Y + 35f);
                var c = slot.TurnNumber.Text.Length > 0 ? Colours.Of(slot.TurnNumber.Tint) : Color.White;
                p.Texture(p.Ui.Glow, BoardArea.Around(b, 70f, 70f), Colours.Faded(new Color(60, 255, 120), 0.6f));
                p.Texture(p.Ui.Disc, BoardArea.Around(b, 40f, 40f), new Color(30, 170, 80));
                // Without a number the badge shows "!". The number's own tint only chooses between
                // white and one fixed pale red, and is not itself the ink.
                p.Text(slot.TurnNumber.Text.Length > 0 ? slot.TurnNumber.Text : "!", b, 20f, c == Color.White ? Color.White : new Color(255, 220, 210), weight: 0.6f);
            }
            else if (slot.Player.Count > 2 && slot.Player[2].Tint != Rgba.White)
            {
                var b = new Vector2(r.Right - 30f, r.Y + 35f);
                p.Texture(p.Ui.Disc, BoardArea.Around(b, 16f, 16f), Colours.Of(slot.Player[2].Tint));
            }

            // The selected tab gets no hotspot, so pressing it does nothing here.
            if (!selected)
            {
                widgets.PlaceHotspot(slot.Root, r);
            }
        }
    }

    private static void Tab(Painter p, BoardArea r, bool selected)
    {
        p.Shadow(r.Offset(0f, 4f), 8f, Colours.Faded(Color.Black, 0.45f));
        p.Rounded(r.Inflate(2f), 18f, selected ? Colours.GoldLine : Colours.Faded(Colours.GoldLine, 0.35f));
        p.Rounded(r, 16f, selected ? new Color(22, 96, 60) : new Color(10, 40, 26));
    }

    // The tab's badge for the table's state, as the slot shows it.
    private static string State(TableInfo slot)
    {
        if (slot.Status.Text.Length > 0)
        {
            return slot.Status.Text;
        }

        if (slot.TossCard.Shown)
        {
            return "Toss";
        }

        if (slot.DisPanel.Shown)
        {
            return "Dealing";
        }

        if (slot.State == 4)
        {
            return "Playing";
        }

        if (slot.DeclarePanel.Shown)
        {
            return "Declaring";
        }

        return slot.ResultPanel.Shown ? "Result" : "";
    }
}
