using Tarvelo.Api;
using Tarvelo.Engine;
using Tarvelo.Shell;

namespace Tarvelo.Lobby;

/// <summary>What the back key does on a screen.</summary>
public enum BackStep
{
    /// <summary>The screen has no back handling.</summary>
    Nothing,

    /// <summary>The quit confirmation.</summary>
    QuitPrompt,

    /// <summary>Back to sign-in.</summary>
    SignIn,

    /// <summary>Back to the lobby.</summary>
    Lobby,

    /// <summary>Back to the screen recorded last by the sign-in screen or the lobby.</summary>
    ReturnFromWebView,

    /// <summary>The shown table's quit confirmation, opened at its next fixed step.</summary>
    TableQuit,
}

/// <summary>
/// The device back key, for every screen by its name (Escape on the desktop, where it counts on every
/// screen rather than only on the board).
/// </summary>
/// <remarks>It stands above the request layer, which keeps the web view's return screen.</remarks>
public sealed class BackKey
{
    private static readonly HashSet<string> Secondary = new(StringComparer.Ordinal)
    {
        Scenes.AddCash, Scenes.AddCashLimit, Scenes.Kyc, Scenes.Redeem, Scenes.Wallet, Scenes.Rewards,
        Scenes.Offers, Scenes.Refer, Scenes.TransactionHistory, Scenes.BetSelection, Scenes.TournamentHistory,
    };

    private readonly IScreenLoader _screens;
    private readonly PopController _pop;
    private readonly APIManager _api;

    public BackKey(IScreenLoader screens, PopController pop, APIManager api)
    {
        ArgumentNullException.ThrowIfNull(screens);
        ArgumentNullException.ThrowIfNull(pop);
        ArgumentNullException.ThrowIfNull(api);
        _screens = screens;
        _pop = pop;
        _api = api;
    }

    public static BackStep StepFor(string? scene) => scene switch
    {
        Scenes.Login or Scenes.Lobby => BackStep.QuitPrompt,
        Scenes.SignUp => BackStep.SignIn,
        Scenes.WebView => BackStep.ReturnFromWebView,
        Scenes.Board => BackStep.TableQuit,
        _ when scene is not null && Secondary.Contains(scene) => BackStep.Lobby,
        _ => BackStep.Nothing,
    };

    /// <summary>The back key on screen <paramref name="scene"/>.</summary>
    /// <param name="scene">The screen shown.</param>
    /// <param name="tableQuit">On the board, the shown table's back key (its <c>OnBackKey</c>); without one the board does nothing.</param>
    /// <returns>The step taken.</returns>
    public BackStep Press(string? scene, Action? tableQuit = null)
    {
        var step = StepFor(scene);
        switch (step)
        {
            case BackStep.QuitPrompt:
                _pop.ShowQuit();
                break;
            case BackStep.SignIn:
                _screens.LoadScene(Scenes.Login);
                break;
            case BackStep.Lobby:
                _screens.LoadScene(Scenes.Lobby);
                break;
            case BackStep.ReturnFromWebView:
                var index = _api.ActiveSceneIndex;
                if (index >= 0 && index < Scenes.All.Count)
                {
                    _screens.LoadScene(Scenes.All[index]);
                }

                break;
            case BackStep.TableQuit:
                tableQuit?.Invoke();
                break;
        }

        return step;
    }
}
