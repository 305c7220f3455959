/*
 * Shows decoded server messages in the result and rejoin pop-ups, then clicks their buttons and
 * reads the tags sent through the fixture's realtime connection. The result pop-up opens as it is
 * filled, while the rejoin pop-up needs a separate Show call.
 */
using Tarvelo.Table;
using Tarvelo.Wire;

namespace Tarvelo.Tests.Table;

public class PopUpTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the list of sent tags starts
    /// empty.
    /// </summary>
    private readonly TableFixture _f = new();

    [Fact]
    public void Winner_pop_up_shows_the_servers_words_and_its_button_leaves_the_table()
    {
        var popUp = new ResultPopUp(_f.Realtime);

        popUp.ShowPopUp(Decoded.Read<WinnerMessage>("{\"TAG\":\"WINNER\",\"PLAYER\":\"1042\",\"TITLE\":\"You won\",\"VALUE\":\"+120.00\"}"));

        Assert.True(popUp.Root.Shown);
        Assert.Equal("You won", popUp.Title.Text);
        Assert.Equal("+120.00", popUp.Description.Text);

        Assert.True(popUp.HomeButton.Click());
        Assert.Equal(["LEAVE_ROOM"], _f.SentTags);
    }

    [Fact]
    public void Rejoin_offer_fills_the_pop_up_without_opening_it_and_confirming_sends_RE_JOIN()
    {
        var popUp = new RejoinPopUp(_f.Realtime);

        popUp.ShowPopUp(Decoded.Read<ShowRejoinButtonMessage>("{\"TAG\":\"SHOW_REJOIN_BUTTON\",\"TITLE\":\"Rejoin\",\"VALUE\":\"Pay 50 to rejoin\"}"));
        Assert.False(popUp.Root.Shown);
        Assert.Equal("Rejoin", popUp.Title.Text);
        Assert.Equal("Pay 50 to rejoin", popUp.Description.Text);

        popUp.Show();
        Assert.True(popUp.ConfirmButton.Click());
        Assert.Equal(["RE_JOIN"], _f.SentTags);
        // Confirming sends the request but leaves the pop-up open.
        Assert.True(popUp.Root.Shown);
    }
}
