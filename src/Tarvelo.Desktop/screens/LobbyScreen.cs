/*
 * Builds the lobby's controllers, wires their buttons together and draws their state in each
 * frame. The constructor makes the session, settings and contest grid first because the menu
 * controllers take them as arguments. Enter subscribes to the user record and starts the server
 * watch, and Exit undoes both. Draw lays out header, tabs, content and bottom bar from the
 * window's size, and DrawOver puts the side menu and settings on top. Card texts, card helpers and
 * card areas are arrays that share the index of Grid.Cards.
 */
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Tarvelo.Account;
using Tarvelo.Engine;
using Tarvelo.Lobby;
using Tarvelo.Realtime;
using Tarvelo.Shell;

namespace Tarvelo.Desktop.Screens;

/// <summary>
/// The lobby ("NewLobbyScene"): the player's header with the menu and add-cash buttons, the cash and
/// tournament tabs, the free or real-money choice, the contest grid with its filter, and the bottom
/// bar; the side menu, the settings and the information menu open over it.
/// </summary>
internal sealed class LobbyScreen : Screen
{
    /// <summary>
    /// Keeps balances the same on any machine: 1234.5 shows as 1234.50, with a point and no
    /// grouping, whatever the system's language.
    /// </summary>
    private static readonly CultureInfo AmountCulture = CultureInfo.InvariantCulture;

    // The balance chips, left to right: what each is called, its colour and the mark on its disc.
    private static readonly string[] ChipLabels = ["Cash", "Deposit", "Bonus", "Practice"];
    /// <summary>
    /// Shares its index with ChipLabels, ChipGlyphs, _chipWidths and Header.Amount, so a chip added
    /// or moved in one must be changed in them all.
    /// </summary>
    private static readonly Color[] ChipAccents = [Colours.GoldLine, new(120, 200, 255), new(130, 225, 160), new(235, 160, 120)];
    private static readonly string[] ChipGlyphs = ["₹", "₹", "₹", "P"];

    /// <summary>
    /// The layout below hangs on these three sizes: Draw subtracts the header and bar from the
    /// window's height, and the rail's width also sets where the server notice begins.
    /// </summary>
    private const float HeaderHeight = 150f;
    private const float BarHeight = 112f;
    private const float RailWidth = 270f;

    private readonly AccountServices _account;
    private readonly View _menuButton = new("MenuButton");
    private readonly View _addCash = new("AddCash") { Text = "Add Cash" };
    /// <summary>
    /// Kept between frames so that measuring the chips does not allocate; DrawHeader overwrites all
    /// four widths before reading them.
    /// </summary>
    private readonly float[] _chipWidths = new float[4];
    private readonly CardWords[] _words;
    private readonly DerivedText[] _people;
    private readonly View[] _barButtons;
    /// <summary>
    /// Two titles per contest code, the one for 2 players first. They are joined once here so that
    /// drawing builds no strings.
    /// </summary>
    private readonly string[] _gridTitles;
    private Header _header;

