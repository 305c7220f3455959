namespace Tarvelo.Engine;

/// <summary>The one diagnostic log. Never given passwords, codes, identity numbers or tokens.</summary>
public interface ILog
{
    void Info(string line);

    void Error(string line);
}

/// <summary>A log that keeps nothing.</summary>
public sealed class NullLog : ILog
{
    public static readonly NullLog Instance = new();

    public void Info(string line)
    {
    }

    public void Error(string line)
    {
    }
}
