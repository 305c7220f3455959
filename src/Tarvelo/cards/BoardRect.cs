using Tarvelo.Engine;

namespace Tarvelo.Cards;

/// <summary>An axis-aligned area in board units (origin top left, y down).</summary>
public readonly record struct BoardRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vec2 Centre => new(X + (Width / 2), Y + (Height / 2));

    public static BoardRect Centred(Vec2 centre, float width, float height) =>
        new(centre.X - (width / 2), centre.Y - (height / 2), width, height);

    /// <summary>The area a card covers: its <see cref="View.Position"/> is its centre, its size follows its scale.</summary>
    public static BoardRect OfCard(View card)
    {
        ArgumentNullException.ThrowIfNull(card);
        return Centred(card.Position, BoardLayout.CardWidth * card.Scale, BoardLayout.CardHeight * card.Scale);
    }

    /// <summary>The two areas share some inside; touching edges and empty areas do not overlap.</summary>
    public bool Overlaps(BoardRect other) =>
        Width > 0 && Height > 0 && other.Width > 0 && other.Height > 0
        && X < other.Right && other.X < Right
        && Y < other.Bottom && other.Y < Bottom;

    public bool Contains(Vec2 point) => point.X >= X && point.X < Right && point.Y >= Y && point.Y < Bottom;
}