    public LobbyScreen(ScreenKit kit, AccountServices account, ShellServices shell)
        : base(kit)
    {
        _account = account;
        Shell = shell;
        var pop = kit.Services.Pop;
        var user = account.User;
        var api = account.Api;
        // A session handed back by the account services is carried on; a new one for this user is
        // made only when they return null.
        Session = account.WakeGameSession() ?? new GameManager(user.ID);
        Start = TableStart.FromLobby(shell.Prefs, api);
        Sounds = shell.NewSounds();
        Settings = shell.NewSettings(Sounds);
        // ContestCards.Make orders the cards by code, then seats, then rising stake. With eight
        // cards per code, the 50 stake of code 2 at 6 seats is card 8 + 4 + 2 = 14.
        Grid = new FilterContestController(Scope, ContestCards.Make(api, user, Session, pop, Start));
        Menu = new MainMenuController(api, user, Session, pop, shell.Prefs, shell.Screens, account.Avatars, Start, Grid, Settings);
        Side = new SideMenuController(user, shell.Screens, shell.Pages, Settings, shell.Log);
        HeaderMenu = new HeaderController(Side.Menu, shell.Screens);
        Bottom = new BottomMenuController(api, shell.Prefs, shell.Screens);
        Watch = new ServerWatch(Scope, api, shell.Prefs);
        Drawer = new SideMenuPanel(kit, this);
        SettingsBox = new SettingsPanel(kit, Settings, Menu.HideSetting);

        _menuButton.Clicked += HeaderMenu.Menu;
        _addCash.Clicked += HeaderMenu.AddCash;
        Watch.Reached += OnServerBack;
        _barButtons = [Bottom.Home, Bottom.OffersButton, Bottom.RewardsButton, Bottom.RedeemButton, Bottom.WalletButton];

        var cards = Grid.Cards;
        _words = new CardWords[cards.Count];
        _people = new DerivedText[cards.Count];
        for (var i = 0; i < cards.Count; i++)
        {
            _words[i] = ContestCards.WordsOf(cards[i]);
            // One helper per card, because a DerivedText remembers only the last text it was
            // given; sharing one would rebuild the words for card after card.
            _people[i] = new DerivedText(People);
            cards[i].Root.Clicked += Sounds.Button;
        }

        // Codes count from 1, so code c fills places (c - 1) × 2 and the one after it.
        _gridTitles = new string[ContestCode.Last * 2];
        for (var code = ContestCode.First; code <= ContestCode.Last; code++)
        {
            Grid.ModeButtons[code - 1].Label.Text = ContestCards.ModeLabels[code - 1];
            Grid.ModeButtons[code - 1].Clicked += Sounds.Button;
            _gridTitles[((code - 1) * 2) + 0] = ContestCards.KindNames[code - 1] + "  ·  2 Players";
            _gridTitles[((code - 1) * 2) + 1] = ContestCards.KindNames[code - 1] + "  ·  6 Players";
        }

        Grid.TwoPlayers.Clicked += Sounds.Button;
        Grid.SixPlayers.Clicked += Sounds.Button;
        Menu.CashTab.Clicked += Sounds.Button;
        Menu.TournamentTab.Clicked += Sounds.Button;
        // Filled here because OnUpdateUserInfo is not subscribed until Enter, and the first frame
        // needs a name and balances to measure.
        _header = Header.Of(user, account.Avatars);
    }

    public ShellServices Shell { get; }

    public GameManager Session { get; }

    public TableStart Start { get; }

    public SoundManager Sounds { get; }

    public SettingPanel Settings { get; }

    public FilterContestController Grid { get; }

    public MainMenuController Menu { get; }

    public SideMenuController Side { get; }

    public HeaderController HeaderMenu { get; }

    public BottomMenuController Bottom { get; }

    public ServerWatch Watch { get; }

    public SideMenuPanel Drawer { get; }

    public SettingsPanel SettingsBox { get; }

    /// <summary>The header's menu button, which opens the side menu.</summary>
    public View MenuButton => _menuButton;

    public View AddCashButton => _addCash;

    /// <summary>What the header shows, as last taken from the user record.</summary>
    public Header ShownHeader => _header;

    /// <summary>Where each contest card was drawn in the last frame, by its index in the grid; empty for a card not shown.</summary>
    public BoardArea[] CardAreas { get; private set; } = [];

    /// <summary>
    /// The information menu is not tested here, although Key asks the drawer about it separately.
    /// </summary>
    public override bool Covered => Drawer.Shown || SettingsBox.Shown;

    public override void Enter()
    {
        // The user record belongs to the account services, not to this screen, so Exit must remove
        // the same handler or the record would go on calling and holding this lobby.
        _account.User.onUpdateUserInfo += OnUpdateUserInfo;
        Menu.OnShown();
        Bottom.OnShown();
        Watch.Start();
        // Must be sized before the first Draw: DrawGrid writes into it by card index, and the
        // starting array is empty.
        CardAreas = new BoardArea[Grid.Cards.Count];
    }

    public override void Exit()
    {
        _account.User.onUpdateUserInfo -= OnUpdateUserInfo;
        Menu.OnHidden();
        Watch.Stop();
        // The two panels' widgets are released here, before the base class ends the screen.
        Drawer.DisposeWidgets();
        SettingsBox.DisposeWidgets();
        base.Exit();
    }

