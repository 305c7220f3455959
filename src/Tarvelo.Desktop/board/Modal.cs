/*
 * Decides whether a panel covers the table, and draws the one that does. BoardScreen asks IsUp
 * first in each frame: the answer stops pointer and key input to the table, and picks between
 * placing the table's controls and calling Draw. Draw then walks the panels in a fixed order and
 * stops at the first one shown. The simple panels share Confirm or a message box, while the larger
 * ones go to Split, StakeBox, Discards and Scores.
 */
using Microsoft.Xna.Framework;
using Tarvelo.Desktop.Screens;
using Tarvelo.Engine;
using Tarvelo.Table;

namespace Tarvelo.Desktop.CardTable;

/// <summary>
/// What lies over the table, one at a time by precedence: the stake panel, the drop, declare and
/// quit confirmations, the rejoin and winner pop-ups, the split panel, the discards panel and the
/// score board. While one is up the table's own controls are not offered.
/// </summary>
internal static class Modal
{
    /// <summary>
    /// Tests the same nine panels as Draw. The two lists must stay alike: a panel named only here
    /// would block the table with nothing drawn over it, and one named only in Draw would not
    /// appear by itself. The order matters in Draw alone.
    /// </summary>
    public static bool IsUp(TableSetup t, BoardScreen screen) =>
        screen.Tables.BetPanel.Shown
        || t.resultPanel.DropPanel.ShownInHierarchy || t.resultPanel.DeclarePanel.ShownInHierarchy || t.resultPanel.QuitPanel.ShownInHierarchy
        || t.rejoinPopUp.Root.ShownInHierarchy || t.resultPopUp.Root.ShownInHierarchy || t.splitResult.Root.ShownInHierarchy
        || t.GameRecord.Root.ShownInHierarchy || t.resultPanel.ScoreResult.Root.ShownInHierarchy;

    /// <summary>
    /// The order of the branches is the precedence. A panel lower down is not hidden, just not
    /// drawn: with the score board up, opening the quit panel replaces it on screen, and closing
    /// the quit panel brings it back.
    /// </summary>
    public static void Draw(Painter p, WidgetLayer widgets, BoardScreen screen, TableSetup t)
    {
        var panels = t.resultPanel;
        if (screen.Tables.BetPanel.Shown)
        {
            StakeBox.Draw(p, widgets, screen);
        }
        else if (panels.QuitPanel.ShownInHierarchy)
        {
            Confirm(p, widgets, panels.QuitPanel, "Leave table", "Are you sure you want to leave this table?");
        }
        else if (panels.DropPanel.ShownInHierarchy)
        {
            Confirm(p, widgets, panels.DropPanel, "Drop", "Are you sure you want to drop this game?");
        }
        else if (panels.DeclarePanel.ShownInHierarchy)
        {
            Confirm(p, widgets, panels.DeclarePanel, "Declare", "Declare your hand as it is grouped now?");
        }
        else if (t.rejoinPopUp.Root.ShownInHierarchy)
        {
            var r = t.rejoinPopUp;
            var body = Panels.MessageBox(p, Or(r.Title.Text, "Rejoin"), r.Description.Text);
            widgets.PlaceButton(r.ConfirmButton, Panels.ButtonSlot(body, -160f), ButtonKind.Primary);
            widgets.PlaceButton(r.CloseButton, Panels.ButtonSlot(body, 160f), ButtonKind.Neutral);
        }
        else if (t.resultPopUp.Root.ShownInHierarchy)
        {
            var r = t.resultPopUp;
            var body = Panels.MessageBox(p, Or(r.Title.Text, "Result"), r.Description.Text);
            widgets.PlaceButton(r.HomeButton, Panels.ButtonSlot(body), ButtonKind.Primary);
        }
        else if (t.splitResult.Root.ShownInHierarchy)
        {
            Split(p, widgets, t.splitResult);
        }
        else if (t.GameRecord.Root.ShownInHierarchy)
        {
            Discards.Draw(p, widgets, screen, t.GameRecord);
        }
        else if (panels.ScoreResult.Root.ShownInHierarchy)
        {
            Scores.Draw(p, widgets, screen, panels.ScoreResult);
        }
    }

    /// <summary>
    /// Gives the fallback title when the client has left the text empty.
    /// </summary>
    private static string Or(string text, string otherwise) => text.Length > 0 ? text : otherwise;

    private static void Confirm(Painter p, WidgetLayer widgets, View panel, string title, string text)
    {
        var body = Panels.MessageBox(p, title, text, 760f);
        var children = panel.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var yes = child.Name == "Confirm";
            // The child named "Confirm" takes the slot at -160 and any other child the one at 160,
            // whatever their order in the panel. Two children with other names would land on top
            // of each other.
            widgets.PlaceButton(child, Panels.ButtonSlot(body, yes ? -160f : 160f), yes ? ButtonKind.Primary : ButtonKind.Neutral);
        }
    }

    private static void Split(Painter p, WidgetLayer widgets, SplitResult split)
    {
        var rows = split.Container.Children;
        // The box grows by 64 per row, the same step y takes below. Three rows give 140 + 192 +
        // 120 = 452 on top of the header height.
        var box = BoardArea.Around(new Vector2(960f, 540f), 900f, Panels.HeaderHeight + 140f + (rows.Count * 64f) + 120f);
        var body = Panels.Modal(p, box, "Split the prize");
        p.Text(split.Message.Text, new Vector2(body.Centre.X, body.Y + 40f), 26f, Colours.PanelInk);
        var y = body.Y + 100f;
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            // Here y is the middle of the row: the bar reaches 26 either way, which leaves 12
            // units between bars.
            p.Rounded(new BoardArea(body.X + 40f, y - 26f, body.Width - 80f, 52f), 12f, Colours.Faded(Colours.PanelRim, 0.25f));
            p.Text(Panels.ChildText(row, "PlayerName"), new Vector2(body.X + 64f, y), 26f, Colours.PanelInk, Align.Left);
            p.Text(Panels.ChildText(row, "Wining"), new Vector2(body.Centre.X + 120f, y), 26f, Colours.PanelInk, weight: 0.6f);
            p.Text(Panels.ChildText(row, "Status"), new Vector2(body.Right - 64f, y), 24f, Panels.LinkInk, Align.Right);
            y += 64f;
        }

        // The question and its two buttons appear only while the client shows the controls;
        // otherwise the panel just lists the shares.
        if (split.Controls.ShownInHierarchy)
        {
            p.Text(split.ControlsMessage.Text, new Vector2(body.Centre.X, body.Bottom - 120f), 26f, Colours.PanelInk);
            widgets.PlaceButton(split.AcceptButton, Panels.ButtonSlot(body, -160f), ButtonKind.Secondary);
            widgets.PlaceButton(split.DeclineButton, Panels.ButtonSlot(body, 160f), ButtonKind.Neutral);
        }
    }
}
