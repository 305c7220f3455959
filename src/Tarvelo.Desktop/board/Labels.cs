/*
 * Fills in the wording of the controls for each table slot, working straight on the view objects.
 * BoardScreen calls it once from its constructor, after the slots exist. Text that is already
 * there wins, so a second call changes nothing.
 */
using Tarvelo.Engine;
using Tarvelo.Realtime;

namespace Tarvelo.Desktop.CardTable;

/// <summary>The words on the table's controls, where the client leaves them to the screen.</summary>
internal static class Labels
{
    public static void Name(TableManagment tables)
    {
        foreach (var slot in tables.Rooms)
        {
            var t = slot.Table.Setup;
            var b = t.buttonManager;
            Set(b.Drop, "Drop");
            Set(b.Discard, "Discard");
            Set(b.Show, "Show");
            Set(b.Sort, "Sort");
            Set(b.Group, "Group");
            Set(t.DetailsButton, "Discards");
            Set(t.QuitButton, "Leave");
            foreach (var panel in (View[])[t.resultPanel.DropPanel, t.resultPanel.DeclarePanel, t.resultPanel.QuitPanel])
            {
                foreach (var child in panel.Children)
                {
                    // The child's name decides the word, and anything not named "Confirm" reads
                    // "No". Modal and BoardScreen test for the same name, so renaming that child
                    // affects all three.
                    Set(child, child.Name == "Confirm" ? "Yes" : "No");
                }
            }

            var score = t.resultPanel.ScoreResult;
            Set(score.SplitButton, "Split");
            Set(score.ReJoinButton, "Rejoin");
            Set(t.splitResult.AcceptButton, "Accept");
            Set(t.splitResult.DeclineButton, "Decline");
            Set(t.resultPopUp.HomeButton, "Lobby");
            Set(t.rejoinPopUp.ConfirmButton, "Rejoin");
            Set(t.rejoinPopUp.CloseButton, "Close");
            Set(t.GameRecord.CloseBtn, "Close");
            Set(t.GameRecord.DisCardBtn, "Discards");
        }
    }

    private static void Set(View view, string text)
    {
        // Only an empty text is filled, which keeps wording set elsewhere.
        if (view.Text.Length == 0)
        {
            view.Text = text;
        }
    }
}
