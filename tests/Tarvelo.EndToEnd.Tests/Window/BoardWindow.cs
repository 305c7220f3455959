using Tarvelo.Desktop;

namespace Tarvelo.EndToEnd.Tests.Window;

/// <summary>The game as --demo-table starts it: a fresh data folder, a fresh player signed up, a free Points table for two.</summary>
public sealed class BoardWindow : GameThread
{
    private readonly string _folder;

    public BoardWindow()
        : this(Path.Combine(Path.GetTempPath(), "tarvelo-board-" + Guid.NewGuid().ToString("N")))
    {
    }

    private BoardWindow(string folder)
        : base(new GameOptions
        {
            Start = StartScreen.Account,
            Seed = Seed,
            DemoTable = true,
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
