namespace Tarvelo.Engine;

/// <summary>What a routine waits for before it resumes.</summary>
public readonly struct Wait
{
    private Wait(double seconds, bool frame)
    {
        Seconds = seconds;
        IsFrame = frame;
    }

    public double Seconds { get; }

    public bool IsFrame { get; }

    /// <summary>Resume once the given number of seconds has passed.</summary>
    public static Wait For(double seconds) => new(Math.Max(0, seconds), false);

    /// <summary>Resume at the next frame.</summary>
    public static Wait NextFrame => new(0, true);
}
