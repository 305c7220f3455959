using Microsoft.Xna.Framework;
using Tarvelo.Desktop.Screens;
using Tarvelo.Engine;

namespace Tarvelo.Desktop.CardTable;

/// <summary>The stake panel inside the board, where a further Points table is chosen.</summary>
internal static class StakeBox
{
    public static void Draw(Painter p, WidgetLayer widgets, BoardScreen screen)
    {
        var stake = screen.Stake;
        var box = BoardArea.Around(new Vector2(960f, 540f), 820f, 560f);
        var body = Panels.Modal(p, box, stake.Title.Text.Length > 0 ? stake.Title.Text : "New table");
        p.Text("Points Rummy", new Vector2(body.Centre.X, body.Y + 46f), 32f, Colours.PanelInk, weight: 0.8f);

        var seats = stake.SeatButtons;
        for (var i = 0; i < seats.Count; i++)
        {
            var choice = seats[i];
            choice.Text = choice.Label.Text;
            var r = BoardArea.Around(new Vector2(body.Centre.X + ((i - ((seats.Count - 1) / 2f)) * 250f), body.Y + 130f), 220f, 66f);
            widgets.PlaceButton(choice, r, choice.IsChosen ? ButtonKind.Secondary : ButtonKind.Neutral, 26f);
        }

        var price = stake.PriceObject;
        var mid = new Vector2(body.Centre.X, body.Y + 240f);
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
}
