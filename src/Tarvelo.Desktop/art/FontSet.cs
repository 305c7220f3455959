using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Tarvelo.Desktop.Art;

/// <summary>Where a glyph drawn from the font atlas goes: the painter's sprite batch, or a widget's render context.</summary>
internal interface IGlyphSink
{
    void Draw(Texture2D texture, Vector2 at, Rectangle source, Color colour, float zoom);
}

/// <summary>
/// The game's faces in one FontStashSharp font system (one atlas), with HarfBuzz shaping over them.
/// A text the primary face covers alone is left to FontStashSharp, which draws it as it always
/// has; any other text is shaped once per text and size and drawn glyph by glyph from the same
/// atlas, each glyph rasterised by id through its stand-in code point.
/// </summary>
internal sealed class FontSet : IDisposable
{
    // Texts come and go (a countdown, a balance); past this many the caches start again.
    private const int CacheLimit = 1024;

    private readonly TextShaper _shaper;
    private readonly GraphicsDevice? _device;
    private readonly Dictionary<string, IReadOnlyList<UnitGlyph>?> _shaped = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Text, float Size), ShapedLine> _lines = [];
    private readonly Dictionary<(float Size, int StandIn), GlyphQuad> _quads = [];
    private Capture? _capture;

    public FontSet(IReadOnlyList<(string Name, byte[] Data)> files, GraphicsDevice? device = null, FontSystemSettings? settings = null)
    {
        _device = device;
        var faces = new List<FontFace>();
        var next = FontFace.FirstStandInCodePoint;
        foreach (var (name, data) in files)
        {
            var face = new FontFace(name, data, faces.Count, next, faces.Count == 0 ? null : faces[0]);
            next += face.GlyphCount;
            if (next > FontFace.EndOfStandIns)
            {
                throw new InvalidOperationException("The fonts hold more glyphs than there are stand-in code points.");
            }

            faces.Add(face);
        }

        Faces = faces;
        settings ??= new FontSystemSettings();
        settings.FontLoader = new StandInLoader(faces);
        System = new FontSystem(settings);
        foreach (var face in faces)
        {
            System.AddFont(face.Data);
        }

        _shaper = new TextShaper(faces);
    }

    public FontSystem System { get; }

    /// <summary>The primary face first, then the fallbacks in the order they are asked for a letter.</summary>
    public IReadOnlyList<FontFace> Faces { get; }

    public DynamicSpriteFont GetFont(float size) => System.GetFont(size);

    public IReadOnlyList<TextRun> Itemise(string text) => _shaper.Itemise(text);

    /// <summary>
    /// <paramref name="text"/> shaped and laid out at the pixel <paramref name="size"/>, kept
    /// until the text or size changes; null when the primary face covers it all and FontStashSharp
    /// draws it unshaped, as every Latin text is.
    /// </summary>
    public ShapedLine? Shaped(string text, float size)
    {
        if (text.Length == 0)
        {
            return null;
        }

        if (!_shaped.TryGetValue(text, out var glyphs))
        {
            var runs = _shaper.Itemise(text);
            glyphs = runs.All(r => r.Face == 0) ? null : _shaper.Shape(text, runs);
            Trim(_shaped);
            _shaped[text] = glyphs;
        }

        if (glyphs is null)
        {
            return null;
        }

        if (!_lines.TryGetValue((text, size), out var line))
        {
            line = Lay(text, size, glyphs);
            Trim(_lines);
            _lines[(text, size)] = line;
        }

        return line;
    }

    /// <summary>
    /// Draws <paramref name="line"/> with its top-left at <paramref name="topLeft"/>, from the
    /// atlas of <paramref name="font"/> (the line's size). At zoom 1 every glyph lands on whole
    /// pixels, as FontStashSharp lays plain text, so the letters stay sharp.
    /// </summary>
    public void Draw(ShapedLine line, DynamicSpriteFont font, Vector2 topLeft, Color colour, float zoom, IGlyphSink sink)
    {
        var baseline = topLeft.Y + (line.Ascent * zoom);
        var glyphs = line.Glyphs;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            var quad = Quad(font, g.Face, g.Glyph);
            if (quad.Texture is null)
            {
                continue;
            }

            var x = zoom == 1f ? MathF.Round(g.X) : g.X;
            var y = zoom == 1f ? MathF.Round(g.Y) : g.Y;
            var at = new Vector2(topLeft.X + ((x + quad.Bearing.X) * zoom), baseline + ((quad.Bearing.Y - y) * zoom));
            sink.Draw(quad.Texture, at, quad.Source, colour, zoom);
        }
    }

    /// <summary>Where the atlas holds a glyph at the font's size, rasterising it the first time.</summary>
    public GlyphQuad Quad(DynamicSpriteFont font, FontFace face, int glyph)
    {
        var key = (font.FontSize, face.StandIn(glyph));
        if (_quads.TryGetValue(key, out var quad))
        {
            return quad;
        }

        _capture ??= new Capture(_device ?? throw new InvalidOperationException("This font set was made without a graphics device and cannot draw."));
        _capture.Texture = null;
        font.DrawText(_capture, char.ConvertFromUtf32(key.Item2), Vector2.Zero, Color.White);
        face.Source!.GetGlyphMetrics(glyph, font.FontSize, out _, out var x0, out var y0, out _, out _);
        quad = _capture.Texture is null ? default : new GlyphQuad(_capture.Texture, _capture.Source, new Point(x0, y0));
        Trim(_quads);
        _quads[key] = quad;
        return quad;
    }

    public void Dispose()
    {
        System.Dispose();
        _shaper.Dispose();
        foreach (var face in Faces)
        {
            face.Dispose();
        }
    }

    private static void Trim<TKey, TValue>(Dictionary<TKey, TValue> cache)
        where TKey : notnull
    {
        if (cache.Count >= CacheLimit)
        {
            cache.Clear();
        }
    }

    private ShapedLine Lay(string text, float size, IReadOnlyList<UnitGlyph> units)
    {
        // The primary face's em in pixels at this size; every face is laid at that em.
        var primary = Faces[0];
        var em = size * primary.UnitsPerEm / primary.LineUnits;
        primary.Source!.GetMetricsForSize(size, out var ascent, out _, out _);

        var glyphs = new ShapedGlyph[units.Count];
        var advances = new float[units.Count];
        var pen = 0f;
        var inkBottom = (float)ascent;
        for (var i = 0; i < units.Count; i++)
        {
            var u = units[i];
            var face = Faces[u.Face];
            var k = em / face.UnitsPerEm;
            var y = u.YOffset * k;
            glyphs[i] = new ShapedGlyph(face, u.Glyph, u.Cluster, pen + (u.XOffset * k), y);

            // Whole-pixel advances, as FontStashSharp lays plain text: small letters keep an even rhythm.
            advances[i] = MathF.Round(u.Advance * k);
            pen += advances[i];

            face.Source!.GetGlyphMetrics(u.Glyph, size, out _, out _, out var y0, out _, out var y1);
            if (u.Glyph != 0 && y1 > y0)
            {
                inkBottom = MathF.Max(inkBottom, ascent + y1 - y);
            }
        }

        return new ShapedLine(text, size, glyphs, advances, ascent, inkBottom);
    }

    /// <summary>Takes the one quad FontStashSharp lays for a one-glyph text: the glyph's place in the atlas.</summary>
    private sealed class Capture(GraphicsDevice device) : IFontStashRenderer
    {
        public Texture2D? Texture { get; set; }

        public Rectangle Source { get; private set; }

        public GraphicsDevice GraphicsDevice => device;

        public void Draw(Texture2D texture, Vector2 pos, Rectangle? src, Color color, float rotation, Vector2 scale, float depth)
        {
            Texture = texture;
            Source = src ?? texture.Bounds;
        }
    }
}

/// <summary>A glyph's bitmap in the atlas, and where its top-left lies from the pen on the baseline.</summary>
internal readonly record struct GlyphQuad(Texture2D? Texture, Rectangle Source, Point Bearing);
