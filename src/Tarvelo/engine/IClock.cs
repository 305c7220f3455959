namespace Tarvelo.Engine;

/// <summary>Seconds since the loop started. The desktop reads real time; tests move it by hand.</summary>
public interface IClock
{
    double Now { get; }
}
