/*
 * Draws the lobby's drawer and the box of policy pages over it, and wires their views to actions.
 * The constructor labels the controller's entries, binds the sub-entries to handlers and groups
 * them under the entries by index; Draw then reads the controller's state afresh each frame.
 * Drawer and policy box have a widget layer each, so that the box can take input while the drawer
 * beneath it gets none. A layer is rendered only after the painter batch under it has ended, and
 * the owner calls DisposeWidgets when it is done with the panel.
 */
using Microsoft.Xna.Framework;
using Tarvelo.Engine;
using Tarvelo.Lobby;
using Tarvelo.Shell;

namespace Tarvelo.Desktop.Screens;

/// <summary>
/// The lobby's side menu as a drawer from the left: eight entries in the menu's own colours (an
/// opened one highlighted, its arrow turned), the sub-entries of the opened one below it, and the
/// information menu of the site's policy pages over it.
/// </summary>
internal sealed class SideMenuPanel
{
    private const float Width = 600f;
    /// <summary>
    /// Entries advance by this height but are drawn 8 shorter, which leaves the gap between them;
    /// sub-entries do the same with SubHeight and 6.
    /// </summary>
    private const float EntryHeight = 72f;
    private const float SubHeight = 54f;

    /// <summary>
    /// Matched by index to the controller's buttons and to the rows of _subsOf, so a label, its
    /// button and its sub-entries must move together.
    /// </summary>
    private static readonly string[] EntryLabels = ["My Account", "Help & Support", "How to Play", "Promotions", "Legal & Policies", "Settings", "About Us", "Sign Out"];

    /// <summary>
    /// The order ties labels to actions: the label at index i goes on item i + 1, whose press calls
    /// Info.Click(i + 1). Moving a label therefore gives it another item's action.
    /// </summary>
    private static readonly (ProductPage Page, string Label)[] InfoLabels =
    [
        (ProductPage.Terms, "Terms & Conditions"), (ProductPage.Legality, "Legality"), (ProductPage.Disclaimer, "Disclaimer"),
        (ProductPage.Privacy, "Privacy Policy"), (ProductPage.Refund, "Refund & Cancellation"), (ProductPage.Shipping, "Shipping & Delivery"),
        (ProductPage.ResponsiblePlay, "Responsible Play"), (ProductPage.WithdrawPolicy, "Withdrawal Policy"), (ProductPage.LegalOpinion, "Legal Opinion"),
        (ProductPage.ReturnPolicy, "Return Policy"), (ProductPage.TaxPolicy, "TDS & GST Policy"),
    ];

    private readonly SideMenuController _side;
    private readonly View _close = new("CloseMenu");
    private readonly View _infoClose = new("CloseInfo") { Text = "Close" };
    private readonly View _terms = new("TermsLink");
    private readonly View _privacy = new("PrivacyLink");
    private readonly View[] _infoItems;
    /// <summary>
    /// Sub-entries by main entry index. An empty row means that opening the entry lists nothing
    /// below it, as for Settings (5) and Sign Out (7).
    /// </summary>
    private readonly View[][] _subsOf;
    private readonly string _termsWord = "Terms & Conditions";
    private readonly string _privacyWord = "Privacy Policy";

