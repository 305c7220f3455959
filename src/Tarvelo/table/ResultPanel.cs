using Tarvelo.Engine;
using Tarvelo.Wire;

namespace Tarvelo.Table;

/// <summary>The table's confirmation panels (drop, declare, quit) around the score board.</summary>
public sealed class ResultPanel
{
    /// <summary>The score board is up from this game state on.</summary>
    public const int ResultState = 8;

    public ResultPanel(ScoreBoard scoreResult, RoomManager roomManager, UserGameRecord userRecord)
    {
        ArgumentNullException.ThrowIfNull(scoreResult);
        ArgumentNullException.ThrowIfNull(roomManager);
        ArgumentNullException.ThrowIfNull(userRecord);
        ScoreResult = scoreResult;
        this.roomManager = roomManager;
        UserRecord = userRecord;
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

    public UserGameRecord UserRecord { get; }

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

    public void ShowUserRecord() => UserRecord.Show();

    private static View Confirmation(string name)
    {
        var panel = new View(name, shown: false);
        panel.Add(new View("Confirm"));
        panel.Add(new View("Cancel")).Clicked += panel.Hide;
        return panel;
    }
}
