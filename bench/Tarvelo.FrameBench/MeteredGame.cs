using Microsoft.Xna.Framework;
using Tarvelo.Desktop;

namespace Tarvelo.FrameBench;

/// <summary>A bare MonoGame window of the game's size and settings whose steps and frames are counted like the game's.</summary>
internal abstract class MeteredGame : Game
{
    protected MeteredGame(string title)
    {
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 1280,
            PreferredBackBufferHeight = 720,
            SynchronizeWithVerticalRetrace = true,
        };
        Window.Title = title;
    }

    public FrameMeter Meter { get; } = new();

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
}