    /// <summary>
    /// Uses the lobby's own side menu controller, so presses here act on the lobby's menu state.
    /// Info has to exist before the Bind calls, because one of them takes Info.Root.Show as its
    /// handler.
    /// </summary>
    public SideMenuPanel(ScreenKit kit, LobbyScreen lobby)
    {
        var side = _side = lobby.Side;
        Widgets = kit.NewWidgetLayer();
        InfoWidgets = kit.NewWidgetLayer();
        Info = new RummyInfoPanel(lobby.Shell.Pages, side.Menu);
        Terms = new ClickManager(lobby.Shell.Pages, lobby.Shell.Log);
        // Stops at the shorter of the two lists: a button beyond the eighth label would keep its
        // own text and get no click sound from here.
        for (var i = 0; i < side.buttons.Count && i < EntryLabels.Length; i++)
        {
            side.buttons[i].ButtonText.Text = EntryLabels[i];
            side.buttons[i].Clicked += lobby.Sounds.Button;
        }

        // Which sub-entry carries which action, under which entry.
        var sub = side.subbuttons;
        // subbuttons and Subbuttons are two members that differ only in the case of the first
        // letter. The fixed indexes below need at least seven views in the first and six in the
        // second, or the constructor throws.
        var further = side.Subbuttons;
        Bind(sub[0], "Profile", side.Profile);
        Bind(sub[1], "Verify identity (KYC)", side.KYC);
        Bind(sub[2], "Transaction history", side.TransactionHistory);
        Bind(sub[3], "Deposit limits", side.AddCashLimit);
        Bind(sub[4], "Withdraw winnings", side.Redeem);
        Bind(sub[5], "Contact us", side.HelpAndSupport);
        Bind(sub[6], "Game rules", side.howToPlay);
        Bind(further[0], "Offers", side.OfferPages);
        Bind(further[1], "Refer & earn", side.Refer);
        Bind(further[2], "Loyalty rewards", side.LoyaltyPage);
        Bind(further[3], "Policy pages", Info.Root.Show);
        Bind(further[4], "Terms & Conditions", OpenTerms);
        Bind(further[5], "Privacy Policy", OpenPrivacy);
        _subsOf =
        [
            [sub[0], sub[1], sub[2], sub[3], sub[4]],
            [sub[5]],
            [sub[6]],
            [further[0], further[1], further[2]],
            [further[3]],
            [],
            [further[4], further[5]],
            [],
        ];

        _close.Clicked += side.Menu.Hide;
        _infoClose.Clicked += Info.Root.Hide;
        // The links in the About Us text share their handlers with further[4] and further[5], so
        // both routes do the same.
        _terms.Clicked += OpenTerms;
        _privacy.Clicked += OpenPrivacy;
        _infoItems = new View[InfoLabels.Length];
        for (var i = 0; i < _infoItems.Length; i++)
        {
            // Declared inside the loop so that each handler captures its own number; capturing i
            // would make every item pass the final value, 11.
            var item = i + 1;
            _infoItems[i] = new View("Info" + item) { Text = InfoLabels[i].Label };
            _infoItems[i].Clicked += () => Info.Click(item);
        }

        Version = lobby.Settings.version;
    }

    public WidgetLayer Widgets { get; }

    public WidgetLayer InfoWidgets { get; }

    public RummyInfoPanel Info { get; }

    public ClickManager Terms { get; }

    /// <summary>The information menu's items 1 to 11, as drawn.</summary>
    public IReadOnlyList<View> InfoItems => _infoItems;

    public View Version { get; }

    /// <summary>
    /// Either one is enough, because Draw paints the drawer and the policy box independently of
    /// each other.
    /// </summary>
    public bool Shown => _side.Menu.Shown || Info.Root.Shown;

    public bool InfoShown => Info.Root.Shown;

    /// <summary>Where each main entry was drawn in the last frame.</summary>
    public BoardArea[] EntryAreas { get; } = new BoardArea[SideMenuController.MainEntries];

    public void CloseInfo() => Info.Root.Hide();

    /// <summary>
    /// Both layers are rendered even while their part is closed: Render hides the widgets that were
    /// not placed, and skipping it would keep the last frame's hotspots marked as visible.
    /// </summary>
    public void Draw(Painter p, bool blocked)
    {
        var menuOpen = _side.Menu.Shown;
        // Set before drawing, because IsHovered reads it and rows under the policy box must not
        // light up.
        Widgets.TakesInput = !blocked && !Info.Root.Shown;
        if (menuOpen)
        {
            DrawDrawer(p);
        }

        // While takeInput is false the layer also resets its settling time, so a reopened drawer
        // takes presses only after 0.3 seconds on top, and not from a button still held down.
        Widgets.Render(takeInput: menuOpen && !blocked && !Info.Root.Shown);
        InfoWidgets.TakesInput = !blocked;
        if (Info.Root.Shown)
        {
            DrawInfo(p);
        }

        // Rendered second, so that the policy box is recorded above the drawer.
        InfoWidgets.Render(takeInput: Info.Root.Shown && !blocked);
    }

    public void DisposeWidgets()
    {
        Widgets.Dispose();
        InfoWidgets.Dispose();
    }

    /// <summary>
    /// Adds to Clicked without replacing anything, so binding one view twice would run both actions
    /// on a single press.
    /// </summary>
    private static void Bind(View view, string label, Action action)
    {
        view.Text = label;
        view.Clicked += action;
    }

    private void OpenTerms() => Terms.Click(0, ClickManager.TermsLink);

    private void OpenPrivacy() => Terms.Click(1, ClickManager.PrivacyLink);

