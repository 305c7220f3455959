using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Tarvelo.Desktop;

namespace Tarvelo.FrameBench;

/// <summary>
/// What one window cost, as the child process measured it. Idle: the window left alone, drawing
/// what changes (the caret's blinks). Busy: every step drawn whole, as a window that redraws
/// everything every frame would.
/// </summary>
internal sealed record Figures(
    string Window,
    double FirstFrameSeconds,
    double IdleCores,
    double IdleDrawsPerSecond,
    double IdleBytesPerStep,
    double IdleDrawMicroseconds,
    double DrawMicroseconds,
    double DrawnBytesPerFrame,
    double BusyCores,
    double ResidentMiB)
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public string ToLine() => string.Join(' ', "FIGURES", Window,
        FirstFrameSeconds.ToString("R", Inv), IdleCores.ToString("R", Inv), IdleDrawsPerSecond.ToString("R", Inv),
        IdleBytesPerStep.ToString("R", Inv), IdleDrawMicroseconds.ToString("R", Inv), DrawMicroseconds.ToString("R", Inv), DrawnBytesPerFrame.ToString("R", Inv),
        BusyCores.ToString("R", Inv), ResidentMiB.ToString("R", Inv));

    public static Figures? FromLine(string line)
    {
        var p = line.Split(' ');
        if (p.Length != 11 || p[0] != "FIGURES")
        {
            return null;
        }

        double D(int i) => double.Parse(p[i], Inv);
        return new Figures(p[1], D(2), D(3), D(4), D(5), D(6), D(7), D(8), D(9), D(10));
    }
}

/// <summary>Closes the window once its first frame is up, and says when that was from the start of the process.</summary>
internal sealed class FirstFrame(Game game, FrameMeter meter, DateTime processStarted, Action<double> done) : GameComponent(game)
{
    private bool _done;

    public override void Update(GameTime gameTime)
    {
        if (!_done && meter.FirstFrameUtc is { } first)
        {
            _done = true;
            done((first - processStarted).TotalSeconds);
            Game.Exit();
        }
    }
}

/// <summary>
/// Times the first frame that shows a screen of the game (<paramref name="shown"/>): the frame drawn
/// after the step in which that screen was first on top. The empty window's is its first frame.
/// </summary>
internal sealed class FirstScreen(Game game, FrameMeter meter, DateTime processStarted, Func<bool> shown, Action<double> done) : GameComponent(game)
{
    private long _drawnWhenShown = -1;
    private bool _done;

    public override void Update(GameTime gameTime)
    {
        if (_done)
        {
            return;
        }

        if (_drawnWhenShown < 0 && shown())
        {
            _drawnWhenShown = meter.Drawn;
        }
        else if (_drawnWhenShown >= 0 && meter.Drawn > _drawnWhenShown && meter.LastFrameUtc is { } last)
        {
            _done = true;
            done((last - processStarted).TotalSeconds);
            Game.Exit();
        }
    }
}

/// <summary>
/// Runs inside the window's own game loop, as a component updated at the end of every step:
/// waits for the screen to be up, lets it settle, then measures an idle stretch (the window
/// drawing only what changes) and a busy one (every step drawn), and closes the window.
/// </summary>
internal sealed class Measurer : GameComponent
{
    private const double SettleSeconds = 3;
    private const double IdleSeconds = 10;
    private const double BusySeconds = 5;
    private const double GiveUpSeconds = 120;

    private readonly FrameMeter _meter;
    private readonly Func<bool> _ready;
    private readonly Action? _wait;
    private readonly DateTime _processStarted;
    private readonly Action<Figures> _done;
    private readonly string _window;
    private readonly Process _self = Process.GetCurrentProcess();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private Phase _phase;
    private double _phaseFrom;
    private Snapshot _idleFrom;
    private Snapshot _idle;
    private Snapshot _busyFrom;
    private double _firstFrame;
    private double _resident;

