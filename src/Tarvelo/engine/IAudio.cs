namespace Tarvelo.Engine;

/// <summary>Plays the game's short sounds by name. A host without a sound device plays nothing.</summary>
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
