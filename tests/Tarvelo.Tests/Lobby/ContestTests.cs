/*
 * Checks the lobby's contest cards and the filter grid that shows them. The grid takes a contest
 * code and a seat count, shows the matching cards and hands them both numbers; a press on a card
 * then fills the session, checks the coins and opens the board. A card must therefore have been
 * shown by the grid before its press can start a table. The fixture supplies the cards and session
 * and records pop-ups, calls and the opened board.
 */
using Tarvelo.Engine;
using Tarvelo.Lobby;

namespace Tarvelo.Tests.Lobby;

public class ContestTests
{
    /// <summary>
    /// Compared in full with the pop-up's text, so a change of wording in the library must be made
    /// here too.
    /// </summary>
    private const string NoCoins = "You Do Not Have Enough Coin To Join The Contest";

    /// <summary>Code, seats and stake of the card, the coins held; then the session's kind, and whether the table starts.</summary>
    [Theory]
    [InlineData(1, 2, 0, 0, 3, 1, 0, true)] // a free Points card: no coins needed, no pop-up
    [InlineData(1, 2, 5, 400, 1, 1, 0, true)]
    [InlineData(1, 2, 5, 399.99, 1, 0, 0, false)] // Points needs 80 times the stake
    [InlineData(1, 6, 5, 4.99, 1, 0, 0, false)] // below the stake itself
    [InlineData(2, 2, 50, 50, 1, 3, 201, true)]
    [InlineData(2, 2, 50, 49.99, 1, 0, 0, false)]
    [InlineData(3, 6, 0, 0, 3, 3, 101, true)]
    [InlineData(4, 2, 100, 100, 1, 2, 2, true)]
    [InlineData(5, 6, 20, 20, 1, 2, 6, true)]
    public void A_card_press_writes_its_table_checks_the_coins_and_starts(
        int code, int seats, double amount, double coins, int type, int verient, int value, bool starts)
    {
        // The session starts with type 2 and zeros, values that no row expects for a table that
        // starts. In the refused rows the variant numbers stay 0, so they are written only once
        // the coins suffice. For Points at a stake of 5 the limit is 80 * 5 = 400: 400 starts and
        // 399.99 does not.
        var f = new LobbyFixture(type: 2, coins: (decimal)coins);
        f.Session.Verient = 0;
        f.Session.VerientValue = 0;
        var card = f.Card(code, seats, (decimal)amount);
        var grid = new FilterContestController(f.Account.Root, [card]);
        // Gives the card its code and seats, so it has to come before the press. The count is
        // taken after it, so that the extra USER_INFO call belongs to the press, which makes it
        // even when refused.
        grid.Refresh(code, seats);
        var refreshes = f.Account.Count("USER_INFO");

        // What the card shows beforehand must agree with what its press decides.
        Assert.Equal(starts, card.Affordable);
        card.Root.Click();

        // Type, seats and stake are written before the coin check and stay after a refusal.
        Assert.Equal((type, verient, value, seats, (decimal)amount), f.Kind);
        Assert.Equal(refreshes + 1, f.Account.Count("USER_INFO"));
        Assert.Equal(starts ? "" : NoCoins, f.Pop.Panel.Shown ? f.Pop.description.Text : "");
        Assert.Equal(starts, f.BoardOpened());
    }

    [Fact]
    public void A_card_the_filter_never_showed_has_no_contest_code_and_starts_nothing()
    {
        var f = new LobbyFixture();
        var card = f.Card(1, 2, 5);

        // Without a pass through the grid, game is still 0, and the press ends with neither a
        // board nor a pop-up.
        card.click();

        Assert.Equal((0, 2), (card.game, card.play));
        Assert.False(f.BoardOpened());
        Assert.False(f.Pop.Panel.Shown);
    }

    /// <summary>
    /// Builds twenty cards, one free and one at stake 10 for each of five codes and two seat
    /// counts, so a choice in the filter matches two cards.
    /// </summary>
    private static (LobbyFixture F, FilterContestController Grid, List<ContestScript> Cards) Grid()
    {
        var f = new LobbyFixture();
        var cards = new List<ContestScript>();
        foreach (var seats in new[] { 2, 6 })
        {
            for (var code = 1; code <= 5; code++)
            {
                cards.Add(f.Card(code, seats, 0));
                cards.Add(f.Card(code, seats, 10));
            }
        }

        var grid = new FilterContestController(f.Account.Root.CreateChild(), cards);
        return (f, grid, cards);
    }

    private static string Shown(List<ContestScript> cards) =>
        string.Join(' ', cards.Where(c => c.Root.Shown).Select(c => $"{c.game_type}/{c.player}"));

    [Theory]
    [InlineData("", "1/2 1/2", 1, 2)]
    [InlineData("M2", "3/2 3/2", 3, 2)]
    [InlineData("6", "1/6 1/6", 1, 6)]
    [InlineData("M4 6", "5/6 5/6", 5, 6)]
    [InlineData("6 M1 2", "2/2 2/2", 2, 2)]
    [InlineData("M7", "1/2 1/2", 1, 2)] // no such mode button
    public void The_filter_shows_exactly_the_cards_of_its_code_and_seats(string presses, string shown, int code, int seats)
    {
        var (_, grid, cards) = Grid();
        grid.OnShown();
        // Presses add up, each changing either the code or the seats: "M4 6" ends at code 5 for
        // six.
        foreach (var press in presses.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (press)
            {
                case "2": grid.TwoPlayerButton(); break;
                case "6": grid.SixPlayerButton(); break;
                // Mode buttons count from 0 and codes from 1, so M4 gives code 5. M7 is past the
                // five buttons and must leave the filter as it was.
                default: grid.OnclickModeButtons(press[1] - '0'); break;
            }
        }

        Assert.Equal(shown, Shown(cards));
        Assert.Equal((code, seats), (grid.type, grid.noplayers));
        Assert.All(cards.Where(c => c.Root.Shown), c => Assert.Equal((seats, code), (c.play, c.game)));

        // The chosen mode and seat buttons are lit, the others not.
        Assert.Equal(Enumerable.Range(1, 5).Select(i => i == code), grid.ModeButtons.Select(b => b.IsChosen));
        // Puts the chosen seat button first, so that one expected pair fits both cases.
        Assert.Equal([Choice.ChosenLabel, Choice.OtherLabel], (seats == 2 ? new[] { grid.TwoPlayers, grid.SixPlayers } : [grid.SixPlayers, grid.TwoPlayers]).Select(b => b.Label.Tint));
        Assert.Equal((seats == 2, seats == 6), (grid.TwoPlayers.Marker.Shown, grid.SixPlayers.Marker.Shown));
    }

    [Fact]
    public void Showing_the_grid_again_goes_back_to_points_for_two()
    {
        var (_, grid, cards) = Grid();
        grid.Root.Hide();
        grid.Root.Show();
        grid.OnclickModeButtons(3);
        grid.SixPlayerButton();

        // Hiding comes first because showing a view reports only a change. The reset has to follow
        // from the root being shown, with no direct call to OnShown.
        grid.Root.Hide();
        grid.Root.Show();

        Assert.Equal("1/2 1/2", Shown(cards));
        Assert.True(grid.ModeButtons[0].IsChosen);
        Assert.Equal(Choice.On, grid.ModeButtons[0].Picture);
        Assert.Equal(Rgba.White, grid.ModeButtons[0].Label.Tint);
    }
}
