using Microsoft.Xna.Framework.Input;
using Myra;
using Tarvelo.Desktop;

namespace Tarvelo.EndToEnd.Tests.Window;

/// <summary>Stands in for the keyboard as the UI toolkit reads it, so a test can press keys in a text box.</summary>
internal sealed class FakeKeys : IDisposable
{
    private Keys? _down;

    public FakeKeys() => MyraEnvironment.DownKeysGetter = keys =>
    {
        Array.Clear(keys);
        if (_down is { } key)
        {
            keys[(int)key] = true;
        }
    };

    /// <summary>Holds <paramref name="key"/> down for one frame and lets it go the next.</summary>
    /// <remarks>The window hears of these keys from nothing of its own, so it is told to draw: the toolkit reads its keys only then.</remarks>
    public void Press(TarveloGame game, Keys key)
    {
        _down = key;
        game.Redraw();
        game.RunOneFrame();
        _down = null;
        game.Redraw();
        game.RunOneFrame();
    }

    public void Dispose() => MyraEnvironment.DownKeysGetter = MyraEnvironment.DefaultDownKeysGetter;
}
