using System.Numerics;

namespace Tarvelo.Desktop.Art;

/// <summary>The table: green felt with a lit centre, a dark vignette and a fine grain.</summary>
internal static class TableArt
{
    public static Canvas Felt(int width, int height)
    {
        var c = new Canvas(width, height);
        var centre = Canvas.Rgb(0x2F9160);
        var middle = Canvas.Rgb(0x1D6A44);
        var edge = Canvas.Rgb(0x0C3521);
        var mid = new Vector2(width / 2f, height * 0.46f);
        var reach = new Vector2(width * 0.62f, height * 0.70f);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var d = ((new Vector2(x, y) - mid) / reach).Length();
                var colour = d < 0.6f
                    ? Palette.Mix(centre, middle, d / 0.6f)
                    : Palette.Mix(middle, edge, (d - 0.6f) / 0.6f);

                // Grain from a fixed hash: the same cloth every start, no random source needed.
                var grain = (Hash(x, y) - 0.5f) * 0.035f;
                colour += new Vector4(grain, grain * 1.2f, grain, 0f);
                colour.W = 1f;
                c[x, y] = Vector4.Clamp(colour, Vector4.Zero, Vector4.One);
            }
        }

        return c;
    }

    private static float Hash(int x, int y)
    {
        var h = (uint)((x * 374761393) + (y * 668265263));
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFF) / 65535f;
    }
}
