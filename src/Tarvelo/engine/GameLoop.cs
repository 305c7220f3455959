using System.Collections.Concurrent;

namespace Tarvelo.Engine;

/// <summary>
/// The main-thread loop. Everything in the client runs inside <see cref="Step"/>: posted work,
/// fixed steps and due timers in time order, then the frame and end-of-frame callbacks.
/// </summary>
/// <remarks>
/// Fixed steps and timers run at their own due time (<see cref="Now"/> reads that time while they
/// run), so a manual clock gives exactly the same order as real time, only faster. At equal times
/// a fixed step runs before a timer, and timers run in the order they were scheduled.
/// </remarks>
public sealed class GameLoop
{
    /// <summary>Fixed steps per second.</summary>
    public const int FixedRate = 50;

    public const double FixedStep = 1.0 / FixedRate;

    // Past this many missed fixed steps (a stall, a debugger) the loop skips ahead rather than
    // spending the next frames catching up.
    private const int MaxFixedStepsPerFrame = 25;

    private const double Epsilon = 1e-9;

    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly PriorityQueue<Timer, (double Due, long Seq)> _timers = new();
    private readonly List<Hook> _frameHooks = [];
    private readonly List<Hook> _fixedHooks = [];
    private readonly List<Hook> _endHooks = [];
    private List<Action> _nextFrame = [];
    private List<Action> _runningNextFrame = [];
    private long _sequence;
    private long _fixedIndex = 1;
    private double _now;

    public GameLoop(IClock clock, ILog? log = null)
    {
        Clock = clock;
        Log = log ?? NullLog.Instance;
        _now = clock.Now;
        _fixedIndex = (long)Math.Floor(_now / FixedStep) + 1;
        Root = new Scope(this, null);
        if (clock is ManualClock manual)
        {
            manual.Attach(this);
        }
    }

    public IClock Clock { get; }

    public ILog Log { get; }

    /// <summary>The app-wide scope; screens and panels make child scopes of it.</summary>
    public Scope Root { get; }

    /// <summary>The time being processed: a timer's due time while it runs, else the frame's time.</summary>
    public double Now => _now;

    public long FrameCount { get; private set; }

    /// <summary>True while the frame callbacks run; one added then first runs on the next frame.</summary>
    internal bool RunningFrameHooks { get; private set; }

    /// <summary>Callbacks that threw; each is logged and the loop goes on.</summary>
    public int FaultCount { get; private set; }

    public Exception? LastFault { get; private set; }

    /// <summary>Runs <paramref name="work"/> on the loop at the start of the next step. Safe from any thread.</summary>
    public void Post(Action work)
    {
        _posted.Enqueue(work);
        WorkPosted?.Invoke();
    }

    /// <summary>
    /// Called on the posting thread after each <see cref="Post"/>: a host that sleeps between
    /// steps (<see cref="StepPacer"/>) wakes for the work instead of leaving it to the next beat.
    /// </summary>
    public Action? WorkPosted { get; set; }

    /// <summary>True while posted work waits for a step to run it.</summary>
    public bool HasPosted => !_posted.IsEmpty;

    /// <summary>Time of the next fixed step or timer, for a clock that jumps from event to event.</summary>
    internal double NextEventTime()
    {
        var next = _fixedIndex * FixedStep;
        while (_timers.TryPeek(out var t, out var p))
        {
            if (!t.IsActive)
            {
                _timers.Dequeue();
                continue;
            }

            next = Math.Min(next, p.Due);
            break;
        }

        return next;
    }

    /// <summary>Runs one frame at time <paramref name="now"/> (seconds of the loop's clock).</summary>
    public void Step(double now)
    {
        now = Math.Max(now, _now);
        DrainPosted();
        RunDue(now);
        _now = now;
        FrameCount++;

        (_nextFrame, _runningNextFrame) = (_runningNextFrame, _nextFrame);
        foreach (var a in _runningNextFrame)
        {
            Run(a);
        }

        _runningNextFrame.Clear();
        RunningFrameHooks = true;
        RunHooks(_frameHooks);
        RunningFrameHooks = false;
        RunHooks(_endHooks);
        DrainPosted();
    }

    private void RunDue(double now)
    {
        var behind = (long)Math.Floor((now + Epsilon) / FixedStep) - _fixedIndex + 1;
        if (behind > MaxFixedStepsPerFrame)
        {
            _fixedIndex += behind - MaxFixedStepsPerFrame;
        }

        while (true)
        {
            var fixedAt = _fixedIndex * FixedStep;
            var timerAt = double.PositiveInfinity;
            Timer? timer = null;
            while (_timers.TryPeek(out var t, out var p))
            {
                if (!t.IsActive)
                {
                    _timers.Dequeue();
                    continue;
                }

                timer = t;
                timerAt = p.Due;
                break;
            }

            if (fixedAt <= now + Epsilon && fixedAt <= timerAt + Epsilon)
            {
                _now = Math.Max(_now, fixedAt);
                _fixedIndex++;
                RunHooks(_fixedHooks);
                DrainPosted();
            }
            else if (timer is not null && timerAt <= now + Epsilon)
            {
                _timers.Dequeue();
                _now = Math.Max(_now, timerAt);
                if (timer.Interval > 0)
                {
                    timer.Due += timer.Interval;
                    Enqueue(timer);
                }
                else
                {
                    timer.IsActive = false;
                    timer.Owner.Forget(timer);
                }

                Run(timer.Action);
                DrainPosted();
            }
            else
            {
                return;
            }
        }
    }

    private void RunHooks(List<Hook> hooks)
    {
        var count = hooks.Count;
        var dead = false;
        for (var i = 0; i < count; i++)
        {
            var h = hooks[i];
            if (h.IsActive)
            {
                Run(h.Action);
            }
            else
            {
                dead = true;
            }
        }

        if (dead)
        {
            hooks.RemoveAll(static h => !h.IsActive);
        }
    }

    private void DrainPosted()
    {
        while (_posted.TryDequeue(out var work))
        {
            Run(work);
        }
    }

    private void Run(Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            FaultCount++;
            LastFault = ex;
            Log.Error($"loop callback failed: {ex}");
        }
    }

    internal Timer Schedule(Scope owner, double delay, double interval, Action action, string? name)
    {
        var t = new Timer(owner, _now + Math.Max(0, delay), interval, action, name);
        Enqueue(t);
        return t;
    }

    private void Enqueue(Timer t)
    {
        t.Sequence = ++_sequence;
        _timers.Enqueue(t, (t.Due, t.Sequence));
    }

    internal Timer NextFrame(Scope owner, Action action)
    {
        var t = new Timer(owner, _now, 0, action, null);
        _nextFrame.Add(() =>
        {
            if (t.IsActive)
            {
                t.IsActive = false;
                owner.Forget(t);
                action();
            }
        });
        return t;
    }

    internal Hook AddHook(Scope owner, HookKind kind, Action action)
    {
        var h = new Hook(owner, action);
        (kind switch
        {
            HookKind.Frame => _frameHooks,
            HookKind.FixedStep => _fixedHooks,
            _ => _endHooks,
        }).Add(h);
        return h;
    }
}

internal enum HookKind
{
    Frame,
    FixedStep,
    EndOfFrame,
}
