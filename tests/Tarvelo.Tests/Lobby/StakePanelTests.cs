/*
 * Checks the stake selection screen and its three panels for Points, Deal and Pool. Press turns a
 * short script into clicks and returns the panel used last; tests then read that panel, or call
 * Play and read the session. Seat and pool presses write to the session at once, while the stake
 * reaches it through Play. Expected stakes come from LobbyFixture.Catalogue unless a test passes
 * its own, and the session type decides between cash (1 and 2) and free (3).
 */
using Tarvelo.Lobby;

namespace Tarvelo.Tests.Lobby;

public class StakePanelTests
{
    private const string NoCoins = "You do not have enough coins to join this table. Please join another one.";

    /// <summary>Presses on the selection screen, written "variant:option" (P points seat, L pool limit, S pool seat, D deal option).</summary>
    private static StakePanel Press(BetSelectionController s, string presses)
    {
        StakePanel shown = s.Points;
        // Starts the screen over before each script, so a test may run several scripts on one
        // selection.
        s.OnShown();
        foreach (var press in presses.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The option is the digit after the colon, so "L:2" gives 2. The arrows have no digit
            // and get 0, which they don't use.
            var index = press.Length > 2 ? press[2] - '0' : 0;
            switch (press[0])
            {
                case 'P': s.SelectVariant(0); s.Points.SeatButtons[index].Click(); shown = s.Points; break;
                case 'D': s.SelectVariant(1); s.Deal.OptionButtons[index].Click(); shown = s.Deal; break;
                case 'L': s.SelectVariant(2); s.Pool.PoolButtons[index].Click(); shown = s.Pool; break;
                // Variant 2 is selected again before the seat press, and the pool chosen earlier
                // must survive that: "L:1 S:1" ends on pool 101 with six seats.
                case 'S': s.SelectVariant(2); s.Pool.SeatButtons[index].Click(); shown = s.Pool; break;
                // The arrows act on the panel pressed last, or on Points when the script has named
                // none.
                case '+': shown.PointIncreement(); break;
                case '-': shown.PointDecreement(); break;
            }
        }

        return shown;
    }

    [Theory]
    [InlineData("", "5 10 25", "5", 2, 0)] // the last of two matching entries wins
    [InlineData("P:1", "0.5 1", "0.5", 6, 0)]
    [InlineData("L:0", "10 20", "10", 2, 51)]
    [InlineData("L:1", "50 100", "50", 2, 101)]
    [InlineData("L:1 S:1", "25.00 75", "25", 6, 101)] // "25.00" shows in general format
    [InlineData("L:1 + L:2", "200 500", "200", 2, 201)] // a new pool shows the first stake of its own list
    [InlineData("L:1 S:1 L:0", "25.00 75", "25", 6, 51)] // no 6-seat 51 entry: the list stays, its first stake shown
    [InlineData("D:0", "50 100", "50", 2, 2)]
    [InlineData("D:1", "20 40", "20", 6, 2)]
    [InlineData("D:2", "20 40", "20", 6, 2)]
    public void The_stake_list_follows_seats_and_pool_and_shows_its_first_stake(string presses, string prices, string shown, int seats, int value)
    {
        var f = new LobbyFixture();
        var s = f.Selection();

        var panel = Press(s, presses);

        Assert.Equal(prices, string.Join(' ', panel.PriceArray));
        Assert.Equal((0, shown), (panel.PriceCounter, panel.PointsValue.Text));
        // Points has no value to compare, so 0 stands in for it. Before Play a deal panel leaves 2
        // here whatever the seats; the deal count of the stake is written by Play.
        Assert.Equal((seats, value), (f.Session.NumberOfUser, panel == s.Points ? 0 : f.Session.VerientValue));
    }

    /// <summary>
    /// For "D:0" the list starts at 50, which the catalogue has with 2 deals and, in a later entry,
    /// with 3. The label must tell 2, the number that Play writes.
    /// </summary>
    [Theory]
    [InlineData(1, "D:0", "2 Deals")]
    [InlineData(1, "D:1", "6 Deals")]
    [InlineData(1, "D:1 D:0", "2 Deals")] // a new seat count tells its own deals
    [InlineData(3, "D:0", "2 Deals")] // a free table still plays its deals
    public void The_deal_panel_labels_its_seat_options_and_tells_the_deals_at_the_shown_stake(int type, string presses, string deals)
    {
        var f = new LobbyFixture(type: type);
        var s = f.Selection();

        Press(s, presses);

        Assert.Equal(["2 Players", "6 Players", "6 Players"], s.Deal.OptionButtons.Select(b => b.Label.Text));
        Assert.Equal(deals, s.Deal.DealsValue.Text);
    }

