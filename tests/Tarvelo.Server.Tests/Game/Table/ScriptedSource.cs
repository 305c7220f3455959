using Tarvelo.Server.Game;

namespace Tarvelo.Server.Tests.Game.Table;

/// <summary>
/// A seedable source of chance and salt for the engine. Values queued with <see cref="Then"/> come
/// first (a scripted toss or deck), the seeded generator after them.
/// </summary>
internal sealed class ScriptedSource(int seed) : IRandomSource, ISaltSource
{
    private readonly Random _random = new(seed);
    private readonly Queue<int> _script = new();

    public ScriptedSource Then(IEnumerable<int> values)
    {
        foreach (var value in values)
        {
            _script.Enqueue(value);
        }

        return this;
    }

    public int Next(int maxExclusive)
    {
        if (_script.TryDequeue(out var value))
        {
            Assert.InRange(value, 0, maxExclusive - 1);
            return value;
        }

        return _random.Next(maxExclusive);
    }

    public void Fill(Span<byte> salt) => _random.NextBytes(salt);
}
