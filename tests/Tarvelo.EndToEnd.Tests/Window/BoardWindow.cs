using Tarvelo.Desktop;

namespace Tarvelo.EndToEnd.Tests.Window;

/// <summary>The game as --demo-table starts it: a fresh data folder, a fresh player signed up, a free Points table for two.</summary>
public sealed class BoardWindow() : DataFolderWindow("board", folder => new GameOptions
{
    Start = StartScreen.Account,
    Seed = Seed,
    DemoTable = true,
    Settings = new Dictionary<string, string?> { ["Data"] = folder },
});