    /// <summary>Escape closes what lies open over the lobby, the innermost first; on the lobby itself it is the back key.</summary>
    public override void Key(Keys key, bool shift)
    {
        if (key != Keys.Escape)
        {
            return;
        }

        // The order of these tests decides what one press closes. Only the first match acts, so
        // with both settings and drawer open the settings go first and the drawer needs another
        // press.
        if (Drawer.InfoShown)
        {
            Drawer.CloseInfo();
        }
        else if (SettingsBox.Shown)
        {
            Menu.HideSetting();
        }
        else if (Drawer.Shown)
        {
            HeaderMenu.HideMenu();
        }
        else
        {
            Shell.Back.Press(Scenes.Lobby);
        }
    }

    public override void Draw(Painter painter)
    {
        // Bands run across the whole window, while the things on them keep to the narrower column;
        // that is why both areas are passed on.
        var window = painter.Board.Window;
        var column = ShellDrawing.Column(window);
        DrawHeader(painter, column);
        DrawTabs(painter, column);

        // The content starts 270 below the window's top (header 150, tabs 120) and ends 136 above
        // its bottom (bar 112, gap 24). A window 1080 high leaves 674.
        var content = new BoardArea(column.X, window.Y + HeaderHeight + 120f, column.Width, window.Height - HeaderHeight - 120f - BarHeight - 24f);
        if (Grid.Root.ShownInHierarchy)
        {
            DrawGrid(painter, content);
        }
        else if (Menu.TournamentPanel.ShownInHierarchy)
        {
            DrawTournaments(painter, content);
        }

        // Under the cards, clear of the rail of modes beside them.
        var downX = Grid.Root.ShownInHierarchy ? content.X + 28f + RailWidth + 36f : content.X + 60f;
        // The notice takes the strip from 104 to 24 above the content's bottom. Beside the grid
        // its left edge equals the left edge of the card area in DrawGrid, so a change to the
        // margins there must be repeated here.
        ShellDrawing.ServerDown(painter, Widgets, Watch, new BoardArea(downX, content.Bottom - 104f, content.Right - 28f - downX, 80f));
        DrawBar(painter, window, column);
    }

    /// <summary>
    /// Settings are drawn last and so lie over the drawer, which agrees with the order in which Key
    /// closes them.
    /// </summary>
    public override void DrawOver(Painter painter, bool blocked)
    {
        Drawer.Draw(painter, blocked);
        SettingsBox.Draw(painter, blocked);
    }

    /// <summary>
    /// Replaces the header as a whole, so balances are formatted once per update and not once per
    /// frame.
    /// </summary>
    private void OnUpdateUserInfo() => _header = Header.Of(_account.User, _account.Avatars);

    // The server answers again: what the lobby shows is asked for afresh.
    private void OnServerBack()
    {
        _account.User.RefreshData();
        // Passing the grid its own current type and seat count keeps the player's filter as it
        // was.
        Grid.Refresh(Grid.type, Grid.noplayers);
    }

    /// <summary>
    /// Works on the count as text: an empty count gives an empty line, "1" the singular, and the
    /// rest, "0" included, the plural.
    /// </summary>
    private static string People(string count) => count.Length == 0 ? "" : count + (count == "1" ? " player seated now" : " players seated now");

