using Microsoft.Xna.Framework;
using Tarvelo.Desktop.Screens;
using Tarvelo.Engine;

namespace Tarvelo.EndToEnd.Tests.Window;

/// <summary>
/// A panel with a word, a ring and a button over the word: a test changes the word and turns the
/// ring, and the window draws again only the part that changed, the button's part among it.
/// </summary>
internal sealed class PatchSampleScreen(ScreenKit kit) : Screen(kit)
{
    public string Word { get; set; } = "Connecting";

    public float Turn { get; set; }

    public View Button { get; } = new("Patch") { Text = "Deal again" };

    public override void Draw(Painter painter)
    {
        var body = Panels.Parchment(painter, new BoardArea(560f, 200f, 800f, 680f), "Patches");
        painter.Text(Word, new Vector2(960f, body.Y + 110f), 44f, Colours.PanelInk, weight: 0.8f, shadow: Colours.Faded(Color.Black, 0.3f));
        Panels.Ring(painter, new Vector2(960f, body.Y + 360f), 170f, Turn, Colours.GoldLine);
        Widgets.PlaceButton(Button, new BoardArea(840f, body.Y + 100f, 240f, 70f), ButtonKind.Primary);
    }
}
