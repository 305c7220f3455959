/*
 * Drives one float through a callback, using the owning scope's clock and frame hook. The scope
 * registers the tween before calling Begin, which applies the start value and hooks Update. Update
 * works from elapsed time instead of adding increments, so uneven frames build up no error.
 * Completion, a caller and the scope's disposal all end it through Kill.
 */
namespace Tarvelo.Engine;

public enum Ease
{
    Linear,
    OutQuad,
    InOutQuad,
    OutBack,
    OutBounce,
}

/// <summary>A value moved from one number to another over time, updated every frame.</summary>
public sealed class Tween
{
    private readonly Scope _owner;
    private readonly float _from;
    private readonly float _to;
    private readonly double _seconds;
    private readonly Action<float> _apply;
    private readonly Action? _onComplete;
    private readonly Ease _ease;
    private double _start;
    private Hook? _hook;

    internal Tween(Scope owner, float from, float to, double seconds, Action<float> apply, Action? onComplete, Ease ease)
    {
        _owner = owner;
        _from = from;
        _to = to;
        _seconds = Math.Max(0, seconds);
        _apply = apply;
        _onComplete = onComplete;
        _ease = ease;
    }

    public bool IsRunning { get; private set; }

    internal void Begin()
    {
        _start = _owner.Now;
        IsRunning = true;
        _apply(_from);
        _hook = _owner.OnFrame(Update);
    }

    private void Update()
    {
        if (!IsRunning)
        {
            return;
        }

        // A zero length would divide by zero, so it counts as finished at the first update. Over 2
        // seconds, 0.5 elapsed gives t = 0.25.
        var t = _seconds <= 0 ? 1 : Math.Clamp((_owner.Now - _start) / _seconds, 0, 1);
        _apply(_from + ((_to - _from) * Curve((float)t)));
        if (t >= 1)
        {
            // Killed first, so the callback finds the tween stopped and already forgotten by its
            // scope.
            Kill();
            _onComplete?.Invoke();
        }
    }

    /// <summary>Stops the tween where it stands; the completion callback does not run.</summary>
    public void Kill()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        _hook?.Cancel();
        _owner.Forget(this);
    }

    /// <summary>
    /// OutBack passes 1 before settling (t = 0.5 gives about 1.088), so the callback can receive
    /// values beyond the target.
    /// </summary>
    private float Curve(float t) => _ease switch
    {
        Ease.OutQuad => 1 - ((1 - t) * (1 - t)),
        Ease.InOutQuad => t < 0.5f ? 2 * t * t : 1 - (MathF.Pow((-2 * t) + 2, 2) / 2),
        Ease.OutBack => 1 + (2.70158f * MathF.Pow(t - 1, 3)) + (1.70158f * MathF.Pow(t - 1, 2)),
        Ease.OutBounce => OutBounce(t),
        _ => t,
    };

    // Three falling arcs of shrinking height, landing exactly on 1.
    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1 / d)
        {
            return n * t * t;
        }

        if (t < 2 / d)
        {
            // Centres t on this arc's lowest point: 0.5 becomes about -0.045, giving 0.0156 + 0.75
            // = 0.7656.
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }

        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }
}
