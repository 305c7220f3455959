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
        : base(new GameOptions
        {
            Start = StartScreen.Account,
            Seed = Seed,
            Settings = new Dictionary<string, string?> { ["Data"] = folder },
        })
    {
        _folder = folder;
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        if (disposing && Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }
}
