using Tarvelo.Engine;

namespace Tarvelo.Tests.Shell;

/// <summary>Keeps every address opened; can be told to fail the way a missing browser does.</summary>
internal sealed class FakeBrowser : IBrowser
{
    public List<string> Opened { get; } = [];

    public Exception? FailWith { get; set; }

    public void Open(string address)
    {
        if (FailWith is not null)
        {
            throw FailWith;
        }

        Opened.Add(address);
    }
}
