using Tarvelo.Desktop;

namespace Tarvelo.EndToEnd.Tests.Window;

/// <summary>The game as a player starts it: the embedded server in a data folder of its own, the loading screen, then sign-in.</summary>
public sealed class AccountWindow : GameThread
{
    // A folder of each window's own: a second window in the same run must not start its server
    // in the folder the first one's was closed in and deleted.
    private readonly string _folder;

    public AccountWindow()
        : this(Path.Combine(Path.GetTempPath(), "tarvelo-window-" + Guid.NewGuid().ToString("N")))
    {
    }

    private AccountWindow(string folder)
        : this(folder, new PageLog())
    {
    }

    private AccountWindow(string folder, PageLog pages)
        : base(new GameOptions
        {
            Start = StartScreen.Account,
            Seed = Seed,
            Settings = new Dictionary<string, string?> { ["Data"] = folder },
            Browser = pages,
        })
    {
        _folder = folder;
        Pages = pages;
    }

    /// <summary>The product pages the game opened, in order: the tests never start a real browser.</summary>
    public PageLog Pages { get; }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        if (disposing && Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }
}

/// <summary>A browser that only notes the addresses it was given.</summary>
public sealed class PageLog : Tarvelo.Engine.IBrowser
{
    private readonly List<string> _opened = [];

    public IReadOnlyList<string> Opened => _opened;

    public void Open(string address) => _opened.Add(address);
}
