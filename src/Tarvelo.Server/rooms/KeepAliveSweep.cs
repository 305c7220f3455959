using System.Collections.Concurrent;

namespace Tarvelo.Server.Rooms;

/// <summary>What the <see cref="KeepAliveSweep"/> looks after: one client's link.</summary>
internal interface IKeepAliveLink
{
    /// <summary>True when anything came from the client since the last call; clears the mark.</summary>
    bool TakeHeard();

    /// <summary>Writes a ping (or, with no timeout, an unsolicited pong); must not block.</summary>
    void SendKeepAlive(bool ping);

    /// <summary>Nothing came within the timeout after a ping: the link counts as broken.</summary>
    void KeepAliveExpired();
}

/// <summary>
/// The keep-alive of every link in one periodic pass: each link is pinged once per interval, and a link
/// that sends nothing for the timeout after a ping is given up. Anything heard from the client counts as
/// its answer, the pong as much as a frame.
/// </summary>
/// <remarks>
/// A timer per link costs the runtime's timer queue work for every one of them even while all are
/// idle; one pass a tick over a list costs a few nanoseconds a link.
/// </remarks>
internal sealed class KeepAliveSweep : IDisposable
{
    private static readonly TimeSpan MinTick = TimeSpan.FromMilliseconds(10);
    private static readonly TimeSpan MaxTick = TimeSpan.FromSeconds(1);

    private readonly ConcurrentDictionary<IKeepAliveLink, Due> _links = new();
    private readonly long _interval;
    private readonly long _timeout;
    private readonly TimeProvider _time;
    private readonly ITimer? _timer;
    private int _sweeping;

    /// <param name="interval">Time between pings; zero turns the keep-alive off.</param>
    /// <param name="timeout">How long after a ping the client has to be heard; zero never gives a link up.</param>
    /// <param name="time">The clock of the pass; the system clock unless a test holds it.</param>
    public KeepAliveSweep(TimeSpan interval, TimeSpan timeout, TimeProvider? time = null)
    {
        _time = time ?? TimeProvider.System;
        _interval = Ticks(interval);
        _timeout = Ticks(timeout);
        if (interval > TimeSpan.Zero)
        {
            var tick = TickFor(interval, timeout);
            _timer = _time.CreateTimer(static s => ((KeepAliveSweep)s!).Sweep(), this, tick, tick);
        }
    }

    /// <summary>How often the pass runs: a tenth of the shorter time, so a ping or an expiry is at most that late.</summary>
    public static TimeSpan TickFor(TimeSpan interval, TimeSpan timeout)
    {
        var shortest = timeout > TimeSpan.Zero && timeout < interval ? timeout : interval;
        return TimeSpan.FromTicks(Math.Clamp(shortest.Ticks / 10, MinTick.Ticks, MaxTick.Ticks));
    }

    public int Count => _links.Count;

    /// <summary>Starts looking after <paramref name="link"/>: its first ping is one interval from now.</summary>
    public void Add(IKeepAliveLink link)
    {
        if (_timer is not null)
        {
            _links[link] = new Due { PingAt = Now() + _interval };
        }
    }

    public void Remove(IKeepAliveLink link) => _links.TryRemove(link, out _);

    /// <summary>One pass over every link; the timer runs it, a test may call it.</summary>
    public void Sweep()
    {
        // A pass that outlasts the tick is not run twice at once.
        if (Interlocked.Exchange(ref _sweeping, 1) == 1)
        {
            return;
        }

        try
        {
            var now = Now();
            foreach (var (link, due) in _links)
            {
                if (link.TakeHeard())
                {
                    due.AnswerBy = 0;
                }

                if (due.AnswerBy != 0 && now >= due.AnswerBy)
                {
                    _links.TryRemove(link, out _);
                    link.KeepAliveExpired();
                    continue;
                }

                if (now >= due.PingAt)
                {
                    due.PingAt = now + _interval;
                    // The deadline runs from the first ping left unanswered, as later pings do not reset it.
                    if (_timeout > 0 && due.AnswerBy == 0)
                    {
                        due.AnswerBy = now + _timeout;
                    }

                    link.SendKeepAlive(ping: _timeout > 0);
                }
            }
        }
        finally
        {
            Volatile.Write(ref _sweeping, 0);
        }
    }

    public void Dispose() => _timer?.Dispose();

    private long Now() => Ticks(_time.GetElapsedTime(0, _time.GetTimestamp()));

    private static long Ticks(TimeSpan t) => t <= TimeSpan.Zero ? 0 : t.Ticks;

    // Written only by the pass (one at a time); Add puts a fresh one in.
    private sealed class Due
    {
        public long PingAt;
        public long AnswerBy;
    }
}
