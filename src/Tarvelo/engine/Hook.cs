namespace Tarvelo.Engine;

/// <summary>A callback run at every frame, fixed step or end of frame, until cancelled.</summary>
public sealed class Hook
{
    internal Hook(Scope owner, Action action)
    {
        Owner = owner;
        Action = action;
    }

    internal Scope Owner { get; }

    internal Action Action { get; }

    public bool IsActive { get; private set; } = true;

    public void Cancel()
    {
        if (IsActive)
        {
            IsActive = false;
            Owner.Forget(this);
        }
    }
}
