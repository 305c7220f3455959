/*
 * Lays out the modal in which a new table's variant, options and stake are picked. Draw works
 * downwards with a running y: the variant row, then one row for each unbroken run of Choice views
 * among the panel's children, then the deal count if there is one, then the price or a note that
 * the table is free. Row and RowOf place the choices centred on the panel, and the play and close
 * buttons have fixed slots. Nothing is stored here, so the whole layout is worked out again on
 * each call.
 */
using Microsoft.Xna.Framework;
using Tarvelo.Desktop.Screens;
using Tarvelo.Engine;
using Tarvelo.Lobby;

namespace Tarvelo.Desktop.CardTable;

/// <summary>The stake panel inside the board, where a further Points, Deal or Pool table is chosen.</summary>
internal static class StakeBox
{
    public static void Draw(Painter p, WidgetLayer widgets, BoardScreen screen)
    {
        var stake = screen.ShownStake;
        var box = BoardArea.Around(new Vector2(960f, 540f), 860f, 640f);
        var body = Panels.Modal(p, box, stake.Title.Text.Length > 0 ? stake.Title.Text : "New table");

        Row(widgets, screen.Variants, body.Centre.X, body.Y + 56f, 200f, ButtonKind.Primary);

        // The panel's rows of options, each run of choices one row, in the panel's order.
        var y = body.Y + 150f;
        var children = stake.Root.Children;
        var i = 0;
        // Splits the children into runs: for Choice, Choice, label, Choice the calls get the
        // ranges 0 to 2 and 3 to 4, the end being exclusive. A view that is no Choice is not
        // drawn, but it does end a row.
        while (i < children.Count)
        {
            if (children[i] is not Choice)
            {
                i++;
                continue;
            }

            var from = i;
            while (i < children.Count && children[i] is Choice)
            {
                i++;
            }

            RowOf(widgets, children, from, i, body.Centre.X, y);
            y += 86f;
        }

        // A Deal table's length comes with its stake: told just above the stake chooser.
        if (stake is DealGamePanelController deal && deal.DealsValue.Text.Length > 0)
        {
            p.Text(deal.DealsValue.Text, new Vector2(body.Centre.X, y - 24f), 26f, Panels.LinkInk, weight: 0.6f);
            y += 30f;
        }

        var price = stake.PriceObject;
        var mid = new Vector2(body.Centre.X, y + 10f);
        // The price view's visibility decides between a staked and a free table; the stepper
        // buttons are placed only with the price.
        if (price.ShownInHierarchy)
        {
            p.Rounded(BoardArea.Around(mid, 220f, 70f), 20f, Colours.Faded(Colours.PanelRim, 0.3f));
            p.Text(stake.PointsValue.Text, mid, 34f, Colours.PanelInk, weight: 0.8f);
            widgets.PlaceButton(stake.Decrease, BoardArea.Around(mid - new Vector2(170f, 0f), 70f, 70f), ButtonKind.Neutral, 34f);
            widgets.PlaceButton(stake.Increase, BoardArea.Around(mid + new Vector2(170f, 0f), 70f, 70f), ButtonKind.Neutral, 34f);
        }
        else
        {
            p.Text("Free table: no coins at stake", mid, 28f, Panels.LinkInk);
        }

        widgets.PlaceButton(stake.PlayButton, Panels.ButtonSlot(body, -160f), ButtonKind.Primary);
        widgets.PlaceButton(screen.CloseStake, Panels.ButtonSlot(body, 160f), ButtonKind.Neutral);
    }

    private static void Row(WidgetLayer widgets, IReadOnlyList<Choice> row, float centreX, float y, float width, ButtonKind chosen)
    {
        for (var i = 0; i < row.Count; i++)
        {
            var choice = row[i];
            // The caption lives in a child label, so it is copied to the choice itself before the
            // choice is handed over as a button.
            choice.Text = choice.Label.Text;
            // Centres the row with gaps of 24: at width 200, three choices sit at -224, 0 and 224
            // from centreX, and two at -112 and 112.
            var r = BoardArea.Around(new Vector2(centreX + ((i - ((row.Count - 1) / 2f)) * (width + 24f)), y), width, 62f);
            widgets.PlaceButton(choice, r, choice.IsChosen ? chosen : ButtonKind.Neutral, 26f);
        }
    }

    private static void RowOf(WidgetLayer widgets, IReadOnlyList<View> children, int from, int to, float centreX, float y)
    {
        var count = to - from;
        for (var i = from; i < to; i++)
        {
            var choice = (Choice)children[i];
            choice.Text = choice.Label.Text;
            // The step of 214 is the width of 190 plus a gap of 24. Subtracting from makes the
            // place count within the run, so a run from 3 to 5 sits at -107 and 107.
            var r = BoardArea.Around(new Vector2(centreX + ((i - from - ((count - 1) / 2f)) * 214f), y), 190f, 62f);
            widgets.PlaceButton(choice, r, choice.IsChosen ? ButtonKind.Secondary : ButtonKind.Neutral, 26f);
        }
    }
}
