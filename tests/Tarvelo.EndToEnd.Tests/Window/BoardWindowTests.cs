using Microsoft.Xna.Framework;
using Tarvelo.Desktop;
using Tarvelo.Desktop.CardTable;
using Tarvelo.Table;

namespace Tarvelo.EndToEnd.Tests.Window;

/// <summary>
/// The card table in the real window against the embedded servers: a whole deal of free Points for
/// two against a bot played with the mouse (drags included) to the score board, a second table
/// opened from the board's stake panel and a turn played there with the keys only, then both left.
/// What the board showed is checked against the client's view objects, and the frames are kept
/// under artifacts/ at the repository's root.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BoardWindowTests(BoardWindow window) : IClassFixture<BoardWindow>
{
    [Fact]
    public void A_deal_is_played_by_mouse_a_second_table_by_keys_and_both_tables_are_left()
    {
        var screen = window.Run(game =>
        {
            Frames.RunUntil(game, () => game.TopScreen is BoardScreen, "--demo-table never opened the board", 90);
            game.Resize(1280, 720);
            return (BoardScreen)game.TopScreen!;
        });

        window.Run(game => Frames.RunUntil(game, () => Dealt(screen.Shown), "no hand was dealt at the first table", 100));

        // The whole deal by mouse; each run stays within the game thread's answer time.
        var player = window.Run(game => new MousePlayer(game, screen, new FakePointer()));
        window.Run(game =>
        {
            player.WhileDragging = () => Keep(game, "board-drag");
            player.AfterGroup = () => Keep(game, "board-groups");
        });
        // A bot may drop its opening hand before I have discarded anything: then the next deal is played.
        for (var deal = 0; deal < 3; deal++)
        {
            player.Discarded.Clear();
            var ended = false;
            for (var i = 0; i < 8 && !ended; i++)
            {
                ended = window.Run(_ => player.PlayFor(80));
            }

            Assert.True(ended, "the deal never reached the score board");
            if (player.Discarded.Count > 0)
            {
                break;
            }

            window.Run(game => Frames.RunUntil(game, () => !screen.Shown!.resultPanel.ScoreResult.Root.Shown && Dealt(screen.Shown), "the next deal was not dealt", 60));
        }

        window.Run(game =>
        {
            var first = screen.Shown!;
            var board = first.resultPanel.ScoreResult;
            Frames.RunUntil(game, () => board.Rows.Count == 2, "the score board did not get both players' rows");

            // The real server's shuffle of this deal checks out against what it committed to.
            Frames.RunUntil(game, () => first.Shuffle.Verdict != ShuffleVerdict.Committed, "the deal's shuffle was never revealed");
            Assert.True(first.Shuffle.Verdict == ShuffleVerdict.Verified, "the shuffle check failed: " + first.Shuffle.Reason);
            Frames.RunFor(game, 0.5);
            Keep(game, "board-score");

            // Every row the client holds was drawn, and my row is there with my name.
            Assert.Equal(2, Scores.RowAreas.Count);
            Assert.Contains(board.Rows, r => r.Name.Text == game.Account!.User.Name);
            Assert.Single(board.Rows, r => r.Cup.Shown);
            Assert.All(board.Rows, r => Assert.Contains(r.Slots, s => s.Alpha > 0f));

            // What I dragged onto the open pile is what the table recorded as my discards.
            Assert.NotEmpty(player.Discarded);
            var mine = first.mainPlayer.DisCards().Where(d => d.IsShown).Select(d => game.App.Store.getCard(d.Picture).Key).ToList();
            Assert.Equal(player.Discarded, mine.Take(player.Discarded.Count));
        });

        // A second table from the board's stake panel.
        window.Run(game =>
        {
            using var pointer = new FakePointer();
            Frames.RunUntil(game, () => screen.Widgets.BoundsOf(screen.NewTableTab) is not null, "no new-table tab was offered");
            pointer.Press(game, screen.Widgets.BoundsOf(screen.NewTableTab)!.Value);
            Frames.RunUntil(game, () => screen.Widgets.BoundsOf(screen.Stake.PlayButton) is not null, "the stake panel did not open");
            Frames.RunFor(game, 0.3);
            Keep(game, "board-stake-panel");

            // The Deal panel is offered too, its seat options labelled and drawn.
            pointer.Press(game, screen.Widgets.BoundsOf(screen.Variants[1])!.Value);
            Frames.RunUntil(game, () => screen.ShownStake == screen.DealStake && screen.Widgets.BoundsOf(screen.DealStake.OptionButtons[2]) is not null, "the Deal stake panel was not drawn");
            Assert.All(screen.DealStake.OptionButtons, o => Assert.EndsWith(" Players", o.Text, StringComparison.Ordinal));
            Frames.RunFor(game, 0.3);
            Keep(game, "board-stake-deal");
            pointer.Press(game, screen.Widgets.BoundsOf(screen.Variants[0])!.Value);
            Frames.RunUntil(game, () => screen.ShownStake == screen.Stake && screen.Widgets.BoundsOf(screen.Stake.PlayButton) is not null, "the Points stake panel did not come back");
            pointer.Press(game, screen.Widgets.BoundsOf(screen.Stake.PlayButton)!.Value);
            Frames.RunUntil(game, () => screen.Tables.Rooms.Count(r => r.Root.Shown) == 2, "the second table did not open", 30);
        });

        var second = window.Run(game =>
        {
            var slot = screen.Tables.Rooms.Last(r => r.Root.Shown);
            Frames.RunUntil(game, () => Dealt(slot.Table.manager), $"no hand was dealt at the second table (front is {screen.Front?.teID.Text}, second {slot.teID.Text}, state {slot.roomManager.gameState}, cards {slot.Table.manager.Hand.NumberOfCard()})", 100);
            if (screen.Front != slot)
            {
                using var pointer = new FakePointer();
                pointer.Press(game, screen.Widgets.BoundsOf(slot.Root) ?? throw new InvalidOperationException("the second table has no tab"));
                Frames.RunUntil(game, () => screen.Front == slot, "a press on the second table's tab did not show it", 5);
            }

            Frames.RunFor(game, 0.5);
            Keep(game, "board-two-tables");
            return slot;
        });

        // A turn at the second table with the keys only: draw, move to a card, select it, discard it.
        window.Run(game =>
        {
            var t = second.Table.manager;
            Frames.RunUntil(game, () => t.roomManager.isMyTurn && t.Hand.NumberOfCard() == 13 && t.cardStack.Busy == 0, "my turn never came at the second table", 100);
            Frames.RunFor(game, 0.3);
            FakeKeyboard.Tap(game, "c");
            Frames.RunUntil(game, () => t.Hand.NumberOfCard() == 14 && t.cardStack.Busy == 0, "C did not draw from the closed pile");
            FakeKeyboard.Tap(game, "Right");
            FakeKeyboard.Tap(game, "Right");
            var focused = screen.Keys.Map.Focused(t.Hand) ?? throw new InvalidOperationException("no card has the focus");
            Assert.Equal(2, screen.Keys.Map.Focus);
            FakeKeyboard.Tap(game, "space");
            Assert.True(focused.isSelected, "Space did not select the focused card");
            Frames.RunFor(game, 0.2);
            var picture = focused.Picture!.Key;
            FakeKeyboard.Tap(game, "d");
            Frames.RunUntil(game, () => t.Hand.NumberOfCard() == 13 && t.cardStack.Busy == 0, "D did not discard the selected card");
            // The table's record of my discards has it (the bot may take it off the open pile at once).
            Frames.RunUntil(game, () => t.mainPlayer.DisCards().Any(d => d.IsShown && game.App.Store.getCard(d.Picture).Key == picture) || t.Deck.OpenDeckImage.Picture?.Key == picture, "the card discarded with D is not among my discards", 10);
        });

        // Tab goes to the other table and back.
        window.Run(game =>
        {
            var other = screen.Tables.Rooms.First(r => r.Root.Shown && r != second);
            FakeKeyboard.Tap(game, "Tab");
            Frames.RunUntil(game, () => screen.Front == other, "Tab did not move to the other table", 5);
            FakeKeyboard.Tap(game, "Tab");
            Frames.RunUntil(game, () => screen.Front == second, "Tab did not come back", 5);
        });

        // Both tables are left: Escape asks, the confirmation is answered with the mouse.
        window.Run(game =>
        {
            using var pointer = new FakePointer();
            for (var left = 0; left < 2; left++)
            {
                var t = screen.Shown ?? throw new InvalidOperationException("no table is shown");
                FakeKeyboard.Tap(game, "Escape");
                var yes = t.resultPanel.QuitPanel.Children.First(c => c.Name == "Confirm");
                Frames.RunUntil(game, () => screen.Widgets.BoundsOf(yes) is not null, "Escape did not ask to leave", 5);
                Frames.RunFor(game, 0.3);
                if (left == 0)
                {
                    Keep(game, "board-leave-popup");
                }

                pointer.Press(game, screen.Widgets.BoundsOf(yes)!.Value);
                Frames.RunUntil(game, () => screen.Tables.Rooms.Count(r => r.Root.Shown) == 1 - left, "the table was not left", 10);
            }

            Frames.RunUntil(game, () => game.Scenes?.Current == "NewLobbyScene", "leaving the last table did not go back to the lobby", 15);
        });
    }

    private static bool Dealt(PlayerManager? t) =>
        t is not null && t.Hand.isReady && !t.Hand.HandAnimationRunning && t.Hand.NumberOfCard() >= 13 && t.roomManager.gameState == Tarvelo.Server.Game.GameStates.Play;

    // Into artifacts/ at the repository's root, where the pictures are kept with the code.
    private static void Keep(TarveloGame game, string name)
    {
        var frame = Frames.Grab(game);
        Frames.Keep(game, frame, name);
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Tarvelo.slnx")))
        {
            dir = dir.Parent;
        }

        if (dir is not null)
        {
            var artifacts = Path.Combine(dir.FullName, "artifacts");
            Directory.CreateDirectory(artifacts);
            game.SaveCapture(frame, Path.Combine(artifacts, name + ".png"));
        }
    }
}
