using Microsoft.Xna.Framework;

namespace Tarvelo.Desktop;

/// <summary>The back buffer of one frame, read after everything was drawn and before it was shown.</summary>
internal sealed record FrameCapture(int Width, int Height, Color[] Pixels)
{
    public Color At(int x, int y) => Pixels[(y * Width) + x];
}
