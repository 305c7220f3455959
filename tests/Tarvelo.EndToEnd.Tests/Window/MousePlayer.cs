using Microsoft.Xna.Framework;
using Tarvelo.Cards;
using Tarvelo.Desktop;
using Tarvelo.Desktop.CardTable;
using Tarvelo.Desktop.Screens;
using Tarvelo.Server.Game;
using Tarvelo.Table;
using BoardCard = Tarvelo.Cards.Card;
using ServerCard = Tarvelo.Server.Game.Card;

namespace Tarvelo.EndToEnd.Tests.Window;

/// <summary>
/// Plays the shown table with the virtual screen's mouse only: a click on a pile to draw, a card
/// dragged onto the open pile to discard or onto the finish slot to show, clicks on cards and the
/// group button to arrange the hand for a declaration, the declare button and its confirmation.
/// It decides from what the board shows, as <c>TableScript</c> does.
/// </summary>
internal sealed class MousePlayer(TarveloGame game, BoardScreen screen, FakePointer pointer)
{
    private readonly MeldSolver _solver = new();
    private readonly Arrangement _arrangement = new();
    private string _drewIn = "";
    private string _movedIn = "";

    /// <summary>Cards I dragged onto the open pile, by picture key, in order.</summary>
    public List<string> Discarded { get; } = [];

    /// <summary>Groups made with the group button.</summary>
    public int GroupsMade { get; private set; }

    /// <summary>Runs before the release of the next drag, with the card over its pile.</summary>
    public Action? WhileDragging { get; set; }

    /// <summary>Runs after a group was made with the mouse (once).</summary>
    public Action? AfterGroup { get; set; }

    /// <summary>Plays until the score board is up or <paramref name="seconds"/> of game time pass; true when it is up.</summary>
    public bool PlayFor(double seconds)
    {
        var until = game.Loop.Now + seconds;
        while (game.Loop.Now < until)
        {
            var t = screen.Shown;
            if (t is not null && t.resultPanel.ScoreResult.Root.Shown)
            {
                return true;
            }

            if (t is null || !Act(t))
            {
                Frames.RunFor(game, 0.1);
            }
        }

        return false;
    }

    private bool Act(PlayerManager t)
    {
        var room = t.roomManager;
        var hand = t.Hand;
        if (!room.Active || !hand.isReady || hand.HandAnimationRunning || t.cardStack.Busy > 0)
        {
            return false;
        }

        return room.gameState switch
        {
            GameStates.Play => Play(t),
            GameStates.MustDeclare or GameStates.OthersDeclare => Declare(t),
            _ => false,
        };
    }

    private bool Play(PlayerManager t)
    {
        var room = t.roomManager;
        if (!room.isMyTurn)
        {
            return false;
        }

        var turn = room.CurrentTurn.TurnID;
        var held = Held(t.Hand);
        if (held.Count == 13 && _drewIn != turn)
        {
            pointer.Press(game, ToWindow(TableDrawing.CardArea(t.Deck.CloseDeck.Position, 1f)));
            var until = game.Loop.Now + 3;
            while (game.Loop.Now < until && t.Hand.NumberOfCard() < 14 && room.isMyTurn)
            {
                Frames.Step(game);
            }

            if (t.Hand.NumberOfCard() == 14)
            {
                _drewIn = turn;
            }

            return true;
        }

        if (held.Count != 14 || _movedIn == turn)
        {
            return false;
        }

        // The drawn card settles into the row first; a grip taken before that would miss.
        if (held.Any(c => !ReferenceEquals(c.Parent, t.Hand.Container)))
        {
            return false;
        }

        Frames.RunFor(game, 0.3);
        held = Held(t.Hand);
        var best = _solver.Solve(Cards(held), Wild(room));
        var card = held.First(c => c.cardSet!.ID == best.Discard!.Value.Id);
        _movedIn = turn;
        var picture = card.Picture!.Key;
        var target = best.IsValidShow ? t.Deck.ShowImage.Position : t.Deck.OpenDeckImage.Position;
        var shot = WhileDragging;
        WhileDragging = null;
        var grip = Grip(t.Hand, card);
        var dragged = "";
        pointer.Drag(game, grip, ToWindow(new Vector2(target.X, target.Y)).Location, () =>
        {
            dragged = screen.Pointer.Dragged?.Picture?.Key ?? "nothing";
            shot?.Invoke();
        });
        Assert.True(dragged == picture, $"the drag from {grip} took {dragged}, not {picture} at {card.Position} (in {card.Parent?.Name}, row {string.Join(",", t.Hand.Container.Children.Where(v => v.Shown).Select(v => v is BoardCard b ? b.Picture?.Key + "@" + b.Position.X : v.Name))})");
        if (!best.IsValidShow)
        {
            Frames.RunUntil(game, () => t.Hand.NumberOfCard() == 13, $"a card dragged onto the open pile was not discarded: {card.Picture?.Key} shown {card.Shown} in {card.Parent?.Name} over open {card.isInOpenDropArea} held {card.DeckHold} turn {t.roomManager.isMyTurn} state {t.roomManager.gameState} line '{t.messagePanel.RoomMessage.Text}' dragged {screen.Pointer.Dragged?.Picture?.Key}");
            Discarded.Add(picture);
        }

        Frames.RunFor(game, 0.4);
        return true;
    }