    /// <param name="game">The window.</param>
    /// <param name="meter">Its frame counts.</param>
    /// <param name="window">The window's name in the figures.</param>
    /// <param name="processStarted">When the parent started this process (UTC).</param>
    /// <param name="ready">True once the screen to measure is up.</param>
    /// <param name="wait">Called every step (it may walk the game to its screen, and keep it moving there).</param>
    /// <param name="done">Takes the figures.</param>
    public Measurer(Game game, FrameMeter meter, string window, DateTime processStarted, Func<bool> ready, Action? wait, Action<Figures> done)
        : base(game)
    {
        _meter = meter;
        _window = window;
        _processStarted = processStarted;
        _ready = ready;
        _wait = wait;
        _done = done;
    }

    private enum Phase
    {
        Waiting,
        Settling,
        Idle,
        Busy,
        Done,
    }

    public override void Update(GameTime gameTime)
    {
        var now = _clock.Elapsed.TotalSeconds;

        // The walk goes on while the screen is measured: the board's cards keep flying.
        if (_phase != Phase.Waiting && _phase != Phase.Done)
        {
            _wait?.Invoke();
        }

        switch (_phase)
        {
            case Phase.Waiting:
                if (now > GiveUpSeconds)
                {
                    throw new TimeoutException(_window + ": the screen to measure was not up after " + GiveUpSeconds + " s");
                }

                if (_meter.FirstFrameUtc is { } first && _ready())
                {
                    _firstFrame = (first - _processStarted).TotalSeconds;
                    Enter(Phase.Settling, now);
                }
                else
                {
                    _wait?.Invoke();
                }

                break;
            case Phase.Settling when now - _phaseFrom >= SettleSeconds:
                Enter(Phase.Idle, now);
                _idleFrom = Take(start: true);
                break;
            case Phase.Idle when now - _phaseFrom >= IdleSeconds:
                _idle = Take(start: false);
                _resident = ResidentMiB();
                _meter.DrawEveryStep = true;
                Enter(Phase.Busy, now);
                _busyFrom = Take(start: true);
                break;
            case Phase.Busy when now - _phaseFrom >= BusySeconds:
                var busy = Take(start: false);
                _meter.DrawEveryStep = false;
                Enter(Phase.Done, now);
                Report(busy);
                Game.Exit();
                break;
        }
    }

    private void Enter(Phase phase, double now)
    {
        _phase = phase;
        _phaseFrom = now;
    }

    private void Report(Snapshot busy)
    {
        var idle = _idle - _idleFrom;
        var full = busy - _busyFrom;
        _done(new Figures(
            _window,
            _firstFrame,
            idle.Cpu / idle.Wall,
            idle.Drawn / idle.Wall,
            idle.Steps == 0 ? 0 : (double)idle.Allocated / idle.Steps,
            idle.Drawn == 0 ? 0 : idle.DrawTicks * 1e6 / Stopwatch.Frequency / idle.Drawn,
            full.Drawn == 0 ? 0 : full.DrawTicks * 1e6 / Stopwatch.Frequency / full.Drawn,
            full.Drawn == 0 ? 0 : (double)full.Allocated / full.Drawn,
            full.Cpu / full.Wall,
            _resident));
    }

    // The allocation count is read last at the start of a stretch and first at its end, so the
    // bench's own reading of the process's times falls outside what it measures.
    private Snapshot Take(bool start)
    {
        var allocated = start ? 0 : GC.GetAllocatedBytesForCurrentThread();
        _self.Refresh();
        var snapshot = new Snapshot(_clock.Elapsed.TotalSeconds, _self.TotalProcessorTime.TotalSeconds, _meter.Steps, _meter.Drawn, _meter.DrawTicks, allocated);
        return start ? snapshot with { Allocated = GC.GetAllocatedBytesForCurrentThread() } : snapshot;
    }

    private static double ResidentMiB()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                var kib = line["VmRSS:".Length..].Trim().Split(' ')[0];
                return double.Parse(kib, CultureInfo.InvariantCulture) / 1024.0;
            }
        }

        return double.NaN;
    }

    private readonly record struct Snapshot(double Wall, double Cpu, long Steps, long Drawn, long DrawTicks, long Allocated)
    {
        public static Snapshot operator -(Snapshot a, Snapshot b) =>
            new(a.Wall - b.Wall, a.Cpu - b.Cpu, a.Steps - b.Steps, a.Drawn - b.Drawn, a.DrawTicks - b.DrawTicks, a.Allocated - b.Allocated);
    }
}
