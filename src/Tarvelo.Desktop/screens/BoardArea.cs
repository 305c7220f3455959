/*
 * Gives the layout code an immutable rectangle whose edges and centre are computed from its
 * position and size; the methods return new rectangles, so an area can be passed around without
 * being changed.
 */
using Microsoft.Xna.Framework;

namespace Tarvelo.Desktop.Screens;

/// <summary>A rectangle in board units, origin top left, y down.</summary>
internal readonly record struct BoardArea(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Centre => new(X + (Width / 2f), Y + (Height / 2f));

    public static BoardArea Around(Vector2 centre, float width, float height) =>
        new(centre.X - (width / 2f), centre.Y - (height / 2f), width, height);

    public static BoardArea Union(BoardArea a, BoardArea b)
    {
        var x = MathF.Min(a.X, b.X);
        var y = MathF.Min(a.Y, b.Y);
        return new BoardArea(x, y, MathF.Max(a.Right, b.Right) - x, MathF.Max(a.Bottom, b.Bottom) - y);
    }

    /// <summary>
    /// The amount goes on every side, so the size changes by twice as much: 100 wide inflated by -6
    /// becomes 88, about the same centre.
    /// </summary>
    public BoardArea Inflate(float by) => new(X - by, Y - by, Width + (2 * by), Height + (2 * by));

    public BoardArea Offset(float dx, float dy) => this with { X = X + dx, Y = Y + dy };

    /// <summary>The same rectangle scaled about its centre.</summary>
    public BoardArea ScaledAbout(float scale) => Around(Centre, Width * scale, Height * scale);
}
