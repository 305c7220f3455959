using Tarvelo.Engine;
using Tarvelo.Wire;

namespace Tarvelo.Cards;

/// <summary>
/// The discards panel: a cell per shown opponent plus the combined "ALL" cell, and the pictures of
/// the chosen cell's discards. Rebuilt from scratch each time it is opened.
/// </summary>
/// <remarks>Only entries flagged 1 are drawn; the local player has no cell and appears only under "ALL".</remarks>
public sealed class DiscardedList
{
    public const string AllName = "ALL";

    /// <summary>Delay of the layout rebuild after the panel is enabled.</summary>
    public const double RelayoutDelay = 0.5;

    private readonly Scope _scope;
    private readonly CardStore _store;
    private readonly List<DiscardedCard> _cells = [];
    private Scope? _enabled;

    public DiscardedList(Scope scope, CardStore store)
    {
        ArgumentNullException.ThrowIfNull(scope);
        ArgumentNullException.ThrowIfNull(store);
        _scope = scope;
        _store = store;
        ParentHolder = new View("DiscardedList", shown: false);
        CellContainer = ParentHolder.Add(new View("CellContainer"));
        CardPanel = ParentHolder.Add(new View("CardPanel"));
    }

    /// <summary>The panel's layout root.</summary>
    public View ParentHolder { get; }

    /// <summary>The player cells' views, "ALL" first.</summary>
    public View CellContainer { get; }

    /// <summary>The chosen cell's card pictures.</summary>
    public View CardPanel { get; }

    /// <summary>The tap event shared by this panel's cells.</summary>
    public ShowCardEvent ShowCard { get; } = new();

    public IReadOnlyList<DiscardedCard> Cells => _cells;

    /// <summary>Raised when the layout of <see cref="ParentHolder"/> must be rebuilt at once.</summary>
    public event Action? LayoutRebuilt;

    /// <summary>Shows the panel, running <see cref="OnEnable"/> when it was hidden.</summary>
    public void Show()
    {
        if (ParentHolder.Shown)
        {
            return;
        }

        ParentHolder.Show();
        OnEnable();
    }

    /// <summary>Hides the panel, running <see cref="OnDisable"/> when it was shown.</summary>
    public void Hide()
    {
        if (!ParentHolder.Shown)
        {
            return;
        }

        ParentHolder.Hide();
        OnDisable();
    }

    /// <summary>Starts listening to the cells and rebuilds the layout half a second later.</summary>
    public void OnEnable()
    {
        OnDisable();
        ShowCard.onShowCard += ShowDetail;
        _enabled = _scope.CreateChild();
        _enabled.After(RelayoutDelay, Reset);
    }

    public void OnDisable()
    {
        ShowCard.onShowCard -= ShowDetail;
        _enabled?.Dispose();
        _enabled = null;
    }

    /// <summary>Rebuilds the cells from the shown opponent seats (in seat order) and the local seat, then shows "ALL".</summary>
    public void initDiscardedList(IReadOnlyList<IDiscardSeat> players, IDiscardSeat mainPlayer)
    {
        ArgumentNullException.ThrowIfNull(players);
        ArgumentNullException.ThrowIfNull(mainPlayer);
        CellContainer.ClearChildren();
        _cells.Clear();
        var shown = players.Where(p => p.IsShown).ToList();
        var all = shown.SelectMany(p => p.DisCards()).Concat(mainPlayer.DisCards()).ToList();

        AddCell(DiscardedCard.AllPlayers, AllName, all);
        foreach (var seat in shown)
        {
            AddCell(seat.getPlayerID(), seat.getName(), seat.DisCards());
        }

        ShowFirstChild();
    }

    /// <summary>Shows the discard list <paramref name="card"/> and highlights the cell of player <paramref name="ID"/>.</summary>
    public void ShowDetail(IReadOnlyList<DiscardEntry> card, string ID)
    {
        ArgumentNullException.ThrowIfNull(card);
        CardPanel.ClearChildren();
        foreach (var cell in Cells)
        {
            if (cell.PlayerID == ID)
            {
                cell.Selected();
            }
            else
            {
                cell.UnSelected();
            }
        }

        foreach (var entry in card.Where(e => e.IsShown))
        {
            CardPanel.Add(new View("Card") { Picture = _store.getCard(entry.Picture), Scale = 1 });
        }
    }

    /// <summary>Shows the cards of the first cell, the combined "ALL" cell.</summary>
    public void ShowFirstChild()
    {
        var first = _cells.FirstOrDefault();
        if (first is not null)
        {
            ShowDetail(first.Cards, first.PlayerID);
        }
    }

    /// <summary>Takes the highlight off every cell; it hides nothing.</summary>
    public void HideAll()
    {
        foreach (var cell in Cells)
        {
            cell.UnSelected();
        }
    }

    /// <summary>Asks for the panel's layout to be rebuilt at once (<see cref="LayoutRebuilt"/>); the cells stay.</summary>
    public void Reset() => LayoutRebuilt?.Invoke();

    private void AddCell(string id, string name, IReadOnlyList<DiscardEntry> cards)
    {
        var cell = new DiscardedCard(ShowCard);
        cell.Init(id, name, cards);
        _cells.Add(cell);
        CellContainer.Add(cell.Root);
        Reset();
    }
}
