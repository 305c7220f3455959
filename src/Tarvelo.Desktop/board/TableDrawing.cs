/*
 * Paints a whole card table from the state held in its view objects, without changing that state.
 * Draw is the main entry and goes from back to front: header, seats, piles, message lines, the
 * hand and then cards in flight, so a later step covers an earlier one where they meet. Waiting
 * stands in for it while there is no table, and Connection is a separate call for link trouble.
 * Most parts first test whether their view is shown and leave at once if it is not. CardArea turns
 * a card's centre and scale into its rectangle, and the piles, the hand and the flights all go
 * through it.
 */
using Microsoft.Xna.Framework;
using Tarvelo.Cards;
using Tarvelo.Desktop.Screens;
using Tarvelo.Engine;
using Tarvelo.Realtime;
using Tarvelo.Table;

namespace Tarvelo.Desktop.CardTable;

/// <summary>Draws one table from its view objects: seats, piles, my hand, flights and the table's lines.</summary>
internal static class TableDrawing
{
    public const float SeatRadius = 58f;
    private const float W = BoardLayout.CardWidth;
    private const float H = BoardLayout.CardHeight;
    private const int RingDots = 48;

    private static readonly Color Plate = new(8, 22, 15);
    private static readonly Color Badge = new(196, 58, 44);
    private static readonly Color Gold = new(236, 190, 80);

    /// <summary>
    /// The position is the card's centre, so a change of scale grows or shrinks it evenly around
    /// that point.
    /// </summary>
    public static BoardArea CardArea(Vec2 centre, float scale) =>
        BoardArea.Around(new Vector2(centre.X, centre.Y), W * scale, H * scale);

    /// <summary>Where a pile is pressed.</summary>
    public static RectangleF Pile(Vec2 centre) => RectangleF.Of(CardArea(centre, 1f));

    /// <summary>
    /// The order of these calls is the stacking order: moving Hand before Lines, for example, would
    /// let message bars cover the cards.
    /// </summary>
    public static void Draw(Painter p, BoardScreen screen, PlayerManager t, BoardPointer pointer, BoardKeys keys)
    {
        Header(p, t);
        for (var i = 0; i < t.players.Count; i++)
        {
            var seat = t.players[i];
            Seat(p, seat, seat.CardPosition(), seat.getName());
            TossCard(p, seat);
        }

        // The player's own seat is not drawn from the players list: it has a fixed position, and
        // "You" takes the place of the name.
        Seat(p, t.mainPlayer, Table.Player.Position, "You");
        Points(p, t.mainPlayer);
        Deck(p, t, pointer);
        Lines(p, t, screen);
        Hand(p, t.Hand, pointer, keys);
        Flights(p, t.cardStack);
    }

    /// <summary>Before the first table is found.</summary>
    public static void Waiting(Painter p, RealtimeController link, double now)
    {
        var t = (float)now;
        // The three angles come straight from the clock at different speeds and directions, so no
        // animation state has to be kept between frames.
        Panels.Spinner(p, new Vector2(960f, 470f), t * 160f, -t * 220f, t * 300f);
        p.Text(link.SignalState == 1 ? "Finding a table…" : "Connecting to the table server…", new Vector2(960f, 640f), 34f, Colours.Title, shadow: Colours.Shadow);
    }

    private static void Header(Painter p, PlayerManager t)
    {
        var h = t.header;
        if (!h.Root.ShownInHierarchy)
        {
            return;
        }

        p.Text(h.Details.Text, new Vector2(34f, 114f), 24f, Colours.Faded(Colours.Caption, 0.9f), Align.Left, shadow: Colours.Shadow);
        p.Text(h.GameId.Text, new Vector2(34f, 144f), 20f, Colours.Faded(Colours.Caption, 0.6f), Align.Left);
    }

