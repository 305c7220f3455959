/*
 * Checks the small table icon that shows whose turn it is and what stage the game has reached.
 * Turn and time messages change it as soon as the server callback runs, while the stage badge is
 * read from roomManager.gameState at the next fixed step. OneTable gives each test a board seated
 * at R1 and that table's slot.
 */
using Tarvelo.Engine;
using Tarvelo.Realtime;
using Tarvelo.Table;
using Tarvelo.Tests.Table;
using Tarvelo.Wire;

namespace Tarvelo.Tests.Realtime;

public sealed class SlotBadgeTests
{
    private static (BoardFixture Board, TableInfo Slot) OneTable()
    {
        var f = new BoardFixture();
        f.Seat("R1");
        return (f, f.Slot("R1"));
    }

    /// <summary>
    /// The first icon and my badge are lit beforehand to show that the message clears them. The
    /// icon at index 2 is the one lit for any other player, so the colour does not tell which seat
    /// is playing.
    /// </summary>
    [Fact]
    public void Turn_for_another_player_greens_the_third_icon_whatever_their_seat()
    {
        var (f, slot) = OneTable();
        slot.Player[0].Tint = TableInfo.TurnGreen;
        slot.MyTurn.Show();

        f.Server.onChatReceived("R1", Msg.Turn("2077", "t1"));

        Assert.Equal([Rgba.White, Rgba.White, TableInfo.TurnGreen, Rgba.White, Rgba.White], slot.Player.Select(p => p.Tint));
        Assert.False(slot.MyTurn.Shown);
    }

    [Fact]
    public void Turn_for_me_shows_my_turn_and_clears_the_time()
    {
        var (f, slot) = OneTable();
        // An old number is left in place to show that a new turn wipes it. The next time message
        // writes the new one.
        slot.TurnNumber.Text = "12";

        f.Server.onChatReceived("R1", Msg.Turn(BoardFixture.Me, "t1"));

        Assert.True(slot.MyTurn.Shown);
        Assert.Equal("", slot.TurnNumber.Text);
        Assert.All(slot.Player, p => Assert.Equal(Rgba.White, p.Tint));
    }

    /// <summary>
    /// The one value fills both green and blue: 1 gives white (1, 1, 1, 1) and 0 gives red (1, 0,
    /// 0, 1).
    /// </summary>
    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void Time_for_me_shows_the_value_white_in_normal_time_and_red_otherwise(bool normalTime, float green)
    {
        var (f, slot) = OneTable();

        f.Server.onChatReceived("R1", Msg.Time(BoardFixture.Me, "t1", 17, 30, normalTime));

        Assert.True(slot.MyTurn.Shown);
        Assert.Equal("17", slot.TurnNumber.Text);
        Assert.Equal(new Rgba(1, green, green, 1), slot.TurnNumber.Tint);
    }

    /// <summary>
    /// The nine seconds belong to someone else, so they are not written to my number.
    /// </summary>
    [Fact]
    public void Time_for_another_player_greens_the_third_icon_and_leaves_my_badge()
    {
        var (f, slot) = OneTable();

        f.Server.onChatReceived("R1", Msg.Time("2077", "t1", 9));

        Assert.Equal(TableInfo.TurnGreen, slot.Player[2].Tint);
        Assert.Equal("", slot.TurnNumber.Text);
    }

    // Game state, then the one badge shown ("" none) and the status text.
    [Theory]
    [InlineData(0, "", "Waiting")]
    [InlineData(1, "", "Start Game")]
    [InlineData(2, "TossCard", "")]
    [InlineData(3, "DisPanel", "")]
    [InlineData(4, "", "")]
    [InlineData(5, "DeclarePanel", "")]
    [InlineData(6, "DeclarePanel", "")]
    [InlineData(7, "DeclarePanel", "")]
    [InlineData(8, "ResultPanel", "")]
    [InlineData(9, "ResultPanel", "")]
    [InlineData(10, "ResultPanel", "")]
    [InlineData(11, "ResultPanel", "")]
    public void The_state_badge_follows_the_tables_game_state_at_the_next_fixed_step(int state, string badge, string status)
    {
        var (f, slot) = OneTable();
        // Starts from a different state so that the step below sees a real change: state 0 is
        // entered from 4, and the others from 0.
        slot.roomManager.gameState = state == 0 ? 4 : 0;
        f.Advance(GameLoop.FixedStep);
        slot.MyTurn.Show();

        slot.roomManager.gameState = state;
        f.Advance(GameLoop.FixedStep);

        // MyTurn is listed with the stage badges although no row expects it, so the test also
        // proves that a change of state hides it.
        View[] badges = [slot.TossCard, slot.DisPanel, slot.DeclarePanel, slot.ResultPanel, slot.MyTurn];
        Assert.Equal(badge, string.Join(",", badges.Where(b => b.Shown).Select(b => b.Name)));
        Assert.Equal(status, slot.Status.Text);
        Assert.Equal(state, slot.State);
    }

    /// <summary>
    /// Clicking the slot makes it the shown table. Clearing the flag afterwards does not last,
    /// because the fixed step sets it again.
    /// </summary>
    [Fact]
    public void The_shown_table_takes_back_its_active_flag_at_the_next_fixed_step()
    {
        var (f, slot) = OneTable();
        slot.Root.Click();
        slot.roomManager.Active = false;

        f.Advance(GameLoop.FixedStep);

        Assert.True(slot.roomManager.Active);
    }
}
