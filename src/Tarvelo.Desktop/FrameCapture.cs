using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Tarvelo.Desktop;

/// <summary>The back buffer of one frame, read after everything was drawn and before it was shown.</summary>
internal sealed record FrameCapture(int Width, int Height, Color[] Pixels)
{
    public Color At(int x, int y) => Pixels[(y * Width) + x];

    public static FrameCapture Read(GraphicsDevice device, Viewport vp)
    {
        var pixels = new Color[vp.Width * vp.Height];
        device.GetBackBufferData(pixels);
        return new FrameCapture(vp.Width, vp.Height, pixels);
    }

    public void SavePng(GraphicsDevice device, string path)
    {
        using var texture = new Texture2D(device, Width, Height);
        texture.SetData(Pixels);
        using var file = File.Create(path);
        texture.SaveAsPng(file, Width, Height);
    }
}
