using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tarvelo.Desktop.Art;

namespace Tarvelo.Desktop.Screens;

internal enum Align
{
    Left,
    Centre,
    Right,
}

/// <summary>
/// Draws in board units onto the window: textures, rounded panels, soft shadows and text.
/// Text is rasterised at the size it appears in the window, so it stays sharp at any scale; text
/// in a script the primary face lacks is drawn shaped.
/// </summary>
/// <remarks>
/// What is drawn goes into the frame being recorded, in window pixels; <see cref="Replay"/> draws
/// a recorded frame. Measurements and wrapped lines are kept until their text or size changes, so
/// laying out a screen that shows the same texts allocates nothing.
/// </remarks>
internal sealed class Painter : IDisposable
{
    // Texts come and go (a countdown, a balance); past this many the caches start again.
    private const int CacheLimit = 1024;

    // The batches of a frame drawn in part keep to the part (the device's scissor rectangle). A
    // state is bound to the first device it is used with, so each painter has its own.
    private readonly RasterizerState _clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private readonly SpriteBatch _batch;
    private readonly FontSet _fonts;
    private readonly BatchSink _sink;
    private readonly FrameRecorder _recorder;
    private readonly Dictionary<(string Text, float Pixels), Vector2> _measured = [];
    private readonly Dictionary<(string Text, float Width, float Size, float Scale), IReadOnlyList<string>> _wrapped = [];
    private bool _open;

    public Painter(GraphicsDevice device, FontSet fonts, UiTextures ui, PictureAtlas atlas, Board board, FrameRecorder recorder)
    {
        _batch = new SpriteBatch(device);
        _sink = new BatchSink(_batch);
        _recorder = recorder;
        _fonts = fonts;
        Ui = ui;
        Atlas = atlas;
        Board = board;
    }

    public UiTextures Ui { get; }

    public PictureAtlas Atlas { get; }

    public Board Board { get; }

    public void Begin()
    {
        if (_open)
        {
            return;
        }

        _recorder.Add(new DisplayEntry { Op = DisplayOp.Begin });
        _open = true;
    }

    /// <summary>Flushes what was drawn; the UI toolkit draws its widgets between batches.</summary>
    public void End()
    {
        if (!_open)
        {
            return;
        }

        _recorder.Add(new DisplayEntry { Op = DisplayOp.End });
        _open = false;
    }

    /// <summary>Covers the whole window, bars included.</summary>
    public void FillWindow(Color c) => Sprite(Ui.Pixel, _batch.GraphicsDevice.Viewport.Bounds, c);

    public void TexturePixels(Texture2D texture, Rectangle r, Color tint) => Sprite(texture, r, tint);

    public void Fill(BoardArea r, Color c) => Sprite(Ui.Pixel, Board.ToScreen(r), c);

    public void Texture(Texture2D texture, BoardArea r, Color tint, float rotation = 0f)
    {
        if (rotation == 0f)
        {
            Sprite(texture, Board.ToScreen(r), tint);
            return;
        }

        var centre = Board.ToScreen(r.Centre);
        var scale = new Vector2(r.Width * Board.Scale / texture.Width, r.Height * Board.Scale / texture.Height);
        // Turned any way, the picture stays within the circle through its corners.
        var reach = (int)MathF.Ceiling(new Vector2(texture.Width * scale.X, texture.Height * scale.Y).Length() / 2f) + 2;
        _recorder.Add(new DisplayEntry
        {
            Op = DisplayOp.SpriteTurned,
            A = texture,
            At = centre,
            Colour = tint,
            Rotation = rotation,
            Origin = new Vector2(texture.Width / 2f, texture.Height / 2f),
            Scale = scale,
            Area = new Rectangle((int)centre.X - reach, (int)centre.Y - reach, 2 * reach, 2 * reach),
        });
    }

    /// <summary>A rounded rectangle with corners of <paramref name="radius"/> board units.</summary>
    public void Rounded(BoardArea r, float radius, Color c) =>
        NineSlice(Ui.Rounded, UiArt.RoundedCorner, Board.ToScreen(r), radius * Board.Scale, c);

    /// <summary>A soft shadow that reaches <paramref name="spread"/> board units beyond <paramref name="r"/>.</summary>
    public void Shadow(BoardArea r, float spread, Color c)
    {
        // The shadow texture's edge lies 17 px in from its border; map that onto the spread.
        var k = spread / 17f;
        NineSlice(Ui.Shadow, UiArt.ShadowCorner, Board.ToScreen(r.Inflate(spread)), UiArt.ShadowCorner * k * Board.Scale, c);
    }

