using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Tarvelo.FrameBench;

/// <summary>
/// The yardstick for the board: a bare MonoGame window that draws <see cref="Quads"/> textured quads
/// of card size in one sprite batch every frame, as many as the board's frame draws pieces.
/// </summary>
internal sealed class QuadsGame : MeteredGame
{
    private readonly int _quads;
    private SpriteBatch? _batch;
    private Texture2D? _texture;

    public QuadsGame(int quads)
        : base("Quads")
    {
        _quads = quads;
    }

    public int Quads => _quads;

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        _texture = new Texture2D(GraphicsDevice, 240, 336, mipmap: true, SurfaceFormat.Color);
        var pixels = new Color[240 * 336];
        for (var i = 0; i < pixels.Length; i++)
        {
            pixels[i] = (i / 240 % 24) < 12 ? Color.White : Color.LightGray;
        }

        _texture.SetData(pixels);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.DarkGreen);
        _batch!.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        for (var i = 0; i < _quads; i++)
        {
            var x = (i * 37) % 1200;
            var y = (i * 53) % 640;
            _batch.Draw(_texture!, new Rectangle(x, y, 73, 101), Color.White);
        }

        _batch.End();
        base.Draw(gameTime);
    }

    protected override void UnloadContent()
    {
        _texture?.Dispose();
        _batch?.Dispose();
        base.UnloadContent();
    }
}