    /// <summary>
    /// Paints from back to front: the dimmed window, the drawer, then the entries. It closes its
    /// own batch, as Widgets.Render requires.
    /// </summary>
    private void DrawDrawer(Painter p)
    {
        var window = p.Board.Window;
        p.Begin();
        p.FillWindow(Colours.Dim);

        // A press beside the drawer closes the menu.
        Widgets.PlaceHotspot(_close, new BoardArea(window.X + Width, window.Y, window.Width - Width, window.Height));
        var drawer = new BoardArea(window.X, window.Y, Width, window.Height);
        p.Shadow(drawer.Offset(8f, 0), 30f, Colours.Faded(Color.Black, 0.6f));
        p.Fill(drawer, new Color(10, 44, 29));
        p.Fill(new BoardArea(drawer.Right - 3f, drawer.Y, 3f, drawer.Height), Colours.Faded(Colours.GoldLine, 0.85f));
        p.Text("Menu", new Vector2(drawer.X + 48f, drawer.Y + 56f), 42f, Colours.Title, Align.Left, weight: 1f);
        p.Fill(new BoardArea(drawer.X + 40f, drawer.Y + 100f, Width - 80f, 2f), Colours.Faded(ShellDrawing.BoardRim, 0.5f));

        // Runs down the drawer, starting 114 below its top. With My Account open, the second entry
        // starts at 114 + 72 + 5 × 54 + 6 = 462 instead of 186.
        var y = drawer.Y + 114f;
        var buttons = _side.buttons;
        for (var i = 0; i < buttons.Count; i++)
        {
            var entry = buttons[i];
            var row = new BoardArea(drawer.X + 24f, y, Width - 48f, EntryHeight - 8f);
            // The array has SideMenuController.MainEntries slots, so the button list may not be
            // longer. While the menu is closed it keeps the areas of the last drawing.
            EntryAreas[i] = row;
            DrawEntry(p, entry, row);
            y += EntryHeight;
            if (entry.Selected.Shown && i < _subsOf.Length)
            {
                y = DrawSubs(p, i, row.X, y);
            }
        }

        p.End();
    }

    /// <summary>
    /// An opened entry keeps its highlight under the pointer, since Selected is tested before
    /// hover. The tints are read from the entry every frame, so a change the controller makes shows
    /// without a call here.
    /// </summary>
    private void DrawEntry(Painter p, SideMenuEntry entry, BoardArea row)
    {
        var hover = Widgets.IsHovered(entry);
        if (entry.Selected.Shown)
        {
            p.Rounded(row, 18f, new Color(250, 238, 208));
        }
        else if (hover)
        {
            p.Rounded(row, 18f, Colours.Faded(Color.White, 0.08f));
        }

        var dots = Colours.Of(entry.Dots.Tint);
        var label = Colours.Of(entry.ButtonText.Tint);
        var arrow = Colours.Of(entry.DropMenu.Tint);
        p.Texture(p.Ui.Disc, BoardArea.Around(new Vector2(row.X + 32f, row.Centre.Y), 14f, 14f), dots);
        p.Text(entry.ButtonText.Text, new Vector2(row.X + 60f, row.Centre.Y), 29f, label, Align.Left, weight: 0.6f);

        // The arrow: a chevron pointing right while closed (90 degrees), turned down once opened (0).
        var turn = MathHelper.ToRadians(90f - entry.ArrowDegrees);
        var c = new Vector2(row.Right - 40f, row.Centre.Y);
        Chevron(p, c, turn, arrow);
        Widgets.PlaceHotspot(entry, row);
    }

    private static void Chevron(Painter p, Vector2 c, float turn, Color colour)
    {
        // Two bars meeting at the point; the whole mark turns about its centre.
        var (sin, cos) = MathF.SinCos(turn);
        // Unturned, the bars are centred 4 left of the middle, 7 above and below it, and tilted by
        // 45 degrees. Half of the length 22 reaches about 7.8 along each axis, so both end near
        // (3.8, 0), the point.
        var upper = new Vector2(-4f, -7f);
        var lower = new Vector2(-4f, 7f);
        // Each bar needs its centre rotated and the turn added to its own tilt; with only one of
        // the two, the bars would come apart as the arrow turns.
        p.Texture(p.Ui.Pixel, BoardArea.Around(c + Rotate(upper, sin, cos), 22f, 5f), colour, turn + (MathF.PI / 4f));
        p.Texture(p.Ui.Pixel, BoardArea.Around(c + Rotate(lower, sin, cos), 22f, 5f), colour, turn - (MathF.PI / 4f));
    }

    /// <summary>
    /// With y growing downwards a positive angle turns clockwise: (1, 0) at 90 degrees becomes (0,
    /// 1), so right becomes down.
    /// </summary>
    private static Vector2 Rotate(Vector2 v, float sin, float cos) => new((v.X * cos) - (v.Y * sin), (v.X * sin) + (v.Y * cos));