    /// <summary>
    /// Builds a seat from stacked discs, largest first, then adds the marks and pills on top. The
    /// order matters, since each disc hides the middle of the one before.
    /// </summary>
    private static void Seat(Painter p, Seat seat, Vec2 at, string name)
    {
        if (!seat.Root.ShownInHierarchy)
        {
            return;
        }

        var c = new Vector2(at.X, at.Y);
        const float r = SeatRadius;
        // Text in the timer number is the sign that this seat's clock is running; it switches on
        // both the glow and the number badge.
        var running = seat.TimerNumber.Text.Length > 0;
        var ring = Colours.Of(seat.Timer.Tint);
        if (running)
        {
            p.Texture(p.Ui.Glow, BoardArea.Around(c, 260f, 260f), Colours.Faded(new Color(ring.R, ring.G, ring.B), 0.4f));
        }

        // With r at 58 the discs are 140, 136 and 124 across under an avatar of 116, which leaves
        // a gold rim 4 wide inside a dark one 6 wide.
        p.Texture(p.Ui.Disc, BoardArea.Around(c + new Vector2(0f, 6f), (2f * r) + 24f, (2f * r) + 24f), Colours.Faded(Color.Black, 0.45f));
        p.Texture(p.Ui.Disc, BoardArea.Around(c, (2f * r) + 20f, (2f * r) + 20f), Plate);
        p.Texture(p.Ui.Disc, BoardArea.Around(c, (2f * r) + 8f, (2f * r) + 8f), Colours.Faded(Gold, 0.85f));

        // The turn ring fills as the time runs out; its colour says normal or extra time.
        var fill = Math.Clamp(seat.Timer.Fill, 0f, 1f);
        if (running || fill > 0f)
        {
            // A fill of 0.25 lights 12 of the 48 dots, those with index 0 to 11.
            var lit = (int)MathF.Round(fill * RingDots);
            for (var i = 0; i < RingDots; i++)
            {
                // Taking off a quarter turn puts dot 0 at the top, and as y grows downwards the
                // dots run clockwise: dot 12 is at the right.
                var a = (MathF.Tau * i / RingDots) - (MathF.PI / 2f);
                var d = c + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * (r + 7f));
                var colour = i < lit ? new Color(ring.R, ring.G, ring.B) : Colours.Faded(Color.White, 0.25f);
                p.Texture(p.Ui.Disc, BoardArea.Around(d, 9f, 9f), colour);
            }
        }

        var avatar = BoardArea.Around(c, 2f * r, 2f * r);
        // A seat without a picture gets a plain disc, so the ring is not left with a hole.
        if (seat.Pic.Picture is { } pic)
        {
            p.Texture(p.Atlas[pic], avatar, Colours.Of(seat.Pic.Tint));
        }
        else
        {
            p.Texture(p.Ui.Disc, avatar, new Color(60, 84, 70));
        }

        if (running)
        {
            var at2 = c + new Vector2(r * 0.78f, -r * 0.78f);
            p.Texture(p.Ui.Disc, BoardArea.Around(at2, 44f, 44f), Plate);
            p.Texture(p.Ui.Disc, BoardArea.Around(at2, 38f, 38f), new Color(ring.R, ring.G, ring.B));
            p.Text(seat.TimerNumber.Text, at2, 22f, Color.Black, weight: 0.6f);
        }

        if (seat.Deal.ShownInHierarchy)
        {
            // Upper left, mirrored from the timer number at the upper right, so both can show at
            // once.
            var d = c + new Vector2(-r * 0.8f, -r * 0.8f);
            p.Texture(p.Ui.Disc, BoardArea.Around(d, 40f, 40f), Plate);
            p.Texture(p.Ui.Disc, BoardArea.Around(d, 34f, 34f), Gold);
            p.Text("D", d, 22f, new Color(60, 30, 0), weight: 0.8f);
        }

        // Worked out before the name is tested because the score pill hangs from it too and keeps
        // its place under an empty name.
        var plateY = c.Y + r + 26f;
        if (name.Length > 0)
        {
            var m = p.Measure(name, 24f);
            // The floor of 130 gives short names a plate of even size; names measuring more than
            // 94 widen it.
            var pill = BoardArea.Around(new Vector2(c.X, plateY), MathF.Max(130f, m.X + 36f), 40f);
            p.Rounded(pill, 20f, Colours.Faded(Plate, 0.85f));
            p.Rounded(new BoardArea(pill.X, pill.Y, pill.Width, 2f), 1f, Colours.Faded(Gold, 0.5f));
            p.Text(name, pill.Centre, 24f, Colours.Caption);
        }

        if (seat.ScoreHolder.ShownInHierarchy)
        {
            var pill = BoardArea.Around(new Vector2(c.X, plateY + 40f), 110f, 32f);
            p.Rounded(pill, 16f, Colours.Faded(Gold, 0.9f));
            p.Text(seat.Score.Text, pill.Centre, 22f, new Color(50, 28, 0), weight: 0.6f);
        }

