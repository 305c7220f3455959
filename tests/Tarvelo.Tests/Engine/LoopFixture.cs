using Tarvelo.Engine;

namespace Tarvelo.Tests.Engine;

/// <summary>A loop on a manual clock that records what ran and when.</summary>
internal sealed class LoopFixture
{
    public LoopFixture()
    {
        Clock = new ManualClock();
        Loop = new GameLoop(Clock);
    }

    public ManualClock Clock { get; }

    public GameLoop Loop { get; }

    public Scope Root => Loop.Root;

    public List<string> Events { get; } = [];

    public void Mark(string what) => Events.Add($"{what}@{Loop.Now:0.00}");
}
