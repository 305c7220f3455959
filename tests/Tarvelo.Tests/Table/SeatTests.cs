/*
 * Checks the seats around the table: which slot an opponent gets, and how the timer ring, status
 * badge, score, avatar and toss card react to calls. Opponents are BasePlayer objects placed by a
 * board position, and the local user is a Player that can fetch its own avatar through a callback.
 * Both draw on the fixture's session and avatar list, so a test sets session values before it
 * names a seat.
 */
using Tarvelo.Cards;
using Tarvelo.Engine;
using Tarvelo.Table;
using Tarvelo.Wire;

namespace Tarvelo.Tests.Table;

public class SeatTests
{
    private readonly TableFixture _f = new();

    private BasePlayer Opponent() => new(_f.Session, _f.Avatars, _f.Store, BoardLayout.OpponentSeats[0]);

    /// <summary>
    /// The callback is optional and supplies the avatar number when the seat is enabled. Tests that
    /// pass none set the picture through initName.
    /// </summary>
    private Player Local(Func<string>? own = null) => new(_f.Session, _f.Avatars, own);

    /// <summary>
    /// The slot is the number of places after my seat, less one, going round six seats. From seat 3
    /// to seat 1 that is 1 - 3 + 6 = 4 places, so slot 3.
    /// </summary>
    [Theory]
    // Six seats, my seat 3: the seats after mine go round the table from slot 0.
    [InlineData(3, 4, 6, 0)]
    [InlineData(3, 5, 6, 1)]
    [InlineData(3, 6, 6, 2)]
    [InlineData(3, 1, 6, 3)]
    [InlineData(3, 2, 6, 4)]
    [InlineData(1, 6, 6, 4)]
    [InlineData(6, 1, 6, 0)]
    [InlineData(1, 2, 3, 0)]
    // No slot: my own seat number, or seats six or more apart.
    [InlineData(3, 3, 6, -1)]
    [InlineData(1, 7, 6, -1)]
    [InlineData(8, 1, 6, -1)]
    // Two seats or fewer: the opponent sits across, whatever the numbers say.
    [InlineData(1, 2, 2, 2)]
    [InlineData(5, 1, 2, 2)]
    [InlineData(4, 4, 2, 2)]
    [InlineData(1, 9, 1, 2)]
    public void Seat_slot_follows_the_seat_numbers_from_three_entries_on(int mySeat, int theirSeat, int entries, int expected)
    {
        // The cases write -1 where the method returns null, meaning there is no slot.
        Assert.Equal(expected < 0 ? null : expected, SeatPlacement.Slot(mySeat, theirSeat, entries));
    }

    /// <summary>
    /// The fill is the share of time used, 1 - value / limit, held between 0 and 1: 10 of 40 left
    /// gives 0.75, 45 of 30 gives 0 and -5 gives 1. A limit of 0 counts as run out and gives 1,
    /// where a plain 0 / 0 would be NaN.
    /// </summary>
    [Theory]
    [InlineData(30, 30, true, 0f)]
    [InlineData(0, 30, true, 1f)]
    [InlineData(15, 30, false, 0.5f)]
    [InlineData(10, 40, true, 0.75f)]
    [InlineData(45, 30, true, 0f)]
    [InlineData(-5, 30, false, 1f)]
    [InlineData(0, 0, true, 1f)]
    [InlineData(5, 0, true, 1f)]
    public void Timer_ring_fills_as_the_time_runs_out(int value, int limit, bool normalTime, float fill)
    {
        var seat = Opponent();

        seat.setTimerValue(value, limit, normalTime);

        Assert.Equal(fill, seat.Timer.Fill, 5);
        // The number is shown as passed in, even when the fill was clamped, so -5 appears as "-5".
        Assert.Equal(value.ToString(System.Globalization.CultureInfo.InvariantCulture), seat.TimerNumber.Text);
        Assert.False(float.IsNaN(seat.Timer.Fill));
    }

