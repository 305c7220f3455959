using Microsoft.Xna.Framework;
using Tarvelo.Shell;

namespace Tarvelo.Desktop.Platform;

/// <summary>Quitting the app closes the game window.</summary>
internal sealed class GameLifetime(Game game) : IAppLifetime
{
    public void Quit() => game.Exit();
}
