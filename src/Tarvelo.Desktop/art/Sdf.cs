using System.Numerics;

namespace Tarvelo.Desktop.Art;

/// <summary>Signed distance functions: negative inside, positive outside, in the units of the point.</summary>
internal static class Sdf
{
    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    /// <summary>A rectangle with rounded corners, given by its centre and half size.</summary>
    public static float RoundBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>A rounded rectangle from its top-left corner and size.</summary>
    public static float RoundRect(Vector2 p, float x, float y, float w, float h, float radius) =>
        RoundBox(p, new Vector2(x + (w / 2f), y + (h / 2f)), new Vector2(w / 2f, h / 2f), radius);

    /// <summary>A rhombus centred at the origin with half diagonals <paramref name="b"/>.</summary>
    public static float Rhombus(Vector2 p, Vector2 b)
    {
        p = Vector2.Abs(p);
        var bb = b - (2f * p);
        var h = Math.Clamp(((bb.X * b.X) - (bb.Y * b.Y)) / Vector2.Dot(b, b), -1f, 1f);
        var d = (p - (0.5f * b * new Vector2(1f - h, 1f + h))).Length();
        return d * MathF.Sign((p.X * b.Y) + (p.Y * b.X) - (b.X * b.Y));
    }

    /// <summary>A heart with its point at the origin and its lobes upward (y up), about 1.1 tall.</summary>
    public static float HeartUp(Vector2 p)
    {
        p.X = MathF.Abs(p.X);
        if (p.Y + p.X > 1f)
        {
            return (p - new Vector2(0.25f, 0.75f)).Length() - (MathF.Sqrt(2f) / 4f);
        }

        var a = (p - new Vector2(0f, 1f)).LengthSquared();
        var b = (p - (0.5f * MathF.Max(p.X + p.Y, 0f) * Vector2.One)).LengthSquared();
        return MathF.Sqrt(MathF.Min(a, b)) * MathF.Sign(p.X - p.Y);
    }

    /// <summary>A closed polygon; the points go round it in either direction.</summary>
    public static float Polygon(Vector2 p, Vector2[] v)
    {
        var d = (p - v[0]).LengthSquared();
        var s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var ee = Vector2.Dot(e, e);
            if (ee < 1e-12f)
            {
                // A repeated point (where two curves meet) is no edge and cannot be crossed.
                continue;
            }

            var w = p - v[i];
            var b = w - (e * Math.Clamp(Vector2.Dot(w, e) / ee, 0f, 1f));
            d = MathF.Min(d, b.LengthSquared());
            var c1 = p.Y >= v[i].Y;
            var c2 = p.Y < v[j].Y;
            var c3 = (e.X * w.Y) > (e.Y * w.X);
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
            {
                s = -s;
            }
        }

        return s * MathF.Sqrt(d);
    }

    /// <summary>A five-pointed star, point up, centred at the origin.</summary>
    public static Vector2[] StarPoints(float outer, float inner, int points = 5)
    {
        var v = new Vector2[points * 2];
        for (var i = 0; i < v.Length; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = (-MathF.PI / 2f) + (i * MathF.PI / points);
            v[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }

        return v;
    }

    /// <summary>Points along a quadratic curve from <paramref name="a"/> to <paramref name="c"/>, pulled towards <paramref name="b"/>.</summary>
    public static IEnumerable<Vector2> Curve(Vector2 a, Vector2 b, Vector2 c, int steps = 10)
    {
        for (var i = 0; i <= steps; i++)
        {
            var t = i / (float)steps;
            var u = 1f - t;
            yield return (u * u * a) + (2f * u * t * b) + (t * t * c);
        }
    }

    /// <summary>Union that rounds the joint over a width of <paramref name="k"/>.</summary>
    public static float SmoothUnion(float a, float b, float k)
    {
        var h = Math.Clamp(0.5f + (0.5f * (b - a) / k), 0f, 1f);
        return float.Lerp(b, a, h) - (k * h * (1f - h));
    }

    public static float Subtract(float shape, float cut) => MathF.Max(shape, -cut);

    public static Vector2 Rotate(Vector2 p, float radians)
    {
        var (s, c) = MathF.SinCos(radians);
        return new Vector2((c * p.X) + (s * p.Y), (-s * p.X) + (c * p.Y));
    }
}
