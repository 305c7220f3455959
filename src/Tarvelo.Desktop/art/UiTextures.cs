using Microsoft.Xna.Framework.Graphics;

namespace Tarvelo.Desktop.Art;

/// <summary>The table felt and the white shapes panels, buttons and overlays are drawn from.</summary>
internal sealed class UiTextures : IDisposable
{
    private UiTextures(TextureMaker maker, Canvases painted)
    {
        Felt = maker.FromCanvas(painted.Felt);
        Rounded = maker.FromCanvas(painted.Rounded, mipmaps: false);
        Shadow = maker.FromCanvas(painted.Shadow, mipmaps: false);
        Disc = maker.FromCanvas(painted.Disc);
        Glow = maker.FromCanvas(painted.Glow);
        Arc = maker.FromCanvas(painted.Arc);
        Pixel = maker.FromCanvas(new Canvas(1, 1) { [0, 0] = System.Numerics.Vector4.One }, mipmaps: false);
    }

    public Texture2D Felt { get; }

    public Texture2D Rounded { get; }

    public Texture2D Shadow { get; }

    public Texture2D Disc { get; }

    public Texture2D Glow { get; }

    public Texture2D Arc { get; }

    public Texture2D Pixel { get; }

    /// <summary>Paints the shapes on the CPU; any thread may call it.</summary>
    public static Canvases Paint() => new(
        TableArt.Felt(960, 540), UiArt.Rounded(), UiArt.Shadow(), UiArt.Disc(128), UiArt.Glow(256), UiArt.Arc(128, 12f, MathF.Tau * 0.75f));

    /// <summary>Uploads what <see cref="Paint"/> made; GL thread only.</summary>
    public static UiTextures Build(TextureMaker maker, Canvases painted) => new(maker, painted);

    /// <summary>The shapes painted, before they are textures.</summary>
    internal sealed record Canvases(Canvas Felt, Canvas Rounded, Canvas Shadow, Canvas Disc, Canvas Glow, Canvas Arc);

    public void Dispose()
    {
        Felt.Dispose();
        Rounded.Dispose();
        Shadow.Dispose();
        Disc.Dispose();
        Glow.Dispose();
        Arc.Dispose();
        Pixel.Dispose();
    }
}
