/*
 * Tests the pop-up controller's message box, toast and quit confirmation without any screen. Boxes
 * are opened through the controller and closed by a button click or a direct call, and counters in
 * small local fakes show how often an action or a quit ran. The tests share one concern: a close
 * action belongs to a single box and must not run twice or carry over to the next.
 */
using Tarvelo.Engine;
using Tarvelo.Shell;

namespace Tarvelo.Tests.Shell;

public class PopControllerTests
{
    private sealed class Lifetime : IAppLifetime
    {
        public int Quits { get; private set; }

        public void Quit() => Quits++;
    }

    private sealed class Log : ILog
    {
        public List<string> Lines { get; } = [];

        public void Info(string line) => Lines.Add(line);

        public void Error(string line) => Lines.Add(line);
    }

    [Fact]
    public void Close_action_runs_once_and_a_later_plain_box_runs_none()
    {
        var pop = new PopController();
        var runs = 0;
        pop.ShowPopUpAction("Notification", "Table closed", () => runs++);
        Assert.True(pop.Panel.Shown);

        pop.CloseButton.Click();
        // Closing again after the button must not repeat the action, so the count stays at 1.
        pop.ClosePopUp();
        Assert.Equal(1, runs);
        Assert.False(pop.Panel.Shown);

        pop.ShowPopUp("Alert", "plain");
        // A plain box has no action of its own; a count of 2 would mean that the earlier one was
        // kept.
        pop.ClosePopUp();
        Assert.Equal(1, runs);
    }

    [Fact]
    public void A_new_box_replaces_title_text_and_drops_the_old_action()
    {
        var pop = new PopController();
        var runs = 0;
        pop.ShowPopUpAction("A", "first", () => runs++);
        // Replacing a box that was never closed discards its action instead of running it, so the
        // count ends at 0.
        pop.ShowPopUp("B", "second");

        Assert.Equal(("B", "second"), (pop.title.Text, pop.description.Text));
        pop.ClosePopUp();
        Assert.Equal(0, runs);
    }

    [Fact]
    public void An_action_that_opens_the_next_box_keeps_it_on_screen()
    {
        var pop = new PopController();
        // The action opens a box while the first is closing. The panel therefore has to be hidden,
        // and the old action cleared, before the action runs; otherwise the second box would
        // vanish at once.
        pop.ShowPopUpAction("Notification", "first", () => pop.ShowPopUp("Alert", "second"));

        pop.ClosePopUp();

        Assert.True(pop.Panel.Shown);
        Assert.Equal("second", pop.description.Text);
    }

    [Fact]
    public void Toast_is_an_alert_box_and_is_logged()
    {
        var log = new Log();
        var pop = new PopController(log);

        pop.ShowToast("Low balance");

        Assert.Equal(("Alert", "Low balance"), (pop.title.Text, pop.description.Text));
        Assert.True(pop.Panel.Shown);
        Assert.Equal(["Show Toast Low balance"], log.Lines);
    }

    [Fact]
    public void Quit_confirmation_hides_on_no_and_quits_on_yes()
    {
        var life = new Lifetime();
        var pop = new PopController(lifetime: life);

        pop.ShowQuit();
        pop.QuitNo.Click();
        // Either answer hides the confirmation; the quit count tells them apart, 0 after no and 1
        // after yes.
        Assert.False(pop.QuitPanel.Shown);
        Assert.Equal(0, life.Quits);

        pop.ShowQuit();
        pop.QuitYes.Click();
        Assert.False(pop.QuitPanel.Shown);
        Assert.Equal(1, life.Quits);
    }
}
