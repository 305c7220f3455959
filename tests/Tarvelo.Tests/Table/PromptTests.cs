/*
 * Drives the message controller by hand, one ManulUpdate call per tick, and checks how long the
 * room line, the notification and the declare bar stay visible. Showing a text starts its count
 * again, and time passes only through Tick, so the tests need no clock.
 */
using Tarvelo.Table;

namespace Tarvelo.Tests.Table;

public class PromptTests
{
    private readonly MessageController _m = new();

    private void Tick(int times = 1)
    {
        for (var i = 0; i < times; i++)
        {
            _m.ManulUpdate();
        }
    }

    [Fact]
    public void Room_line_stays_four_ticks_and_clears_on_the_fifth()
    {
        _m.ShowRoomUpdate("Please wait for other players");

        Tick(4);
        Assert.Equal("Please wait for other players", _m.RoomMessage.Text);

        Tick();
        Assert.Equal("", _m.RoomMessage.Text);
    }

    /// <summary>
    /// Three ticks are used up before the second line arrives. Without a restart it would vanish
    /// two ticks later, but it must survive four.
    /// </summary>
    [Fact]
    public void A_second_room_line_replaces_the_first_and_restarts_its_ticks()
    {
        _m.ShowRoomUpdate("first");
        Tick(3);

        _m.ShowRoomUpdate("Ravi won the toss.");
        Tick(4);
        Assert.Equal("Ravi won the toss.", _m.RoomMessage.Text);

        Tick();
        Assert.Equal("", _m.RoomMessage.Text);
    }

    /// <summary>
    /// A notification hides on the third tick after it was last shown. "one" has used one tick when
    /// "two" arrives, and "two" still gets its own full two.
    /// </summary>
    [Fact]
    public void Notification_stays_two_ticks_and_a_second_one_extends_it()
    {
        _m.ShowNotification("Invalid show");
        Tick(2);
        Assert.True(_m.RoomNotification.Shown);
        Tick();
        Assert.False(_m.RoomNotification.Shown);

        _m.ShowNotification("one");
        Tick();
        _m.ShowNotification("two");
        Tick(2);
        Assert.True(_m.RoomNotification.Shown);
        Assert.Equal("two", _m.Notification.Text);
        Tick();
        Assert.False(_m.RoomNotification.Shown);
    }

    [Fact]
    public void Enabling_the_table_hides_a_leftover_notification()
    {
        _m.ShowNotification("Valid show");

        _m.OnEnable();

        Assert.False(_m.RoomNotification.Shown);
    }

    [Fact]
    public void Declare_bar_from_ten_counts_ten_down_to_two_and_never_shows_one()
    {
        _m.ShowDeclareBar("Arrange your cards and declare", 10);
        var seen = new List<string>();

        while (_m.declareBar.Root.Shown)
        {
            // A tick writes the current count and then lowers it, so the first one shows "Declare
            // 10". The tick that finds 1 hides the bar without writing, which is why visibility is
            // checked again before the text is collected.
            Tick();
            if (_m.declareBar.Root.Shown)
            {
                seen.Add(_m.declareBar.Counter.Text);
            }
        }

        // Range(2, 9) is 2 to 10, reversed to match the countdown.
        Assert.Equal(Enumerable.Range(2, 9).Reverse().Select(n => "Declare " + n), seen);
        Assert.Equal("Arrange your cards and declare", _m.declareBar.Message.Text);
    }

    /// <summary>
    /// A start of 1, 0 or below hides on the first tick. A start of 2 shows one number and hides on
    /// the second, and 30 hides on the thirtieth.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    [InlineData(-4, 1)]
    [InlineData(2, 2)]
    [InlineData(30, 30)]
    public void Declare_bar_hides_on_the_tick_that_reaches_one(int start, int ticksShown)
    {
        _m.ShowDeclareBar("Declare now", start);

        Tick(ticksShown - 1);
        Assert.True(_m.declareBar.Root.Shown);
        Tick();
        Assert.False(_m.declareBar.Root.Shown);
    }

    [Fact]
    public void A_closed_declare_bar_stops_counting_and_reopening_restarts_from_the_new_count()
    {
        _m.ShowDeclareBar("Declare", 10);
        Tick(2);
        _m.HideDeclareBar();

        Tick(3);
        // Two ticks wrote 10 and 9 and left the count at 8. The three ticks after closing change
        // neither.
        Assert.Equal("Declare 9", _m.declareBar.Counter.Text);
        Assert.Equal(8, _m.declareBar.count);

        _m.ShowDeclareBar("Declare again", 5);
        Tick();
        Assert.Equal("Declare 5", _m.declareBar.Counter.Text);
        Assert.Equal("Declare again", _m.declareBar.Message.Text);
    }
}
