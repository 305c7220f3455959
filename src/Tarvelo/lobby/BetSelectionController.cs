using Tarvelo.Account;
using Tarvelo.Engine;
using Tarvelo.Realtime;
using Tarvelo.Shell;

namespace Tarvelo.Lobby;

/// <summary>
/// The stake selection: three variant buttons (0 Points, 1 Deal, 2 Pool), each showing only its own
/// stake panel. The screen "betselection" holds it, and the board holds another in its stake panel
/// to open one more table.
/// </summary>
public sealed class BetSelectionController
{
    private readonly IScreenLoader _screens;

    /// <param name="user">The user record the panels read.</param>
    /// <param name="session">The game session the panels write.</param>
    /// <param name="pop">The coin pop-up.</param>
    /// <param name="start">The start steps of the screen this stands on (the lobby's or the board's).</param>
    /// <param name="screens">Loads the lobby on the back key.</param>
    /// <param name="log">The diagnostic log.</param>
    public BetSelectionController(UserController user, GameManager session, PopController pop, TableStart start, IScreenLoader screens, ILog? log = null)
    {
        ArgumentNullException.ThrowIfNull(screens);
        _screens = screens;
        Root = new View(Scenes.BetSelection);
        VariantButtons =
        [
            Root.Add(new Choice("Points", "Points")),
            Root.Add(new Choice("Deal", "Deal")),
            Root.Add(new Choice("Pool", "Pool")),
        ];
        Points = new PointsGamePanelController(user, session, pop, start, log);
        Deal = new DealGamePanelController(user, session, pop, start, log);
        Pool = new PoolGamePanelController(user, session, pop, start, log);
        Panels = [Points, Deal, Pool];
        foreach (var panel in Panels)
        {
            Root.Add(panel.Root);
        }

        for (var i = 0; i < VariantButtons.Count; i++)
        {
            var index = i;
            VariantButtons[i].Clicked += () => SelectVariant(index);
        }

        Deal.Root.Hide();
        Pool.Root.Hide();
        Choice.ChooseOnly(VariantButtons, 0);
    }

    public View Root { get; }

    /// <summary>Index 0 Points, 1 Deal, 2 Pool.</summary>
    public IReadOnlyList<Choice> VariantButtons { get; }

    public PointsGamePanelController Points { get; }

    public DealGamePanelController Deal { get; }

    public PoolGamePanelController Pool { get; }

    /// <summary>The panels by variant button.</summary>
    public IReadOnlyList<StakePanel> Panels { get; }

    /// <summary>Marks button <paramref name="index"/> and shows only its panel, which starts over when it was hidden.</summary>
    public void SelectVariant(int index)
    {
        if (index < 0 || index >= Panels.Count)
        {
            return;
        }

        Choice.ChooseOnly(VariantButtons, index);
        for (var i = 0; i < Panels.Count; i++)
        {
            if (i != index)
            {
                Panels[i].Root.Hide();
            }
        }

        Panels[index].Root.Show();
    }

    /// <summary>The screen (or the board's stake panel) was shown: the panel shown starts over.</summary>
    public void OnShown()
    {
        foreach (var panel in Panels.Where(p => p.Root.Shown))
        {
            panel.OnShown();
        }
    }

    /// <summary>Puts the selection inside <paramref name="host"/> (the board's stake panel); each showing of it starts the shown panel over.</summary>
    public void ShowIn(View host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Add(Root);
        host.ShownChanged += (_, shown) =>
        {
            if (shown)
            {
                OnShown();
            }
        };
    }

    /// <summary>The back key: back to the lobby.</summary>
    public void BackKey() => _screens.LoadScene(Scenes.Lobby);
}
