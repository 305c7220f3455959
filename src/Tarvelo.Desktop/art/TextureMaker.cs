/*
 * Copies a canvas's bytes into level 0 of a new texture, then fills each smaller level by
 * averaging the one before it on the CPU.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Tarvelo.Desktop.Art;

/// <summary>Turns pictures made on the CPU into textures with a full mipmap chain. Main thread only.</summary>
internal sealed class TextureMaker(GraphicsDevice device)
{
    /// <summary>
    /// The caller owns the returned texture and disposes of it.
    /// </summary>
    public Texture2D FromCanvas(Canvas canvas, bool mipmaps = true) =>
        Upload(canvas.ToBytes(), canvas.Width, canvas.Height, mipmaps);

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
        // Each level's array must match that level's size, so Halve rounds down as the mipmap
        // chain does: 960x540, 480x270, 240x135, 120x67.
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
            // The clamp matters only when a side is already 1, where both samples read row 0; an
            // odd side of 135 gives 67 rows and leaves out the last.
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
                    // Adding 2 rounds to nearest: 255, 255, 0, 0 gives 512 / 4 = 128, and four
                    // 255s stay 255.
                    dst[(((y * nw) + x) * 4) + ch] = (byte)((sum + 2) / 4);
                }
            }
        }

        return (dst, nw, nh);
    }
}
