using Microsoft.Xna.Framework;

namespace Tarvelo.FrameBench;

/// <summary>The yardstick: a MonoGame window of the game's size that clears itself every frame and does nothing else.</summary>
internal sealed class EmptyGame : MeteredGame
{
    public EmptyGame()
        : base("Empty")
    {
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.CornflowerBlue);
        base.Draw(gameTime);
    }
}
