/*
 * Lays out and paints a showcase afresh each frame from its view objects, so changes to them show
 * without any notification. Draw first works out where each card and group stands, then paints
 * back to front from those lists, and last places the buttons in the caller's widget layer. The
 * tray, the cards and the badges depend on the layout step, which must run before them. Draw
 * neither begins nor ends the painter, so the caller must have begun it, as ScreenStack does round
 * a screen's Draw.
 */
using Microsoft.Xna.Framework;
using Tarvelo.Cards;
using Tarvelo.Engine;
using Tarvelo.Shell;

namespace Tarvelo.Desktop.Screens;

/// <summary>
/// Draws a showcase: title, the hand in its groups with badges, points, special pictures and
/// buttons. The showcase screen draws all of it; the lobby draws it below its header as the table preview.
/// </summary>
internal sealed class ShowcaseDrawing
{
    /// <summary>
    /// The height, the step arithmetic, the points line and the tray all follow from this width, so
    /// a change here moves them together; SpecialsTop and ButtonsTop are fixed and do not follow.
    /// </summary>
    public const float CardWidth = 168f;
    public const float CardHeight = CardWidth * Art.CardMetrics.Aspect;
    private const float CardStep = 104f;
    private const float GroupGap = 44f;
    private const float HandTop = 272f;
    private const float PointsY = HandTop + CardHeight + 62f;
    private const float SpecialsTop = 676f;
    private const float ButtonsTop = 954f;
    private const float MaxHandWidth = 1760f;
    private const float SpecialWidth = 118f;
    private const float SpecialHeight = SpecialWidth * Art.CardMetrics.Aspect;

    // The table's board is letterboxed in a window of another shape; at the smallest window
    // these sizes still give text of 12 pixels.
    private const float SmallText = 30f;
    private const float BadgeText = 30f;

    /// <summary>
    /// At is the card's place before its own scale is applied. Visible is the width the next card
    /// leaves uncovered: the step inside a group, the full card width for the last of a group.
    /// </summary>
    private readonly List<(Card Card, BoardArea At, float Visible)> _cards = [];
    /// <summary>
    /// Left and right edges of each group, in hand order; the badges are matched to them by index.
    /// </summary>
    private readonly List<(float Left, float Right)> _groups = [];

    // Kept from frame to frame, so that laying out the table allocates nothing.
    private readonly List<(Card? Card, bool Gap)> _items = [];
    private readonly List<View> _specials = [];
    private readonly List<View> _buttons = [];
    /// <summary>
    /// The tray is drawn even when the hand has no cards. These edges then keep their last values,
    /// so the tray holds its width; before the first hand it is 1500 wide and centred.
    /// </summary>
    private float _trayLeft = (Board.Width - 1500f) / 2f;
    private float _trayRight = (Board.Width + 1500f) / 2f;

    private readonly ScreenKit _kit;

    public ShowcaseDrawing(Showcase showcase, ScreenKit kit)
    {
        Showcase = showcase;
        _kit = kit;
    }

    public Showcase Showcase { get; }

    /// <summary>Where the cards of the hand were drawn in the last frame, for tests.</summary>
    public IReadOnlyList<BoardArea> CardRects => _cards.ConvertAll(c => c.At);

    /// <param name="painter">Draws the sprites.</param>
    /// <param name="widgets">Takes the buttons.</param>
    /// <param name="buttons">Names of the buttons to place; all of them when null.</param>
    public void Draw(Painter painter, WidgetLayer widgets, IReadOnlySet<string>? buttons = null)
    {
        // A hidden showcase also places no buttons, and the lists keep what the last drawn frame
        // put in them.
        if (!Showcase.Root.ShownInHierarchy)
        {
            return;
        }

        DrawTitle(painter);
        LayOutHand();
        DrawTray(painter);
        DrawHand(painter);
        DrawBadges(painter);
        DrawPoints(painter);
        DrawSpecials(painter);
        PlaceButtons(widgets, buttons);
    }

