using Tarvelo.Engine;

namespace Tarvelo.Shell;

/// <summary>The head of a secondary screen: back to the lobby, and the bank panel's close button where the screen has one.</summary>
public sealed class HeadController
{
    private readonly IScreenLoader _screens;

    /// <param name="screens">Loads the lobby.</param>
    /// <param name="bankPanel">The screen's bank panel; null on screens without one.</param>
    public HeadController(IScreenLoader screens, View? bankPanel = null)
    {
        ArgumentNullException.ThrowIfNull(screens);
        _screens = screens;
        BankPanel = bankPanel;
    }

    public View? BankPanel { get; }

    public void Back() => _screens.LoadScene(Scenes.Lobby);

    public void CloseBankPanel() => BankPanel?.Hide();
}
