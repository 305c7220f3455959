using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.ExceptionServices;
using Myra.Graphics2D;
using Tarvelo.Desktop;

namespace Tarvelo.EndToEnd.Tests.Window;

/// <summary>
/// One game window, worked on the one thread all the test windows share. GL works only on the
/// thread that made the context, and MonoGame takes the thread of its first game for the only
/// one it draws on, while the test runner may call each test from a different thread; every
/// step goes through here.
/// </summary>
public class GameThread : IDisposable
{
    // Chosen so that the dealt hand holds red and black cards; the test checks that before relying on it.
    public const int Seed = 11;

    private static readonly BlockingCollection<Action> Work = [];
    private static readonly Lazy<Thread> Thread = new(() =>
    {
        var thread = new Thread(Serve) { IsBackground = true, Name = "game window" };
        thread.Start();
        return thread;
    });

    private TarveloGame? _game;

    public GameThread()
        : this(new GameOptions { Seed = Seed })
    {
    }

    protected GameThread(GameOptions options)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Unavailable = "No X display: DISPLAY is not set. The window tests open a real game window; " +
                "run them under a virtual screen, e.g. `xvfb-run -a dotnet test` (scripts/test does this).";
            return;
        }

        // Mesa's software renderer: the virtual screen has no GPU.
        Environment.SetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE", "1");
        _ = Thread.Value;
        Unavailable = Invoke(() =>
        {
            ForgetEarlierDevice();
            _game = new TarveloGame(options);
            Frames.Step(_game);
            SdlWindow.Show(_game);

            // The first frame is a plain background; the art and the first screen follow it, the
            // first screens before all the pictures are made. The tests start once all are.
            Frames.RunUntil(_game, () => _game.ArtComplete, "the window's art was never made", 60);
            return (string?)null;
        });
    }

    /// <summary>Why no window could be made; null when there is one.</summary>
    public string? Unavailable { get; }

    /// <summary>Runs <paramref name="step"/> with the game on the game's thread and returns its result.</summary>
    public T Run<T>(Func<TarveloGame, T> step)
    {
        if (Unavailable is not null)
        {
            Assert.Fail(Unavailable);
        }

        return Invoke(() => step(_game!));
    }

    public void Run(Action<TarveloGame> step) => Run(g =>
    {
        step(g);
        return 0;
    });

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (disposing && _game is not null)
        {
            Invoke(() =>
            {
                _game.Dispose();
                _game = null;
                return 0;
            });
        }
    }

    // The UI toolkit keeps one rasterizer state for the whole process, bound to the graphics
    // device it first drew with; a later window in the same test run needs a new one.
    private static void ForgetEarlierDevice() =>
        (typeof(RenderContext).GetField("_uiRasterizerState", BindingFlags.NonPublic | BindingFlags.Static)
            ?? throw new InvalidOperationException("The UI toolkit keeps its rasterizer state elsewhere now.")).SetValue(null, null);

    private static T Invoke<T>(Func<T> step)
    {
        using var done = new ManualResetEventSlim();
        T result = default!;
        ExceptionDispatchInfo? failure = null;
        Work.Add(() =>
        {
            try
            {
                result = step();
            }
            catch (Exception ex)
            {
                failure = ExceptionDispatchInfo.Capture(ex);
            }
            finally
            {
                done.Set();
            }
        });
        if (!done.Wait(TimeSpan.FromSeconds(120)))
        {
            throw new TimeoutException("The game thread did not answer within two minutes.");
        }

        failure?.Throw();
        return result;
    }

    private static void Serve()
    {
        foreach (var work in Work.GetConsumingEnumerable())
        {
            work();
        }
    }
}
