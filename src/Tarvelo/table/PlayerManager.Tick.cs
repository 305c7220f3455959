using Tarvelo.Cards;

namespace Tarvelo.Table;

// The once-a-second table tick and the button rules of every fixed step.
public sealed partial class PlayerManager
{
    /// <summary>The tournament status list is refreshed when the tick counter reaches this, i.e. every second tick.</summary>
    public const int StatusRefreshTick = 3;

    /// <summary>
    /// The table tick, once a second: prompts count down, the hand regroups, judges and reports
    /// itself, the tournament status list refreshes every second tick, the score board and deck
    /// follow the game state, and a hand short of cards in play asks for "GAME_INFO".
    /// </summary>
    /// <remarks>
    /// No "GAME_INFO" is asked while the deal is still putting cards into the hand: the hand is not
    /// short, only not yet full, and the answer would only start a second deal that is refused.
    /// </remarks>
    public void GameUpdate()
    {
        messagePanel.ManulUpdate();
        Hand.ManagerGroup();
        Hand.CalculatePoint();

        TableManagerUpdate++;
        if (TableManagerUpdate >= StatusRefreshTick)
        {
            TableManagerUpdate = 1;
            if (TournamentStatus.Shown)
            {
                tableManager?.Refresh();
            }
        }

        resultPanel.ManagePopUpAndScreen();

        var state = roomManager.gameState;
        if (state < 3)
        {
            Deck.HidePanel();
            Deck.ClearFinishCard();
        }
        else
        {
            Deck.ShowPanel();
        }

        if (state is >= 4 and <= 7 && !Hand.HandAnimationRunning && Hand.NumberOfCard() < CardHolderScript.HandSize)
        {
            _link.GameData();
        }
    }

    /// <summary>Which action buttons stand, from whose turn it is, the cards in hand (N) and the cards selected (S).</summary>
    /// <remarks>
    /// The group button stands exactly while two or more cards are selected: once the selection
    /// drops below two there is nothing left to group. The drop button never shows in a Deal game
    /// (<see cref="ButtonManager.ShowDrop"/>).
    /// </remarks>
    public void ManageButtons()
    {
        var buttons = buttonManager;
        var selected = Hand.NumberOfSelectedCard();
        var held = Hand.NumberOfCard();
        if (roomManager.isMyTurn)
        {
            if (held == CardHolderScript.HandSize)
            {
                buttons.ShowDrop();
            }
            else if (held >= CardHolderScript.PoolSize)
            {
                buttons.HideDrop();
            }

            if (selected == 0)
            {
                buttons.HideGroup();
                buttons.HideTurnButton();
            }
            else if (selected >= 2)
            {
                buttons.ShowGroup();
                buttons.HideTurnButton();
            }
            else
            {
                buttons.HideGroup();
                if (held >= CardHolderScript.PoolSize)
                {
                    buttons.ShowShow();
                    buttons.ShowDiscard();
                }
            }
        }
        else
        {
            buttons.HideDrop();
            if (selected >= 2)
            {
                buttons.ShowGroup();
            }
            else
            {
                buttons.HideGroup();
            }

            buttons.HideTurnButton();
        }

        if (held < CardHolderScript.HandSize)
        {
            mainPlayer.HidePoint();
        }
        else
        {
            buttons.ShowSort();
            mainPlayer.ShowPoint();
        }
    }
}
