using System.Numerics;
using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;

namespace Tarvelo.Desktop.Art;

/// <summary>
/// Prints the letters of a card picture onto its canvas on the CPU, with the rasterizer and the
/// font the screens' text is drawn with, so that a picture needs nothing of the GL thread but its
/// upload (printing through a render target read back cost the first screens about a tenth of a
/// second of that thread in the software driver). Safe to use from several painting threads.
/// </summary>
internal sealed class CardLetters
{
    private readonly IFontSource _font;
    private readonly Dictionary<(int Glyph, float Size), Glyph> _glyphs = [];
    private readonly Lock _lock = new();

    public CardLetters(byte[] font)
    {
        _font = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings { KernelWidth = 0, KernelHeight = 0 }).Load(font);
    }

    /// <summary>The letters in the game's own face, as the screens print them.</summary>
    public static CardLetters Inter() => new(Fonts.ReadInter());

    /// <summary>Prints <paramref name="design"/>'s letters onto its shapes.</summary>
    /// <returns>The picture, letters and all; the design's canvas itself.</returns>
    public Canvas Print(CardDesign design)
    {
        ArgumentNullException.ThrowIfNull(design);
        foreach (var mark in design.Texts)
        {
            Print(design.Shapes, mark);
        }

        return design.Shapes;
    }

    private void Print(Canvas canvas, TextMark mark)
    {
        var run = Lay(mark.Text, mark.Size);
        if (run.Width == 0)
        {
            return;
        }

        // The run's middle lands on the mark's centre, squeezed across and turned half round it
        // when asked; a heavier stroke is the same letters laid a fraction of a pixel around.
        var middle = new Vector2(run.Width / 2f, run.Height / 2f);
        var offsets = new List<Vector2> { Vector2.Zero };
        if (mark.Weight > 0f)
        {
            for (var i = 0; i < 8; i++)
            {
                var a = i * MathF.Tau / 8;
                offsets.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * mark.Weight * 0.5f);
            }
        }

        var reach = new Vector2((middle.X * mark.Squeeze) + mark.Weight + 2f, middle.Y + mark.Weight + 2f);
        var box = new Box(
            (int)MathF.Floor(mark.Centre.X - reach.X),
            (int)MathF.Floor(mark.Centre.Y - reach.Y),
            (int)MathF.Ceiling(mark.Centre.X + reach.X),
            (int)MathF.Ceiling(mark.Centre.Y + reach.Y));
        var colour = mark.Colour;
        var turn = mark.UpsideDown ? -1f : 1f;
        for (var y = Math.Max(0, box.Y0); y < Math.Min(canvas.Height, box.Y1); y++)
        {
            for (var x = Math.Max(0, box.X0); x < Math.Min(canvas.Width, box.X1); x++)
            {
                // What is left uncovered after every stroke, each laid with the colour's alpha.
                var clear = 1f;
                foreach (var offset in offsets)
                {
                    var local = (new Vector2(x + 0.5f, y + 0.5f) - mark.Centre - offset) * turn;
                    var cover = run.Sample(middle.X + (local.X / mark.Squeeze), middle.Y + local.Y);
                    clear *= 1f - (cover * colour.W);
                }

                var alpha = 1f - clear;
                if (alpha > 0f)
                {
                    canvas.Blend(x, y, new Vector4(colour.X * alpha, colour.Y * alpha, colour.Z * alpha, alpha), 1f);
                }
            }
        }
    }

    /// <summary>The text's coverage, glyph by glyph along one line.</summary>
    private Run Lay(string text, float size)
    {
        var placed = new List<(Glyph Glyph, int X)>();
        var pen = 0;
        int? previous = null;
        foreach (var rune in text.EnumerateRunes())
        {
            if (_font.GetGlyphId(rune.Value) is not { } id)
            {
                continue;
            }

            var glyph = GlyphOf(id, size);
            if (previous is { } p)
            {
                pen += _font.GetGlyphKernAdvance(p, id, size);
            }

            placed.Add((glyph, pen));
            pen += glyph.Advance;
            previous = id;
        }

        var inked = placed.Where(g => g.Glyph.Width > 0 && g.Glyph.Height > 0).ToList();
        if (inked.Count == 0)
        {
            return new Run([], 0, 0);
        }

        // Across, the line runs from the pen's start to its end (or the ink's, past them), as the
        // screens' text measures it; down, it is the ink's.
        var x0 = Math.Min(0, inked.Min(g => g.X + g.Glyph.X0));
        var x1 = Math.Max(pen, inked.Max(g => g.X + g.Glyph.X0 + g.Glyph.Width));
        var y0 = inked.Min(g => g.Glyph.Y0);
        var y1 = inked.Max(g => g.Glyph.Y0 + g.Glyph.Height);
        var run = new Run(new float[(x1 - x0) * (y1 - y0)], x1 - x0, y1 - y0);
        foreach (var (glyph, at) in inked)
        {
            for (var gy = 0; gy < glyph.Height; gy++)
            {
                for (var gx = 0; gx < glyph.Width; gx++)
                {
                    var i = ((glyph.Y0 - y0 + gy) * run.Width) + (at + glyph.X0 - x0 + gx);
                    // Glyphs that overlap (a tight kerning pair) cover each other, as drawn ones would.
                    run.Cover[i] = 1f - ((1f - run.Cover[i]) * (1f - (glyph.Bitmap[(gy * glyph.Width) + gx] / 255f)));
                }
            }
        }

        return run;
    }

    private Glyph GlyphOf(int id, float size)
    {
        lock (_lock)
        {
            if (_glyphs.TryGetValue((id, size), out var known))
            {
                return known;
            }

            _font.GetGlyphMetrics(id, size, out var advance, out var x0, out var y0, out var x1, out var y1);
            var w = Math.Max(0, x1 - x0);
            var h = Math.Max(0, y1 - y0);
            var bitmap = new byte[w * h];
            if (w > 0 && h > 0)
            {
                _font.RasterizeGlyphBitmap(id, size, bitmap, 0, w, h, w);
            }

            var glyph = new Glyph(advance, x0, y0, w, h, bitmap);
            _glyphs[(id, size)] = glyph;
            return glyph;
        }
    }

    private sealed record Glyph(int Advance, int X0, int Y0, int Width, int Height, byte[] Bitmap);

    private sealed record Run(float[] Cover, int Width, int Height)
    {
        /// <summary>Coverage at a point of the run (pixel centres at halves), read between pixels; none outside.</summary>
        public float Sample(float x, float y)
        {
            var fx = x - 0.5f;
            var fy = y - 0.5f;
            var ix = (int)MathF.Floor(fx);
            var iy = (int)MathF.Floor(fy);
            var tx = fx - ix;
            var ty = fy - iy;
            return Lerp(Lerp(At(ix, iy), At(ix + 1, iy), tx), Lerp(At(ix, iy + 1), At(ix + 1, iy + 1), tx), ty);
        }

        private float At(int x, int y) => x < 0 || y < 0 || x >= Width || y >= Height ? 0f : Cover[(y * Width) + x];

        private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
    }
}
