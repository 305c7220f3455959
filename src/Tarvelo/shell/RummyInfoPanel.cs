using Tarvelo.Engine;

namespace Tarvelo.Shell;

/// <summary>The information menu: items 1 to 11 open the site's policy pages and close the menu.</summary>
public sealed class RummyInfoPanel
{
    private readonly WebPages _pages;

    /// <param name="pages">Opens the pages.</param>
    /// <param name="menu">The menu the panel was opened from; closed with it.</param>
    public RummyInfoPanel(WebPages pages, View menu)
    {
        ArgumentNullException.ThrowIfNull(pages);
        ArgumentNullException.ThrowIfNull(menu);
        _pages = pages;
        Menu = menu;
    }

    public View Root { get; } = new("RummyInfoPanel", shown: false);

    public View Menu { get; }

    /// <summary>Item <paramref name="i"/>: its page, then this panel and the menu are hidden. Any other number does nothing.</summary>
    public void Click(int i)
    {
        if (!ProductPages.TryInformationItem(i, out var page))
        {
            return;
        }

        _pages.Open(page);
        Root.Hide();
        Menu.Hide();
    }
}
