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
/// The keep-alive of every link from one periodic timer: each link is pinged once per interval, and a
/// link that sends nothing for the timeout after a ping is given up. Anything heard from the client
/// counts as its answer, the pong as much as a frame.
/// </summary>
/// <remarks>
/// A timer per link costs the runtime's timer queue work for every one of them even while all are
/// idle. Here links wait in the slot of the tick they are next due in (a wheel of slots), so a tick
/// touches only the links due in it: about two visits per link per interval.
/// </remarks>
internal sealed class KeepAliveSweep : IDisposable
{
    private static readonly TimeSpan MinTick = TimeSpan.FromMilliseconds(10);
    private static readonly TimeSpan MaxTick = TimeSpan.FromSeconds(1);

    private readonly Lock _sync = new();
    private readonly Dictionary<IKeepAliveLink, Due> _links = [];
    // Made when first used: a long interval has many slots, most of them never filled.
    private readonly HashSet<IKeepAliveLink>?[] _slots = [];
    private readonly List<(IKeepAliveLink Link, Due Due)> _dueNow = [];
    private readonly long _tick;
    private readonly long _interval;
    private readonly long _timeout;
    private readonly TimeProvider _time;
    private readonly ITimer? _timer;
    private readonly long _start;
    // The tick whose slot the next pass empties; everything before it has been visited.
    private long _nextTick;
    private int _sweeping;

    /// <param name="interval">Time between pings; zero turns the keep-alive off.</param>
    /// <param name="timeout">How long after a ping the client has to be heard; zero never gives a link up.</param>
    /// <param name="time">The clock of the pass; the system clock unless a test holds it.</param>
    public KeepAliveSweep(TimeSpan interval, TimeSpan timeout, TimeProvider? time = null)
    {
        _time = time ?? TimeProvider.System;
        _start = _time.GetTimestamp();
        if (interval <= TimeSpan.Zero)
        {
            return;
        }

        var tick = TickFor(interval, timeout);
        _tick = tick.Ticks;
        // At least one tick each: times shorter than the shortest tick are rounded up to it.
        _interval = Math.Max(1, TicksOf(interval));
        _timeout = timeout > TimeSpan.Zero ? Math.Max(1, TicksOf(timeout)) : 0;
        // Enough slots that the farthest due time never wraps onto the slot being emptied.
        _slots = new HashSet<IKeepAliveLink>?[Math.Max(_interval, _timeout) + 2];
        _nextTick = Now();
        _timer = _time.CreateTimer(static s => ((KeepAliveSweep)s!).Sweep(), this, tick, tick);
    }

    /// <summary>How often the pass runs: a tenth of the shorter time, so a ping or an expiry is at most that late.</summary>
    public static TimeSpan TickFor(TimeSpan interval, TimeSpan timeout)
    {
        var shortest = timeout > TimeSpan.Zero && timeout < interval ? timeout : interval;
        return TimeSpan.FromTicks(Math.Clamp(shortest.Ticks / 10, MinTick.Ticks, MaxTick.Ticks));
    }

    public int Count
    {
        get
        {
            lock (_sync)
            {
                return _links.Count;
            }
        }
    }

    /// <summary>Starts looking after <paramref name="link"/>: its first ping is one interval from now.</summary>
    public void Add(IKeepAliveLink link)
    {
        if (_timer is null)
        {
            return;
        }

        lock (_sync)
        {
            // Never into a slot the pass has already emptied.
            var due = new Due { PingAt = Math.Max(Now() + _interval, Volatile.Read(ref _nextTick)) };
            _links[link] = due;
            Place(link, due);
        }
    }

    public void Remove(IKeepAliveLink link)
    {
        lock (_sync)
        {
            if (_links.Remove(link, out var due))
            {
                _slots[due.Slot]?.Remove(link);
            }
        }
    }

    /// <summary>Visits the links due up to now; the timer runs it, a test may call it.</summary>
    public void Sweep()
    {
        // A pass that outlasts the tick is not run twice at once.
        if (_timer is null || Interlocked.Exchange(ref _sweeping, 1) == 1)
        {
            return;
        }

        try
        {
            var now = Now();
            for (; _nextTick <= now; _nextTick++)
            {
                Visit(_nextTick);
            }
        }
        finally
        {
            Volatile.Write(ref _sweeping, 0);
        }
    }

    public void Dispose() => _timer?.Dispose();

    private void Visit(long tick)
    {
        _dueNow.Clear();
        lock (_sync)
        {
            if (_slots[tick % _slots.Length] is not { Count: > 0 } slot)
            {
                return;
            }

            foreach (var link in slot)
            {
                _dueNow.Add((link, _links[link]));
            }

            slot.Clear();
        }

        // Outside the lock: a ping is a socket write, and links come and go meanwhile.
        foreach (var (link, due) in _dueNow)
        {
            if (link.TakeHeard())
            {
                due.AnswerBy = 0;
            }

            var expired = due.AnswerBy != 0 && tick >= due.AnswerBy;
            var ping = !expired && tick >= due.PingAt;
            if (ping)
            {
                due.PingAt = tick + _interval;
                // The deadline runs from the first ping left unanswered; later pings do not move it.
                if (_timeout > 0 && due.AnswerBy == 0)
                {
                    due.AnswerBy = tick + _timeout;
                }
            }

            lock (_sync)
            {
                // A link removed meanwhile stays out; one given up now goes.
                if (_links.TryGetValue(link, out var still) && still == due)
                {
                    if (expired)
                    {
                        _links.Remove(link);
                    }
                    else
                    {
                        Place(link, due);
                    }
                }
            }

            if (expired)
            {
                link.KeepAliveExpired();
            }
            else if (ping)
            {
                link.SendKeepAlive(ping: _timeout > 0);
            }
        }

        _dueNow.Clear();
    }

    // Under _sync: into the slot of the next tick it is due at.
    private void Place(IKeepAliveLink link, Due due)
    {
        var at = due.AnswerBy != 0 ? Math.Min(due.PingAt, due.AnswerBy) : due.PingAt;
        due.Slot = (int)(at % _slots.Length);
        (_slots[due.Slot] ??= []).Add(link);
    }

    // Time in whole ticks of the pass.
    private long Now() => TicksOf(_time.GetElapsedTime(_start));

    private long TicksOf(TimeSpan t) => t.Ticks / _tick;

    private sealed class Due
    {
        public long PingAt;
        public long AnswerBy;
        public int Slot;
    }
}
