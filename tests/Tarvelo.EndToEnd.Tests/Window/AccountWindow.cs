using Tarvelo.Desktop;

namespace Tarvelo.EndToEnd.Tests.Window;

/// <summary>The game as a player starts it: the embedded server in a data folder of its own, the loading screen, then sign-in.</summary>
public sealed class AccountWindow : DataFolderWindow
{
    public AccountWindow()
        : this(new PageLog())
    {
    }

    private AccountWindow(PageLog pages)
        : base("window", folder => new GameOptions
        {
            Start = StartScreen.Account,
            Seed = Seed,
            Settings = new Dictionary<string, string?> { ["Data"] = folder },
            Browser = pages,
        })
    {
        Pages = pages;
    }

    /// <summary>The product pages the game opened, in order: the tests never start a real browser.</summary>
    public PageLog Pages { get; }
}

/// <summary>
/// The game on a machine that cannot tell where it is, against a server that checks the location:
/// the start-up chain stops at the location check's box on the loading screen.
/// </summary>
public sealed class LocationCheckWindow() : DataFolderWindow("location", folder => new GameOptions
{
    Start = StartScreen.Account,
    Seed = Seed,
    Settings = new Dictionary<string, string?> { ["Data"] = folder, ["Server:LocationCheck"] = "true" },
});

/// <summary>A browser that only notes the addresses it was given.</summary>
public sealed class PageLog : Tarvelo.Engine.IBrowser
{
    private readonly List<string> _opened = [];

    public IReadOnlyList<string> Opened => _opened;

    public void Open(string address) => _opened.Add(address);
}
