namespace Tarvelo.Engine;

/// <summary>
/// The owner of tasks: a screen or panel holds a scope, starts its timers, routines, hooks and
/// tweens on it, and disposing the scope ends them all (with its child scopes).
/// </summary>
public sealed class Scope : IDisposable
{
    private readonly HashSet<object> _owned = [];
    private readonly List<Scope> _children = [];
    private readonly Scope? _parent;

    internal Scope(GameLoop loop, Scope? parent)
    {
        Loop = loop;
        _parent = parent;
    }

    public GameLoop Loop { get; }

    public bool IsDisposed { get; private set; }

    public double Now => Loop.Now;

    public Scope CreateChild()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        var child = new Scope(Loop, this);
        _children.Add(child);
        return child;
    }

    /// <summary>Calls <paramref name="action"/> once after <paramref name="seconds"/>.</summary>
    public Timer After(double seconds, Action action) => Own(Loop.Schedule(this, seconds, 0, action, null));

    /// <summary>
    /// Calls <paramref name="action"/> every <paramref name="interval"/> seconds, the first time after
    /// <paramref name="firstDelay"/> (default: one interval).
    /// </summary>
    public Timer Every(double interval, Action action, double? firstDelay = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(interval);
        return Own(Loop.Schedule(this, firstDelay ?? interval, interval, action, null));
    }

    /// <summary>A delayed call by name; <see cref="CancelInvoke"/> stops every pending call of that name.</summary>
    public Timer Invoke(string name, double seconds, Action action) =>
        Own(Loop.Schedule(this, seconds, 0, action, name));

    public void CancelInvoke(string name)
    {
        foreach (var t in _owned.OfType<Timer>().Where(t => t.Name == name).ToList())
        {
            t.Cancel();
        }
    }

    public bool IsInvoking(string name) => _owned.OfType<Timer>().Any(t => t.IsActive && t.Name == name);

    public Timer NextFrame(Action action) => Own(Loop.NextFrame(this, action));

    public Hook OnFrame(Action action) => Own(Loop.AddHook(this, HookKind.Frame, action));

    public Hook OnFixedStep(Action action) => Own(Loop.AddHook(this, HookKind.FixedStep, action));

    public Hook OnEndOfFrame(Action action) => Own(Loop.AddHook(this, HookKind.EndOfFrame, action));

    /// <summary>Starts a routine; its first step runs now.</summary>
    public Routine Start(IEnumerable<Wait> steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        var r = Own(new Routine(this, steps.GetEnumerator()));
        r.Step();
        return r;
    }

    /// <summary>Tweens a value from <paramref name="from"/> to <paramref name="to"/> over <paramref name="seconds"/>.</summary>
    public Tween Tween(float from, float to, double seconds, Action<float> apply, Action? onComplete = null, Ease ease = Ease.Linear)
    {
        var tween = new Tween(this, from, to, seconds, apply, onComplete, ease);
        Own(tween);
        tween.Begin();
        return tween;
    }

    public Tween TweenScale(View view, float from, float to, double seconds, Action? onComplete = null, Ease ease = Ease.Linear) =>
        Tween(from, to, seconds, v => view.Scale = v, onComplete, ease);

    public Tween TweenAlpha(View view, float to, double seconds, Action? onComplete = null, Ease ease = Ease.Linear) =>
        Tween(view.Alpha, to, seconds, v => view.Alpha = v, onComplete, ease);

    public Tween TweenPosition(View view, Vec2 to, double seconds, Action? onComplete = null, Ease ease = Ease.Linear)
    {
        var from = view.Position;
        return Tween(0, 1, seconds, t => view.Position = Vec2.Lerp(from, to, t), onComplete, ease);
    }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        foreach (var c in _children.ToList())
        {
            c.Dispose();
        }

        foreach (var o in _owned.ToList())
        {
            switch (o)
            {
                case Timer t: t.Cancel(); break;
                case Hook h: h.Cancel(); break;
                case Routine r: r.Stop(); break;
                case Tween w: w.Kill(); break;
            }
        }

        _owned.Clear();
        _parent?._children.Remove(this);
    }

    private T Own<T>(T item) where T : class
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        _owned.Add(item);
        return item;
    }

    internal void Forget(object item) => _owned.Remove(item);
}
