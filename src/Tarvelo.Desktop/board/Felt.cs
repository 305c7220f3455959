/*
 * Paints the table by laying rounded shapes over one another, largest first, so each later shape
 * leaves just a rim of the one before it. The order of the calls is therefore the picture: shadow,
 * wood, gold line, cloth, glow, then the printed mark. Nothing is cached, and the same shapes are
 * painted on each call.
 */
using Microsoft.Xna.Framework;
using Tarvelo.Desktop.Screens;

namespace Tarvelo.Desktop.CardTable;

/// <summary>The table itself on the window's cloth: a padded wooden rail round a lit inner felt.</summary>
internal static class Felt
{
    public static readonly BoardArea Rail = new(150f, 160f, 1620f, 600f);

    private static readonly Color WoodDark = new(58, 30, 14);
    private static readonly Color Wood = new(112, 62, 30);
    private static readonly Color WoodLight = new(150, 92, 48);
    private static readonly Color Cloth = new(30, 118, 72);
    private static readonly Color ClothEdge = new(20, 88, 53);

    public static void Draw(Painter p)
    {
        var rail = Rail;
        // Half the rail's height of 600, which makes the ends half circles. Each inset takes the
        // same amount off the radius, so the rims keep an even width.
        const float r = 300f;
        p.Shadow(rail.Offset(0f, 22f), 60f, Colours.Faded(Color.Black, 0.55f));
        p.Rounded(rail.Inflate(6f), r + 6f, WoodDark);
        p.Rounded(rail, r, Wood);
        p.Rounded(rail.Inflate(-10f), r - 10f, WoodLight);
        p.Rounded(rail.Inflate(-16f), r - 16f, Wood);
        p.Rounded(rail.Inflate(-34f), r - 34f, Colours.Faded(Colours.GoldLine, 0.55f));
        p.Rounded(rail.Inflate(-37f), r - 37f, ClothEdge);
        p.Rounded(rail.Inflate(-48f), r - 48f, Cloth);
        p.Texture(p.Ui.Glow, BoardArea.Around(rail.Centre, 1300f, 620f), Colours.Faded(new Color(120, 220, 150), 0.22f));

        // The house mark printed on the cloth, above the piles.
        p.Text("TARVELO", new Vector2(rail.Centre.X, 318f), 44f, Colours.Faded(Colours.Title, 0.16f), weight: 2f);
        p.Fill(new BoardArea(rail.Centre.X - 210f, 350f, 420f, 2f), Colours.Faded(Colours.GoldLine, 0.14f));
    }
}