    /// <summary>
    /// Laid out from both ends: menu button and avatar from the left, Add Cash and then the chips
    /// from the right. The name gets what is left between them, so it comes last.
    /// </summary>
    private void DrawHeader(Painter p, BoardArea column)
    {
        var window = p.Board.Window;
        var band = new BoardArea(window.X, window.Y, window.Width, HeaderHeight);
        p.Fill(band, new Color(6, 30, 19) * 0.8f);
        p.Fill(new BoardArea(band.X, band.Bottom - 3f, band.Width, 3f), Colours.Faded(Colours.GoldLine, 0.85f));
        var top = band.Y;
        var left = column.X;
        var right = column.Right;

        // The menu button: three bars on a round plate.
        var menu = BoardArea.Around(new Vector2(left + 40f, top + 75f), 80f, 80f);
        var hover = Widgets.IsHovered(_menuButton);
        p.Rounded(menu, 24f, hover ? ShellDrawing.Hover : ShellDrawing.Plain);
        for (var i = -1; i <= 1; i++)
        {
            p.Rounded(BoardArea.Around(menu.Centre + new Vector2(0, i * 15f), 40f, 7f), 3f, Colours.Title);
        }

        Widgets.PlaceHotspot(_menuButton, menu);

        var addCash = new BoardArea(right - 220f, top + 40f, 220f, 70f);
        Widgets.PlaceButton(_addCash, addCash, ButtonKind.Primary, 28f);

        var widths = _chipWidths;
        var total = 0f;
        for (var i = 0; i < widths.Length; i++)
        {
            // 64 is room for the disc on the left and 22 the margin on the right, around the wider
            // of label and amount. A text 100 wide gives 186; one 60 wide gives 146, raised to the
            // floor of 150.
            widths[i] = MathF.Max(150f, 64f + MathF.Max(p.Measure(ChipLabels[i], 22f).X, p.Measure(_header.Amount(i), 29f).X) + 22f);
            total += widths[i];
        }

        const float gap = 14f;
        // Works back from the button so that the last chip ends 28 to the left of it, however wide
        // the balances are.
        var x = addCash.X - 28f - total - (gap * (widths.Length - 1));
        // Remembered because x moves on with each chip, while the name's room is measured from the
        // first one.
        var chipsLeft = x;
        for (var i = 0; i < widths.Length; i++)
        {
            var chip = new BoardArea(x, top + 34f, widths[i], 84f);
            p.Rounded(chip, 22f, Colours.Faded(Color.Black, 0.4f));
            p.Rounded(chip.Inflate(-2f), 20f, new Color(18, 70, 46));
            p.Texture(p.Ui.Disc, BoardArea.Around(new Vector2(chip.X + 34f, chip.Centre.Y), 36f, 36f), ChipAccents[i]);
            p.Text(ChipGlyphs[i], new Vector2(chip.X + 34f, chip.Centre.Y), 22f, new Color(30, 30, 30), weight: 0.6f);
            p.Text(ChipLabels[i], new Vector2(chip.X + 64f, chip.Y + 25f), 22f, Colours.Faded(Colours.Caption, 0.75f), Align.Left);
            p.Text(_header.Amount(i), new Vector2(chip.X + 64f, chip.Y + 57f), 29f, Colours.Title, Align.Left, weight: 0.8f);
            x += widths[i] + gap;
        }

        var avatar = BoardArea.Around(new Vector2(menu.Right + 80f, top + 75f), 108f, 108f);
        p.Texture(p.Ui.Disc, avatar.Offset(0, 5f), Colours.Faded(Color.Black, 0.35f));
        p.Texture(p.Atlas[_header.Avatar], avatar, Color.White);

        // A long name is set smaller, down to a floor, to stay clear of the balances.
        var nameLeft = avatar.Right + 20f;
        var room = chipsLeft - 24f - nameLeft;
        var nameSize = 38f;
        var nameWidth = p.Measure(_header.Name, nameSize).X;
        if (nameWidth > room)
        {
            // Scales the size by room over width: a name 500 wide in a room of 400 goes from 38 to
            // 30.4. Below about 68% of the wanted room the floor of 26 takes over.
            nameSize = MathF.Max(26f, nameSize * room / nameWidth);
        }

        p.Text(_header.Name, new Vector2(nameLeft, top + 58f), nameSize, Colours.Title, Align.Left, weight: 1f, shadow: Colours.Faded(Color.Black, 0.5f));
        p.Text(_header.Mobile, new Vector2(nameLeft + 2f, top + 102f), 25f, Colours.Faded(Colours.Caption, 0.8f), Align.Left);
    }

