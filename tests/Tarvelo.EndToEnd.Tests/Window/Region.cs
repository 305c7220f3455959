using Microsoft.Xna.Framework;
using Tarvelo.Desktop;

namespace Tarvelo.EndToEnd.Tests.Window;

/// <summary>What share of a region's pixels have a property: the window tests judge areas, not single pixels.</summary>
internal static class Region
{
    public static double Share(FrameCapture frame, Rectangle area, Func<Color, bool> test)
    {
        area = Rectangle.Intersect(area, new Rectangle(0, 0, frame.Width, frame.Height));
        Assert.True(area.Width > 0 && area.Height > 0, "The region to judge lies outside the frame.");
        var hits = 0;
        for (var y = area.Top; y < area.Bottom; y++)
        {
            for (var x = area.Left; x < area.Right; x++)
            {
                if (test(frame.At(x, y)))
                {
                    hits++;
                }
            }
        }

        return hits / (double)(area.Width * area.Height);
    }

    public static Rectangle Union(IEnumerable<Rectangle> rects) => rects.Aggregate(Rectangle.Union);

    /// <summary>How many pixel rows of <paramref name="area"/>, from the first to the last, hold a pixel that passes <paramref name="test"/>: the height of a line of text.</summary>
    public static int InkHeight(FrameCapture frame, Rectangle area, Func<Color, bool> test)
    {
        area = Rectangle.Intersect(area, new Rectangle(0, 0, frame.Width, frame.Height));
        int? first = null;
        var last = -1;
        for (var y = area.Top; y < area.Bottom; y++)
        {
            for (var x = area.Left; x < area.Right; x++)
            {
                if (test(frame.At(x, y)))
                {
                    first ??= y;
                    last = y;
                    break;
                }
            }
        }

        return first is { } top ? last - top + 1 : 0;
    }

    /// <summary>The mean difference of the colour channels of two frames over <paramref name="area"/>, 0 to 255.</summary>
    public static double MeanDifference(FrameCapture a, FrameCapture b, Rectangle area)
    {
        area = Rectangle.Intersect(area, new Rectangle(0, 0, Math.Min(a.Width, b.Width), Math.Min(a.Height, b.Height)));
        double sum = 0;
        for (var y = area.Top; y < area.Bottom; y++)
        {
            for (var x = area.Left; x < area.Right; x++)
            {
                var (p, q) = (a.At(x, y), b.At(x, y));
                sum += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
            }
        }

        return sum / (3.0 * area.Width * area.Height);
    }

    /// <summary>Light text on the felt (captions, footers), its soft edges included.</summary>
    public static bool LightInk(Color c) => c.R > 90 && c.G > 120 && c.B > 90;

    /// <summary>The red of inline warnings.</summary>
    public static bool Warning(Color c) => c.R > 140 && c.G < 110 && c.B < 100 && c.R > c.G + 60;

    /// <summary>The lobby's dark header band over the felt.</summary>
    public static bool HeaderBand(Color c) => c.R < 30 && c.G < 64 && c.B < 45;

    /// <summary>Card paper: bright and nearly grey.</summary>
    public static bool CardWhite(Color c) => c.R > 215 && c.G > 215 && c.B > 205 && Spread(c) < 30;

    /// <summary>Red suit ink.</summary>
    public static bool RedInk(Color c) => c.R > 150 && c.G < 80 && c.B < 90;

    /// <summary>Black suit ink and text.</summary>
    public static bool DarkInk(Color c) => c.R < 80 && c.G < 80 && c.B < 80 && Spread(c) < 25;

    /// <summary>The table felt, lit or dimmed: green clearly above red and blue.</summary>
    public static bool Felt(Color c) => c.G > c.R + 12 && c.G > c.B + 4 && c.G > 20;

    /// <summary>The message box body colour: parchment, yellower than card paper.</summary>
    public static bool PanelBody(Color c) => Math.Abs(c.R - 245) < 10 && Math.Abs(c.G - 233) < 10 && Math.Abs(c.B - 204) < 12;

    /// <summary>The gold of primary buttons and the countdown ring.</summary>
    public static bool Gold(Color c) => c.R > 180 && c.G > 110 && c.B < 110 && c.R > c.B + 90;

    /// <summary>The cream of the countdown number.</summary>
    public static bool Cream(Color c) => c.R > 220 && c.G > 200 && c.B > 130 && c.B < 200;

    private static int Spread(Color c) => Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B));
}
