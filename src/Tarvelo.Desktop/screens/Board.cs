using Microsoft.Xna.Framework;
using Tarvelo.Cards;

namespace Tarvelo.Desktop.Screens;

/// <summary>
/// The 16:9 board every screen is laid out on, in the client's board units, and where it sits in
/// the window: as large as fits, centred, with bars on the other axis.
/// </summary>
internal sealed class Board
{
    public const float Width = BoardLayout.Width;
    public const float Height = BoardLayout.Height;

    public float Scale { get; private set; } = 1f;

    public Vector2 Offset { get; private set; }

    /// <summary>The board's rectangle in window pixels.</summary>
    public Rectangle Screen { get; private set; }

    public void Fit(int windowWidth, int windowHeight)
    {
        Scale = MathF.Max(0.05f, MathF.Min(windowWidth / Width, windowHeight / Height));
        var w = (int)MathF.Round(Width * Scale);
        var h = (int)MathF.Round(Height * Scale);
        var x = (windowWidth - w) / 2;
        var y = (windowHeight - h) / 2;
        Offset = new Vector2(x, y);
        Screen = new Rectangle(x, y, w, h);
    }

    public Vector2 ToScreen(Vector2 board) => Offset + (board * Scale);

    public Rectangle ToScreen(BoardArea r)
    {
        var a = ToScreen(new Vector2(r.X, r.Y));
        var b = ToScreen(new Vector2(r.Right, r.Bottom));
        var x = (int)MathF.Round(a.X);
        var y = (int)MathF.Round(a.Y);
        return new Rectangle(x, y, (int)MathF.Round(b.X) - x, (int)MathF.Round(b.Y) - y);
    }
}