    private void DrawTitle(Painter p)
    {
        var title = Showcase.Title;
        if (!title.ShownInHierarchy)
        {
            return;
        }

        var at = new Vector2(Board.Width / 2f, 86f);
        var size = p.Measure(title.Text, 64f);
        var colour = Colours.Of(title.Tint);
        // The tint multiplies the title colour component by component: 1 leaves a component as it
        // is, 0.5 halves it.
        p.Text(title.Text, at, 64f, new Color(Colours.Title.ToVector4() * colour.ToVector4()), weight: 1.4f, shadow: Colours.Shadow);

        // Gold rules either side of the heading.
        var half = (size.X / 2f) + 36f;
        // The rules fade with the title; at a title alpha of 0.5 theirs is 0.375.
        var line = Colours.Faded(Colours.GoldLine, 0.75f * title.Alpha);
        // For a title 400 wide, half is 236, so the rules run from 236 to 476 either side of the
        // centre. The dots are centred at 488 and 12 wide, which leaves 6 between rule and dot.
        p.Fill(new BoardArea(at.X - half - 240f, at.Y - 1.5f, 240f, 3f), line);
        p.Fill(new BoardArea(at.X + half, at.Y - 1.5f, 240f, 3f), line);
        p.Rounded(BoardArea.Around(new Vector2(at.X - half - 252f, at.Y), 12f, 12f), 6f, line);
        p.Rounded(BoardArea.Around(new Vector2(at.X + half + 252f, at.Y), 12f, 12f), 6f, line);
    }

    private void LayOutHand()
    {
        // Cleared before the visibility check, so a hidden hand leaves no cards or badges from the
        // frame before.
        _cards.Clear();
        _groups.Clear();
        if (!Showcase.Hand.ShownInHierarchy)
        {
            return;
        }

        // Row order is the hand's child order; a separator opens a gap only between two cards.
        var items = _items;
        items.Clear();
        var children = Showcase.Hand.Children;
        for (var c = 0; c < children.Count; c++)
        {
            var child = children[c];
            if (!child.ShownInHierarchy)
            {
                continue;
            }

            if (child is Card card)
            {
                items.Add((card, false));
            }
            else if (child.Name == "separator" && items.Count > 0 && !items[^1].Gap)
            {
                // Leading and repeated separators are dropped here, and a trailing one below, so
                // there are always fewer gaps than cards.
                items.Add((null, true));
            }
        }

        while (items.Count > 0 && items[^1].Gap)
        {
            items.RemoveAt(items.Count - 1);
        }

        var cardCount = 0;
        foreach (var item in items)
        {
            cardCount += item.Card is null ? 0 : 1;
        }

        if (cardCount == 0)
        {
            return;
        }

        var gaps = items.Count - cardCount;
        // A gap adds 168 - 104 + 44 = 108 to the usual step, making 212 from the last card of a
        // group to the next group. Thirteen cards in four groups take 1248 + 324 + 168 = 1740 and
        // fit within 1760.
        var step = CardStep;
        // The last card of a group shows whole, then the gap: the next group starts past both.
        var width = ((cardCount - 1) * step) + (gaps * (CardWidth - step + GroupGap)) + CardWidth;
        if (width > MaxHandWidth)
        {
            // Only the steps inside groups shrink; the gaps keep their size. Thirteen cards in
            // five groups would take 1848, so the step becomes (1760 - 168 - 4 * 212) / 8 = 93.
            // The Max keeps the divisor above zero when each card is a group by itself.
            step = (MaxHandWidth - CardWidth - (gaps * (CardWidth + GroupGap))) / Math.Max(1, cardCount - 1 - gaps);
            width = MaxHandWidth;
        }

        var x = (Board.Width - width) / 2f;
        var groupLeft = x;
        for (var i = 0; i < items.Count; i++)
        {
            var (card, gap) = items[i];
            if (gap)
            {
                // x has already moved one step past the last card, so that step is taken back
                // before the full card and the gap are added.
                x += CardWidth - step + GroupGap;
                continue;
            }

            var lastInGroup = i == items.Count - 1 || items[i + 1].Gap;
            _cards.Add((card!, new BoardArea(x, HandTop, CardWidth, CardHeight), lastInGroup ? CardWidth : step));
            if (lastInGroup)
            {
                _groups.Add((groupLeft, x + CardWidth));
                groupLeft = x + CardWidth + GroupGap;
            }

            x += step;
        }

        _trayLeft = _cards[0].At.X - 44f;
        _trayRight = _cards[^1].At.Right + 44f;
    }

