using System.Numerics;

namespace Tarvelo.Desktop.Art;

/// <summary>
/// A picture being made on the CPU, in premultiplied RGBA floats. Shapes are given as signed
/// distances in pixels and painted with coverage, so every edge is anti-aliased.
/// </summary>
internal sealed class Canvas
{
    private readonly Vector4[] _px;

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new Vector4[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    public Vector4 this[int x, int y]
    {
        get => _px[(y * Width) + x];
        set => _px[(y * Width) + x] = value;
    }

    /// <summary>Paints <paramref name="paint"/> where <paramref name="shape"/> is negative.</summary>
    /// <param name="soft">Width in pixels of the edge ramp; larger values blur the edge (shadows, glows).</param>
    /// <param name="box">Pixels to visit; the shape must be empty outside it. Null visits the whole canvas.</param>
    public void Fill(Func<Vector2, float> shape, Func<Vector2, Vector4> paint, float soft = 1f, Box? box = null)
    {
        var b = Clip(box ?? new Box(0, 0, Width, Height));
        for (var y = b.Y0; y < b.Y1; y++)
        {
            for (var x = b.X0; x < b.X1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var cover = Coverage(shape(p), soft);
                if (cover <= 0f)
                {
                    continue;
                }

                Blend(x, y, paint(p), cover);
            }
        }
    }

    public void Fill(Func<Vector2, float> shape, Vector4 colour, float soft = 1f, Box? box = null)
    {
        var pre = Premultiply(colour);
        Fill(shape, _ => pre, soft, box);
    }

    /// <summary>Draws the outline of <paramref name="shape"/>, <paramref name="width"/> pixels wide, centred on its edge.</summary>
    public void Stroke(Func<Vector2, float> shape, Vector4 colour, float width, Box? box = null) =>
        Fill(p => MathF.Abs(shape(p)) - (width / 2f), colour, 1f, box);

    /// <summary>Covers every pixel with <paramref name="colour"/> (straight RGBA); returns the canvas.</summary>
    public Canvas Filled(Vector4 colour)
    {
        Array.Fill(_px, Premultiply(colour));
        return this;
    }

    /// <summary>Straight RGBA (0..1) to the premultiplied form the canvas stores.</summary>
    public static Vector4 Premultiply(Vector4 c) => new(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);

    public static Vector4 Rgb(int hex, float alpha = 1f) =>
        new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f, alpha);

    /// <summary>The pixels as premultiplied 8-bit RGBA, row by row from the top.</summary>
    public byte[] ToBytes()
    {
        var bytes = new byte[_px.Length * 4];
        for (var i = 0; i < _px.Length; i++)
        {
            var c = Vector4.Clamp(_px[i], Vector4.Zero, Vector4.One);
            bytes[(i * 4) + 0] = (byte)MathF.Round(c.X * 255f);
            bytes[(i * 4) + 1] = (byte)MathF.Round(c.Y * 255f);
            bytes[(i * 4) + 2] = (byte)MathF.Round(c.Z * 255f);
            bytes[(i * 4) + 3] = (byte)MathF.Round(c.W * 255f);
        }

        return bytes;
    }

    private static float Coverage(float distance, float soft)
    {
        var t = 0.5f - (distance / MathF.Max(soft, 1e-3f));
        if (soft <= 1f)
        {
            return Math.Clamp(t, 0f, 1f);
        }

        // Blurred edges use a smooth ramp so shadows have no visible band.
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    /// <summary>Lays a premultiplied colour over one pixel, at <paramref name="cover"/> of its strength.</summary>
    public void Blend(int x, int y, Vector4 premultiplied, float cover)
    {
        var src = premultiplied * cover;
        ref var dst = ref _px[(y * Width) + x];
        dst = src + (dst * (1f - src.W));
    }

    private Box Clip(Box b) => new(
        Math.Max(0, b.X0),
        Math.Max(0, b.Y0),
        Math.Min(Width, b.X1),
        Math.Min(Height, b.Y1));
}

/// <summary>A pixel rectangle, end-exclusive.</summary>
internal readonly record struct Box(int X0, int Y0, int X1, int Y1)
{
    /// <summary>The pixels around a centre, out to <paramref name="reach"/> in every direction.</summary>
    public static Box Around(Vector2 centre, float reach) => new(
        (int)MathF.Floor(centre.X - reach),
        (int)MathF.Floor(centre.Y - reach),
        (int)MathF.Ceiling(centre.X + reach) + 1,
        (int)MathF.Ceiling(centre.Y + reach) + 1);

    public static Box Of(float x, float y, float w, float h, float pad = 2f) => new(
        (int)MathF.Floor(x - pad),
        (int)MathF.Floor(y - pad),
        (int)MathF.Ceiling(x + w + pad),
        (int)MathF.Ceiling(y + h + pad));
}
