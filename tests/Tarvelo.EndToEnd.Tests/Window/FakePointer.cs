using Microsoft.Xna.Framework;
using Myra;
using Myra.Graphics2D.UI;
using Tarvelo.Desktop;

namespace Tarvelo.EndToEnd.Tests.Window;

/// <summary>
/// Stands in for the mouse as the UI toolkit reads it, so a test can press a real widget.
/// The virtual screen has no pointer a test could move.
/// </summary>
internal sealed class FakePointer : IDisposable
{
    private Point _at;
    private bool _down;

    public FakePointer() => MyraEnvironment.MouseInfoGetter = () => new MouseInfo { Position = _at, IsLeftButtonDown = _down };

    /// <summary>Moves to the middle of <paramref name="area"/>, presses and releases over a few frames.</summary>
    public void Press(TarveloGame game, Rectangle area)
    {
        _at = area.Center;
        Frames.RunFor(game, 0.1);
        _down = true;
        Frames.RunFor(game, 0.1);
        _down = false;
        Frames.RunFor(game, 0.15);
    }

    public void Dispose() => MyraEnvironment.MouseInfoGetter = MyraEnvironment.DefaultMouseInfoGetter;
}