    private void DrawTabs(Painter p, BoardArea column)
    {
        var y = p.Board.Window.Y + HeaderHeight + 26f;
        ShellDrawing.Option(p, Widgets, Menu.CashTab, new BoardArea(column.X, y, 220f, 72f), "Cash", 30f);
        ShellDrawing.Option(p, Widgets, Menu.TournamentTab, new BoardArea(column.X + 236f, y, 260f, 72f), "Tournaments", 30f);

        // Until the identity checks are done the player chooses between free and real-money play.
        if (Menu.SelectionScreen.ShownInHierarchy)
        {
            var real = new BoardArea(column.Right - 250f, y, 250f, 72f);
            var free = new BoardArea(real.X - 266f, y, 250f, 72f);
            Widgets.PlaceButton(Menu.RealMoneyButton, real, ButtonKind.Primary, 28f);
            Widgets.PlaceButton(Menu.FreeGameButton, free, ButtonKind.Secondary, 28f);
            const string why = "Choose your stakes, or verify your identity to play for cash";
            // The hint is right-aligned against the free-play button, so its left edge depends on
            // its measured width. The tabs end 496 into the column; the hint is left out unless it
            // starts beyond 520.
            if (free.X - 24f - p.Measure(why, 24f).X > column.X + 520f)
            {
                p.Text(why, new Vector2(free.X - 24f, y + 36f), 24f, ShellDrawing.Muted, Align.Right);
            }
        }
    }

    private void DrawGrid(Painter p, BoardArea content)
    {
        ShellDrawing.Slab(p, content);
        var inner = content.Inflate(-28f);

        // The modes down the left rail.
        const float railWidth = RailWidth;
        p.Text("Game", new Vector2(inner.X + 4f, inner.Y + 22f), 26f, ShellDrawing.Muted, Align.Left, weight: 0.5f);
        var modes = Grid.ModeButtons;
        // The 60 covers the heading, and the gaps of 16 lie between the rows. Five modes in an
        // inner height of 460 get (460 - 60 - 64) / 5 = 67.2 each; from 544 upwards they stay at
        // 84.
        var rowHeight = MathF.Min(84f, (inner.Height - 60f - (16f * (modes.Count - 1))) / modes.Count);
        for (var i = 0; i < modes.Count; i++)
        {
            var r = new BoardArea(inner.X, inner.Y + 56f + (i * (rowHeight + 16f)), railWidth, rowHeight);
            ShellDrawing.Option(p, Widgets, modes[i], r, ContestCards.ModeLabels[i], 29f);
        }

        var area = new BoardArea(inner.X + railWidth + 36f, inner.Y, inner.Right - inner.X - railWidth - 36f, inner.Height);
        p.Fill(new BoardArea(area.X - 18f, area.Y, 2f, area.Height), Colours.Faded(ShellDrawing.BoardRim, 0.35f));

        // Keeps the title's index inside the array if the grid's type is out of range; which cards
        // appear is not affected.
        var code = Math.Clamp(Grid.type, ContestCode.First, ContestCode.Last);
        // Code 3 with 6 players reads place 4 + 1 = 5. A seat count other than 6 takes the title
        // for 2 players.
        var title = _gridTitles[((code - 1) * 2) + (Grid.noplayers == 6 ? 1 : 0)];
        p.Text(title, new Vector2(area.X, area.Y + 36f), 36f, Colours.Title, Align.Left, weight: 0.9f);
        var six = new BoardArea(area.Right - 200f, area.Y, 200f, 68f);
        ShellDrawing.Option(p, Widgets, Grid.SixPlayers, six, "6 Players", 26f);
        ShellDrawing.Option(p, Widgets, Grid.TwoPlayers, six.Offset(-216f, 0), "2 Players", 26f);

        var cards = Grid.Cards;
        // Counted in a pass of its own, since the width of the first card already depends on how
        // many will share the row.
        var shown = 0;
        for (var i = 0; i < cards.Count; i++)
        {
            if (cards[i].Root.ShownInHierarchy)
            {
                shown++;
            }
        }

        var top = area.Y + 100f;
        // While the server notice is up the cards end 124 above the content's bottom, 20 clear of
        // the notice's top edge.
        var bottom = Watch.Panel.Shown ? area.Bottom - 96f : area.Bottom;
        if (shown == 0)
        {
            p.Text("No tables of this kind right now.", new Vector2(area.Centre.X, (top + bottom) / 2f), 30f, ShellDrawing.Muted);
            return;
        }

        const float gap = 24f;
        // The return above keeps shown at 1 or more, so this never divides by zero. Four cards in
        // an area 1272 wide get (1272 - 72) / 4 = 300 each.
        var width = (area.Width - (gap * (shown - 1))) / shown;
        var height = MathF.Min(bottom - top, 470f);
        var x = area.X;
        for (var i = 0; i < cards.Count; i++)
        {
            // Emptied first, so a card that the filter has just hidden does not keep its place
            // from the frame before.
            CardAreas[i] = default;
            if (!cards[i].Root.ShownInHierarchy)
            {
                continue;
            }

            var r = new BoardArea(x, top, width, height);
            CardAreas[i] = r;
            DrawCard(p, cards[i], _words[i], _people[i], r);
            x += width + gap;
        }
    }

