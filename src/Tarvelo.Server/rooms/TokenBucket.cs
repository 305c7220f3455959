/*
 * Limits a rate without a timer: each take first credits the time since the last call, capped at
 * the burst, then spends one token.
 */
using System.Diagnostics;

namespace Tarvelo.Server.Rooms;

/// <summary>Frames per second for one connection; used only by that connection's receive loop.</summary>
internal sealed class TokenBucket
{
    private readonly double _perTick;
    private readonly double _burst;
    private double _tokens;
    private long _last;

    public TokenBucket(int perSecond, int burst)
    {
        // At 10,000,000 ticks a second, 20 per second gives 0.000002 a tick.
        _perTick = perSecond / (double)Stopwatch.Frequency;
        _burst = burst;
        _tokens = burst;
        _last = Stopwatch.GetTimestamp();
    }

    public bool TryTake()
    {
        var now = Stopwatch.GetTimestamp();
        _tokens = Math.Min(_burst, _tokens + ((now - _last) * _perTick));
        _last = now;
        // A refusal keeps the fraction earned so far, so frequent retries don't delay the refill.
        if (_tokens < 1)
        {
            return false;
        }

        _tokens -= 1;
        return true;
    }
}