    /// <summary>
    /// Normal time is green and extra time red, both partly transparent. Setting the timer also
    /// greys the avatar, which marks whose turn it is until the turn is cleared.
    /// </summary>
    [Theory]
    [InlineData(true, 17, 255, 0)]
    [InlineData(false, 255, 0, 0)]
    public void Timer_ring_colour_tells_normal_from_extra_time_and_the_avatar_greys(bool normalTime, int r, int g, int b)
    {
        var seat = Local();

        seat.setTimerValue(12, 30, normalTime);

        Assert.Equal(new Rgba(r / 255f, g / 255f, b / 255f, 180 / 255f), seat.Timer.Tint);
        Assert.Equal(new Rgba(100 / 255f, 100 / 255f, 100 / 255f, 1f), seat.Pic.Tint);
    }

    /// <summary>
    /// The end of a turn removes just the turn's own marks. Score and badge belong to the round and
    /// stay until Reset.
    /// </summary>
    [Fact]
    public void ClearTurn_empties_the_ring_and_untints_but_keeps_score_and_status()
    {
        var seat = Opponent();
        seat.setScore(40);
        seat.setStatus("Drop");
        seat.setTimerValue(3, 30, false);

        seat.ClearTurn();

        Assert.Equal(0f, seat.Timer.Fill);
        Assert.Equal("", seat.TimerNumber.Text);
        Assert.Equal(Rgba.White, seat.Pic.Tint);
        Assert.Equal("40", seat.Score.Text);
        Assert.True(seat.StatusBase.Shown);
    }

    /// <summary>
    /// An empty or null status is ignored and does not clear the badge, so an update without one
    /// cannot wipe an earlier "Drop". Reset is what removes it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void Empty_status_keeps_the_badge_from_before_until_reset(string? empty)
    {
        var seat = Opponent();
        seat.setStatus("Drop");

        seat.setStatus(empty);

        Assert.True(seat.StatusBase.Shown);
        Assert.Equal("Drop", seat.Status.Text);

        seat.setTimerValue(3, 30, true);
        seat.setScore(-12);
        seat.Reset();

        Assert.False(seat.StatusBase.Shown);
        Assert.Equal("0", seat.Score.Text);
        Assert.Equal(0f, seat.Timer.Fill);
        Assert.Equal("", seat.TimerNumber.Text);
        Assert.Equal(Rgba.White, seat.Pic.Tint);
    }

    [Fact]
    public void Empty_status_on_a_fresh_seat_shows_no_badge()
    {
        var seat = Local();

        seat.setStatus("");

        Assert.False(seat.StatusBase.Shown);
    }

    /// <summary>
    /// The cases cover text that is no integer, numbers just past either end of the list, an empty
    /// string and a number too large for an int. In each the old picture stays, while the name and
    /// id still move on to the new player.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("12")]
    [InlineData("-1")]
    [InlineData("")]
    [InlineData("3.0")]
    [InlineData("99999999999")]
    public void An_avatar_number_outside_the_list_keeps_the_previous_picture(string image)
    {
        var seat = Opponent();
        seat.initName("Ravi", "2001", "4");
        var local = Local();
        local.initName(TableFixture.Me, "7");

        seat.initName("Ravi K", "2002", image);
        local.initName(TableFixture.Me, image);

        Assert.Equal("avatar/4", seat.Pic.Picture?.Key);
        Assert.Equal("avatar/7", local.Pic.Picture?.Key);
        Assert.Equal("Ravi K", seat.PlayerName.Text);
        Assert.Equal("2002", seat.getPlayerID());
    }

    /// <summary>
    /// 0 and 11 are the ends of the accepted range, and spaces around the number are tolerated.
    /// </summary>
    [Theory]
    [InlineData("0", "avatar/0")]
    [InlineData("11", "avatar/11")]
    [InlineData(" 5 ", "avatar/5")]
    public void A_valid_avatar_number_sets_the_picture(string image, string key)
    {
        var seat = Opponent();

        seat.initName("Ravi", "2001", image);

        Assert.Equal(key, seat.Pic.Picture?.Key);
    }

