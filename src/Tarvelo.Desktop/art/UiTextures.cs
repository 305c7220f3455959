using Microsoft.Xna.Framework.Graphics;

namespace Tarvelo.Desktop.Art;

/// <summary>The table felt and the white shapes panels, buttons and overlays are drawn from.</summary>
internal sealed class UiTextures : IDisposable
{
    private UiTextures(TextureMaker maker)
    {
        Felt = maker.FromCanvas(TableArt.Felt(960, 540));
        Rounded = maker.FromCanvas(UiArt.Rounded(), mipmaps: false);
        Shadow = maker.FromCanvas(UiArt.Shadow(), mipmaps: false);
        Disc = maker.FromCanvas(UiArt.Disc(128));
        Glow = maker.FromCanvas(UiArt.Glow(256));
        Arc = maker.FromCanvas(UiArt.Arc(128, 12f, MathF.Tau * 0.75f));
        Pixel = maker.FromCanvas(new Canvas(1, 1) { [0, 0] = System.Numerics.Vector4.One }, mipmaps: false);
    }

    public Texture2D Felt { get; }

    public Texture2D Rounded { get; }

    public Texture2D Shadow { get; }

    public Texture2D Disc { get; }

    public Texture2D Glow { get; }

    public Texture2D Arc { get; }

    public Texture2D Pixel { get; }

    public static UiTextures Build(TextureMaker maker) => new(maker);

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
