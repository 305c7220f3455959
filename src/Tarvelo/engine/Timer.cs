namespace Tarvelo.Engine;

/// <summary>A scheduled callback; cancelled by its handle or with its owning scope.</summary>
public sealed class Timer
{
    internal Timer(Scope owner, double due, double interval, Action action, string? name)
    {
        Owner = owner;
        Due = due;
        Interval = interval;
        Action = action;
        Name = name;
    }

    internal Scope Owner { get; }

    internal double Due { get; set; }

    internal long Sequence { get; set; }

    /// <summary>0 for a one-off call; otherwise the repeat period in seconds.</summary>
    internal double Interval { get; }

    internal Action Action { get; }

    public string? Name { get; }

    public bool IsActive { get; internal set; } = true;

    public void Cancel()
    {
        if (IsActive)
        {
            IsActive = false;
            Owner.Forget(this);
        }
    }
}
