using Tarvelo.Engine;

namespace Tarvelo.Shell;

/// <summary>
/// The app's one message box (title, text, optional action on close), its toasts and the quit
/// confirmation. Made once by the app and shared by every screen.
/// </summary>
public sealed class PopController
{
    private readonly ILog _log;
    private readonly IAppLifetime? _lifetime;

    public PopController(ILog? log = null, IAppLifetime? lifetime = null)
    {
        _log = log ?? NullLog.Instance;
        _lifetime = lifetime;
        Panel = new View("PopUp", shown: false);
        title = Panel.Add(new View("Title"));
        description = Panel.Add(new View("Description"));
        CloseButton = Panel.Add(new View("Close") { Text = "OK" });
        CloseButton.Clicked += ClosePopUp;

        QuitPanel = new View("QuitPanel", shown: false);
        QuitPanel.Add(new View("Title") { Text = "Quit" });
        QuitPanel.Add(new View("Description") { Text = "Do you want to quit?" });
        QuitYes = QuitPanel.Add(new View("Yes") { Text = "Yes" });
        QuitNo = QuitPanel.Add(new View("No") { Text = "No" });
        QuitYes.Clicked += QuitApp;
        QuitNo.Clicked += HideQuit;
    }

    public View Panel { get; }

    public View title { get; }

    public View description { get; }

    public View CloseButton { get; }

    public View QuitPanel { get; }

    public View QuitYes { get; }

    public View QuitNo { get; }

    /// <summary>The action run when the box is closed; none by default.</summary>
    public Action? yesCallBack { get; private set; }

    /// <summary>Opens the message box with title <paramref name="t"/> and text <paramref name="d"/>.</summary>
    public void ShowPopUp(string t, string d) => Show(t, d, null);

    /// <summary>As <see cref="ShowPopUp"/>, and <paramref name="callback"/> runs once when the box is closed.</summary>
    public void ShowPopUpAction(string t, string d, Action callback) => Show(t, d, callback);

    /// <summary>The box's button: hides the box and runs its close action once.</summary>
    /// <remarks>
    /// The box is hidden and the action cleared before the action runs, so an action that opens
    /// the next message (a common chain: notice, then lobby, then another notice) keeps it on screen,
    /// and a second press cannot run the action again.
    /// </remarks>
    public void ClosePopUp()
    {
        var action = yesCallBack;
        yesCallBack = null;
        Panel.Hide();
        action?.Invoke();
    }

    /// <summary>Not a toast: the message box titled "Alert" with <paramref name="mess"/>.</summary>
    public void ShowToast(string mess)
    {
        _log.Info("Show Toast " + mess);
        ShowPopUp("Alert", mess);
    }

    public void ShowQuit() => QuitPanel.Show();

    public void HideQuit() => QuitPanel.Hide();

    public void QuitApp()
    {
        QuitPanel.Hide();
        _lifetime?.Quit();
    }

    private void Show(string t, string d, Action? callback)
    {
        title.Text = t;
        description.Text = d;
        yesCallBack = callback;
        Panel.Show();
    }
}
