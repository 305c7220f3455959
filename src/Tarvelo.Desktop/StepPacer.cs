using System.Diagnostics;

namespace Tarvelo.Desktop;

/// <summary>
/// Keeps the window's steps at a steady rate by sleeping between them. MonoGame's own fixed
/// step waits by polling, and spins through the last two milliseconds of every frame.
/// </summary>
/// <remarks>
/// The beat is kept from step to step, not from the end of each sleep, so the rate holds on
/// average; a step that runs late starts the beat again from its end. Where presenting a frame
/// waits for the display, the steps are late already and nothing is slept.
/// </remarks>
internal sealed class StepPacer(int perSecond)
{
    private readonly long _period = Stopwatch.Frequency / perSecond;
    private long _due;

    /// <summary>Sleeps until the next step is due.</summary>
    public void Wait()
    {
        var now = Stopwatch.GetTimestamp();
        _due = _due == 0 ? now + _period : _due + _period;
        if (_due <= now)
        {
            _due = now;
            return;
        }

        var ms = (int)((_due - now) * 1000 / Stopwatch.Frequency);
        if (ms > 0)
        {
            Thread.Sleep(ms);
        }
    }
}
