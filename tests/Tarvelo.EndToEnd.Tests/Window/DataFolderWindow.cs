using Tarvelo.Desktop;

namespace Tarvelo.EndToEnd.Tests.Window;

/// <summary>
/// A game window whose embedded server and preferences live in a fresh folder of its own, deleted
/// with the window: a second window in the same run must not start its server in the folder the
/// first one's was closed in and deleted.
/// </summary>
public abstract class DataFolderWindow : GameThread
{
    private readonly string _folder;

    protected DataFolderWindow(string kind, Func<string, GameOptions> options)
        : this(options, Path.Combine(Path.GetTempPath(), $"tarvelo-{kind}-" + Guid.NewGuid().ToString("N")))
    {
    }

    private DataFolderWindow(Func<string, GameOptions> options, string folder)
        : base(options(folder))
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
