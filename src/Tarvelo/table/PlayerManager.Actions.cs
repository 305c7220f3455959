namespace Tarvelo.Table;

// The player's presses on the table's controls. Moves count only on the table shown on the board.
public sealed partial class PlayerManager
{
    /// <summary>Discard button: the selected card becomes this turn's discard and "MY_CARD" goes out.</summary>
    public void DisCard()
    {
        if (!roomManager.Active || Hand.getSelectedCard() is not { cardSet: { } record } card)
        {
            return;
        }

        var turn = roomManager.CurrentTurn;
        turn.DropCard = card;
        turn.isDropCard = true;
        turn.isComplete = true;
        Hand.SelectedCard = card;
        _link.DisCard(record);
    }

    /// <summary>Show button: the selected card goes to the finish slot and "DONE" goes out.</summary>
    public void CompleteGame()
    {
        if (!roomManager.Active || Hand.getSelectedCard() is not { cardSet: { } record } card)
        {
            return;
        }

        var turn = roomManager.CurrentTurn;
        turn.DropCard = card;
        turn.isFinishGame = true;
        turn.isComplete = true;
        resultPanel.Hide();
        Hand.SelectedCard = card;
        _link.CompleteGame(record);
    }

    /// <summary>Drop button: asks for confirmation.</summary>
    public void DropAction() => resultPanel.ShowDrop();

    /// <summary>Drop confirmed: "DROP".</summary>
    public void DropGame()
    {
        if (!roomManager.Active)
        {
            return;
        }

        _link.DropGame();
        resultPanel.Hide();
    }

    /// <summary>Opens the declare confirmation; also the answer to the hands' declare event.</summary>
    public void DeclarePanel() => resultPanel.ShowDeclare();

    /// <summary>Declaration confirmed: "FINAL_CARD" when I must declare (state 6), "FINAL_CARD_DONE" after another's show (state 7), else nothing.</summary>
    /// <remarks>The confirmation closes once answered, so a second press cannot send the declaration again.</remarks>
    public void ConfirmDeclare()
    {
        if (!roomManager.Active)
        {
            return;
        }

        switch (roomManager.gameState)
        {
            case 6:
                _link.DeclareGame();
                break;
            case 7:
                _link.DeclareForOther();
                break;
        }

        resultPanel.DeclarePanel.Hide();
    }

    /// <summary>Group button: the selected cards become a new group.</summary>
    public void MakeGroup()
    {
        Hand.onArrangeGroup();
        buttonManager.HideGroup();
    }

    /// <summary>Sort button.</summary>
    public void SortHand() => Hand.onSortCard();

    /// <summary>Quit button: asks for confirmation.</summary>
    public void QuiteGame() => resultPanel.ShowQuit();

    /// <summary>The room this table plays; the slot sets it. Empty means the shown table's room.</summary>
    public string RoomID { get; set; } = "";

    /// <summary>Quit confirmed, or the server's "LEAVE_TABLE": leave this table ("LEAVE_ROOM", the slot closes).</summary>
    public void LeaveGame()
    {
        _link.LeaveGame(RoomID);
        resultPanel.HideQuite();
    }

    /// <summary>Details button: the game record panel with every seat's discards.</summary>
    public void OpenDetailPanel() => GameRecord.ShowDisCardPanel(players, mainPlayer);

    /// <summary>The score board's rejoin button.</summary>
    public void ShowRejoinPanel() => rejoinPopUp.Show();

    public void HideRejoinPopUp() => rejoinPopUp.Hide();
}
