/*
 * Checks the watch that tells the player when the server cannot be reached. ServerWatch sends
 * USER_INFO on start, on each timed check and on a retry press, and shows its panel according to
 * the outcome. Started() returns a watch whose first question is still open, and Answer settles
 * the latest question as a failure, a server refusal or a raw body. Tests move the clock by
 * ServerWatch.CheckSeconds to reach the next check.
 */
using Tarvelo.Lobby;
using Tarvelo.Tests.Account;

namespace Tarvelo.Tests.Lobby;

public class ServerWatchTests
{
    private static readonly string Refusal = AccountFixture.Status("FAIL", "No such user.");

    private static (AccountFixture F, ServerWatch Watch) Started()
    {
        var f = new AccountFixture();
        var watch = new ServerWatch(f.Root.CreateChild(), f.Net.Api, f.Prefs);
        watch.Start();
        return (f, watch);
    }

    [Theory]
    [InlineData("refused", true)]
    [InlineData("Bad Gateway", true)] // an answer that is not the server's
    [InlineData("answer", false)] // any answer of the server's, even a refusal, means it is there
    public void The_message_shows_exactly_while_the_server_gives_no_answer_of_its_own(string reply, bool down)
    {
        var (f, watch) = Started();
        Assert.False(watch.Panel.Shown);
        // Retry is disabled while a question is open, and any outcome enables it again.
        Assert.False(watch.RetryButton.Interactable);

        Answer(f, reply);

        Assert.Equal(down, watch.Panel.Shown);
        Assert.True(watch.RetryButton.Interactable);
        Assert.Equal(ServerWatch.NoConnection, watch.Message.Text);
    }

    [Fact]
    public void Retry_asks_once_per_press_and_a_server_back_clears_the_message_and_says_so_once()
    {
        var (f, watch) = Started();
        var reached = 0;
        watch.Reached += () => reached++;
        Answer(f, "refused");
        // Counted after the first failure, so that the two clicks may add one request and no more.
        var asked = f.Count("USER_INFO");

        watch.RetryButton.Click();
        watch.RetryButton.Click(); // a double click: the first question is still on its way
        Assert.Equal(asked + 1, f.Count("USER_INFO"));
        Assert.True(watch.Panel.Shown, "the message went before any answer came");

        Answer(f, "answer");
        Assert.False(watch.Panel.Shown);
        Assert.Equal(1, reached);

        // The next check succeeds as well, but the server was not down in between, so Reached must
        // not be raised again.
        f.Clock.Advance(ServerWatch.CheckSeconds);
        Answer(f, "answer");
        Assert.Equal(1, reached);
    }

    [Fact]
    public void A_server_going_down_later_is_noticed_at_the_next_check_and_none_is_asked_after_stop()
    {
        var (f, watch) = Started();
        Answer(f, "answer");

        f.Clock.Advance(ServerWatch.CheckSeconds);
        Answer(f, "refused");
        Assert.True(watch.Panel.Shown);

        watch.Stop();
        var asked = f.Count("USER_INFO");
        // Three intervals would bring three more questions if the timer still ran.
        f.Clock.Advance(ServerWatch.CheckSeconds * 3);
        Assert.Equal(asked, f.Count("USER_INFO"));
    }

    [Fact]
    public void A_late_failure_of_an_older_question_does_not_cover_a_newer_answer()
    {
        var (f, watch) = Started();
        var first = f.Sent("USER_INFO");
        // The first question stays open while the timer sends a second, so two are on their way
        // and the newer one is answered first.
        f.Clock.Advance(ServerWatch.CheckSeconds);
        Answer(f, "answer");

        first.FailWith("Connection refused");
        f.Frame();

        Assert.False(watch.Panel.Shown);
    }

    /// <summary>
    /// Any other text goes in unchanged as the reply body, which is how "Bad Gateway" reaches the
    /// watch as an answer in the wrong format.
    /// </summary>
    private static void Answer(AccountFixture f, string reply)
    {
        switch (reply)
        {
            case "refused":
                f.Fail("USER_INFO");
                break;
            case "answer":
                f.Reply("USER_INFO", Refusal);
                break;
            default:
                f.Reply("USER_INFO", reply);
                break;
        }
    }
}
