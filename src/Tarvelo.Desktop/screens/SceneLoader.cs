using Tarvelo.Engine;

namespace Tarvelo.Desktop.Screens;

/// <summary>
/// Loads screens by their scene name onto the screen stack: the old screen exits (its tasks and
/// widgets end) and the new one enters. Names with no screen yet are logged and change nothing.
/// </summary>
/// <remarks>
/// A load asked for inside a handler happens once that handler is done, later in the same loop
/// step: the screen that asked is still whole while its handler runs.
/// </remarks>
internal sealed class SceneLoader : IScreenLoader
{
    /// <summary>The list of screens, in the order their index names them.</summary>
    public static readonly IReadOnlyList<string> Scenes =
    [
        "Splash", "login", "signup", "NewLobbyScene", "Board", "betselection", "profile", "KYCManager", "addcash",
        "addcashlimit", "redeemcoins", "WalletSceneNew", "transactionhistory", "offers", "refer", "Rewards",
        "TournamentHistory", "LobiScene", "WEbviewScene",
    ];

    private readonly ScreenStack _stack;
    private readonly GameLoop _loop;
    private readonly Dictionary<string, Func<Screen>> _screens = new(StringComparer.Ordinal);

    public SceneLoader(ScreenStack stack, GameLoop loop)
    {
        _stack = stack;
        _loop = loop;
    }

    /// <summary>The scene name of the screen on top; null before the first load.</summary>
    public string? Current { get; private set; }

    /// <summary>Raised after a screen was loaded, with its scene name.</summary>
    public event Action<string, Screen>? Loaded;

    public void Register(string name, Func<Screen> make) => _screens[name] = make;

    public void LoadScene(string name) => _loop.Post(() => Open(name));

    public void LoadScene(int index)
    {
        if (index < 0 || index >= Scenes.Count)
        {
            _loop.Log.Error("no screen at index " + index);
            return;
        }

        LoadScene(Scenes[index]);
    }

    private void Open(string name)
    {
        if (!_screens.TryGetValue(name ?? "", out var make))
        {
            _loop.Log.Error("screen \"" + name + "\" is not in this version yet; staying on " + (Current ?? "nothing"));
            return;
        }

        _stack.Clear();
        var screen = _stack.Push(make());
        Current = name;
        _loop.Log.Info("screen " + name);
        Loaded?.Invoke(name!, screen);
    }
}