    private void DrawCard(Painter p, ContestScript card, CardWords words, DerivedText people, BoardArea r)
    {
        var hover = Widgets.IsHovered(card.Root);
        var free = card.Amount == 0;
        // Changes the look and the wording only. The hotspot at the end is placed either way, so a
        // click on a card the player cannot afford still reaches its Root.
        var open = card.Affordable;
        var accent = free ? new Color(88, 200, 140) : Colours.GoldLine;
        p.Shadow(r.Offset(0, 8f), 22f, Colours.Faded(Color.Black, 0.5f));
        // Drawn larger than the card and before it, so only a rim shows: 2 wide, or 4 and brighter
        // under the pointer when the card is affordable.
        p.Rounded(r.Inflate(hover && open ? 4f : 2f), 24f, Colours.Faded(accent, hover && open ? 1f : 0.55f));
        p.Rounded(r, 22f, new Color(248, 240, 220));
        var band = new BoardArea(r.X, r.Y, r.Width, 64f);
        p.Rounded(band, 22f, free ? new Color(22, 104, 66) : new Color(120, 78, 16));
        // Squares off the band's lower corners, which the rounded shape above leaves open; only
        // the top ones should follow the card's outline.
        p.Fill(new BoardArea(band.X, band.Bottom - 22f, band.Width, 22f), free ? new Color(22, 104, 66) : new Color(120, 78, 16));
        p.Text(free ? "FREE TABLE" : "CASH TABLE", band.Centre, 24f, Color.White, weight: 0.7f);

        var ink = open ? Colours.PanelInk : new Color(150, 140, 124);
        p.Text(words.StakeKind, new Vector2(r.Centre.X, r.Y + 104f), 23f, Panels.Label);
        p.Text(words.Stake, new Vector2(r.Centre.X, r.Y + 158f), 60f, ink, weight: 1f);
        p.Text(words.Seats, new Vector2(r.Centre.X, r.Y + 212f), 25f, Colours.PanelInk, weight: 0.4f);
        p.Fill(new BoardArea(r.X + 24f, r.Y + 244f, r.Width - 48f, 2f), Colours.Faded(Panels.FieldRim, 0.6f));
        p.Text(words.Needs, new Vector2(r.Centre.X, r.Y + 276f), 23f, open ? Panels.LinkInk : Panels.Warning, weight: open ? 0.3f : 0.6f);
        var count = people.Of(card.People.Text);
        if (count.Length > 0)
        {
            p.Text(count, new Vector2(r.Centre.X, r.Y + 312f), 22f, Panels.Label);
        }

        // Only a picture of a button. The click area is the whole card, placed below on the card's
        // Root.
        var join = new BoardArea(r.X + 24f, r.Bottom - 86f, r.Width - 48f, 64f);
        p.Rounded(join, 20f, open ? (hover ? new Color(255, 214, 110) : new Color(244, 192, 74)) : new Color(205, 200, 188));
        p.Text(open ? "Join table" : "Add cash to join", join.Centre, 27f, open ? ShellDrawing.ChosenInk : new Color(110, 104, 94), weight: 0.8f);
        Widgets.PlaceHotspot(card.Root, r);
    }

