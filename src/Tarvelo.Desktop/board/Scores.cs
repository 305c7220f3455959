/*
 * Draws the result panel from a ScoreBoard's view objects: the joker in the title band, one bar
 * per row, then the countdown and buttons. Modal calls it when no panel of higher precedence is
 * up. Columns gives the horizontal places that the headings and the rows share, while y steps down
 * by RowHeight. The texts, including the timer, are shown as the client set them; nothing is
 * counted or scored here.
 */
using Microsoft.Xna.Framework;
using Tarvelo.Desktop.Screens;
using Tarvelo.Table;

namespace Tarvelo.Desktop.CardTable;

/// <summary>The score board: every player's row with the hand in its groups, points, score and status, the cut joker and the countdown.</summary>
internal static class Scores
{
    public const float Width = 1640f;
    /// <summary>
    /// The step from one row to the next; the bar itself is drawn 10 units shorter, which leaves
    /// the gap.
    /// </summary>
    public const float RowHeight = 118f;
    /// <summary>
    /// Less than SlotWidth, so neighbouring cards overlap by 32 units and each card lies over the
    /// one to its left.
    /// </summary>
    private const float SlotStep = 26f;
    private const float SlotWidth = 58f;
    private const float SlotHeight = SlotWidth * 1.39f;

    /// <summary>The rows' areas as last drawn, for tests.</summary>
    public static List<BoardArea> RowAreas { get; } = new(6);

    public static void Draw(Painter p, WidgetLayer widgets, BoardScreen screen, ScoreBoard board)
    {
        var rows = board.Rows;
        // Room is kept for at least two rows, so the panel doesn't shrink below that. Two rows
        // give 70 + 236 + 150 = 456 on top of the header height, and six give 928.
        var height = Panels.HeaderHeight + 70f + (Math.Max(2, rows.Count) * RowHeight) + 150f;
        var box = BoardArea.Around(new Vector2(960f, 560f), Width, height);
        var body = Panels.Modal(p, box, "Result");

        // The cut joker in the title band's corner.
        var joker = new BoardArea(box.Right - 120f, box.Y + 10f, 52f, 72f);
        p.Card(p.Atlas[board.JokerCard.Picture], joker, Color.White);
        p.Text("Joker", new Vector2(joker.X - 14f, joker.Centre.Y), 22f, Colours.Faded(Colours.Title, 0.8f), Align.Right);

        var cols = Columns(body);
        var head = body.Y + 34f;
        var ink = Colours.Faded(Colours.PanelInk, 0.6f);
        p.Text("Player", new Vector2(cols.Name, head), 22f, ink, Align.Left);
        p.Text("Hand", new Vector2(cols.Hand, head), 22f, ink, Align.Left);
        p.Text("Points", new Vector2(cols.Points, head), 22f, ink);
        p.Text(board.TotalScoreText.Text, new Vector2(cols.Score, head), 22f, ink);
        p.Text("Status", new Vector2(cols.Status, head), 22f, ink);

        // The one static list is emptied and refilled, so it matches the rows of this draw, in
        // order, and keeps them after the panel closes.
        RowAreas.Clear();
        var y = body.Y + 70f;
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var area = new BoardArea(body.X + 24f, y, body.Width - 48f, RowHeight - 10f);
            RowAreas.Add(area);
            // The row to highlight is told by its background's alpha, as the client set it.
            var own = row.Background.Alpha > 0f;
            p.Rounded(area, 14f, own ? new Color(255, 236, 170) : Colours.Faded(Colours.PanelRim, 0.18f));
            var mid = area.Centre.Y;
            p.Text(row.Name.Text, new Vector2(cols.Name, mid), 26f, Colours.PanelInk, Align.Left, weight: own ? 0.7f : 0f);

            var slots = row.Slots;
            for (var s = 0; s < slots.Count; s++)
            {
                var slot = slots[s];
                // An empty slot is skipped but still takes its step, and that is what parts the
                // groups. Across one empty slot the next card starts 52 units on instead of 26, so
                // twice as much of the card before it shows.
                if (slot.Alpha <= 0f || slot.Picture is null)
                {
                    continue;
                }

                var r = new BoardArea(cols.Hand + (s * SlotStep), mid - (SlotHeight / 2f), SlotWidth, SlotHeight);
                p.Card(p.Atlas[slot.Picture], r, Color.White);
            }

            p.Text(row.Point.Text, new Vector2(cols.Points, mid), 28f, Colours.PanelInk, weight: 0.6f);
            p.Text(row.Score.Text, new Vector2(cols.Score, mid), 28f, Colours.PanelInk, weight: 0.6f);
            if (row.Cup.ShownInHierarchy)
            {
                var cup = BoardArea.Around(new Vector2(cols.Status, mid), 150f, 46f);
                p.Rounded(cup, 23f, new Color(214, 160, 40));
                p.Text("Winner", cup.Centre, 24f, new Color(60, 34, 0), weight: 0.8f);
            }
            else
            {
                p.Text(row.result_text.Text, new Vector2(cols.Status, mid), 24f, Panels.Warning);
            }

            y += RowHeight;
        }

        p.Text(board.Timer.Text, new Vector2(body.Centre.X, body.Bottom - 110f), 26f, Panels.LinkInk, weight: 0.5f);
        Shuffle.DrawFigures(p, screen, new Vector2(body.X + 40f, body.Bottom - 52f));
        // The offsets are 260 apart and the buttons 240 wide, which leaves 20 units between them.
        widgets.PlaceButton(board.SplitButton, Panels.ButtonSlot(body, 300f, 240f), ButtonKind.Secondary);
        widgets.PlaceButton(board.ReJoinButton, Panels.ButtonSlot(body, 560f, 240f), ButtonKind.Primary);
    }

    private static (float Name, float Hand, float Points, float Score, float Status) Columns(BoardArea body)
    {
        // Shared by headings and rows, so a column is moved here once for both. The hand has 880
        // units before the middle of the points column.
        var x = body.X + 50f;
        return (x, x + 250f, x + 1130f, x + 1290f, x + 1450f);
    }
}
