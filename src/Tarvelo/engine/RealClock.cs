using System.Diagnostics;

namespace Tarvelo.Engine;

/// <summary>Monotonic wall time since the clock was made.</summary>
public sealed class RealClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public double Now => _watch.Elapsed.TotalSeconds;
}
