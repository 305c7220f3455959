using System.Reflection;
using Microsoft.Xna.Framework;
using Tarvelo.Desktop;
using Tarvelo.Desktop.Screens;

namespace Tarvelo.EndToEnd.Tests.Window;

/// <summary>Drives the game frame by frame and reads back what it drew.</summary>
internal static class Frames
{
    /// <summary>Runs frames until <paramref name="seconds"/> of the game's clock have passed.</summary>
    public static void RunFor(TarveloGame game, double seconds)
    {
        Step(game);
        var until = game.Loop.Now + seconds;
        var guard = 0;
        while (game.Loop.Now < until && guard++ < 10_000)
        {
            Step(game);
        }
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; fails after <paramref name="seconds"/> of the game's clock.</summary>
    public static void RunUntil(TarveloGame game, Func<bool> done, string failure, double seconds = 20)
    {
        var until = game.Loop.Now + seconds;
        while (!done())
        {
            Assert.True(game.Loop.Now < until, failure);
            Step(game);
        }
    }

    /// <summary>
    /// One turn of the game's own run loop: the window system's events first (mouse, keys, resizes,
    /// as the loop takes them each turn), then a frame, then the GL work other threads queued for
    /// this one (the toolkit's stylesheet is loaded on a worker and makes its textures that way).
    /// </summary>
    public static void Step(TarveloGame game)
    {
        PumpEvents(game);
        game.RunOneFrame();
        RunQueuedGlWork();
    }

    // MonoGame's own queue of work that must run on the GL thread, emptied by its run loop each
    // turn; a delegate, so that a step allocates nothing for it.
    private static readonly Action RunQueuedGlWork = typeof(Game).Assembly.GetType("Microsoft.Xna.Framework.Threading")
        ?.GetMethod("Run", BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes)
        ?.CreateDelegate<Action>()
        ?? throw new InvalidOperationException("MonoGame keeps its GL thread's queue elsewhere now.");

    private static void PumpEvents(Game game)
    {
        var platform = PlatformField.GetValue(game) ?? throw new InvalidOperationException("The game has no platform.");
        var pump = platform.GetType().GetMethod("SdlRunLoop", BindingFlags.NonPublic | BindingFlags.Instance)
            ?? throw new InvalidOperationException("The game's platform has no event pump: " + platform.GetType());
        pump.Invoke(platform, null);
    }

    // Running frames one at a time skips the part of the run loop that takes the window's events.
    private static readonly FieldInfo PlatformField = typeof(Game).GetField("Platform", BindingFlags.NonPublic | BindingFlags.Instance)
        ?? throw new InvalidOperationException("MonoGame's Game has no Platform field.");

    /// <summary>Brings the game back to the bare showcase, whatever an earlier test left open.</summary>
    public static void Calm(TarveloGame game)
    {
        RunFor(game, 0.05);
        var app = game.App;
        app.Pop.HideQuit();
        app.Pop.Panel.Hide();
        app.Loading.Hide();
        for (var i = 0; i < 60 && (app.Countdown.Root.Shown || !game.Showcase!.Showcase.Hand.Shown); i++)
        {
            RunFor(game, 0.1);
        }
    }

    /// <summary>Draws one more frame and returns its back buffer.</summary>
    public static FrameCapture Grab(TarveloGame game)
    {
        game.RequestCapture();
        game.RunOneFrame();
        return game.LastCapture ?? throw new InvalidOperationException("The game drew no frame.");
    }

    /// <summary>
    /// Runs frames until a whole window-sized frame reads back. A freshly resized window can keep
    /// its old drawable for a moment; reading it then leaves the far corner unread.
    /// </summary>
    public static FrameCapture GrabSettled(TarveloGame game)
    {
        RunFor(game, 0.5);
        Calm(game);
        for (var i = 0; i < 40; i++)
        {
            var frame = Grab(game);
            var corner = frame.At(frame.Width - 3, 2);
            if (corner.A == 255 && corner.G > corner.R)
            {
                return frame;
            }

            RunFor(game, 0.25);
        }

        Assert.Fail("The window never showed a full frame: its top-right corner stayed unread after 10 seconds.");
        return null!;
    }

    /// <summary>Saves <paramref name="frame"/> as a PNG beside the test run, to look at when a check fails.</summary>
    public static string Keep(TarveloGame game, FrameCapture frame, string name)
    {
        // Beside this checkout's test binaries, so that two checkouts testing at once never share a file.
        var dir = Path.Combine(AppContext.BaseDirectory, "window-frames");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, name + ".png");
        game.SaveCapture(frame, path);
        return path;
    }

    public static Rectangle ToScreen(TarveloGame game, BoardArea r) => game.Board.ToScreen(r);
}
