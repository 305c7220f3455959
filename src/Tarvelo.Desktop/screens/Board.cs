using Microsoft.Xna.Framework;
using Tarvelo.Cards;

namespace Tarvelo.Desktop.Screens;

/// <summary>
/// The board units every screen is laid out in, and how they map onto the window. Menus, forms,
/// bars and boxes are laid out for the window's own shape: 1080 units always fit its height
/// (and at least 1440 its width), the 1920 by 1080 design area sits in the middle, and
/// <see cref="Window"/> says how far the window reaches beyond it. The card table keeps its
/// 16:9 board whole instead (<see cref="UseTable"/>), with the felt filling the rest.
/// </summary>
internal sealed class Board
{
    public const float Width = BoardLayout.Width;
    public const float Height = BoardLayout.Height;

    /// <summary>The narrowest shape menus are laid out for (4:3); a narrower window shows them smaller.</summary>
    public const float NarrowestWidth = 1440f;

    private Rectangle _window;

    public float Scale { get; private set; } = 1f;

    public Vector2 Offset { get; private set; }

    /// <summary>The 1920 by 1080 area in window pixels.</summary>
    public Rectangle Screen { get; private set; }

    /// <summary>The whole window in board units; wider or taller than the design area on other shapes.</summary>
    public BoardArea Window { get; private set; } = new(0, 0, Width, Height);

    /// <summary>The window's size changed (or not); menus are laid out for it until told otherwise.</summary>
    public void Fit(int windowWidth, int windowHeight)
    {
        _window = new Rectangle(0, 0, Math.Max(1, windowWidth), Math.Max(1, windowHeight));
        UseMenus();
    }

    /// <summary>Menus, forms, bars and boxes: laid out for the window's shape.</summary>
    public void UseMenus() => Place(MathF.Min(_window.Width / NarrowestWidth, _window.Height / Height), _window);

    /// <summary>The card table: the whole 16:9 board as large as fits inside <paramref name="within"/> (window pixels), centred.</summary>
    public void UseTable(Rectangle within) => Place(MathF.Min(within.Width / Width, within.Height / Height), within);

    /// <summary>The card table over the whole window.</summary>
    public void UseTable() => UseTable(_window);

    public Vector2 ToScreen(Vector2 board) => Offset + (board * Scale);

    public Rectangle ToScreen(BoardArea r)
    {
        var a = ToScreen(new Vector2(r.X, r.Y));
        var b = ToScreen(new Vector2(r.Right, r.Bottom));
        var x = (int)MathF.Round(a.X);
        var y = (int)MathF.Round(a.Y);
        return new Rectangle(x, y, (int)MathF.Round(b.X) - x, (int)MathF.Round(b.Y) - y);
    }

    /// <summary>Window pixels back to board units.</summary>
    public BoardArea ToBoard(Rectangle r) =>
        new((r.X - Offset.X) / Scale, (r.Y - Offset.Y) / Scale, r.Width / Scale, r.Height / Scale);

    private void Place(float scale, Rectangle within)
    {
        Scale = MathF.Max(0.05f, scale);
        var w = Width * Scale;
        var h = Height * Scale;
        var x = MathF.Round(within.X + ((within.Width - w) / 2f));
        var y = MathF.Round(within.Y + ((within.Height - h) / 2f));
        Offset = new Vector2(x, y);
        Screen = new Rectangle((int)x, (int)y, (int)MathF.Round(w), (int)MathF.Round(h));
        Window = ToBoard(_window);
    }
}
