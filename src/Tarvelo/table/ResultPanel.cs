using Tarvelo.Engine;
using Tarvelo.Wire;

namespace Tarvelo.Table;

/// <summary>The table's confirmation panels (drop, declare, quit) around the score board.</summary>
public sealed class ResultPanel
{
    /// <summary>The score board is up from this game state on.</summary>
    public const int ResultState = 8;

    public ResultPanel(ScoreBoard scoreBoard, RoomManager roomManager, UserGameRecord gameRecord)
    {
        ArgumentNullException.ThrowIfNull(scoreBoard);
        ArgumentNullException.ThrowIfNull(roomManager);
        ArgumentNullException.ThrowIfNull(gameRecord);
        ScoreResult = scoreBoard;
        this.roomManager = roomManager;
        UserRecord = gameRecord;
        DeclarePanel = Confirmation("DeclarePanel");
        DropPanel = Confirmation("DropPanel");
        QuitPanel = Confirmation("QuitPanel");
    }

    /// <summary>Declare confirmation; its child "Confirm" is bound by the table, "Cancel" closes it.</summary>
    public View DeclarePanel { get; }

    /// <summary>Drop confirmation; its child "Confirm" is bound by the table, "Cancel" closes it.</summary>
    public View DropPanel { get; }

    /// <summary>Quit confirmation; its child "Confirm" is bound by the table, "Cancel" closes it.</summary>
    public View QuitPanel { get; }

    /// <summary>The game record panel (discards and round history), not the user record.</summary>
    public UserGameRecord UserRecord { get; }

    /// <summary>The score board.</summary>
    public ScoreBoard ScoreResult { get; }

    public RoomManager roomManager { get; }

    public void ShowDrop() => DropPanel.Show();

    public void ShowDeclare() => DeclarePanel.Show();

    public void ShowQuit() => QuitPanel.Show();

    public void HideQuite() => QuitPanel.Hide();

    /// <summary>Hides the drop and declare confirmations.</summary>
    public void Hide()
    {
        DropPanel.Hide();
        DeclarePanel.Hide();
    }

    public void ShowScoreBoard() => ScoreResult.Show();

    public void HideScoreBoard() => ScoreResult.Hide();

    /// <summary>Every table tick: the score board stands exactly while the game state is 8 or more.</summary>
    public void ManagePopUpAndScreen()
    {
        if (roomManager.gameState >= ResultState)
        {
            ShowScoreBoard();
        }
        else
        {
            HideScoreBoard();
        }
    }

    /// <summary>Adds a "RESULT" row and shows the board.</summary>
    /// <returns>False when the row's values do not convert; the board is then left as it was.</returns>
    public bool initResult(ResultRow row)
    {
        if (!ScoreResult.InitRow(row))
        {
            return false;
        }

        ShowScoreBoard();
        return true;
    }

    public void ShowSplitButton() => ScoreResult.ShowSplitButton();

    public void HideSplitButton() => ScoreResult.HideSplitButton();

    /// <summary>Opens the game record panel.</summary>
    public void ShowUserRecord() => UserRecord.Show();

    private static View Confirmation(string name)
    {
        var panel = new View(name, shown: false);
        panel.Add(new View("Confirm"));
        panel.Add(new View("Cancel")).Clicked += panel.Hide;
        return panel;
    }
}
