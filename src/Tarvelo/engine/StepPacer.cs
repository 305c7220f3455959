using System.Diagnostics;

namespace Tarvelo.Engine;

/// <summary>
/// Keeps a window's steps at a steady rate by sleeping between them, and wakes early when work
/// is posted to the loop (an answer from the network), so that the work runs now and not at the
/// next beat. A window's own fixed step waits by polling, and spins through the last two
/// milliseconds of every frame.
/// </summary>
/// <remarks>
/// The beat is kept from step to step, not from the end of each sleep, so the rate holds on
/// average; a step that runs late starts the beat again from its end. A step woken by posted work
/// is one more: the beat's own step still comes when it is due. Where presenting a frame waits
/// for the display, the steps are late already and nothing is slept. Sleeping between steps is
/// the one wait the loop's thread makes: nothing of the loop runs then.
/// </remarks>
public sealed class StepPacer
{
    private readonly GameLoop _loop;
    private readonly long _period;
    private readonly object _gate = new();
    private long _due;
    private bool _extra;

    /// <summary>Paces <paramref name="loop"/>'s steps at <paramref name="perSecond"/> a second.</summary>
    public StepPacer(GameLoop loop, int perSecond)
        : this(loop, TimeSpan.FromSeconds(1.0 / perSecond))
    {
    }

    internal StepPacer(GameLoop loop, TimeSpan period)
    {
        ArgumentNullException.ThrowIfNull(loop);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(period, TimeSpan.Zero);
        _loop = loop;
        _period = (long)(period.TotalSeconds * Stopwatch.Frequency);
        loop.WorkPosted = Wake;
    }

    /// <summary>When the beat's next step is due, in <see cref="Stopwatch"/> ticks; 0 before the first wait.</summary>
    internal long Due => _due;

    /// <summary>Sleeps until the next step is due, or until work is posted to the loop.</summary>
    /// <returns>True when posted work ended the sleep before the beat's step was due.</returns>
    public bool Wait()
    {
        lock (_gate)
        {
            var now = Stopwatch.GetTimestamp();
            if (!_extra)
            {
                _due = _due == 0 ? now + _period : _due + _period;
            }

            _extra = false;
            if (_due <= now)
            {
                _due = now;
                return false;
            }

            // Checked under the lock that Wake takes: a post between the check and the sleep still wakes it.
            while (!_loop.HasPosted)
            {
                var ms = (int)((_due - now) * 1000 / Stopwatch.Frequency);
                if (ms <= 0)
                {
                    return false;
                }

                Monitor.Wait(_gate, ms);
                now = Stopwatch.GetTimestamp();
            }

            _extra = now < _due;
            return _extra;
        }
    }

    private void Wake()
    {
        lock (_gate)
        {
            Monitor.Pulse(_gate);
        }
    }
}