    /// <summary>
    /// Draws one entry's sub-entries from y downwards and returns where the next main entry starts;
    /// an entry without any still adds 6. Rows are indented by 44 and narrowed by as much, so their
    /// right edges line up with the entry's.
    /// </summary>
    private float DrawSubs(Painter p, int entry, float x, float y)
    {
        var subs = _subsOf[entry];
        for (var k = 0; k < subs.Length; k++)
        {
            var row = new BoardArea(x + 44f, y, Width - 48f - 44f, SubHeight - 6f);
            var hover = Widgets.IsHovered(subs[k]);
            p.Rounded(row, 14f, hover ? ShellDrawing.Hover : Colours.Faded(ShellDrawing.Plain, 0.8f));
            p.Text(subs[k].Text, new Vector2(row.X + 24f, row.Centre.Y), 25f, Colours.Caption, Align.Left);
            Widgets.PlaceHotspot(subs[k], row);
            y += SubHeight;
        }

        // Index 6 is About Us in EntryLabels, so this test must follow if the entries are
        // reordered. The extra text adds 48 + 84 = 132 below the two sub-entries.
        if (entry == 6)
        {
            // The about section: the version, and the terms text with its two links.
            p.Text(Version.Text.Length > 0 ? Version.Text : "Tarvelo", new Vector2(x + 48f, y + 20f), 23f, ShellDrawing.Muted, Align.Left);
            y += 48f;
            p.Text("By playing you accept our", new Vector2(x + 48f, y + 16f), 22f, ShellDrawing.Muted, Align.Left);
            // Measured with a trailing space, so the link starts one space after the sentence; the
            // wording must match the text drawn above.
            var after = x + 48f + p.Measure("By playing you accept our ", 22f).X;
            var terms = LinkAt(p, _termsWord, new Vector2(after, y + 16f), Widgets.IsHovered(_terms));
            Widgets.PlaceHotspot(_terms, terms);
            p.Text("and", new Vector2(terms.Right + 4f, y + 16f), 22f, ShellDrawing.Muted, Align.Left);
            var privacy = LinkAt(p, _privacyWord, new Vector2(x + 48f, y + 50f), Widgets.IsHovered(_privacy));
            Widgets.PlaceHotspot(_privacy, privacy);
            y += 84f;
        }

        return y + 6f;
    }

    /// <summary>
    /// Paints the link and returns its pressable area, the measured text with 4 added on each side;
    /// the caller places the hotspot.
    /// </summary>
    private static BoardArea LinkAt(Painter p, string text, Vector2 leftMiddle, bool hover)
    {
        var m = p.Measure(text, 22f);
        p.Text(text, leftMiddle, 22f, hover ? Colours.Title : Colours.GoldLine, Align.Left, weight: 0.6f);
        if (hover)
        {
            p.Fill(new BoardArea(leftMiddle.X, leftMiddle.Y + (m.Y / 2f) - 1f, m.X, 2f), Colours.Title);
        }

        return new BoardArea(leftMiddle.X - 4f, leftMiddle.Y - (m.Y / 2f) - 4f, m.X + 8f, m.Y + 8f);
    }

    private void DrawInfo(Painter p)
    {
        p.Begin();
        const float width = 1000f;
        const float rows = 6f;
        var box = BoardArea.Around(new Vector2(Board.Width / 2f, Board.Height / 2f), width, Panels.HeaderHeight + 70f + (rows * 84f) + 30f);
        var body = Panels.Modal(p, box, "Legal & Policies");
        p.Text("Each page opens in your browser, on the Tarvelo web site.", new Vector2(body.Centre.X, body.Y + 36f), 23f, Panels.Label);
        p.End();
        // The 120 is three gaps of 40: left, between the columns, and right.
        var colWidth = (body.Width - 120f) / 2f;
        for (var i = 0; i < _infoItems.Length; i++)
        {
            // Items fill row by row: index 3 gives column 1, row 1, and the last, index 10, gives
            // column 0, row 5.
            var col = i % 2;
            var row = i / 2;
            var r = new BoardArea(body.X + 40f + (col * (colWidth + 40f)), body.Y + 70f + (row * 84f), colWidth, 70f);
            InfoWidgets.PlaceButton(_infoItems[i], r, ButtonKind.Neutral, 25f);
        }

        // Takes the free right-hand cell of row 5, at the same X as column 1. A twelfth item would
        // land on it, and a seventh row would need a larger rows value for the box height.
        InfoWidgets.PlaceButton(_infoClose, new BoardArea(body.Right - 40f - colWidth, body.Y + 70f + (5 * 84f), colWidth, 70f), ButtonKind.Primary, 26f);
    }
}
