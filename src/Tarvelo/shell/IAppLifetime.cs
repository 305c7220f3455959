namespace Tarvelo.Shell;

/// <summary>The host's side of quitting; the desktop closes its window.</summary>
public interface IAppLifetime
{
    void Quit();
}