    /// <summary>
    /// Draws fixed words and places no widgets, so nothing in this panel can be clicked.
    /// </summary>
    private void DrawTournaments(Painter p, BoardArea content)
    {
        ShellDrawing.Slab(p, content);
        var c = content.Centre;
        var badge = new Vector2(c.X, content.Y + 130f);
        p.Texture(p.Ui.Glow, BoardArea.Around(badge, 220f, 220f), Colours.Faded(new Color(255, 210, 110), 0.16f));
        p.Texture(p.Ui.Disc, BoardArea.Around(badge, 112f, 112f), Colours.GoldLine);
        p.Texture(p.Ui.Disc, BoardArea.Around(badge, 100f, 100f), new Color(22, 84, 56));
        p.Text("T", badge, 46f, Colours.Title, weight: 1f);
        p.Text("Tournaments", new Vector2(c.X, content.Y + 240f), 44f, Colours.Title, weight: 1f);
        ShellDrawing.Paragraph(p,
            "Scheduled tournaments will be listed here with their entry fee, prize pool, seats left and start time, and the ones you joined under your history. This version does not run tournaments yet.",
            new Vector2(c.X, content.Y + 290f), MathF.Min(1100f, content.Width - 160f), 28f, Colours.Caption, Align.Centre);
    }

    /// <summary>
    /// The active-table button takes its 280 at the right first, and the other buttons share what
    /// remains. In a column 1400 wide that is (1120 - 40 - 64) / 5 = 203.2 each; wider columns stop
    /// at 230.
    /// </summary>
    private void DrawBar(Painter p, BoardArea window, BoardArea column)
    {
        var band = new BoardArea(window.X, window.Bottom - BarHeight, window.Width, BarHeight);
        p.Fill(band, new Color(6, 30, 19) * 0.85f);
        p.Fill(new BoardArea(band.X, band.Y, band.Width, 3f), Colours.Faded(Colours.GoldLine, 0.85f));
        const float gap = 16f;
        var active = new BoardArea(column.Right - 280f, band.Y + 20f, 280f, BarHeight - 40f);
        var width = MathF.Min(230f, (active.X - 40f - column.X - (gap * (_barButtons.Length - 1))) / _barButtons.Length);
        for (var i = 0; i < _barButtons.Length; i++)
        {
            Widgets.PlaceButton(_barButtons[i], new BoardArea(column.X + (i * (width + gap)), band.Y + 20f, width, BarHeight - 40f), ButtonKind.Neutral, 26f);
        }

        Widgets.PlaceButton(Bottom.Activetable, active, ButtonKind.Secondary, 27f);
    }

    /// <summary>The header's texts and picture, taken from the user record.</summary>
    internal readonly record struct Header(string Name, string Mobile, Picture? Avatar, string Cash, string Deposit, string Bonus, string Practice)
    {
        /// <summary>The balances in the order of the chips: cash, deposit, bonus, practice.</summary>
        public string Amount(int chip) => chip switch
        {
            0 => Cash,
            1 => Deposit,
            2 => Bonus,
            _ => Practice,
        };

        /// <summary>
        /// Copies the user record into ready-made texts, so later changes to the record show only
        /// after another call. An empty mobile number stays empty and gets no country code, and a
        /// balance of 12.5 becomes 12.50.
        /// </summary>
        public static Header Of(UserController user, AvatarList avatars)
        {
            // A number outside the list shows the first avatar rather than a card back.
            if (!avatars.TryGet(user.Pic, out var avatar))
            {
                avatars.TryGet(0, out avatar);
            }

            return new Header(
                user.Name,
                user.Mobile.Length > 0 ? "+91 " + user.Mobile : "",
                avatar,
                user.Coin.ToString("F2", AmountCulture),
                user.DepositCoin.ToString("F2", AmountCulture),
                user.Bonus.ToString("F2", AmountCulture),
                user.PracticeCoin.ToString("F2", AmountCulture));
        }
    }
}
