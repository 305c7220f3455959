namespace Tarvelo.Server.Game;

/// <summary>Where the engine's chance comes from: the shuffle, the toss and the bots' pauses and whims.</summary>
public interface IRandomSource
{
    /// <summary>A uniform integer from 0 up to, not including, <paramref name="maxExclusive"/> (at least 1).</summary>
    int Next(int maxExclusive);
}

/// <summary>Where the secret salt of each deal's commitment comes from.</summary>
public interface ISaltSource
{
    void Fill(Span<byte> salt);
}
