using System.Numerics;

namespace Tarvelo.Desktop.Art;

/// <summary>The window's icon, made in code: two cards fanned on a green tile with a gold rim.</summary>
internal static class WindowIcon
{
    public const int Size = 64;

    /// <summary>The icon as straight (not premultiplied) 8-bit RGBA, row by row from the top.</summary>
    public static byte[] Paint()
    {
        var c = new Canvas(Size, Size);
        c.Fill(p => Sdf.RoundRect(p, 1f, 1f, 62f, 62f, 14f), Canvas.Rgb(0xE8B84A));
        c.Fill(p => Sdf.RoundRect(p, 4f, 4f, 56f, 56f, 11f), Canvas.Rgb(0x12603A));
        Card(c, new Vector2(26f, 33f), -0.32f, Canvas.Rgb(0xF2EBDD), null);
        Card(c, new Vector2(38f, 31f), 0.18f, Canvas.Rgb(0xFFFFFF), Canvas.Rgb(0xC8282D));

        var bytes = c.ToBytes();
        for (var i = 0; i < bytes.Length; i += 4)
        {
            var a = bytes[i + 3];
            if (a is > 0 and < 255)
            {
                for (var k = 0; k < 3; k++)
                {
                    bytes[i + k] = (byte)Math.Min(255, bytes[i + k] * 255 / a);
                }
            }
        }

        return bytes;
    }

    // A card turned by `turn` radians about its centre, with a diamond pip when given a colour.
    private static void Card(Canvas c, Vector2 centre, float turn, Vector4 face, Vector4? pip)
    {
        var (sin, cos) = MathF.SinCos(-turn);
        Vector2 Local(Vector2 p)
        {
            var d = p - centre;
            return new Vector2((d.X * cos) - (d.Y * sin), (d.X * sin) + (d.Y * cos));
        }

        c.Fill(p => Sdf.RoundBox(Local(p) + new Vector2(-1.5f, -2f), Vector2.Zero, new Vector2(13f, 18f), 4f), new Vector4(0, 0, 0, 0.35f), soft: 3f);
        c.Fill(p => Sdf.RoundBox(Local(p), Vector2.Zero, new Vector2(13f, 18f), 4f), face);
        if (pip is { } ink)
        {
            c.Fill(p => Sdf.Rhombus(Local(p), new Vector2(7.5f, 11f)), ink);
        }
    }
}