    private void DrawTray(Painter p)
    {
        var top = HandTop - 94f;
        // The tray reaches 24 below the points pill, whose half height is the 27; change both if
        // the pill's height changes.
        var tray = new BoardArea(_trayLeft, top, _trayRight - _trayLeft, PointsY + 27f + 24f - top);
        p.Rounded(tray.Inflate(2f), 30f, Colours.Faded(Colours.GoldLine, 0.22f));
        p.Rounded(tray, 28f, Colours.Tray);
    }

    private void DrawHand(Painter p)
    {
        foreach (var (card, at, visible) in _cards)
        {
            // Scaling is applied only while painting, so an enlarged card does not push its
            // neighbours or widen the tray.
            var r = at.ScaledAbout(card.Scale);
            var tint = Colours.Of(card.Tint);
            p.Card(p.Atlas[card.Picture], r, tint);

            if (card.JokerIcon.ShownInHierarchy)
            {
                // Size and place are shares of the scaled card, so the marker grows with it.
                var size = r.Width * 0.2f;
                var marker = BoardArea.Around(new Vector2(r.X + (r.Width * 0.105f), r.Y + (r.Height * 0.315f)), size, size);
                p.Texture(p.Atlas.JokerMarker, marker, Colours.Faded(Color.White, card.Tint.A * card.JokerIcon.Alpha));
            }

            var strip = card.Strip;
            if (strip.ShownInHierarchy && strip.Alpha > 0f)
            {
                // Sized to the uncovered part: with a step of 104 the bar is 98 wide and ends 6
                // short of the next card's bar.
                var bar = new BoardArea(r.X + 2f, r.Bottom + 12f, visible - 6f, 10f);
                p.Rounded(bar, 5f, Colours.Of(strip.Tint));
            }
        }
    }

    private void DrawBadges(Painter p)
    {
        var badges = Showcase.Badges;
        if (!badges.ShownInHierarchy || _groups.Count == 0)
        {
            return;
        }

        // Badge i belongs to group i. A hidden badge still uses up its index, so the later ones
        // stay over their own groups; badges or groups without a partner are passed over.
        for (var i = 0; i < badges.Children.Count && i < _groups.Count; i++)
        {
            var badge = badges.Children[i];
            if (!badge.ShownInHierarchy)
            {
                continue;
            }

            var (left, right) = _groups[i];
            var text = p.Measure(badge.Text, BadgeText);
            // The radius of 24 below is half this height, which gives the pill round ends.
            var pill = BoardArea.Around(new Vector2((left + right) / 2f, HandTop - 44f), text.X + 48f, 48f);
            p.Shadow(pill.Offset(0, 4f), 8f, Colours.Faded(Color.Black, 0.45f));
            p.Rounded(pill, 24f, Colours.Of(badge.Tint));
            p.Rounded(new BoardArea(pill.X + 6f, pill.Y + 4f, pill.Width - 12f, pill.Height / 2f - 4f), 14f, Colours.Faded(Color.White, 0.16f * badge.Alpha));
            p.Text(badge.Text, pill.Centre, BadgeText, Colours.Faded(Color.White, badge.Alpha), weight: 0.8f, shadow: Colours.Faded(Color.Black, 0.35f));
        }
    }