    /// <summary>
    /// The frame follows the session's variant when initName runs, so Verient has to be set before
    /// the seats are named.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    public void Score_frame_is_hidden_only_in_Points_games(int verient, bool shown)
    {
        _f.Session.Verient = verient;
        var seat = Opponent();
        var local = Local();

        seat.initName("Ravi", "2001", "1");
        local.initName(TableFixture.Me, "1");

        Assert.Equal(shown, seat.ScoreHolder.Shown);
        Assert.Equal(shown, local.ScoreHolder.Shown);
    }

    /// <summary>
    /// The same seat object is reused for the next player, so naming it must drop the discards and
    /// the grey tint, or they would appear to belong to Meena.
    /// </summary>
    [Fact]
    public void Seating_a_new_player_forgets_the_last_ones_discards_and_grey_avatar()
    {
        var seat = Opponent();
        seat.initName("Ravi", "2001", "1");
        seat.SetDiscard([new DiscardEntry(12, 1)]);
        seat.setTimerValue(4, 30, true);

        seat.initName("Meena", "2002", "2");

        Assert.Empty(seat.DisCards());
        Assert.Equal(Rgba.White, seat.Pic.Tint);
        Assert.Equal("Meena", seat.getName());
    }

    [Fact]
    public void An_opponent_seat_waits_hidden_and_empty_and_hiding_it_clears_its_toss_card()
    {
        var seat = Opponent();
        Assert.False(seat.Root.Shown);
        // "-1" is the id of a seat nobody occupies, and resetPlayerID returns the seat to it.
        Assert.Equal("-1", seat.getPlayerID());

        seat.initName("Ravi", "2001", "1");
        seat.Show();
        seat.ShowTossCard(TableFixture.Card(25));
        Assert.True(seat.CardIcon.Shown);
        Assert.Equal("card/25", seat.Card[0].Picture?.Key);

        seat.Hide();
        seat.resetPlayerID();

        Assert.False(seat.CardIcon.Shown);
        // Hiding turns the card back to its fold picture, so the next toss does not open with the
        // old card showing.
        Assert.Equal(_f.Store.Fold, seat.Card[0].Picture);
        Assert.Equal("-1", seat.getPlayerID());
        Assert.Equal(BoardLayout.OpponentSeats[0], seat.CardPosition());
    }

    [Fact]
    public void Local_seat_takes_the_users_own_avatar_when_enabled()
    {
        var own = "9";
        // The callback captures the variable and not its value, so the later assignment to own is
        // seen by the second OnEnable.
        var local = Local(() => own);
        local.setStatus("Drop");
        local.setTimerValue(3, 30, true);

        local.OnEnable();

        Assert.Equal("avatar/9", local.Pic.Picture?.Key);
        Assert.Equal(Rgba.White, local.Pic.Tint);
        Assert.False(local.StatusBase.Shown);

        own = "not a number";
        local.OnEnable();
        // An avatar text that is not a number leaves the picture from the first enabling in place.
        Assert.Equal("avatar/9", local.Pic.Picture?.Key);
    }

    [Fact]
    public void Points_badge_changes_only_when_its_visibility_does()
    {
        var local = Local();
        var changes = 0;
        // Counts raised events. Of the four calls below, the first ShowPoint and the first
        // HidePoint change the visibility and the repeats raise nothing, so the total is 2.
        local.PointHolder.ShownChanged += (_, _) => changes++;

        local.setPoint(37);
        local.ShowPoint();
        local.ShowPoint();
        local.HidePoint();
        local.HidePoint();

        Assert.Equal("37", local.Point.Text);
        Assert.Equal(2, changes);
        Assert.False(local.PointHolder.Shown);
    }
}
