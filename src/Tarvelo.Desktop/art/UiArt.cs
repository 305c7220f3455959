using System.Numerics;

namespace Tarvelo.Desktop.Art;

/// <summary>Shapes for panels and buttons: white so that they can be tinted when drawn.</summary>
internal static class UiArt
{
    /// <summary>Corner size of <see cref="Rounded"/>, for nine-slice drawing.</summary>
    public const int RoundedCorner = 32;

    /// <summary>Corner size of <see cref="Shadow"/>, for nine-slice drawing.</summary>
    public const int ShadowCorner = 48;

    /// <summary>A white rounded square whose corners are quarter circles of <see cref="RoundedCorner"/> pixels.</summary>
    public static Canvas Rounded()
    {
        const int size = (RoundedCorner * 2) + 4;
        var c = new Canvas(size, size);
        c.Fill(p => Sdf.RoundRect(p, 0f, 0f, size, size, RoundedCorner), Vector4.One);
        return c;
    }

    /// <summary>A soft dark blot with a rounded-rectangle core, drawn under panels and cards.</summary>
    public static Canvas Shadow()
    {
        const int size = (ShadowCorner * 2) + 4;
        var c = new Canvas(size, size);
        const float blur = 34f;
        c.Fill(p => Sdf.RoundRect(p, blur / 2f, blur / 2f, size - blur, size - blur, 14f), Vector4.One, blur);
        return c;
    }

    public static Canvas Disc(int size)
    {
        var c = new Canvas(size, size);
        var mid = new Vector2(size / 2f);
        c.Fill(p => Sdf.Circle(p, mid, (size / 2f) - 1f), Vector4.One);
        return c;
    }

    /// <summary>A round glow that fades from the centre outwards.</summary>
    public static Canvas Glow(int size)
    {
        var c = new Canvas(size, size);
        var mid = new Vector2(size / 2f);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var t = Math.Clamp(1f - (Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), mid) / (size / 2f)), 0f, 1f);
                var a = t * t;
                c[x, y] = new Vector4(a, a, a, a);
            }
        }

        return c;
    }

    /// <summary>A ring that fills clockwise from the top, for the loading spinner.</summary>
    public static Canvas Arc(int size, float thickness, float sweep)
    {
        var c = new Canvas(size, size);
        var mid = new Vector2(size / 2f);
        var r = (size / 2f) - (thickness / 2f) - 1f;
        c.Fill(
            p =>
            {
                var v = p - mid;
                var ring = MathF.Abs(v.Length() - r) - (thickness / 2f);
                var angle = MathF.Atan2(v.X, -v.Y);
                if (angle < 0)
                {
                    angle += MathF.Tau;
                }

                return angle <= sweep ? ring : float.MaxValue;
            },
            p =>
            {
                var v = p - mid;
                var angle = MathF.Atan2(v.X, -v.Y);
                if (angle < 0)
                {
                    angle += MathF.Tau;
                }

                var a = Math.Clamp(angle / sweep, 0.08f, 1f);
                return new Vector4(a, a, a, a);
            });
        return c;
    }
}