    /// <summary>
    /// One deal is told in the singular. The arrow moves from stake 5 to 9, and the label must
    /// change from 1 to 4 deals with it.
    /// </summary>
    [Theory]
    [InlineData("""{"deal_game":[{"player":"2","format":[{"price":"5","deal":"1"},{"price":"9","deal":"4"}]}]}""", "", "1 Deal")]
    [InlineData("""{"deal_game":[{"player":"2","format":[{"price":"5","deal":"1"},{"price":"9","deal":"4"}]}]}""", "+", "4 Deals")]
    [InlineData("""{"deal_game":[{"player":"2","format":[{"price":"5","deal":"0"}]}]}""", "", "")] // no deal count: nothing told
    public void The_deals_told_follow_the_stake_arrows(string catalogue, string presses, string deals)
    {
        var f = new LobbyFixture(catalogue: catalogue);
        var s = f.Selection();

        Press(s, "D:0 " + presses);

        Assert.Equal(deals, s.Deal.DealsValue.Text);
    }

    /// <summary>
    /// The default list is 5, 10, 25. "+ + - - -" runs 10, 25, 10, 5 and stays at 5, where the down
    /// arrow is disabled and the up arrow works.
    /// </summary>
    [Theory]
    [InlineData("+", "10", true, true)]
    [InlineData("+ +", "25", true, false)]
    [InlineData("+ + +", "25", true, false)] // the last stake stays
    [InlineData("-", "5", false, true)] // the first stake stays
    [InlineData("+ + - - -", "5", false, true)]
    [InlineData("P:1 +", "1", true, false)] // a shorter list ends sooner
    public void The_arrows_move_through_the_list_and_stop_at_its_ends(string presses, string shown, bool down, bool up)
    {
        var f = new LobbyFixture();
        var panel = Press(f.Selection(), presses);

        Assert.Equal(shown, panel.PointsValue.Text);
        // The shown text is parsed with the invariant culture, so the comparison does not depend
        // on the machine's decimal sign.
        Assert.Equal(decimal.Parse(shown, System.Globalization.CultureInfo.InvariantCulture), panel.point);
        Assert.Equal((down, up), (panel.Decrease.Interactable, panel.Increase.Interactable));
    }

    [Fact]
    public void A_free_table_needs_no_coins_whatever_stake_the_list_would_show()
    {
        var f = new LobbyFixture(type: 3, coins: 0);
        var s = f.Selection();
        // With no coins held, these scripts reach stakes that would cost coins on a cash table: 5
        // a point, a 500 pool and a 20 deal.
        foreach (var presses in (string[])["", "L:2 +", "D:1"])
        {
            var panel = Press(s, presses);
            Assert.Equal(0, panel.CoinsNeeded);
            Assert.True(panel.Affordable, presses);
        }
    }

    /// <summary>Which panel, the stake pressed to, the coins held: a cash table needs 80 times the point value for Points, the entry fee for Pool and Deal.</summary>
    [Theory]
    [InlineData("", 400, true)]
    [InlineData("", 399.99, false)]
    [InlineData("+", 800, true)]
    [InlineData("+", 799.99, false)]
    [InlineData("L:1", 50, true)]
    [InlineData("L:1", 49.99, false)]
    [InlineData("D:0", 50, true)]
    [InlineData("D:0", 49.99, false)]
    public void A_cash_table_needs_its_coins_and_a_refusal_starts_nothing(string presses, double coins, bool starts)
    {
        // Coins arrive as double because attribute arguments cannot be decimal. The rows sit on
        // the limit and 0.01 below it: at 5 a point the need is 5 x 80 = 400, so 400 starts and
        // 399.99 is refused.
        var f = new LobbyFixture(type: 1, coins: (decimal)coins);
        var s = f.Selection();
        var panel = Press(s, presses);
        // Taken after the presses, since they already write variant, seats and pool. A refused
        // Play must add nothing to that.
        var before = f.Kind;

        // What the panel shows beforehand, for the shown stake and in its list, must agree with what its play button decides.
        Assert.Equal(starts, panel.Affordable);
        Assert.Equal(starts, panel.CanAfford(panel.PriceArray[panel.PriceCounter]));
        panel.Play();

        Assert.Equal(!starts, f.Pop.Panel.Shown);
        Assert.Equal(starts ? "" : NoCoins, f.Pop.description.Text);
        Assert.Equal(starts, f.BoardOpened());
        // A start clears the stored active table, while a refusal keeps the fixture's 4711, so the
        // player can still return to it.
        Assert.Equal(starts ? "" : "4711", f.Prefs.GetString("ACTIVE_TABLE"));
        if (starts)
        {
            // The session gets the stake itself, not the coins needed: 5 for the first row, not
            // 400.
            Assert.Equal(panel.point, f.Session.Price);
        }
        else
        {
            Assert.Equal(before, f.Kind);
        }
    }

