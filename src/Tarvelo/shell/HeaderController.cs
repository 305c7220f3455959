using Tarvelo.Engine;

namespace Tarvelo.Shell;

/// <summary>The lobby's header: the side menu's box and the add-cash button.</summary>
public sealed class HeaderController
{
    private readonly IScreenLoader _screens;

    /// <param name="menuBox">The side menu's box, opened and closed from here.</param>
    /// <param name="screens">Loads the add-cash screen.</param>
    public HeaderController(View menuBox, IScreenLoader screens)
    {
        ArgumentNullException.ThrowIfNull(menuBox);
        ArgumentNullException.ThrowIfNull(screens);
        MenuBox = menuBox;
        _screens = screens;
    }

    public View MenuBox { get; }

    public void Menu() => MenuBox.Show();

    public void HideMenu() => MenuBox.Hide();

    public void AddCash() => _screens.LoadScene(Scenes.AddCash);
}
