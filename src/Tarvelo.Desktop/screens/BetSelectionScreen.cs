/*
 * Joins the stake selection's controller to its drawing. The constructor builds the session, the
 * table start, the controller and the server watch; Enter shows the selection and starts the
 * watch, and Exit stops it. Draw asks Shown for the visible panel, turns it into an index and uses
 * that index for the titles, rules and cached texts. The choices themselves live in the
 * controller's panels, which are read afresh at each draw, while the screen keeps only texts made
 * from them.
 */
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Tarvelo.Engine;
using Tarvelo.Lobby;
using Tarvelo.Realtime;
using Tarvelo.Shell;

namespace Tarvelo.Desktop.Screens;

/// <summary>
/// The stake selection ("betselection"): the Points, Deal and Pool buttons over the shown variant's
/// panel, with its seat (and pool) options, the stakes offered (the shown one marked, those the
/// coins do not reach greyed), the stake chooser and the play button.
/// </summary>
internal sealed class BetSelectionScreen : Screen
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;
    /// <summary>
    /// These label arrays, the rules, _stakes and _needs are all indexed by a panel's place in
    /// Selection.Panels: 0 for Points, 1 for Deals, 2 for Pool. A change of that order has to be
    /// made in all of them together.
    /// </summary>
    private static readonly string[] VariantLabels = ["Points", "Deals", "Pool"];
    private static readonly string[] PanelTitles = ["Points Rummy", "Deals Rummy", "Pool Rummy"];
    private static readonly string[] StakeKinds = ["Point value", "Entry fee", "Entry fee"];
    private static readonly string[] Rules =
    [
        "One deal. The first to declare a valid hand wins the points of every other hand, each point worth the point value.",
        "A fixed number of deals. Each deal's winner takes the points of the others; the most chips after the last deal wins the pot.",
        "Deal after deal until one player is left below the pool limit: a player who reaches it is out. The last one in wins the pot.",
    ];

    private readonly ShellServices _shell;
    private readonly HeadController _head;
    private readonly View _back = new("Back") { Text = "‹  Lobby" };
    private readonly StakeTexts[] _stakes = [new(), new(), new()];
    private readonly DerivedText[] _needs;

    public BetSelectionScreen(ScreenKit kit, AccountServices account, ShellServices shell)
        : base(kit)
    {
        _shell = shell;
        // Takes the session the account wakes, or a new one for this user if there is none; the
        // Session property and the selection controller then share that one object.
        var session = Session = account.WakeGameSession() ?? new GameManager(account.User.ID);
        Start = TableStart.FromLobby(shell.Prefs, account.Api);
        Selection = new BetSelectionController(account.User, session, kit.Services.Pop, Start, shell.Screens, kit.Loop.Log);
        Watch = new ServerWatch(Scope, account.Api, shell.Prefs);
        Watch.Reached += account.User.RefreshData;
        _head = new HeadController(shell.Screens);
        _back.Clicked += _head.Back;
        var sounds = shell.NewSounds();
        // One index walks the buttons, labels and panels together, so there must be at least as
        // many labels and panels as variant buttons.
        for (var i = 0; i < Selection.VariantButtons.Count; i++)
        {
            Selection.VariantButtons[i].Label.Text = VariantLabels[i];
            Selection.VariantButtons[i].Clicked += sounds.Button;
            Selection.Panels[i].PlayButton.Clicked += sounds.Button;
        }

        Selection.Points.SeatButtons[0].Label.Text = "2 Players";
        Selection.Deal.OptionButtons[0].Label.Text = "2 Players";
        Selection.Deal.OptionButtons[1].Label.Text = "6 Players";
        _needs = [new(Needs(Selection.Points)), new(Needs(Selection.Deal)), new(Needs(Selection.Pool))];
    }

    public GameManager Session { get; }

    public TableStart Start { get; }

    public BetSelectionController Selection { get; }

    public ServerWatch Watch { get; }

    public View BackButton => _back;

    public override void Enter()
    {
        Selection.OnShown();
        Watch.Start();
    }

    public override void Exit()
    {
        Watch.Stop();
        base.Exit();
    }

    public override void Key(Keys key, bool shift)
    {
        if (key == Keys.Escape)
        {
            _shell.Back.Press(Scenes.BetSelection);
        }
        else if (key == Keys.Enter)
        {
            Shown().PlayButton.Click();
        }
    }

    public override void Draw(Painter painter)
    {
        var room = ShellDrawing.Head(painter, Widgets, _back, "Choose your table");
        var column = ShellDrawing.Column(room);
        var panel = Shown();
        var index = IndexOf(panel);

        // The variant buttons over a board sized to its content, the two together centred in the room.
        var width = MathF.Min(column.Width, 1300f);
        // In a room 900 high the slab gets 660, and (900 - 660 - 110) / 2 = 65 is left above the
        // variant buttons. In a room 700 high the slab shrinks to 550 and the margin would be 20,
        // so the minimum of 24 applies and the slab ends 26 above the room's bottom.
        var height = MathF.Min(room.Height - 150f, 660f);
        var top = room.Y + MathF.Max(24f, (room.Height - height - 110f) / 2f);
        var slab = new BoardArea(room.Centre.X - (width / 2f), top + 100f, width, height);
        for (var i = 0; i < Selection.VariantButtons.Count; i++)
        {
            ShellDrawing.Option(painter, Widgets, Selection.VariantButtons[i], new BoardArea(slab.X + (i * 236f), top, 220f, 72f), VariantLabels[i], 30f);
        }

        ShellDrawing.Slab(painter, slab);
        var inner = slab.Inflate(-44f);
        painter.Text(PanelTitles[index], new Vector2(inner.X, inner.Y + 26f), 40f, Colours.Title, Align.Left, weight: 1f);
        var free = panel.Title.Text == StakePanel.FreeTitle;
        var badge = new BoardArea(inner.Right - 220f, inner.Y, 220f, 54f);
        painter.Rounded(badge, 27f, free ? new Color(22, 104, 66) : new Color(120, 78, 16));
        painter.Text(panel.Title.Text, badge.Centre, 26f, Color.White, weight: 0.7f);
        // The paragraph's result becomes the y at which the option rows start, so rules that wrap
        // onto more lines push the rows down.
        var row = ShellDrawing.Paragraph(painter, Rules[index], new Vector2(inner.X, inner.Y + 64f), inner.Width - 260f, 24f, ShellDrawing.Muted) + 30f;

        // The options of the panel, one row each.
        if (panel == Selection.Pool)
        {
            Row(painter, "Pool", Selection.Pool.PoolButtons, 3, inner.X, row);
            row += 90f;
        }

        // Pool has already used one row for its limits, so its seats come 90 units lower than
        // those of the other variants. Deal keeps its seat choices in OptionButtons.
        var seats = panel == Selection.Points ? Selection.Points.SeatButtons : panel == Selection.Pool ? Selection.Pool.SeatButtons : Selection.Deal.OptionButtons;
        Row(painter, "Seats", seats, 2, inner.X, row);
        row += 100f;

        DrawStakes(painter, panel, index, inner, row);
        // The notice ends 350 units short of the right edge: 320 for the play button and a gap of
        // 30.
        ShellDrawing.ServerDown(painter, Widgets, Watch, new BoardArea(inner.X, inner.Bottom - 92f, inner.Width - 350f, 84f));
        Widgets.PlaceButton(panel.PlayButton, new BoardArea(inner.Right - 320f, inner.Bottom - 92f, 320f, 92f), ButtonKind.Primary, 36f);
    }

    /// <summary>
    /// The returned function ignores the text it is given and reads CoinsNeeded from the panel when
    /// it runs. Zero gives an empty text, so nothing is asked for where no coins are needed.
    /// </summary>
    private static Func<string, string> Needs(StakePanel panel) =>
        _ => panel.CoinsNeeded == 0 ? "" : "A seat needs ₹" + panel.CoinsNeeded.ToString("G29", Invariant) + " in your cash balance";

    /// <summary>
    /// Takes the first panel whose root is shown and falls back to Points when none is, so callers
    /// need no null check.
    /// </summary>
    private StakePanel Shown()
    {
        var panels = Selection.Panels;
        for (var i = 0; i < panels.Count; i++)
        {
            if (panels[i].Root.Shown)
            {
                return panels[i];
            }
        }

        return Selection.Points;
    }

    /// <summary>
    /// Looks the panel up by identity; one that is not in the list gives 0 and so gets the Points
    /// texts.
    /// </summary>
    private int IndexOf(StakePanel panel)
    {
        var panels = Selection.Panels;
        for (var i = 0; i < panels.Count; i++)
        {
            if (ReferenceEquals(panels[i], panel))
            {
                return i;
            }
        }

        return 0;
    }

    private void Row(Painter p, string caption, IReadOnlyList<Choice> options, int count, float x, float y)
    {
        p.Text(caption, new Vector2(x, y + 34f), 27f, ShellDrawing.Muted, Align.Left, weight: 0.4f);
        // Both limits apply: a count of 3 over a list of 2 draws 2 buttons. They are 200 wide and
        // start 216 apart, which leaves gaps of 16.
        for (var i = 0; i < count && i < options.Count; i++)
        {
            ShellDrawing.Option(p, Widgets, options[i], new BoardArea(x + 140f + (i * 216f), y, 200f, 68f), "", 27f);
        }
    }

    private void DrawStakes(Painter p, StakePanel panel, int index, BoardArea inner, float y)
    {
        // With the price object hidden there is no stake to choose; returning here also means that
        // the arrows are not placed and no chips are drawn.
        if (!panel.PriceObject.ShownInHierarchy)
        {
            p.Text("Free table", new Vector2(inner.X, y + 34f), 34f, new Color(130, 225, 160), Align.Left, weight: 0.9f);
            p.Text("You play with practice chips: no coins are needed and none are won or lost.", new Vector2(inner.X, y + 84f), 26f, Colours.Caption, Align.Left);
            return;
        }

        p.Text(StakeKinds[index], new Vector2(inner.X, y + 34f), 27f, ShellDrawing.Muted, Align.Left, weight: 0.4f);

        // The chooser: less, the shown stake, more; an arrow at the end of the list is greyed by its object.
        var minus = new BoardArea(inner.X + 140f, y, 80f, 72f);
        // Each box is placed from the one before. Counted from inner.X, less covers 140 to 220,
        // the value 236 to 456 and more 472 to 552, and the hint beside them starts at 582.
        var value = new BoardArea(minus.Right + 16f, y, 220f, 72f);
        var plus = new BoardArea(value.Right + 16f, y, 80f, 72f);
        Widgets.PlaceButton(panel.Decrease, minus, ButtonKind.Neutral, 40f);
        Widgets.PlaceButton(panel.Increase, plus, ButtonKind.Neutral, 40f);
        var open = panel.Affordable;
        p.Rounded(value, 18f, new Color(248, 240, 220));
        var shown = _stakes[index].Rupees(panel.PointsValue.Text);
        p.Text(shown, value.Centre, 40f, open ? Colours.PanelInk : new Color(150, 140, 124), weight: 1f);
        var needs = _needs[index].Of(panel.PointsValue.Text);
        p.Text(needs, new Vector2(plus.Right + 30f, y + 22f), 24f, open ? ShellDrawing.Muted : new Color(255, 150, 130), Align.Left);
        if (!open)
        {
            p.Text("Not enough coins for this stake: choose a lower one or add cash.", new Vector2(plus.Right + 30f, y + 54f), 24f, new Color(255, 150, 130), Align.Left, weight: 0.4f);
        }

        // Every stake on offer: the shown one gold, those the coins do not reach greyed and struck through.
        var list = _stakes[index].Of(panel);
        var x = inner.X + 140f;
        var top = y + 100f;
        for (var i = 0; i < list.Length; i++)
        {
            // A chip is its text plus 36 units and at least 96 wide: a text of 40 gives 96, one of
            // 80 gives 116. The chips stay on one line, so the first that would cross the right
            // edge ends the loop.
            var w = MathF.Max(96f, p.Measure(list[i], 25f).X + 36f);
            if (x + w > inner.Right)
            {
                break;
            }

            var chip = new BoardArea(x, top, w, 52f);
            var stake = panel.PriceArray[i];
            var reach = panel.CanAfford(stake);
            // The shown stake wins over reach: it keeps the chosen colours and is not struck
            // through even when the coins do not cover it.
            var current = i == panel.PriceCounter;
            p.Rounded(chip, 16f, current ? ShellDrawing.Chosen : reach ? ShellDrawing.Plain : new Color(60, 64, 60));
            p.Text(list[i], chip.Centre, 25f, current ? ShellDrawing.ChosenInk : reach ? Colours.Caption : new Color(140, 140, 134), weight: current ? 0.8f : 0.3f);
            if (!reach && !current)
            {
                p.Fill(new BoardArea(chip.X + 12f, chip.Centre.Y - 1f, chip.Width - 24f, 2f), new Color(150, 150, 144));
            }

            x += w + 12f;
        }
    }

    /// <summary>The stakes of one panel as rupee texts, made again only when its list changes.</summary>
    private sealed class StakeTexts
    {
        /// <summary>
        /// The prices the texts were made from, copied by value so that a list changed in place is
        /// noticed as well as a new one.
        /// </summary>
        private decimal[] _for = [];
        private string[] _texts = [];
        private string? _shownFrom;
        private string _shown = "";

        public string[] Of(StakePanel panel)
        {
            var prices = panel.PriceArray;
            // Lengths are compared first, and the loop runs only while they match, so _for is not
            // read past its end.
            var same = prices.Count == _for.Length;
            for (var i = 0; same && i < prices.Count; i++)
            {
                same = prices[i] == _for[i];
            }

            if (!same)
            {
                _for = new decimal[prices.Count];
                _texts = new string[prices.Count];
                for (var i = 0; i < prices.Count; i++)
                {
                    _for[i] = prices[i];
                    // G29 drops the decimal's trailing zeros and the invariant culture fixes the
                    // decimal point: 10.50 becomes ₹10.5.
                    _texts[i] = "₹" + prices[i].ToString("G29", Invariant);
                }
            }

            return _texts;
        }

        public string Rupees(string value)
        {
            // Compares the string instance, not its letters, which is cheap at every draw; an
            // equal text in a new instance just builds the same result again.
            if (!ReferenceEquals(value, _shownFrom))
            {
                _shownFrom = value;
                _shown = "₹" + value;
            }

            return _shown;
        }
    }
}
