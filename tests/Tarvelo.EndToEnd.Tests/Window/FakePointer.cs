using Microsoft.Xna.Framework;
using Tarvelo.Desktop;

namespace Tarvelo.EndToEnd.Tests.Window;

/// <summary>
/// The mouse of the virtual screen, moved and pressed through the X server, so the game takes it
/// exactly as a player's: through its window system, its event queue and its widgets.
/// </summary>
internal sealed class FakePointer : IDisposable
{
    private TarveloGame? _game;
    private bool _down;

    /// <summary>Moves to <paramref name="at"/> (window pixels) and lets a few frames see it there.</summary>
    public void MoveTo(TarveloGame game, Point at)
    {
        _game = game;
        var window = game.Window.ClientBounds;
        XTest.MoveTo(window.X + at.X, window.Y + at.Y);
        Frames.RunFor(game, 0.1);
    }

    /// <summary>Moves to the middle of <paramref name="area"/>, presses and releases over a few frames.</summary>
    public void Press(TarveloGame game, Rectangle area)
    {
        MoveTo(game, area.Center);
        Button(true);
        Frames.RunFor(game, 0.1);
        Button(false);
        Frames.RunFor(game, 0.15);
    }

    /// <summary>A tap: press and release both between two frames, as a touchpad or a quick finger gives them.</summary>
    public void Tap(TarveloGame game, Rectangle area)
    {
        MoveTo(game, area.Center);
        Button(true);
        Button(false);
        Frames.RunFor(game, 0.15);
    }

    /// <summary>Two taps in quick succession at the same place, with one frame between them.</summary>
    public void DoubleTap(TarveloGame game, Rectangle area)
    {
        MoveTo(game, area.Center);
        Button(true);
        Button(false);
        Frames.Step(game);
        Button(true);
        Button(false);
        Frames.RunFor(game, 0.15);
    }

    /// <summary>
    /// Presses at <paramref name="from"/>, moves to <paramref name="to"/> in small steps over a few
    /// frames, runs <paramref name="over"/> while the button is still down there, and releases.
    /// </summary>
    public void Drag(TarveloGame game, Point from, Point to, Action? over = null)
    {
        MoveTo(game, from);
        Button(true);
        Frames.RunFor(game, 0.1);
        const int steps = 12;
        for (var i = 1; i <= steps; i++)
        {
            var at = new Point(from.X + ((to.X - from.X) * i / steps), from.Y + ((to.Y - from.Y) * i / steps));
            var window = game.Window.ClientBounds;
            XTest.MoveTo(window.X + at.X, window.Y + at.Y);
            Frames.Step(game);
            Frames.Step(game);
        }

        Frames.RunFor(game, 0.1);
        over?.Invoke();
        Button(false);
        Frames.RunFor(game, 0.2);
    }

    public void Dispose()
    {
        if (_down)
        {
            Button(false);
        }

        // Off every widget, so the next test starts with nothing under the pointer.
        if (_game is { } game)
        {
            var window = game.Window.ClientBounds;
            XTest.MoveTo(window.X + 1, window.Y + 1);
        }
    }

    private void Button(bool down)
    {
        _down = down;
        XTest.Button(down);
    }
}
