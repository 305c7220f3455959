using Tarvelo.Cards;
using Tarvelo.Engine;
using Tarvelo.Wire;

namespace Tarvelo.Table;

/// <summary>
/// The game record panel: every seat's discards and, in Deal games, the round history, one at a time.
/// </summary>
/// <remarks>
/// <see cref="Show"/> and <see cref="HidePanel"/> run the enable and disable steps of the panel and
/// of the discards list inside it, the way showing and hiding a parent does.
/// </remarks>
public sealed class UserGameRecord
{
    private readonly ITableSession _session;

    public UserGameRecord(ITableSession session, DiscardedList disList)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(disList);
        _session = session;
        DisList = disList;
        Root = new View("UserGameRecord", shown: false);
        Root.Add(disList.ParentHolder);
        RoundHistoryPanel = Root.Add(new View("RoundHistoryPanel", shown: false));
        DisCardBtn = Root.Add(new View("DisCardBtn"));
        ScoreBoardBtn = Root.Add(new View("ScoreBoardBtn", shown: false));
        CloseBtn = Root.Add(new View("CloseBtn"));
        DisCardBtn.Clicked += ShowDisCardedList;
        ScoreBoardBtn.Clicked += ScoreBoard;
        CloseBtn.Clicked += HidePanel;
    }

    public View Root { get; }

    public DiscardedList DisList { get; }

    public View DisCardedListPanel => DisList.ParentHolder;

    /// <summary>The round history of a Deal game; filled from the backend.</summary>
    public View RoundHistoryPanel { get; }

    /// <summary>Switches to the discards.</summary>
    public View DisCardBtn { get; }

    /// <summary>Switches to the round history; offered in Deal games only.</summary>
    public View ScoreBoardBtn { get; }

    public View CloseBtn { get; }

    /// <summary>Shows the panel, running the enable steps when it was hidden.</summary>
    public void Show()
    {
        if (Root.Shown)
        {
            return;
        }

        Root.Show();
        OnEnable();
        if (DisList.ParentHolder.Shown)
        {
            DisList.OnEnable();
        }
    }

    /// <summary>Only Deal games keep a round history.</summary>
    public void OnEnable() => ScoreBoardBtn.Shown = _session.Verient == Variant.Deal;

    /// <summary>Opens the panel on the discards, rebuilt from the five opponent seats and the local seat.</summary>
    public void ShowDisCardPanel(IReadOnlyList<BasePlayer> players, Player mainPlayer)
    {
        Show();
        DisList.initDiscardedList(players, mainPlayer);
        DisList.Show();
        RoundHistoryPanel.Hide();
    }

    public void ShowDisCardedList()
    {
        DisList.ShowFirstChild();
        RoundHistoryPanel.Hide();
        DisList.Show();
    }

    /// <summary>Switches to the round history.</summary>
    public void ScoreBoard()
    {
        DisList.HideAll();
        RoundHistoryPanel.Show();
        DisList.Hide();
    }

    public void HidePanel()
    {
        if (!Root.Shown)
        {
            return;
        }

        Root.Hide();
        if (DisList.ParentHolder.Shown)
        {
            DisList.OnDisable();
        }
    }
}