    private void DrawPoints(Painter p)
    {
        var points = Showcase.Points;
        if (!points.ShownInHierarchy || points.Text.Length == 0)
        {
            return;
        }

        var text = p.Measure(points.Text, 32f);
        var pill = BoardArea.Around(new Vector2(Board.Width / 2f, PointsY), text.X + 64f, 54f);
        p.Rounded(pill, 27f, Colours.Faded(Color.Black, 0.42f));
        p.Rounded(pill.Inflate(-2f), 25f, Colours.Faded(new Color(20, 60, 40), 0.9f));
        p.Text(points.Text, pill.Centre, 32f, Colours.Title, weight: 0.8f);
    }

    private void DrawSpecials(Painter p)
    {
        var items = _specials;
        items.Clear();
        // The cut joker comes first in the row, and can stand there alone when the other specials
        // are hidden.
        if (Showcase.CutJoker.ShownInHierarchy && Showcase.CutJoker.Picture is not null)
        {
            items.Add(Showcase.CutJoker);
        }

        if (Showcase.Specials.ShownInHierarchy)
        {
            ShownChildren(Showcase.Specials, null, items);
        }

        if (items.Count == 0)
        {
            return;
        }

        const float spacing = 200f;
        const float top = SpecialsTop;
        // This is the centre of the first picture, not its edge. Three pictures have centres 200
        // apart, and the tray adds 110 beyond the outer two, so it is 620 wide.
        var left = (Board.Width - ((items.Count - 1) * spacing)) / 2f;
        var tray = new BoardArea(left - 110f, top - 22f, ((items.Count - 1) * spacing) + 220f, SpecialHeight + 86f);
        p.Rounded(tray, 24f, Colours.Tray);

        for (var i = 0; i < items.Count; i++)
        {
            var view = items[i];
            var centreX = left + (i * spacing);
            var r = new BoardArea(centreX - (SpecialWidth / 2f), top, SpecialWidth, SpecialHeight).ScaledAbout(view.Scale);
            var tint = Colours.Of(view.Tint);
            // The blank picture is recognised by its key and drawn as a plain texture instead of
            // through Card.
            if (view.Picture?.Key == _kit.Services.Store.Blank.Key)
            {
                p.Texture(p.Atlas[view.Picture], r, tint);
            }
            else
            {
                p.Card(p.Atlas[view.Picture], r, tint);
            }

            p.Text(view.Text, new Vector2(centreX, top + SpecialHeight + 34f), SmallText, Colours.Faded(Colours.Caption, view.Alpha), shadow: Colours.Faded(Color.Black, 0.4f));
        }
    }

    private void PlaceButtons(WidgetLayer widgets, IReadOnlySet<string>? names)
    {
        if (!Showcase.Buttons.ShownInHierarchy)
        {
            return;
        }

        var buttons = _buttons;
        buttons.Clear();
        // Filtering comes before the width is worked out, so a caller that names only some buttons
        // still gets them centred. Three take 3 * 280 + 2 * 30 = 900.
        ShownChildren(Showcase.Buttons, names, buttons);
        const float w = 280f;
        const float h = 74f;
        const float gap = 30f;
        var x = (Board.Width - ((buttons.Count * w) + ((buttons.Count - 1) * gap))) / 2f;
        foreach (var b in buttons)
        {
            // The name decides only the look; the order stays that of the children, and an
            // unlisted name gets the neutral style.
            var kind = b.Name switch
            {
                "Deal" => ButtonKind.Primary,
                "Quit" => ButtonKind.Danger,
                "Message" => ButtonKind.Secondary,
                _ => ButtonKind.Neutral,
            };
            widgets.PlaceButton(b, new BoardArea(x, ButtonsTop, w, h), kind, SmallText);
            x += w + gap;
        }
    }

    // The shown children of a view (of those named, when names are given), in order.
    private static void ShownChildren(View parent, IReadOnlySet<string>? names, List<View> into)
    {
        // Appends without clearing: callers empty the list themselves, and DrawSpecials relies on
        // this to keep the cut joker in front.
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ShownInHierarchy && (names is null || names.Contains(child.Name)))
            {
                into.Add(child);
            }
        }
    }
}