    /// <summary>One group per call, by clicks on its cards and the group button; then the declare button and its confirmation.</summary>
    private bool Declare(PlayerManager t)
    {
        if (!screen.DeclareDue(Setup(t)))
        {
            return false;
        }

        var hand = t.Hand;
        var held = Held(hand);
        if (held.Count != 13)
        {
            return false;
        }

        _solver.Solve(Cards(held), Wild(t.roomManager), _arrangement);
        for (var g = _arrangement.GroupCount - 1; g >= 0; g--)
        {
            var ids = _arrangement.Group(g).ToArray().Select(c => c.Id).ToList();
            if (ids.Count < 2 || InOneGroup(hand, ids))
            {
                continue;
            }

            foreach (var c in Held(hand).Where(c => c.isSelected != ids.Contains(c.cardSet!.ID)).ToList())
            {
                pointer.Press(game, new Rectangle(Grip(hand, c), new Point(1, 1)));
            }

            Frames.RunUntil(game, () => screen.Widgets.BoundsOf(t.buttonManager.Group) is not null, $"the group button was not offered for {hand.NumberOfSelectedCard()} selected cards of {ids.Count} (state {t.roomManager.gameState}, group shown {t.buttonManager.Group.Shown}, scale {t.buttonManager.Group.Scale})", 5);
            Frames.RunFor(game, 0.3);
            pointer.Press(game, screen.Widgets.BoundsOf(t.buttonManager.Group)!.Value);
            Frames.RunFor(game, 0.3);
            GroupsMade++;
            var after = AfterGroup;
            AfterGroup = null;
            after?.Invoke();
            return true;
        }

        Frames.RunUntil(game, () => screen.Widgets.BoundsOf(screen.DeclareButton) is not null, "no declare button was offered", 5);
        pointer.Press(game, screen.Widgets.BoundsOf(screen.DeclareButton)!.Value);
        var confirm = t.resultPanel.DeclarePanel.Children.First(c => c.Name == "Confirm");
        Frames.RunUntil(game, () => screen.Widgets.BoundsOf(confirm) is not null, "the declare confirmation did not come up", 5);
        Frames.RunFor(game, 0.2);
        pointer.Press(game, screen.Widgets.BoundsOf(confirm)!.Value);
        Frames.RunFor(game, 0.3);
        return true;
    }

    // The cards of a group lie next to each other in the row, with no gap between and gaps around.
    private static bool InOneGroup(CardHolderScript hand, List<int> ids)
    {
        var row = hand.Container.Children.Where(v => v.Shown && (v is BoardCard || HandTags.IsSpace(v))).ToList();
        var at = row.FindIndex(v => v is BoardCard c && ids.Contains(c.cardSet!.ID));
        if (at < 0 || (at > 0 && row[at - 1] is BoardCard))
        {
            return false;
        }

        for (var i = 0; i < ids.Count; i++)
        {
            if (at + i >= row.Count || row[at + i] is not BoardCard c || !ids.Contains(c.cardSet!.ID))
            {
                return false;
            }
        }

        return at + ids.Count == row.Count || row[at + ids.Count] is not BoardCard;
    }

    public static PlayerManager? Table(BoardScreen s) => s.Shown;

    private TableSetup Setup(PlayerManager t) => screen.Tables.Rooms.First(r => ReferenceEquals(r.Table.manager, t)).Table.Setup;

    /// <summary>Where a card of the row can be taken: the middle of the part of it that shows.</summary>
    public Point Grip(CardHolderScript hand, BoardCard card)
    {
        var row = hand.Container.Children;
        var i = row.ToList().IndexOf(card);
        var next = row.Skip(i + 1).FirstOrDefault(v => v.Shown);
        var shows = next is not null && HandTags.TakesCardPlace(next) ? BoardLayout.CardStep : BoardLayout.CardWidth;
        var left = card.Position.X - (BoardLayout.CardWidth / 2f);
        return ToWindow(new Vector2(left + (shows / 2f), card.Position.Y + 20f)).Center;
    }

    public Rectangle ToWindow(BoardArea r)
    {
        var a = ToWindow(new Vector2(r.X, r.Y)).Location;
        var b = ToWindow(new Vector2(r.Right, r.Bottom)).Location;
        return new Rectangle(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    /// <summary>A board point in window pixels, as the table lays its 16:9 board into the window.</summary>
    public Rectangle ToWindow(Vector2 at)
    {
        var vp = game.GraphicsDevice.Viewport;
        var scale = MathF.Min(vp.Width / 1920f, vp.Height / 1080f);
        var ox = MathF.Round((vp.Width - (1920f * scale)) / 2f);
        var oy = MathF.Round((vp.Height - (1080f * scale)) / 2f);
        return new Rectangle((int)MathF.Round(ox + (at.X * scale)), (int)MathF.Round(oy + (at.Y * scale)), 1, 1);
    }

    public static List<BoardCard> Held(CardHolderScript hand) => hand.getCard();

    private static int Wild(RoomManager room) => room.JokerCard is { } cut ? (cut.rank == 0 ? ServerCard.Ace : cut.rank) : 0;

    private static ServerCard[] Cards(List<BoardCard> held) => [.. held.Select(c => ToServer(c.cardSet!.ToRecord()))];

    private static ServerCard ToServer(Tarvelo.Wire.CardRecord r) => r.Rank == 0 ? ServerCard.PrintedJoker(r.Id) : ServerCard.Face(r.Id, r.Rank, r.Suit);
}
