using System.Numerics;
using Tarvelo.Cards;

namespace Tarvelo.Desktop.Art;

/// <summary>
/// The four suit shapes as distance fields in a unit square (centre at the origin, y down,
/// the shape within -0.5..0.5). Distances come back in the same unit.
/// </summary>
internal static class SuitShape
{
    private static readonly Vector2[] Stem = MakeStem();

    public static float Distance(int suit, Vector2 q) => suit switch
    {
        Card.DIAMOND => Diamond(q),
        Card.HEART => Heart(q),
        Card.CLUB => Club(q),
        Card.SPADE => Spade(q),
        _ => 1f,
    };

    public static bool IsRed(int suit) => suit is Card.DIAMOND or Card.HEART;

    /// <summary>A suit mark of size <paramref name="size"/> pixels centred at <paramref name="centre"/>; upside down when flipped.</summary>
    public static Func<Vector2, float> At(int suit, Vector2 centre, float size, bool flipped = false) => p =>
    {
        var q = (p - centre) / size;
        if (flipped)
        {
            q = -q;
        }

        return Distance(suit, q) * size;
    };

    private static float Diamond(Vector2 q) => Sdf.Rhombus(q, new Vector2(0.38f, 0.5f));

    private static float Heart(Vector2 q)
    {
        const float k = 1.12f;
        var h = new Vector2(q.X * k, (0.5f - q.Y) * k);
        return Sdf.HeartUp(h) / k;
    }

    private static float Spade(Vector2 q)
    {
        const float k = 1.36f;
        var h = new Vector2(q.X * k, (q.Y + 0.5f) * k);
        var body = Sdf.HeartUp(h) / k;
        return Sdf.SmoothUnion(body, Sdf.Polygon(q, Stem), 0.05f);
    }

    private static float Club(Vector2 q)
    {
        const float r = 0.215f;
        var top = Sdf.Circle(q, new Vector2(0f, -0.27f), r);
        var left = Sdf.Circle(q, new Vector2(-0.26f, 0.08f), r);
        var right = Sdf.Circle(q, new Vector2(0.26f, 0.08f), r);
        var middle = Sdf.Circle(q, new Vector2(0f, 0.02f), 0.11f);
        var leaves = Sdf.SmoothUnion(Sdf.SmoothUnion(top, left, 0.04f), Sdf.SmoothUnion(right, middle, 0.04f), 0.04f);
        return Sdf.SmoothUnion(leaves, Sdf.Polygon(q, Stem), 0.04f);
    }

    private static Vector2[] MakeStem()
    {
        // A narrow neck that flares into a foot with inward-curving sides.
        var left = Sdf.Curve(new Vector2(-0.035f, 0.02f), new Vector2(-0.03f, 0.40f), new Vector2(-0.20f, 0.5f), 8);
        var right = Sdf.Curve(new Vector2(0.20f, 0.5f), new Vector2(0.03f, 0.40f), new Vector2(0.035f, 0.02f), 8);
        return [.. left, .. right];
    }
}
