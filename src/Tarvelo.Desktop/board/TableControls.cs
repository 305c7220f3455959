/*
 * Places the buttons that belong to one table, on fixed points of the board. Place hands the five
 * turn buttons to Bouncing, which sizes each by its present scale, and then places declare, quit
 * and details at full size. Whether a turn button is to be seen is told by its view's scale, apart
 * from what the widget layer itself checks.
 */
using Microsoft.Xna.Framework;
using Tarvelo.Desktop.Screens;
using Tarvelo.Engine;
using Tarvelo.Table;

namespace Tarvelo.Desktop.CardTable;

/// <summary>The table's buttons: the turn's actions above my hand, drop at my right, leave and discards in the corner.</summary>
internal static class TableControls
{
    public static readonly Vector2 SortAt = new(600f, 688f);
    public static readonly Vector2 GroupAt = new(770f, 688f);
    public static readonly Vector2 DiscardAt = new(1150f, 688f);
    public static readonly Vector2 ShowAt = new(1320f, 688f);
    public static readonly Vector2 DeclareAt = new(1400f, 688f);
    public static readonly Vector2 DropAt = new(1660f, 930f);

    public static void Place(WidgetLayer widgets, BoardScreen screen, TableSetup t)
    {
        var b = t.buttonManager;
        Bouncing(widgets, b.Sort, SortAt, 150f, ButtonKind.Neutral);
        Bouncing(widgets, b.Group, GroupAt, 150f, ButtonKind.Neutral);
        Bouncing(widgets, b.Discard, DiscardAt, 160f, ButtonKind.Primary);
        Bouncing(widgets, b.Show, ShowAt, 160f, ButtonKind.Secondary);
        Bouncing(widgets, b.Drop, DropAt, 170f, ButtonKind.Danger);
        // Declare spans x from 1300 to 1500, which overlaps Show's 1240 to 1400 at full scale, and
        // it is placed after Show.
        if (screen.DeclareDue(t))
        {
            widgets.PlaceButton(screen.DeclareButton, BoardArea.Around(DeclareAt, 200f, 64f), ButtonKind.Primary, 28f);
        }

        widgets.PlaceButton(t.QuitButton, new BoardArea(28f, 22f, 150f, 54f), ButtonKind.Danger, 24f);
        widgets.PlaceButton(t.DetailsButton, new BoardArea(190f, 22f, 170f, 54f), ButtonKind.Neutral, 24f);
    }

    // The buttons grow in with a bounce: their scale is the client's tween.
    private static void Bouncing(WidgetLayer widgets, View button, Vector2 centre, float width, ButtonKind kind)
    {
        var s = button.Scale;
        // A button under a twentieth of its size is not placed at all for this frame.
        if (s < 0.05f)
        {
            return;
        }

        // The box follows the overshoot but the lettering stops at 26: at scale 1.1 a 150 button
        // is 165 by 66 with text 26, and at 0.5 it is 75 by 30 with text 13.
        widgets.PlaceButton(button, BoardArea.Around(centre, width * s, 60f * s), kind, 26f * MathF.Min(1f, s));
    }
}
