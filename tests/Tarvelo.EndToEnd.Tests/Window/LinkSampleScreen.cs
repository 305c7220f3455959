using Microsoft.Xna.Framework;
using Tarvelo.Desktop.Screens;
using Tarvelo.Engine;

namespace Tarvelo.EndToEnd.Tests.Window;

/// <summary>A screen with one link on a plain panel: it lights up (the painter underlines it) while the pointer is over it.</summary>
internal sealed class LinkSampleScreen(ScreenKit kit) : Screen(kit)
{
    public static readonly Vector2 At = new(Board.Width / 2f, Board.Height / 2f);

    public View Link { get; } = new("Link") { Text = "Sign up" };

    public override void Draw(Painter painter)
    {
        painter.Fill(new BoardArea(0f, 0f, Board.Width, Board.Height), Colours.PanelBody);
        var area = Panels.Link(painter, Link.Text, At, Widgets.IsHovered(Link), 40f);
        Widgets.PlaceHotspot(Link, area);
    }
}
