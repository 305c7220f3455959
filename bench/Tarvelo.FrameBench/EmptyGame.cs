using Microsoft.Xna.Framework;
using Tarvelo.Desktop;

namespace Tarvelo.FrameBench;

/// <summary>The yardstick: a MonoGame window of the game's size that clears itself every frame and does nothing else.</summary>
internal sealed class EmptyGame : Game
{
    public EmptyGame()
    {
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 1280,
            PreferredBackBufferHeight = 720,
            SynchronizeWithVerticalRetrace = true,
        };
        Window.Title = "Empty";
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

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.CornflowerBlue);
        base.Draw(gameTime);
    }
}
