namespace Tarvelo.Server.Rooms;

/// <summary>
/// Room creations per user: a token bucket for each user who created lately, on the server's clock.
/// Kept by user id rather than on the link, so that connecting again starts no fresh bucket.
/// </summary>
internal sealed class CreateRate
{
    // Buckets that have filled up again say nothing a new one would not: past this many, they are
    // swept out once a minute.
    private const int SweepAbove = 1024;
    private static readonly TimeSpan SweepEvery = TimeSpan.FromMinutes(1);

    private readonly object _gate = new();
    private readonly Dictionary<string, Bucket> _users = new(StringComparer.Ordinal);
    private readonly TimeProvider _time;
    private readonly double _perSecond;
    private readonly double _burst;
    private long _swept;

    public CreateRate(int perMinute, int burst, TimeProvider time)
    {
        _perSecond = perMinute / 60.0;
        _burst = burst;
        _time = time;
        _swept = time.GetTimestamp();
    }

    /// <summary>Users with a bucket kept; for tests of the sweep.</summary>
    public int Tracked
    {
        get
        {
            lock (_gate)
            {
                return _users.Count;
            }
        }
    }

    public bool TryTake(string user)
    {
        var now = _time.GetTimestamp();
        lock (_gate)
        {
            var tokens = _users.TryGetValue(user, out var b) ? Refilled(b, now) : _burst;
            if (tokens < 1)
            {
                _users[user] = new Bucket(tokens, now);
                return false;
            }

            _users[user] = new Bucket(tokens - 1, now);
            if (_users.Count > SweepAbove && _time.GetElapsedTime(_swept, now) >= SweepEvery)
            {
                Sweep(now);
            }

            return true;
        }
    }

    private double Refilled(Bucket b, long now) => Math.Min(_burst, b.Tokens + (_time.GetElapsedTime(b.At, now).TotalSeconds * _perSecond));

    private void Sweep(long now)
    {
        foreach (var (user, bucket) in _users)
        {
            if (Refilled(bucket, now) >= _burst)
            {
                _users.Remove(user);
            }
        }

        _swept = now;
    }

    private readonly record struct Bucket(double Tokens, long At);
}
