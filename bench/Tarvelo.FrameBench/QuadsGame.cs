using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tarvelo.Desktop;

namespace Tarvelo.FrameBench;

/// <summary>
/// The yardstick for the board: a bare MonoGame window that draws <see cref="Quads"/> textured quads
/// of card size in one sprite batch every frame, as many as the board's frame draws pieces.
/// </summary>
internal sealed class QuadsGame : Game
{
    private readonly int _quads;
    private SpriteBatch? _batch;
    private Texture2D? _texture;

    public QuadsGame(int quads)
    {
        _quads = quads;
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 1280,
            PreferredBackBufferHeight = 720,
            SynchronizeWithVerticalRetrace = true,
        };
        Window.Title = "Quads";
    }

    public int Quads => _quads;

    public FrameMeter Meter { get; } = new();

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

    protected override void Update(GameTime gameTime)
    {
        Meter.Step();
        base.Update(gameTime);
    }

    protected override bool BeginDraw()
    {
        Meter.DrawStarting();
        return base.BeginDraw();
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        Meter.DrawEnded();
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
