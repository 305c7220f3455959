using Tarvelo.Account;
using Tarvelo.Api;
using Tarvelo.Engine;

namespace Tarvelo.Lobby;

/// <summary>
/// Whether the game server answers, for a screen that waits on it (the lobby's balances and counts,
/// the stake lists): while it does not, <see cref="Panel"/> says so and offers <see cref="RetryButton"/>.
/// </summary>
/// <remarks>
/// The screen's own requests run in the background and drop a failure silently; without this a
/// server that is down would leave old balances and empty counts on screen with no word of why.
/// It asks for the user record, which every such screen needs anyway, and takes nothing from the
/// answer but whether one came. While shown it asks again every <see cref="CheckSeconds"/> seconds,
/// so a server that goes down later is noticed, and one that comes back clears the message.
/// </remarks>
public sealed class ServerWatch
{
    public const string NoConnection = "Could not reach the game server. Check your connection and try again.";
    public const double CheckSeconds = 15;

    private readonly Scope _scope;
    private readonly APIManager _api;
    private readonly IPreferences _prefs;
    private Engine.Timer? _checking;
    private int _asked;

    /// <param name="scope">The screen's scope; the checks end with it.</param>
    /// <param name="api">The request layer.</param>
    /// <param name="prefs">Holds the user's id the question is asked with.</param>
    public ServerWatch(Scope scope, APIManager api, IPreferences prefs)
    {
        ArgumentNullException.ThrowIfNull(scope);
        ArgumentNullException.ThrowIfNull(api);
        ArgumentNullException.ThrowIfNull(prefs);
        _scope = scope;
        _api = api;
        _prefs = prefs;
        Panel = new View("ServerDown", shown: false);
        Message = Panel.Add(new View("Message") { Text = NoConnection });
        RetryButton = Panel.Add(new View("Retry") { Text = "Retry" });
        RetryButton.Clicked += Retry;
    }

    /// <summary>Shown while the server did not answer the latest question.</summary>
    public View Panel { get; }

    public View Message { get; }

    /// <summary>Asks again at once; usable while no question is on its way.</summary>
    public View RetryButton { get; }

    /// <summary>Raised when the server answers after it had not: the screen asks again for what it shows.</summary>
    public event Action? Reached;

    /// <summary>The screen was shown: one question now and one every <see cref="CheckSeconds"/> seconds.</summary>
    public void Start()
    {
        Check();
        _checking?.Cancel();
        _checking = _scope.Every(CheckSeconds, Check);
    }

    public void Stop()
    {
        _checking?.Cancel();
        _checking = null;
    }

    /// <summary>The retry button: one question now.</summary>
    public void Retry()
    {
        if (RetryButton.Interactable)
        {
            Check();
        }
    }

    // Only the latest question's answer counts: an old failure arriving late must not cover a newer success.
    private void Check()
    {
        var asked = ++_asked;
        RetryButton.Interactable = false;
        _api.StartBackgroundRequest(Requests.UserInfo(_prefs.GetString(PrefKeys.USER_TOKEN)), (ok, text) =>
        {
            if (asked != _asked)
            {
                return;
            }

            RetryButton.Interactable = true;
            var answered = ok && ApiReply.TryParse(text, out _);
            var wasDown = Panel.Shown;
            Panel.Shown = !answered;
            if (answered && wasDown)
            {
                Reached?.Invoke();
            }
        });
    }
}
