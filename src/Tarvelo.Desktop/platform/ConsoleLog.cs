using Tarvelo.Engine;

namespace Tarvelo.Desktop.Platform;

/// <summary>The diagnostic log of the desktop game: one line per entry on standard error.</summary>
internal sealed class ConsoleLog : ILog
{
    public void Info(string line) => Console.Error.WriteLine("[info] " + line);

    public void Error(string line) => Console.Error.WriteLine("[error] " + line);
}
