using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Tarvelo.Desktop;

namespace Tarvelo.EndToEnd.Tests.Window;

/// <summary>
/// One game window on a thread of its own. GL works only on the thread that made the context,
/// while the test runner may call each test from a different thread; every step goes through here.
/// </summary>
public sealed class GameThread : IDisposable
{
    // Chosen so that the dealt hand holds red and black cards; the test checks that before relying on it.
    public const int Seed = 11;

    private readonly BlockingCollection<Action> _work = [];
    private readonly Thread _thread;
    private TarveloGame? _game;

    public GameThread()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Unavailable = "No X display: DISPLAY is not set. The window tests open a real game window; " +
                "run them under a virtual screen, e.g. `xvfb-run -a dotnet test` (scripts/test does this).";
            _thread = new Thread(() => { });
            return;
        }

        // Mesa's software renderer: the virtual screen has no GPU.
        Environment.SetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE", "1");
        _thread = new Thread(Serve) { IsBackground = true, Name = "game window" };
        _thread.Start();
        Unavailable = Invoke(() =>
        {
            _game = new TarveloGame(new GameOptions { Seed = Seed });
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
        if (_thread.IsAlive)
        {
            Invoke(() =>
            {
                _game?.Dispose();
                return 0;
            });
            _work.CompleteAdding();
            _thread.Join(TimeSpan.FromSeconds(10));
        }

        _work.Dispose();
    }

    private T Invoke<T>(Func<T> step)
    {
        using var done = new ManualResetEventSlim();
        T result = default!;
        ExceptionDispatchInfo? failure = null;
        _work.Add(() =>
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

    private void Serve()
    {
        foreach (var work in _work.GetConsumingEnumerable())
        {
            work();
        }
    }
}