    public void Card(Texture2D picture, BoardArea r, Color tint, float lift = 0f)
    {
        var shadow = tint * 0.55f;
        shadow = new Color((byte)0, (byte)0, (byte)0, shadow.A);
        Shadow(r.Offset(2f, 6f + lift).Inflate(-3f), 9f + lift, shadow);
        Texture(picture, r, tint);
    }

    public float LineHeight(float size) => Font(size).LineHeight / Board.Scale;

    public Vector2 Measure(string text, float size)
    {
        var font = Font(size);
        return Measure(font, text, _fonts.Shaped(text, font.FontSize)) / Board.Scale;
    }

    /// <summary>Draws a frame recorded by this painter and the widget layers, in order.</summary>
    /// <param name="frame">The frame.</param>
    /// <param name="clip">Draws only these window pixels, over what they show already: the part of the frame that changed. Null draws it all.</param>
    public void Replay(DisplayList frame, Rectangle? clip = null)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var device = _batch.GraphicsDevice;
        var rasterizer = RasterizerState.CullNone;
        if (clip is { } area)
        {
            // What lay there goes first, as the whole frame clears the window before it draws.
            rasterizer = _clipped;
            device.ScissorRectangle = area;
            _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, rasterizer);
            _batch.Draw(Ui.Pixel, area, Colours.Letterbox);
            _batch.End();
        }

        for (var i = 0; i < frame.Count; i++)
        {
            ref readonly var e = ref frame[i];
            switch (e.Op)
            {
                case DisplayOp.Begin:
                    _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, rasterizer);
                    break;
                case DisplayOp.End:
                    _batch.End();
                    break;
                case DisplayOp.Sprite:
                    _batch.Draw((Texture2D)e.A!, e.Dest, e.Colour);
                    break;
                case DisplayOp.SpritePart:
                    _batch.Draw((Texture2D)e.A!, e.Dest, e.Source, e.Colour);
                    break;
                case DisplayOp.SpriteTurned:
                    _batch.Draw((Texture2D)e.A!, e.At, null, e.Colour, e.Rotation, e.Origin, e.Scale, SpriteEffects.None, 0f);
                    break;
                case DisplayOp.Text:
                    ((DynamicSpriteFont)e.A!).DrawText(_batch, (string)e.B!, e.At, e.Colour, 0f, Vector2.Zero, e.Scale);
                    break;
                case DisplayOp.Shaped:
                    _fonts.Draw((ShapedLine)e.B!, (DynamicSpriteFont)e.A!, e.At, e.Colour, e.Scale.X, _sink);
                    break;
                case DisplayOp.Layer:
                    ((WidgetLayer)e.A!).Present((InputReach)e.N0, clip);
                    break;
            }
        }
    }

    /// <summary>Draws one line of text; <paramref name="at"/> is the middle of the line vertically.</summary>
    /// <param name="zoom">Drawn larger or smaller from the glyphs of <paramref name="size"/>, for animated text.</param>
    public void Text(string text, Vector2 at, float size, Color colour, Align align = Align.Centre, float weight = 0f, Color? shadow = null, float zoom = 1f)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        var font = Font(size);
        var line = _fonts.Shaped(text, font.FontSize);
        var m = Measure(font, text, line) * zoom;
        var p = Board.ToScreen(at);
        p.Y -= m.Y / 2f;
        p.X -= align switch
        {
            Align.Centre => m.X / 2f,
            Align.Right => m.X,
            _ => 0f,
        };
        if (zoom == 1f)
        {
            p = new Vector2(MathF.Round(p.X), MathF.Round(p.Y));
        }

        if (shadow is { } s)
        {
            var d = MathF.Max(1f, MathF.Round(size * zoom * Board.Scale / 22f));
            Draw(font, text, line, p + new Vector2(0, d), s, weight * zoom, zoom, m);
        }

        Draw(font, text, line, p, colour, weight * zoom, zoom, m);
    }

    /// <summary>Breaks <paramref name="text"/> into lines no wider than <paramref name="width"/> board units.</summary>
    public IReadOnlyList<string> Wrap(string text, float width, float size)
    {
        var key = (text, width, size, Board.Scale);
        if (!_wrapped.TryGetValue(key, out var lines))
        {
            lines = WrapNow(text, width, size);
            Trim(_wrapped);
            _wrapped[key] = lines;
        }

        return lines;
    }

    private List<string> WrapNow(string text, float width, float size)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Measure(candidate, size).X > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }

            lines.Add(line);
        }

        return lines;
    }

    public void Dispose()
    {
        _batch.Dispose();
        _clipped.Dispose();
    }

    // A shaped line measures as the toolkit measures plain text: its advance, and its ink's depth below the top.
    private Vector2 Measure(DynamicSpriteFont font, string text, ShapedLine? line)
    {
        if (line is not null)
        {
            return new Vector2(line.Width, line.InkBottom);
        }

        var key = (text, font.FontSize);
        if (!_measured.TryGetValue(key, out var size))
        {
            size = font.MeasureString(text);
            Trim(_measured);
            _measured[key] = size;
        }

        return size;
    }

    private static void Trim<TKey, TValue>(Dictionary<TKey, TValue> cache)
        where TKey : notnull
    {
        if (cache.Count >= CacheLimit)
        {
            cache.Clear();
        }
    }

    private void Sprite(Texture2D texture, Rectangle dest, Color colour) =>
        _recorder.Add(new DisplayEntry { Op = DisplayOp.Sprite, A = texture, Dest = dest, Colour = colour, Area = dest });

    private void Draw(DynamicSpriteFont font, string text, ShapedLine? line, Vector2 p, Color colour, float weight, float zoom, Vector2 size)
    {
        if (weight > 0f)
        {
            // A heavier weight is the same line laid again a fraction to the right.
            var w = MathF.Max(0.5f, weight * Board.Scale);
            Draw(font, text, line, p + new Vector2(w, 0), colour, zoom, size);
            Draw(font, text, line, p + new Vector2(w / 2f, 0), colour, zoom, size);
        }

        Draw(font, text, line, p, colour, zoom, size);
    }

    private void Draw(DynamicSpriteFont font, string text, ShapedLine? line, Vector2 p, Color colour, float zoom, Vector2 size)
    {
        // Ink can reach past the measured line (overhangs, marks above and below): a margin of half the font's size.
        var margin = (int)MathF.Ceiling(font.FontSize * zoom / 2f) + 2;
        _recorder.Add(new DisplayEntry
        {
            Op = line is null ? DisplayOp.Text : DisplayOp.Shaped,
            A = font,
            B = line is null ? text : line,
            At = p,
            Colour = colour,
            Scale = new Vector2(zoom),
            Area = new Rectangle((int)p.X - margin, (int)p.Y - margin, (int)MathF.Ceiling(size.X) + (2 * margin), (int)MathF.Ceiling(size.Y) + (2 * margin)),
        });
    }

    /// <summary>The font size in window pixels that text of <paramref name="size"/> board units is printed at.</summary>
    public static float PixelSize(float size, float scale) => MathF.Max(6f, MathF.Round(size * scale));

    private DynamicSpriteFont Font(float size) => _fonts.GetFont(PixelSize(size, Board.Scale));

    private void NineSlice(Texture2D t, int corner, Rectangle dest, float cornerPixels, Color c)
    {
        var k = (int)MathF.Round(MathF.Min(cornerPixels, MathF.Min(dest.Width, dest.Height) / 2f));
        if (dest.Width <= 0 || dest.Height <= 0)
        {
            return;
        }

        Span<int> sx = [0, corner, t.Width - corner, t.Width];
        Span<int> sy = [0, corner, t.Height - corner, t.Height];
        Span<int> dx = [dest.X, dest.X + k, dest.Right - k, dest.Right];
        Span<int> dy = [dest.Y, dest.Y + k, dest.Bottom - k, dest.Bottom];
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                var d = new Rectangle(dx[i], dy[j], dx[i + 1] - dx[i], dy[j + 1] - dy[j]);
                if (d.Width <= 0 || d.Height <= 0)
                {
                    continue;
                }

                var s = new Rectangle(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]);
                _recorder.Add(new DisplayEntry { Op = DisplayOp.SpritePart, A = t, Dest = d, Source = s, Colour = c, Area = d });
            }
        }
    }

    private sealed class BatchSink(SpriteBatch batch) : IGlyphSink
    {
        public void Draw(Texture2D texture, Vector2 at, Rectangle source, Color colour, float zoom) =>
            batch.Draw(texture, at, source, colour, 0f, Vector2.Zero, zoom, SpriteEffects.None, 0f);
    }
}
