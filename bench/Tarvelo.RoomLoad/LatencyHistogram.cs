/*
 * Counts durations in a fixed array, so memory does not grow with the number of samples. Record
 * updates bucket, total and maximum by interlocked operations instead of a lock; QuantileMs sums
 * buckets upward until it reaches the wanted rank.
 */
namespace Tarvelo.RoomLoad;

/// <summary>Round trips in microseconds: 10 µs buckets up to 100 ms, 1 ms buckets up to 10 s, exact maximum.</summary>
internal class LatencyHistogram
{
    private const int FineWidth = 10;
    private const int FineCount = 10_000;
    private const int CoarseWidth = 1000;
    private const int CoarseCount = 9_900;

    /// <summary>
    /// The one extra bucket at the end takes everything from 10 s up.
    /// </summary>
    private readonly long[] _buckets = new long[FineCount + CoarseCount + 1];
    private long _count;
    private long _max;

    public long Count => Interlocked.Read(ref _count);

    public virtual void Record(long micros)
    {
        // For example, 250,400 µs lands in 10,000 + 150,400 / 1000 = bucket 10,150.
        var i = micros < FineCount * FineWidth ? (int)(micros / FineWidth)
            : micros < (FineCount * FineWidth) + (CoarseCount * CoarseWidth) ? FineCount + (int)((micros - (FineCount * FineWidth)) / CoarseWidth)
            : FineCount + CoarseCount;
        Interlocked.Increment(ref _buckets[i]);
        // Raised after the bucket, so a total read by QuantileMs never exceeds what the buckets
        // hold.
        Interlocked.Increment(ref _count);
        var max = Interlocked.Read(ref _max);
        while (micros > max)
        {
            var seen = Interlocked.CompareExchange(ref _max, micros, max);
            if (seen == max)
            {
                break;
            }

            // Another thread changed the maximum first; compare again with its value.
            max = seen;
        }
    }

    /// <summary>The upper edge of the bucket holding quantile <paramref name="q"/>, in milliseconds.</summary>
    public double QuantileMs(double q)
    {
        var total = Count;
        if (total == 0)
        {
            return double.NaN;
        }

        var rank = (long)Math.Ceiling(q * total);
        long seen = 0;
        for (var i = 0; i < _buckets.Length; i++)
        {
            seen += Interlocked.Read(ref _buckets[i]);
            if (seen >= rank)
            {
                var upper = i < FineCount ? (i + 1) * FineWidth : (FineCount * FineWidth) + ((i - FineCount + 1) * CoarseWidth);
                // The cap keeps a lone 12 µs sample at 0.012 ms, not its bucket's edge of 0.02.
                return Math.Min(upper, MaxMs * 1000) / 1000.0;
            }
        }

        return MaxMs;
    }

    public double MaxMs => Interlocked.Read(ref _max) / 1000.0;
}
