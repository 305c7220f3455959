using Microsoft.Xna.Framework;
using Tarvelo.Cards;
using Tarvelo.Desktop.CardTable;
using Tarvelo.Realtime;
using Tarvelo.Table;

namespace Tarvelo.EndToEnd.Tests.Window;

/// <summary>
/// The card table when things go wrong mid-deal: the room link dropped (the panel says so while the
/// window keeps drawing, and the recovered link brings the table back), drags released outside the
/// window or over nothing, the window resized, minimised and restored, and keys out of turn.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BoardFaultWindowTests(BoardWindow window) : IClassFixture<BoardWindow>
{
    [Fact]
    public void Mid_deal_faults_leave_the_table_whole()
    {
        var screen = window.Run(game =>
        {
            Frames.RunUntil(game, () => game.TopScreen is BoardScreen, "--demo-table never opened the board", 90);
            game.Resize(1280, 720);
            return (BoardScreen)game.TopScreen!;
        });
        window.Run(game => Frames.RunUntil(game, () => Dealt(screen.Shown), "no hand was dealt", 100));

        // Keys out of turn only say so. (Waits for the bot's turn: the toss may have given me the first.)
        window.Run(game =>
        {
            var t = screen.Shown!;
            var me = new MousePlayer(game, screen, new FakePointer());
            for (var i = 0; i < 40 && t.roomManager.isMyTurn; i++)
            {
                me.PlayFor(1);
            }

            Frames.RunUntil(game, () => Dealt(t) && !t.resultPanel.ScoreResult.Root.Shown && !t.roomManager.isMyTurn && t.cardStack.Busy == 0 && t.Hand.NumberOfCard() == 13, "the opponent's turn never came", 60);
            Frames.RunFor(game, 0.3);
            var row = Row(t.Hand);
            foreach (var key in (string[])["d", "f", "c", "o"])
            {
                t.messagePanel.RoomMessage.Text = "";
                FakeKeyboard.Tap(game, key);
                Assert.Equal(TableKeys.NotYourTurn, t.messagePanel.RoomMessage.Text);
                Assert.Equal(row, Row(t.Hand));
            }
        });

        // Drags let go at the window's edge (the virtual screen's pointer stops there) or over the felt
        // where no pile is: the card re-enters the row where it was let go, here its left end, and is
        // neither discarded nor shown.
        window.Run(game =>
        {
            var t = screen.Shown!;
            var player = new MousePlayer(game, screen, new FakePointer());
            using var pointer = new FakePointer();
            foreach (var to in (Point[])[new Point(0, 300), player.ToWindow(new Vector2(400f, 420f)).Location])
            {
                // A hand that moves under the pointer (a card flying in, the turn passing) is tried again.
                var before = "";
                Card? card = null;
                var dragged = "";
                for (var attempt = 0; attempt < 5 && (card is null || dragged != card.Picture!.Key); attempt++)
                {
                    // A bot may drop its opening hand: the deal then ends and the next one is waited for.
                    Frames.RunUntil(game, () => Dealt(t) && !t.resultPanel.ScoreResult.Root.Shown && t.cardStack.Busy == 0 && t.Hand.NumberOfCard() == 13 && t.Hand.Container.Children.OfType<Card>().Count(c => c.Shown) == 13, "the hand did not settle", 60);
                    Frames.RunFor(game, 0.3);
                    before = Row(t.Hand);
                    card = t.Hand.Container.Children.OfType<Card>().Where(c => c.Shown).ElementAt(4);
                    pointer.Drag(game, player.Grip(t.Hand, card), to, () => dragged = screen.Pointer.Dragged?.Picture?.Key ?? "");
                }

                Assert.Equal(card!.Picture!.Key, dragged);
                Frames.RunFor(game, 0.3);
                Assert.Equal(before.Split(' ').Where(w => w != "|").Order(), Row(t.Hand).Split(' ').Where(w => w != "|").Order());
                Assert.StartsWith(card.Picture.Key, Row(t.Hand), StringComparison.Ordinal);
                Assert.Equal(13, t.Hand.NumberOfCard());

                Assert.Same(t.Hand.Container, card.Parent);
                Assert.Null(screen.Pointer.Dragged);
                Assert.True(card.Interactable, "a card dragged back takes no presses");
            }
        });

        // Resized, minimised and restored: the same table, the same hand, drawn whole.
        window.Run(game =>
        {
            var t = screen.Shown!;
            var before = Row(t.Hand);
            foreach (var (w, h) in ((int, int)[])[(800, 600), (1600, 900), (1280, 720)])
            {
                game.Resize(w, h);
                Frames.RunFor(game, 0.5);
                Assert.Equal(before, Row(t.Hand));
            }

            SdlWindow.Minimise(game);
            Frames.RunFor(game, 1.0);
            SdlWindow.Restore(game);
            SdlWindow.Show(game);
            Frames.RunFor(game, 1.0);
            Assert.Same(t, screen.Shown);
            Assert.Equal(before, Row(t.Hand));
            var frame = Frames.Grab(game);
            Assert.Equal((1280, 720), (frame.Width, frame.Height));
        });

        // The room link drops: the panel says so while frames go on; the recovered link brings the table back.
        window.Run(game =>
        {
            var t = screen.Shown!;
            var before = Row(t.Hand);
            screen.Links[^1].Dispose();
            Frames.RunUntil(game, () => screen.Realtime.ConnectionAbort.Shown, "a dropped link showed no connection panel", 15);
            // Frames are drawn only when what they show changes: a card lifted under the pointer is one.
            var drawn = game.Meter.Drawn;
            using (var pointer = new FakePointer())
            {
                var mouse = new MousePlayer(game, screen, pointer);
                pointer.MoveTo(game, mouse.Grip(t.Hand, t.Hand.Container.Children.OfType<Card>().First(c => c.Shown)));
                Frames.RunFor(game, 0.3);
            }

            Assert.True(game.Meter.Drawn > drawn, "the window stopped drawing while the link was down");
            Keep(game, "board-connection-lost");
            Frames.RunUntil(game, () => !screen.Realtime.ConnectionAbort.Shown && screen.Realtime.SignalState == 1, "the link was not recovered", 40);
            Assert.True(screen.Links.Count >= 2, "no new socket was opened");
            Frames.RunUntil(game, () => screen.Shown is { } back && back.Hand.NumberOfCard() >= 13, "the table did not come back", 20);
            Assert.Same(t, screen.Shown);
            Assert.Equal(before.Split(' ').Order(), Row(t.Hand).Split(' ').Order());
        });
    }

    private static bool Dealt(PlayerManager? t) =>
        t is not null && t.Hand.isReady && !t.Hand.HandAnimationRunning && t.Hand.NumberOfCard() >= 13 && t.roomManager.gameState == Tarvelo.Server.Game.GameStates.Play;

    // The row as the player sees it: faces left to right, "|" for a gap between groups.
    private static string Row(CardHolderScript hand) => string.Join(" ", hand.Container.Children
        .Where(v => v.Shown && (v is Card || HandTags.IsSpace(v)))
        .Select(v => v is Card c ? c.Picture!.Key : "|"));

    private static void Keep(Tarvelo.Desktop.TarveloGame game, string name)
    {
        var frame = Frames.Grab(game);
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Tarvelo.slnx")))
        {
            dir = dir.Parent;
        }

        if (dir is not null)
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "artifacts"));
            game.SaveCapture(frame, Path.Combine(dir.FullName, "artifacts", name + ".png"));
        }
    }
}
