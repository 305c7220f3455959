using Tarvelo.Desktop;

namespace Tarvelo.EndToEnd.Tests.Window;

/// <summary>The game as a player starts it: the embedded server in a data folder of its own, the loading screen, then sign-in.</summary>
public sealed class AccountWindow : GameThread
{
    private static readonly string Folder = Path.Combine(Path.GetTempPath(), "tarvelo-window-" + Guid.NewGuid().ToString("N"));

    public AccountWindow()
        : base(new GameOptions
        {
            Start = StartScreen.Account,
            Seed = Seed,
            Settings = new Dictionary<string, string?> { ["Data"] = Folder },
        })
    {
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        if (disposing && Directory.Exists(Folder))
        {
            Directory.Delete(Folder, recursive: true);
        }
    }
}
