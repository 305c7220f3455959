using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Tarvelo.Desktop.Art;

/// <summary>
/// Pays the GL driver's first-time costs while the window waits for its first screen: the sprite
/// batch's shaders built for the state the screens draw with, then the font's glyph atlas made.
/// The software driver takes about a tenth of a second for them, which the first screen's frame
/// paid before. Nothing shows: what is drawn is clear, and every frame the window presents
/// clears it first.
/// </summary>
internal sealed class DriverWarmUp(GraphicsDevice device) : IDisposable
{
    // What the first screens print most: figures and the letters of their titles.
    private const string Letters = "0123456789 ABCDEFGHIJKLMNOPQRSTUVWXYZ abcdefghijklmnopqrstuvwxyz";

    private SpriteBatch? _batch;
    private Texture2D? _pixel;

    /// <summary>The shaders, in the screens' state; needs nothing but the device.</summary>
    public void Shaders()
    {
        _pixel ??= new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        _pixel.SetData([Color.White]);
        Begin();
        _batch!.Draw(_pixel, Vector2.Zero, Color.Transparent);
        _batch.End();
    }

    /// <summary>The glyph atlas, with the common letters at <paramref name="size"/> pixels; the last of the work.</summary>
    public void Glyphs(FontSet fonts, float size)
    {
        ArgumentNullException.ThrowIfNull(fonts);
        Begin();
        fonts.GetFont(size).DrawText(_batch!, Letters, Vector2.Zero, Color.Transparent);
        _batch!.End();
    }

    public void Dispose()
    {
        _batch?.Dispose();
        _batch = null;
        _pixel?.Dispose();
        _pixel = null;
    }

    private void Begin()
    {
        _batch ??= new SpriteBatch(device);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
    }
}
