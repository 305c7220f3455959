/*
 * Plays the showcase table in the real window and judges captured frames by the share of a
 * region's pixels that have a given colour. The regions come from the game's own layout, such as
 * CardRects, BoundsOf and MessageBody, with board areas turned into frame pixels by
 * Frames.ToScreen, so the checks follow the window's size. The tests share one game through the
 * class fixture, so each starts by grabbing a settled frame, and those that open the message box
 * close it before they end.
 */
using Microsoft.Xna.Framework;
using Tarvelo.Cards;
using Tarvelo.Desktop;
using Tarvelo.Desktop.Screens;

namespace Tarvelo.EndToEnd.Tests.Window;

/// <summary>
/// The real window under a virtual screen: what the showcase, the message box and the countdown
/// put on the back buffer, judged by regions.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ShowcaseWindowTests(GameThread window) : IClassFixture<GameThread>
{
    [Fact]
    public void Cards_lie_on_the_felt_and_the_message_box_opens_over_them_and_closes_by_its_buttons()
    {
        window.Run(game =>
        {
            var first = Frames.GrabSettled(game);
            Frames.Keep(game, first, "showcase");
            var showcase = game.Showcase!.Showcase;

            var cards = showcase.Hand.Children.OfType<Card>().ToList();
            // The ink checks below look for both red and black, so the hand must hold a suit of
            // each colour for them to mean anything.
            Assert.Contains(cards, c => c.family is Card.DIAMOND or Card.HEART);
            Assert.Contains(cards, c => c.family is Card.CLUB or Card.SPADE);

            // The row of cards: mostly paper, with red and black ink on it.
            var row = Region.Union(game.Showcase.CardRects.Select(r => Frames.ToScreen(game, r)));
            Assert.True(row.Width > first.Width / 2, $"the hand is drawn {row.Width} px wide in a {first.Width} px window");
            // Shares run from 0 to 1. The upper limit of 0.5 on each ink matters as well: a row
            // filled with plain red or black would fail.
            Assert.InRange(Region.Share(first, row, Region.CardWhite), 0.45, 1.0);
            Assert.InRange(Region.Share(first, row, Region.RedInk), 0.01, 0.5);
            Assert.InRange(Region.Share(first, row, Region.DarkInk), 0.01, 0.5);

            // Beside the hand's tray and above the buttons: bare felt.
            var leftEdge = Frames.ToScreen(game, new BoardArea(0, 140, 36, 800));
            var topRight = Frames.ToScreen(game, new BoardArea(1560, 0, 360, 40));
            Assert.InRange(Region.Share(first, leftEdge, Region.Felt), 0.95, 1.0);
            Assert.InRange(Region.Share(first, topRight, Region.Felt), 0.95, 1.0);
            // No box is drawn yet, so the body read further down can only come from the press on
            // the message button.
            Assert.Null(game.Popups!.MessageBody);

            using var pointer = new FakePointer();
            var message = showcase.Buttons.Children.Single(b => b.Name == "Message");
            var deal = showcase.Buttons.Children.Single(b => b.Name == "Deal");
            pointer.Press(game, game.Showcase.Widgets.BoundsOf(message) ?? throw new InvalidOperationException("no message button was placed"));
            Frames.RunFor(game, 0.1);
            var open = Frames.Grab(game);
            Frames.Keep(game, open, "message-box");

            var body = Frames.ToScreen(game, game.Popups.MessageBody ?? throw new InvalidOperationException("no message box was drawn"));
            // The share must stay below 1, because text and button cover part of the body; an
            // empty panel would fail here and at the dark ink check that follows.
            Assert.InRange(Region.Share(open, body, Region.PanelBody), 0.6, 0.995);
            Assert.InRange(Region.Share(open, body, Region.DarkInk), 0.003, 0.3);

            // BoundsOf is already in frame pixels, as its use with the pointer shows, so it can be
            // compared with the body, which had to go through ToScreen.
            var ok = game.Popups.MessageWidgets.BoundsOf(game.App.Pop.CloseButton) ?? throw new InvalidOperationException("no OK button was placed");
            Assert.True(body.Contains(ok), "the OK button lies inside the box");
            Assert.InRange(Region.Share(open, ok, Region.Gold), 0.4, 1.0);

            // The rest of the table is still felt, dimmed behind the box.
            Assert.InRange(Region.Share(open, leftEdge, Region.Felt), 0.95, 1.0);
            // Only the part of the row left of the box is measured, so that the box's own pixels
            // do not count. With the row starting at 100 and the box at 400, it is 300 wide.
            var rowBesideBox = new Rectangle(row.X, row.Y, body.X - row.X, row.Height);
            Assert.True(Region.Share(open, rowBesideBox, Region.CardWhite) < 0.05, "the cards are dimmed behind the box");

            // While the box is up the buttons beneath it take no press.
            pointer.Press(game, game.Showcase.Widgets.BoundsOf(deal) ?? throw new InvalidOperationException("no deal button was placed"));
            // A press on Deal would start the countdown, so a hidden countdown shows that the
            // press did not get through.
            Assert.False(game.App.Countdown.Root.Shown, "a button under the message box was pressed through it");
            Assert.True(game.App.Pop.Panel.Shown);

            pointer.Press(game, ok);
            Assert.False(game.App.Pop.Panel.Shown, "the OK button did not close the box");
            var closed = Frames.Grab(game);
            // The body rectangle was kept from when the box was open; it marks the place to look
            // at now that the box is gone.
            Assert.True(Region.Share(closed, body, Region.PanelBody) < 0.05, "the box is gone once closed");
            Assert.InRange(Region.Share(closed, row, Region.CardWhite), 0.45, 1.0);
        });
    }

    [Fact]
    public void A_button_under_an_open_box_does_not_light_up_for_the_pointer_resting_on_it()
    {
        window.Run(game =>
        {
            Frames.GrabSettled(game);
            var showcase = game.Showcase!;
            var message = showcase.Showcase.Buttons.Children.Single(b => b.Name == "Message");
            var button = showcase.Widgets.BoundsOf(message) ?? throw new InvalidOperationException("no message button was placed");
            using var pointer = new FakePointer();

            // The button's own press opens the box; the pointer stays on the button, now under the box.
            pointer.Press(game, button);
            Assert.True(game.App.Pop.Panel.Shown, "the message button did not open the box");
            Frames.RunFor(game, 0.2);
            var resting = Frames.Grab(game);
            Frames.Keep(game, resting, "box-over-hovered-button");
            Assert.False(showcase.Widgets.IsHovered(message), "the button under the box counts as hovered");

            // The same box, opened with the pointer away from the button: the button must look the same.
            game.App.Pop.ClosePopUp();
            // The pointer goes to the window's corner, and Click opens the box without it, so the
            // pointer's place is the one thing that differs from the first frame.
            pointer.MoveTo(game, new Point(2, 2));
            Assert.True(message.Click());
            // The same 0.2 seconds as before the first frame, so that both show the box equally
            // long after it opened.
            Frames.RunFor(game, 0.2);
            var away = Frames.Grab(game);
            // Compares only the button's own pixels. A highlight left on in the first frame would
            // push the mean difference over 1.5.
            Assert.InRange(Region.MeanDifference(resting, away, button), 0.0, 1.5);
            game.App.Pop.ClosePopUp();
        });
    }

    [Fact]
    public void Dealing_again_shows_the_countdown_big_at_the_centre_then_the_new_hand()
    {
        window.Run(game =>
        {
            Frames.GrabSettled(game);
            var showcase = game.Showcase!.Showcase;
            // Measured before dealing, while the hand still lies there; the same place is checked
            // for missing cards during the countdown.
            var row = Region.Union(game.Showcase.CardRects.Select(r => Frames.ToScreen(game, r)));

            Assert.True(showcase.Buttons.Children.Single(b => b.Name == "Deal").Click());
            Frames.RunFor(game, 0.3);
            var counting = Frames.Grab(game);
            Frames.Keep(game, counting, "countdown");

            // The number shrinks from 1.5 times its size; judge the disc at the size it has now.
            var shown = Assert.Single(game.App.Countdown.CountDown, n => n.ShownInHierarchy);
            Assert.Equal("3", shown.Text);
            var centre = game.Board.ToScreen(new Vector2(Board.Width / 2f, Board.Height / 2f)).ToPoint();
            // The disc's radius is 165 board units at scale 1. With the number at scale 1.4 and
            // the board at 0.5 that is 115.5, cut to 115 pixels.
            var radius = (int)(165 * shown.Scale * game.Board.Scale);
            var disc = new Rectangle(centre.X - radius, centre.Y - radius, 2 * radius, 2 * radius);
            // The middle square of the disc, half as wide as the disc, where the digit stands. For
            // a radius of 115 it starts 57 pixels left of the centre and is 115 wide.
            var number = new Rectangle(centre.X - (radius / 2), centre.Y - (radius / 2), radius, radius);
            Assert.InRange(Region.Share(counting, disc, Region.Gold), 0.05, 0.6);
            Assert.InRange(Region.Share(counting, number, Region.Cream), 0.05, 0.7);
            Assert.True(Region.Share(counting, row, Region.CardWhite) < 0.05, "the hand is away while the countdown runs");

            // With the 0.3 seconds above this makes 3.7 since the click: the three seconds of
            // counting and 0.7 for the new hand to appear.
            Frames.RunFor(game, 3.4);
            var dealt = Frames.Grab(game);
            Assert.True(Region.Share(dealt, number, Region.Cream) < 0.02, "the countdown is gone after three seconds");
            // The rectangles are read again, since the new hand need not lie where the old one
            // did.
            var newRow = Region.Union(game.Showcase.CardRects.Select(r => Frames.ToScreen(game, r)));
            Assert.InRange(Region.Share(dealt, newRow, Region.CardWhite), 0.45, 1.0);
        });
    }
}
