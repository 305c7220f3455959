namespace Tarvelo.Engine;

/// <summary>
/// One audio source: plays the game's short sounds by name, one at a time, so a clip started on it
/// cuts off the one it was playing. A host without a sound device plays nothing.
/// </summary>
public interface IAudio
{
    void Play(string clip);
}

/// <summary>Silence: the fallback when no sound device can be opened, and the tests' default.</summary>
public sealed class SilentAudio : IAudio
{
    public static readonly SilentAudio Instance = new();

    public void Play(string clip)
    {
    }
}
