namespace Tarvelo.Engine;

/// <summary>
/// A clock for tests: <see cref="Advance"/> moves time forward and runs, in order, every fixed
/// step, timer and frame that falls due on the way.
/// </summary>
public sealed class ManualClock : IClock
{
    private GameLoop? _loop;

    public ManualClock(double start = 0) => Now = start;

    public double Now { get; private set; }

    /// <summary>Length of one frame while advancing; the fixed step by default.</summary>
    public double FrameLength { get; set; } = GameLoop.FixedStep;

    internal void Attach(GameLoop loop) => _loop = loop;

    public void Advance(double seconds)
    {
        var target = Now + Math.Max(0, seconds);
        if (_loop is null)
        {
            Now = target;
            return;
        }

        do
        {
            Now = Math.Min(target, Now + FrameLength);
            _loop.Step(Now);
        }
        while (Now < target);
    }

    /// <summary>Runs one frame without moving time: posted work and zero-delay calls.</summary>
    public void RunFrame() => _loop?.Step(Now);
}
