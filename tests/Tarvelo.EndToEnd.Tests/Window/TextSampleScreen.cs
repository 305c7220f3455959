using Microsoft.Xna.Framework;
using Tarvelo.Desktop.Screens;
using Tarvelo.Engine;

namespace Tarvelo.EndToEnd.Tests.Window;

/// <summary>
/// A screen for judging text: lines drawn as the lobby header draws the player's name, on its dark
/// band, and a field drawn as the registration form draws its user name box, which takes the keyboard.
/// </summary>
internal sealed class TextSampleScreen(ScreenKit kit) : Screen(kit)
{
    public const float TextSize = 40f;
    public const float BoxTextSize = 32f;

    public static readonly BoardArea Band = new(0f, 0f, Board.Width, 400f);
    public static readonly BoardArea NameField = new(200f, 600f, 1000f, 74f);

    private bool _focused;

    /// <summary>What to draw on the band, each line's left end at the middle of its height.</summary>
    public List<(string Text, Vector2 LeftMiddle)> Lines { get; } = [];

    public View NameBox { get; } = new("name");

    public override void Draw(Painter painter)
    {
        painter.Fill(new BoardArea(0f, 0f, Board.Width, Board.Height), Colours.PanelBody);
        painter.Fill(Band, new Color(6, 30, 19));
        foreach (var (text, at) in Lines)
        {
            painter.Text(text, at, TextSize, Colours.Title, Align.Left, weight: 1f, shadow: Colours.Faded(Color.Black, 0.5f));
        }

        Panels.FieldRow(painter, Widgets, NameField, NameField.Y - Panels.CaptionBand, NameField.Height, "User name", NameBox, "", FieldKind.Text, 20, "At least 4 letters");
        if (!_focused)
        {
            Kit.Loop.Post(() => _focused = _focused || Widgets.Focus(NameBox));
        }
    }
}
