/*
 * Checks the number of people shown on a contest card, from the TABLE_PLAYERS request to the text
 * on the card. The grid asks for the cards that match its filter, when it is refreshed and again
 * on a timer while it is shown. Tests answer or fail those requests by hand, sometimes out of
 * order, and read card.People.Text. An empty text means that no count is known, which is different
 * from "0".
 */
using Tarvelo.Lobby;
using Tarvelo.Realtime;
using Tarvelo.Tests.Account;

namespace Tarvelo.Tests.Lobby;

public class PeopleCountTests
{
    /// <summary>
    /// Refresh gets the card's own code and seats, so the card passes the filter and one question
    /// is already waiting when this returns.
    /// </summary>
    private static (LobbyFixture F, FilterContestController Grid, ContestScript Card) Shown(int code = 2, int seats = 6, decimal amount = 50)
    {
        var f = new LobbyFixture();
        var card = f.Card(code, seats, amount);
        var grid = new FilterContestController(f.Account.Root.CreateChild(), [card]);
        grid.Refresh(code, seats);
        return (f, grid, card);
    }

    /// <summary>
    /// Three dollar signs make {{{players}}} the placeholder, so the JSON's single and double
    /// braces stay plain text.
    /// </summary>
    private static string Count(string players) => $$$"""{"status":"OK","message":"","data":{"players":"{{{players}}}"}}""";

    [Theory]
    [InlineData(1, 2, 0)]
    [InlineData(1, 6, 0.5)]
    [InlineData(2, 6, 50)]
    [InlineData(3, 2, 0)]
    [InlineData(4, 2, 100)]
    [InlineData(5, 6, 20)]
    public void The_count_asked_for_is_of_the_very_tables_a_press_on_the_card_would_join(int code, int seats, double amount)
    {
        var (f, _, card) = Shown(code, seats, (decimal)amount);
        // Taken before the press, because the press writes the table into the session, from which
        // the expected properties are then built.
        var sent = f.Account.Sent("TABLE_PLAYERS");

        card.click();

        var joined = RoomProperties.From(f.Session, Reciever.OrdinaryRoomName);
        // Names must match in order as well, after the leading TAG. If the two differed, the card
        // would count other tables than the ones it joins.
        Assert.Equal(["TAG", .. joined.Keys], AccountFixture.FieldNames(sent));
        Assert.All(joined, p => Assert.Equal(p.Value, AccountFixture.Field(sent, p.Key)));
        // The question is still unanswered here, so a waiting overlay raised by it would show.
        Assert.False(f.Account.Net.Overlay);
    }

    /// <summary>
    /// Zero is a real count and is shown. A refusal, a negative or unreadable number, missing data
    /// or a body that is not JSON leaves the text empty.
    /// </summary>
    [Theory]
    [InlineData("""{"status":"OK","message":"","data":{"players":"0"}}""", "0")]
    [InlineData("""{"status":"OK","message":"","data":{"players":"37"}}""", "37")]
    [InlineData("""{"status":"OK","message":"","data":{"players":37}}""", "37")]
    [InlineData("""{"status":"FAIL","message":"Table counts are not available.","data":[]}""", "")]
    [InlineData("""{"status":"OK","message":"","data":{"players":"-3"}}""", "")]
    [InlineData("""{"status":"OK","message":"","data":{"players":"many"}}""", "")]
    [InlineData("""{"status":"OK","message":"","data":[]}""", "")]
    [InlineData("Bad Gateway", "")]
    public void The_card_shows_the_servers_count_and_nothing_when_there_is_none(string reply, string people)
    {
        var (f, _, card) = Shown();
        Assert.Equal("", card.People.Text);

        f.Account.Reply("TABLE_PLAYERS", reply);

        Assert.Equal(people, card.People.Text);
    }

    [Fact]
    public void A_failed_question_after_a_count_takes_the_old_number_away()
    {
        var (f, grid, card) = Shown();
        f.Account.Reply("TABLE_PLAYERS", Count("4"));

        // Asks a second time while "4" is on the card; the failure must clear it rather than leave
        // an outdated count.
        grid.Refresh(2, 6);
        f.Account.Fail("TABLE_PLAYERS");

        Assert.Equal("", card.People.Text);
    }

    [Fact]
    public void Only_the_answer_to_the_latest_question_is_shown()
    {
        var (f, grid, card) = Shown();
        // The first request is kept so that it can be answered last: the newer one brings 9, then
        // the older one brings 2, which must be dropped.
        var first = f.Account.Sent("TABLE_PLAYERS");
        grid.Refresh(2, 6);

        f.Account.Reply("TABLE_PLAYERS", Count("9"));
        first.Reply(Count("2"));
        f.Account.Frame();

        Assert.Equal("9", card.People.Text);
    }

    [Fact]
    public void The_shown_cards_are_counted_again_every_ten_seconds_until_the_grid_is_hidden()
    {
        var f = new LobbyFixture();
        var shown = f.Card(1, 2, 5);
        // Differs from the shown card in seats alone, so the single request below proves that the
        // grid skips cards outside its filter.
        var hidden = f.Card(1, 6, 5);
        var grid = new FilterContestController(f.Account.Root.CreateChild(), [shown, hidden]);
        grid.OnShown();
        Assert.Equal(1, f.Account.Count("TABLE_PLAYERS"));

        f.Advance(9.9);
        Assert.Equal(1, f.Account.Count("TABLE_PLAYERS"));
        // Completes 9.9 to 10 seconds, the moment when the second question is due.
        f.Advance(0.1);
        Assert.Equal(2, f.Account.Count("TABLE_PLAYERS"));
        Assert.Equal("2", AccountFixture.Field(f.Account.Sent("TABLE_PLAYERS"), "Table"));
        f.Account.Reply("TABLE_PLAYERS", Count("11"));
        Assert.Equal("11", shown.People.Text);

        grid.Root.Hide();
        // Six intervals pass after hiding, and the count of requests must stay at 2.
        f.Advance(60);
        Assert.Equal(2, f.Account.Count("TABLE_PLAYERS"));
    }
}
