namespace Tarvelo.Engine;

/// <summary>
/// A task that waits seconds between its steps, written as an iterator of <see cref="Wait"/>s.
/// It belongs to a scope and stops with it.
/// </summary>
public sealed class Routine
{
    private readonly IEnumerator<Wait> _steps;
    private readonly Scope _owner;
    private Timer? _pending;

    internal Routine(Scope owner, IEnumerator<Wait> steps)
    {
        _owner = owner;
        _steps = steps;
    }

    public bool IsRunning { get; private set; } = true;

    internal void Step()
    {
        _pending = null;
        if (!IsRunning)
        {
            return;
        }

        bool more;
        try
        {
            more = _steps.MoveNext();
        }
        catch (Exception ex)
        {
            // A failing routine ends alone; the loop and the other routines carry on.
            _owner.Loop.Log.Error($"routine failed: {ex.GetType().Name}: {ex.Message}");
            more = false;
        }

        if (!more)
        {
            Finish();
            return;
        }

        var w = _steps.Current;
        _pending = w.IsFrame ? _owner.NextFrame(Step) : _owner.After(w.Seconds, Step);
    }

    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        _pending?.Cancel();
        Finish();
    }

    private void Finish()
    {
        IsRunning = false;
        _steps.Dispose();
        _owner.Forget(this);
    }
}
