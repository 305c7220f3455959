using Tarvelo.Cards;
using Tarvelo.Engine;
using Tarvelo.Table;

namespace Tarvelo.Realtime;

/// <summary>What a key does at the table.</summary>
public enum TableKey
{
    None,
    FocusLeft,
    FocusRight,
    Select,
    Group,
    Sort,
    Discard,
    Show,
    DrawClosed,
    DrawOpen,
    NextTable,
    Leave,
    Help,
}

/// <summary>
/// Keyboard play at the table: a focus that moves over my cards in row order, and one key for each
/// control the pointer has. A key only presses the control it stands for, so it can do no more than
/// a click could; a turn key out of turn (or with its control not offered) gives a notice instead.
/// </summary>
/// <remarks>
/// The focus is a place in the row, not a card: after a group or a sort it stays at the same place,
/// and it is held inside the row when the row gets shorter.
/// </remarks>
public sealed class TableKeys
{
    public const string NotYourTurn = "Wait for your turn.";
    public const string DrawFirst = "Pick a card from the closed or the open pile first.";
    public const string SelectOne = "Select one card to discard or show.";
    public const string NothingToGroup = "Select two or more cards to group.";

    /// <summary>The keys and what they do, as the help overlay lists them.</summary>
    public static readonly IReadOnlyList<(string Keys, string Does)> Legend =
    [
        ("Left / Right", "Move over your cards"),
        ("Space", "Select or deselect the card"),
        ("G", "Group the selected cards"),
        ("S", "Sort the hand"),
        ("D", "Discard the selected card"),
        ("F", "Show (finish) with the selected card"),
        ("C", "Draw from the closed pile"),
        ("O", "Draw from the open pile"),
        ("Tab", "Next table"),
        ("Esc", "Leave the table"),
        ("F1", "Show or hide these keys"),
    ];

    private readonly List<Card> _row = new(CardHolderScript.PoolSize);

    /// <summary>The key overlay.</summary>
    public View Help { get; } = new("KeyHelp", shown: false);

    /// <summary>Place of the focus in the row of my cards; -1 while the row is empty.</summary>
    public int Focus { get; private set; }

    /// <summary>A key by the name the desktop gives it ("Left", "Space", "G", "F1", ...); <see cref="TableKey.None"/> for the rest.</summary>
    public static TableKey Map(string key) => key switch
    {
        "Left" => TableKey.FocusLeft,
        "Right" => TableKey.FocusRight,
        "Space" => TableKey.Select,
        "G" => TableKey.Group,
        "S" => TableKey.Sort,
        "D" => TableKey.Discard,
        "F" => TableKey.Show,
        "C" => TableKey.DrawClosed,
        "O" => TableKey.DrawOpen,
        "Tab" => TableKey.NextTable,
        "Escape" => TableKey.Leave,
        "F1" => TableKey.Help,
        _ => TableKey.None,
    };

    /// <summary>The card under the focus, or null.</summary>
    public Card? Focused(CardHolderScript hand)
    {
        ArgumentNullException.ThrowIfNull(hand);
        Row(hand);
        return Focus >= 0 && Focus < _row.Count ? _row[Focus] : null;
    }

    /// <summary>Runs <paramref name="key"/> at <paramref name="table"/>, the shown table.</summary>
    /// <param name="key">The key's meaning.</param>
    /// <param name="table">The shown table's dispatcher.</param>
    /// <param name="tables">The board's slots, for the next-table key; null on a board of one table.</param>
    /// <returns>True when the key was one of the table's.</returns>
    public bool Press(TableKey key, PlayerManager table, TableManagment? tables = null)
    {
        ArgumentNullException.ThrowIfNull(table);
        var hand = table.Hand;
        var buttons = table.buttonManager;
        switch (key)
        {
            case TableKey.FocusLeft:
                Move(hand, -1);
                return true;
            case TableKey.FocusRight:
                Move(hand, 1);
                return true;
            case TableKey.Select:
                Focused(hand)?.Click();
                return true;
            case TableKey.Group:
                Press(table, buttons.Group, NothingToGroup);
                return true;
            case TableKey.Sort:
                buttons.Sort.Click();
                return true;
            case TableKey.Discard:
                Press(table, buttons.Discard, TurnNotice(table) ?? SelectOne);
                return true;
            case TableKey.Show:
                Press(table, buttons.Show, TurnNotice(table) ?? SelectOne);
                return true;
            case TableKey.DrawClosed:
                Draw(table, table.Deck.CloseDeck);
                return true;
            case TableKey.DrawOpen:
                Draw(table, table.Deck.OpenDeckImage);
                return true;
            case TableKey.NextTable:
                NextTable(tables);
                return true;
            case TableKey.Leave:
                Leave(table);
                return true;
            case TableKey.Help:
                Help.Shown = !Help.Shown;
                return true;
            default:
                return false;
        }
    }

    // Why a discard or show cannot be made now; null when the control should be on offer.
    private static string? TurnNotice(PlayerManager table)
    {
        if (!table.roomManager.isMyTurn)
        {
            return NotYourTurn;
        }

        if (table.Hand.NumberOfCard() < GameDeck.FullHand)
        {
            return DrawFirst;
        }

        return table.Hand.NumberOfSelectedCard() == 1 ? null : SelectOne;
    }

    private static void Press(PlayerManager table, View control, string notice)
    {
        if (!control.Click())
        {
            table.messagePanel.ShowRoomUpdate(notice);
        }
    }

    private static void Draw(PlayerManager table, View pile)
    {
        if (!table.roomManager.isMyTurn)
        {
            table.messagePanel.ShowRoomUpdate(NotYourTurn);
            return;
        }

        pile.Click();
    }

    // A confirmation or pop-up that is up is closed first; else the quit confirmation is asked for.
    private static void Leave(PlayerManager table)
    {
        var panels = table.resultPanel;
        if (panels.DropPanel.Shown || panels.DeclarePanel.Shown || panels.QuitPanel.Shown)
        {
            panels.Hide();
            panels.HideQuite();
            return;
        }

        table.QuiteGame();
    }

    private static void NextTable(TableManagment? tables)
    {
        if (tables is null)
        {
            return;
        }

        var rooms = tables.Rooms;
        var at = -1;
        for (var i = 0; i < rooms.Count; i++)
        {
            if (rooms[i].Root.Shown && rooms[i].Selection.Shown)
            {
                at = i;
                break;
            }
        }

        for (var step = 1; step <= rooms.Count; step++)
        {
            var next = rooms[(at + step + rooms.Count) % rooms.Count];
            if (next.Root.Shown && !next.Selection.Shown)
            {
                next.Click();
                return;
            }
        }
    }

    private void Move(CardHolderScript hand, int by)
    {
        Row(hand);
        if (_row.Count == 0)
        {
            return;
        }

        Focus = Math.Clamp(Focus + by, 0, _row.Count - 1);
    }

    // My cards in the row's order; the focus is held inside it.
    private void Row(CardHolderScript hand)
    {
        _row.Clear();
        var children = hand.Container.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is Card { Shown: true } card)
            {
                _row.Add(card);
            }
        }

        Focus = _row.Count == 0 ? -1 : Math.Clamp(Focus, 0, _row.Count - 1);
    }
}