        if (seat.StatusBase.ShownInHierarchy && seat.Status.Text.Length > 0)
        {
            var m = p.Measure(seat.Status.Text, 20f);
            // Lies over the lower edge of the avatar and is drawn last, so neither the picture nor
            // the name plate hides it.
            var pill = BoardArea.Around(new Vector2(c.X, c.Y + r - 10f), m.X + 24f, 30f);
            p.Rounded(pill, 15f, Badge);
            p.Text(seat.Status.Text, pill.Centre, 20f, Color.White, weight: 0.5f);
        }
    }

    /// <summary>
    /// Draws the first card of the seat's Card list, so that list must not be empty while CardIcon
    /// is shown.
    /// </summary>
    private static void TossCard(Painter p, BasePlayer seat)
    {
        if (!seat.Root.ShownInHierarchy || !seat.CardIcon.ShownInHierarchy)
        {
            return;
        }

        // Beside the seat, on the side facing the middle of the table.
        var at = seat.CardPosition();
        var toward = new Vector2(960f - at.X, 470f - at.Y);
        // Normalising a vector of no length would give NaN, so a seat within one unit of the
        // middle gets straight down instead. A seat at (960, 100) gives (0, 370), then (0, 1), and
        // its card lands at (960, 230).
        toward = toward.LengthSquared() > 1f ? Vector2.Normalize(toward) : Vector2.UnitY;
        var c = new Vector2(at.X, at.Y) + (toward * 130f);
        p.Card(p.Atlas[seat.Card[0].Picture], BoardArea.Around(c, W * 0.8f, H * 0.8f), Color.White);
    }

    private static void Points(Painter p, Table.Player me)
    {
        if (!me.PointHolder.ShownInHierarchy || !me.Root.ShownInHierarchy)
        {
            return;
        }

        var at = Table.Player.Position;
        // The centre is 128 below the seat's. The name plate ends 104 below and this pill starts
        // 110 below, which leaves a gap of 6.
        var pill = BoardArea.Around(new Vector2(at.X, at.Y + SeatRadius + 70f), 150f, 36f);
        p.Rounded(pill, 18f, Colours.Faded(Plate, 0.85f));
        p.Text("Points", new Vector2(pill.X + 16f, pill.Centre.Y), 20f, Colours.Faded(Colours.Caption, 0.75f), Align.Left);
        p.Text(me.Point.Text, new Vector2(pill.Right - 16f, pill.Centre.Y), 24f, Colours.Title, Align.Right, weight: 0.7f);
    }

    private static void Deck(Painter p, PlayerManager t, BoardPointer pointer)
    {
        var deck = t.Deck;
        if (!deck.Panel.ShownInHierarchy)
        {
            return;
        }

        // This is whatever picture now lies in the finish place, which may be a real card; it is
        // tested with IsBlank further down before being drawn.
        var blank = deck.ShowImage.Picture;
        var dragged = pointer.Dragged;
        // On my turn with fewer cards than a full hand a draw is still due, and that is what
        // lights up the closed and open piles.
        var drawNow = t.roomManager.isMyTurn && t.Hand.NumberOfCard() < GameDeck.FullHand;

        // The cut joker lies across, under the closed pile.
        var joker = deck.JokerImage;
        if (joker.Picture is { } face && !IsBlank(face))
        {
            var r = CardArea(joker.Position, 1f);
            // The joker is turned a quarter about its centre, so its shadow swaps the sides and is
            // H by W, less 6 each way.
            p.Shadow(BoardArea.Around(r.Centre + new Vector2(2f, 5f), H - 6f, W - 6f), 8f, Colours.Faded(Color.Black, 0.5f));
            p.Texture(p.Atlas[face], r, Color.White, MathF.PI / 2f);
        }

        var closed = CardArea(deck.CloseDeck.Position, 1f);
        if (drawNow)
        {
            Glow(p, closed, Gold);
        }

        // Two card backs go down first, offset by 6 and then by 3 up and left, so the top card
        // drawn next leaves their edges showing as a stack.
        for (var i = 2; i >= 1; i--)
        {
            p.Card(p.Atlas.Back, closed.Offset(-3f * i, -3f * i), Color.White);
        }

        p.Card(p.Atlas[deck.CloseDeck.Picture], closed, Color.White);
        Caption(p, closed, "Closed");

        var open = CardArea(deck.OpenDeckImage.Position, 1f);
        // With nothing dragged the pattern is simply false, so no null test is needed here.
        var overOpen = dragged is { isInOpenDropArea: true };
        // A card held over the pile lights it green even when it is empty, as a place to drop; the
        // gold hint to draw needs a card to take. Green wins when both hold.
        if (overOpen || (drawNow && !IsBlank(deck.OpenDeckImage.Picture)))
        {
            Glow(p, open, overOpen ? new Color(120, 255, 170) : Gold);
        }

        Slot(p, open);
        if (!IsBlank(deck.OpenDeckImage.Picture))
        {
            p.Card(p.Atlas[deck.OpenDeckImage.Picture], open, Color.White);
            if (deck.JokerOD.ShownInHierarchy)
            {
                JokerMark(p, open, 1f);
            }
        }

        Caption(p, open, "Open");

        var finish = CardArea(deck.ShowImage.Position, 1f);
        // The finish place lights up only for a card held over it, not for a draw that is due.
        var overFinish = dragged is { isInDeclareArea: true };
        if (overFinish)
        {
            Glow(p, finish, new Color(120, 255, 170));
        }

        Slot(p, finish);
        if (!IsBlank(blank))
        {
            p.Card(p.Atlas[blank], finish, Color.White);
        }
        else
        {
            p.Text("FINISH", finish.Centre, 22f, Colours.Faded(Colours.Title, 0.55f), weight: 0.6f);
        }

        Caption(p, finish, "Finish");
    }

    /// <summary>
    /// A place is empty either with no picture or with the store's placeholder picture, which is
    /// known by its key.
    /// </summary>
    private static bool IsBlank(Picture? picture) => picture is null || picture.Key == BlankKey;

    // The store's empty place; kept here so no lookup is made per frame.
    internal static string BlankKey { get; set; } = "";

    private static void Slot(Painter p, BoardArea r)
    {
        p.Rounded(r.Inflate(3f), 14f, Colours.Faded(Colours.GoldLine, 0.35f));
        p.Rounded(r, 12f, Colours.Faded(Color.Black, 0.28f));
    }

    private static void Glow(Painter p, BoardArea r, Color c) =>
        p.Texture(p.Ui.Glow, r.Inflate(60f), Colours.Faded(c, 0.75f));

    private static void Caption(Painter p, BoardArea r, string text) =>
        p.Text(text, new Vector2(r.Centre.X, r.Bottom + 24f), 20f, Colours.Faded(Colours.Caption, 0.7f));

    /// <summary>
    /// Sized from the card's rectangle, so it follows a lifted or scaled card. Its centre is 0.13
    /// of the width in and its size is 0.26, which sets its left edge on the card's own.
    /// </summary>
    private static void JokerMark(Painter p, BoardArea r, float alpha)
    {
        var size = r.Width * 0.26f;
        var marker = BoardArea.Around(new Vector2(r.X + (r.Width * 0.13f), r.Y + (r.Height * 0.34f)), size, size);
        p.Texture(p.Atlas.JokerMarker, marker, Colours.Faded(Color.White, alpha));
    }

    /// <summary>
    /// Each line is tested by itself, so several may stand in one frame; where they meet, the later
    /// one covers the earlier, and the shuffle mark comes last.
    /// </summary>
    private static void Lines(Painter p, PlayerManager t, BoardScreen screen)
    {
        var messages = t.messagePanel;
        var line = messages.RoomMessage;
        if (line.ShownInHierarchy && line.Text.Length > 0)
        {
            Bar(p, new Vector2(960f, 652f), line.Text, 28f, Colours.Faded(Color.Black, 0.55f), Colours.Title);
        }

        if (messages.RoomNotification.ShownInHierarchy && messages.Notification.Text.Length > 0)
        {
            Bar(p, new Vector2(960f, 262f), messages.Notification.Text, 28f, new Color(24, 92, 60), Color.White, rim: true);
        }

        var declare = messages.declareBar;
        if (declare.Root.ShownInHierarchy)
        {
            var m = p.Measure(declare.Message.Text, 28f);
            var c = p.Measure(declare.Counter.Text, 28f);
            // The 110 is a margin of 30 at each end and 50 between message and counter. Both are
            // measured at 28, the size they are drawn in, and must change together.
            var bar = BoardArea.Around(new Vector2(960f, 612f), m.X + c.X + 110f, 56f);
            p.Shadow(bar.Offset(0f, 4f), 10f, Colours.Faded(Color.Black, 0.5f));
            p.Rounded(bar, 28f, new Color(150, 40, 30));
            p.Text(declare.Message.Text, new Vector2(bar.X + 30f, bar.Centre.Y), 28f, Color.White, Align.Left);
            p.Text(declare.Counter.Text, new Vector2(bar.Right - 30f, bar.Centre.Y), 28f, Colours.Title, Align.Right, weight: 0.8f);
        }

        if (t.Hand.maxGroup.ShownInHierarchy)
        {
            Bar(p, new Vector2(960f, 760f), t.Hand.maxGroup.Text, 26f, new Color(150, 40, 30), Color.White);
        }

        if (t.Loading.Root.ShownInHierarchy && t.Loading.CountDown.Text.Length > 0)
        {
            Bar(p, new Vector2(960f, 600f), t.Loading.CountDown.Text, 30f, Colours.Faded(Color.Black, 0.6f), Colours.Title);
        }

        Shuffle.DrawMark(p, screen, t);
    }

    /// <summary>The connection panels; over everything, a box included, since nothing else works while they stand.</summary>
    public static void Connection(Painter p, RealtimeController link)
    {
        // Both notices use the same place, so only one is drawn, and the loss of the player's own
        // link goes before an opponent's.
        if (link.ConnectionAbort.ShownInHierarchy)
        {
            Bar(p, new Vector2(960f, 150f), Words(link.ConnectionAbort, "Connection lost. Reconnecting…"), 30f, new Color(170, 36, 28), Color.White, rim: true);
        }
        else if (link.OpponentConnectionAbort.ShownInHierarchy)
        {
            Bar(p, new Vector2(960f, 150f), Words(link.OpponentConnectionAbort, "An opponent lost the connection. Waiting for them…"), 28f, new Color(160, 110, 20), Color.White, rim: true);
        }
    }

    private static string Words(View view, string otherwise) => view.Text.Length > 0 ? view.Text : otherwise;

    /// <summary>
    /// Fits the bar to its text: size 28 gives a height of 54, and a corner radius of half that
    /// makes the ends round. The rim grows the bar by 2 and the radius by 2 as well, so its edge
    /// stays even.
    /// </summary>
    public static void Bar(Painter p, Vector2 centre, string text, float size, Color fill, Color ink, bool rim = false)
    {
        var m = p.Measure(text, size);
        var bar = BoardArea.Around(centre, m.X + 64f, size + 26f);
        p.Shadow(bar.Offset(0f, 4f), 10f, Colours.Faded(Color.Black, 0.45f));
        if (rim)
        {
            p.Rounded(bar.Inflate(2f), (bar.Height / 2f) + 2f, Colours.Faded(Colours.GoldLine, 0.9f));
        }

        p.Rounded(bar, bar.Height / 2f, fill);
        p.Text(text, bar.Centre, size, ink);
    }

    /// <summary>
    /// Draws the group badges, then the cards of the row from left to right so that each overlaps
    /// the one before, then the cards that have left the row.
    /// </summary>
    private static void Hand(Painter p, CardHolderScript hand, BoardPointer pointer, BoardKeys keys)
    {
        if (!hand.Root.ShownInHierarchy)
        {
            return;
        }

        Badges(p, hand);
        // Null while the focus is not shown, and then no card can match it in the loop below.
        var focused = keys.FocusShown ? keys.Map.Focused(hand) : null;
        var children = hand.Container.Children;
        for (var i = 0; i < children.Count; i++)
        {
            // The container also holds things that are not cards, such as gaps, and these are
            // passed over along with hidden cards.
            if (children[i] is not Card { Shown: true } card)
            {
                continue;
            }

            var visible = VisibleWidth(children, i);
            // Being selected goes before being hovered, so a selected card under the pointer stays
            // at 24. The shadow depth is half the lift, 12 or 7.
            var lift = card.isSelected ? 24f : ReferenceEquals(card, pointer.Hovered) ? 14f : 0f;
            var r = CardArea(card.Position, card.Scale).Offset(0f, -lift);
            if (ReferenceEquals(card, focused))
            {
                p.Rounded(r.Inflate(5f), 16f, Colours.Faded(Gold, 0.95f));
            }

            p.Card(p.Atlas[card.Picture], r, Colours.Of(card.Tint), lift * 0.5f);
            if (card.JokerIcon.ShownInHierarchy)
            {
                JokerMark(p, r, card.Tint.A);
            }

            var strip = card.Strip;
            if (strip.ShownInHierarchy && strip.Alpha > 0f)
            {
                // The height comes from the card's area without lift or scale, so the strip stays
                // level along the row when a card rises. Its width follows the visible part, which
                // keeps it from running under the next card.
                p.Rounded(new BoardArea(r.X + 3f, CardArea(card.Position, 1f).Bottom + 10f, visible - 7f, 9f), 4.5f, Colours.Of(strip.Tint));
            }
        }

        // Cards out of the row: the one dragged, or one just laid on a pile.
        var loose = hand.Root.Children;
        // Drawn after the row and 6% larger with a deeper shadow, so a loose card lies above the
        // others.
        for (var i = 0; i < loose.Count; i++)
        {
            if (loose[i] is Card { Shown: true } card)
            {
                var r = CardArea(card.Position, card.Scale * 1.06f);
                p.Card(p.Atlas[card.Picture], r, Colours.Of(card.Tint), 16f);
            }
        }
    }

    // A card shows whole when the next thing in the row is a gap or nothing; else only up to the next card.
    private static float VisibleWidth(IReadOnlyList<View> row, int at)
    {
        // Hidden views are skipped because they cover nothing: a card followed by a hidden view
        // and then a card still shows only CardStep.
        for (var j = at + 1; j < row.Count; j++)
        {
            var next = row[j];
            if (!next.Shown)
            {
                continue;
            }

            if (HandTags.TakesCardPlace(next))
            {
                return BoardLayout.CardStep;
            }

            return W;
        }

        return W;
    }

    private static void Badges(Painter p, CardHolderScript hand)
    {
        var manager = hand._cardManager;
        if (!manager.ShownInHierarchy)
        {
            return;
        }

        // This is the middle of the badge. A badge ends 18 above the row's top at full scale, so a
        // card lifted by 24 reaches over it, which works because badges are painted before cards.
        var top = BoardLayout.HandCentre.Y - (H / 2f) - 34f;
        var badges = manager.GroupArray;
        for (var i = 0; i < badges.Count; i++)
        {
            var b = badges[i];
            // The test for an empty group must come before the first card's strip is read for the
            // colour below.
            if (!b.Shown || !b.GroupType.Shown || b.CardArray.Count == 0)
            {
                continue;
            }

            // Taking the colour from the first card's strip makes the badge match the strip under
            // its cards.
            var colour = Colours.Of(b.CardArray[0].Strip.Tint);
            // The group's x is treated as the centre of its first card, so half a card is taken
            // off to find the left edge. The inset is 4 at each side: a group 200 wide gets a
            // badge of 192.
            var pill = new BoardArea(b.Position.X - (W / 2f) + 4f, top - 16f, b.Width - 8f, 32f);
            p.Shadow(pill.Offset(0f, 3f), 6f, Colours.Faded(Color.Black, 0.4f));
            p.Rounded(pill, 16f, new Color(colour.R, colour.G, colour.B));
            p.Rounded(new BoardArea(pill.X + 4f, pill.Y + 3f, pill.Width - 8f, 12f), 6f, Colours.Faded(Color.White, 0.16f));
            // Validity is read from the displayed word, so the label must be written with this
            // same constant for the "!" to appear.
            var valid = b.GroupType.Text != CardGroupScript.InvalidWord;
            var icon = new Vector2(pill.X + 17f, pill.Centre.Y);
            p.Texture(p.Ui.Disc, BoardArea.Around(icon, 22f, 22f), Color.White);
            if (valid)
            {
                p.Texture(p.Ui.Disc, BoardArea.Around(icon, 10f, 10f), new Color(colour.R, colour.G, colour.B));
            }
            else
            {
                p.Text("!", icon, 18f, new Color(colour.R, colour.G, colour.B), weight: 0.8f);
            }
            p.Text(b.GroupType.Text, new Vector2(pill.Centre.X + 10f, pill.Centre.Y), 20f, Color.White, weight: 0.6f, shadow: Colours.Faded(Color.Black, 0.3f));
        }
    }

    /// <summary>
    /// Each card in flight carries its own position and scale, and what is not shown is skipped;
    /// the tint is fixed at white.
    /// </summary>
    private static void Flights(Painter p, CardStack stack)
    {
        var cards = stack.CardArray;
        for (var i = 0; i < cards.Count; i++)
        {
            var v = cards[i];
            if (v.ShownInHierarchy)
            {
                p.Card(p.Atlas[v.Picture], CardArea(v.Position, v.Scale), Color.White, 10f);
            }
        }
    }
}