    /// <summary>The session's kind after Play, by panel and presses, on a cash and a free table.</summary>
    [Theory]
    [InlineData(1, "+", 1, 1, 0, 2, 10)]
    [InlineData(3, "+", 3, 1, 0, 2, 0)]
    [InlineData(1, "L:2 +", 1, 3, 201, 2, 500)]
    [InlineData(3, "L:2 +", 3, 3, 201, 2, 0)]
    [InlineData(1, "D:0", 1, 2, 2, 2, 50)] // 50 is in both 2-seat entries (2 and 3 deals): the first format found gives the deals
    [InlineData(1, "D:0 +", 1, 2, 2, 2, 100)]
    [InlineData(3, "D:1 +", 3, 2, 6, 6, 0)]
    public void Play_writes_the_chosen_table_into_the_session(int type, string presses, int t, int verient, int value, int seats, int price)
    {
        // The free rows hold no coins, so Play must start without them. They also write price 0,
        // yet "D:1 +" still takes its 6 deals from the shown stake of 40.
        var f = new LobbyFixture(type: type, coins: type == 3 ? 0 : 10_000);
        var panel = Press(f.Selection(), presses);

        panel.Play();

        // The second number is the variant as the session counts it: 1 for Points, 2 for Deal and
        // 3 for Pool, one more than the index given to SelectVariant.
        Assert.Equal((t, verient, value, seats, (decimal)price), f.Kind);
        Assert.True(f.BoardOpened());
        Assert.False(f.Pop.Panel.Shown);
    }

    [Fact]
    public void A_deal_stake_in_no_format_of_the_chosen_seats_gives_no_deals()
    {
        // Only two seats are offered: on six the list stays the two-seat one.
        var f = new LobbyFixture(catalogue: """{"deal_game":[{"player":"2","format":[{"price":"50","deal":"2"}]}]}""");
        var panel = Press(f.Selection(), "D:1");

        panel.Play();

        // The stake 50 is looked up among six-seat formats and none is found, so the deal value
        // becomes 0, while seats and price are still written.
        Assert.Equal((2, 0, 6, 50m), (f.Session.Verient, f.Session.VerientValue, f.Session.NumberOfUser, f.Session.Price));
    }

    [Theory]
    [InlineData(3, "Free Game", false)]
    [InlineData(1, "Cash Game", true)]
    [InlineData(2, "Cash Game", true)]
    public void The_title_and_the_stake_chooser_follow_the_session_type(int type, string title, bool chooser)
    {
        var f = new LobbyFixture(type: type);
        var s = f.Selection();
        s.OnShown();

        foreach (var panel in new StakePanel[] { s.Points, s.Deal, s.Pool })
        {
            // The index is looked up in Panels, so the test does not depend on the order of the
            // variants.
            s.SelectVariant(s.Panels.ToList().IndexOf(panel));
            Assert.Equal((title, chooser), (panel.Title.Text, panel.PriceObject.Shown));
        }
    }

    [Fact]
    public void Showing_the_screen_again_starts_the_shown_panel_over_and_asks_for_the_user_record()
    {
        var f = new LobbyFixture();
        var s = f.Selection();
        // Leaves pool 201, six seats and the second stake, so each value checked below has to be
        // reset.
        Press(s, "L:2 S:1 +");
        var asked = f.Account.Count("USER_INFO");

        s.OnShown();

        Assert.Equal(asked + 1, f.Account.Count("USER_INFO"));
        // Back to the first pool and seat options: 51 with two seats lists 10 and 20, so counter 0
        // shows "10". Pool stays the selected variant.
        Assert.Equal((51, 2, 0, "10"), (f.Session.VerientValue, f.Session.NumberOfUser, s.Pool.PriceCounter, s.Pool.PointsValue.Text));
        Assert.Equal([true, false, false], s.Pool.PoolButtons.Select(b => b.IsChosen));
        Assert.Equal([true, false], s.Pool.SeatButtons.Select(b => b.IsChosen));
    }

    [Fact]
    public void Only_the_pressed_variant_shows_its_panel_and_its_button_is_marked()
    {
        var f = new LobbyFixture();
        var s = f.Selection();
        // Holds before OnShown or any press, so the constructor alone must leave just the first
        // panel shown.
        Assert.Equal([true, false, false], s.Panels.Select(p => p.Root.Shown));

        s.VariantButtons[2].Click();

        Assert.Equal([false, false, true], s.Panels.Select(p => p.Root.Shown));
        Assert.Equal([false, false, true], s.VariantButtons.Select(b => b.IsChosen));
        Assert.Equal([Choice.Off, Choice.Off, Choice.On], s.VariantButtons.Select(b => b.Picture));
    }

    [Fact]
    public void The_back_key_of_the_stake_selection_goes_to_the_lobby()
    {
        var f = new LobbyFixture();
        // The screen has not been shown here, so going back must work without OnShown.
        f.Selection().BackKey();

        Assert.Equal(["NewLobbyScene"], f.Loaded);
    }
}
