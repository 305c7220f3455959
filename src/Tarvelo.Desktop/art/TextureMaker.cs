using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Tarvelo.Desktop.Art;

/// <summary>
/// Turns pictures made on the CPU into textures with a full mipmap chain, printing their letters
/// on the GPU with the game's font on the way. Main thread only.
/// </summary>
internal sealed class TextureMaker(GraphicsDevice device, FontSystem fonts) : IDisposable
{
    // One batch for every picture: each new one makes its effect again.
    private SpriteBatch? _batch;

    public void Dispose()
    {
        _batch?.Dispose();
        _batch = null;
    }

    public Texture2D FromCanvas(Canvas canvas, bool mipmaps = true) =>
        Upload(canvas.ToBytes(), canvas.Width, canvas.Height, mipmaps);

    public Texture2D FromDesign(CardDesign design)
    {
        if (design.Texts.Count == 0)
        {
            return FromCanvas(design.Shapes);
        }

        var w = design.Shapes.Width;
        var h = design.Shapes.Height;
        using var shapes = FromCanvas(design.Shapes, mipmaps: false);
        using var target = new RenderTarget2D(device, w, h, false, SurfaceFormat.Color, DepthFormat.None);
        var previous = device.GetRenderTargets();
        device.SetRenderTarget(target);
        device.Clear(Color.Transparent);
        var batch = _batch ??= new SpriteBatch(device);
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp);
        batch.Draw(shapes, Vector2.Zero, Color.White);
        foreach (var mark in design.Texts)
        {
            Print(batch, mark);
        }

        batch.End();

        device.SetRenderTargets(previous);
        var data = new byte[w * h * 4];
        target.GetData(data);
        return Upload(data, w, h, mipmaps: true);
    }

    private void Print(SpriteBatch batch, TextMark mark)
    {
        var font = fonts.GetFont(mark.Size);
        var bounds = font.TextBounds(mark.Text, Vector2.Zero);
        var origin = new Vector2((bounds.X + bounds.X2) / 2f, (bounds.Y + bounds.Y2) / 2f);
        var colour = Color.FromNonPremultiplied(mark.Colour.ToXna());
        var rotation = mark.UpsideDown ? MathF.PI : 0f;
        var scale = new Vector2(mark.Squeeze, 1f);
        var centre = mark.Centre.ToXna();

        // A heavier stroke is the same letters laid a fraction of a pixel apart.
        var steps = mark.Weight > 0f ? 8 : 0;
        for (var i = 0; i < steps; i++)
        {
            var a = i * MathF.Tau / steps;
            var offset = new Vector2(MathF.Cos(a), MathF.Sin(a)) * mark.Weight * 0.5f;
            font.DrawText(batch, mark.Text, centre + offset, colour, rotation, origin, scale);
        }

        font.DrawText(batch, mark.Text, centre, colour, rotation, origin, scale);
    }

    private Texture2D Upload(byte[] rgba, int w, int h, bool mipmaps)
    {
        var texture = new Texture2D(device, w, h, mipmaps, SurfaceFormat.Color);
        texture.SetData(0, null, rgba, 0, rgba.Length);
        if (!mipmaps)
        {
            return texture;
        }

        var level = rgba;
        var lw = w;
        var lh = h;
        for (var i = 1; i < texture.LevelCount; i++)
        {
            (level, lw, lh) = Halve(level, lw, lh);
            texture.SetData(i, null, level, 0, level.Length);
        }

        return texture;
    }

    /// <summary>Box-filters premultiplied RGBA to half size (at least one pixel each way).</summary>
    private static (byte[] Data, int W, int H) Halve(byte[] src, int w, int h)
    {
        var nw = Math.Max(1, w / 2);
        var nh = Math.Max(1, h / 2);
        var dst = new byte[nw * nh * 4];
        for (var y = 0; y < nh; y++)
        {
            var y0 = Math.Min(y * 2, h - 1);
            var y1 = Math.Min((y * 2) + 1, h - 1);
            for (var x = 0; x < nw; x++)
            {
                var x0 = Math.Min(x * 2, w - 1);
                var x1 = Math.Min((x * 2) + 1, w - 1);
                for (var ch = 0; ch < 4; ch++)
                {
                    var sum = src[(((y0 * w) + x0) * 4) + ch] + src[(((y0 * w) + x1) * 4) + ch]
                        + src[(((y1 * w) + x0) * 4) + ch] + src[(((y1 * w) + x1) * 4) + ch];
                    dst[(((y * nw) + x) * 4) + ch] = (byte)((sum + 2) / 4);
                }
            }
        }

        return (dst, nw, nh);
    }
}

internal static class NumericsToXna
{
    public static Vector2 ToXna(this System.Numerics.Vector2 v) => new(v.X, v.Y);

    public static Vector4 ToXna(this System.Numerics.Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
