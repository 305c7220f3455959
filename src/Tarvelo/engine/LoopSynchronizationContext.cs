namespace Tarvelo.Engine;

/// <summary>Makes <c>await</c> on the loop thread resume on the loop, so replies need no locks.</summary>
public sealed class LoopSynchronizationContext(GameLoop loop) : SynchronizationContext
{
    public override void Post(SendOrPostCallback d, object? state) => loop.Post(() => d(state));

    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("The loop never blocks; post instead.");

    public override SynchronizationContext CreateCopy() => this;
}
