/*
 * Covers the two places a table can be started from: the lobby, where a start empties the stored
 * active table and loads the board screen after a short delay, and a running board, where it sends
 * a property join and loads no screen. The lobby tests drive a LobbyFixture and its clock. The
 * board tests tie a BoardFixture and a LobbyFixture together through one BetSelectionController,
 * so both clocks have to be advanced. The room server is played by hand, with the join result
 * given before the subscription result.
 */
using Tarvelo.Lobby;
using Tarvelo.Realtime;
using Tarvelo.Tests.Realtime;

namespace Tarvelo.Tests.Lobby;

public class TableStartTests
{
    public static TheoryData<string> Starters => ["quick free game", "contest card", "stake panel"];

    /// <summary>
    /// Builds the control that the name stands for and returns its press action without invoking
    /// it, so the test decides when the start happens. "stake panel" is handled by the default
    /// case, and so would be any name added to Starters without a case here.
    /// </summary>
    private static Action Starter(LobbyFixture f, string which)
    {
        switch (which)
        {
            case "quick free game":
                return f.Menu().FreeGame1;
            case "contest card":
                var card = f.Card(1, 2, 0);
                new FilterContestController(f.Account.Root, [card]).Refresh(1, 2);
                return card.click;
            default:
                var s = f.Selection();
                s.OnShown();
                return s.Points.Play;
        }
    }

    [Theory]
    [MemberData(nameof(Starters))]
    public void A_start_from_the_lobby_clears_the_active_table_and_opens_the_board_through_the_page_loader(string which)
    {
        var f = new LobbyFixture(type: 3);
        var heard = 0;
        f.Start.onStartGame += () => heard++;
        var start = Starter(f, which);

        start();

        // Together these two checks require the key to stay present with an empty value; deleting
        // the key would fail the second.
        Assert.Equal("", f.Prefs.GetString("ACTIVE_TABLE"));
        Assert.True(f.Prefs.HasKey("ACTIVE_TABLE"));
        Assert.Equal(1, heard);
        Assert.True(f.Api.PageLoader.Shown);
        // The loader must be up at once while the board is still unloaded; only the clock moving
        // half a second brings the screen.
        Assert.Empty(f.Loaded);
        f.Advance(0.5);
        Assert.Equal(["Board"], f.Loaded);
        Assert.Equal((3, 1, 0, 2, 0m), f.Kind);
    }

    [Fact]
    public void Presses_after_a_start_from_the_lobby_open_no_second_board_and_change_no_choice()
    {
        var f = new LobbyFixture(type: 1);
        var pool = f.Card(2, 2, 50);
        var menu = f.Menu(pool);
        menu.Contests.Refresh(2, 2);
        var selection = f.Selection();
        selection.OnShown();

        pool.Root.Click();
        // Captured right after the first press, so the later presses can be shown to leave the
        // choice as it was.
        var kind = f.Kind;
        pool.Root.Click();
        menu.FreeGame1();
        selection.Points.Play();
        // Presses are tried both immediately and a quarter of a second into the start; the two
        // seconds that follow give a wrongly queued second load time to appear.
        f.Advance(0.25);
        selection.Points.Play();
        f.Advance(2);

        Assert.Equal(["Board"], f.Loaded);
        Assert.Equal((1, 3, 201, 2, 50m), kind);
        Assert.Equal(kind, f.Kind);
    }

    /// <summary>A board seated at one table, with the stake selection in its stake panel.</summary>
    private static (BoardFixture Board, LobbyFixture Lobby, BetSelectionController Selection) Board()
    {
        var board = new BoardFixture(gameType: 1);
        board.Seat("R1");
        board.Preferences.SetString("ACTIVE_TABLE", "R1");
        var lobby = new LobbyFixture(type: 1);
        // The selection writes to the board's session and preferences but uses the lobby's user,
        // pop and screens. That is why joins are counted on the board and USER_INFO requests on
        // the lobby.
        var selection = new BetSelectionController(lobby.User, board.Session, lobby.Pop, TableStart.OnBoard(board.Preferences, board.Tables), lobby.Account.Screens);
        selection.ShowIn(board.Tables.BetPanel);
        return (board, lobby, selection);
    }

    [Fact]
    public void A_second_table_chosen_on_the_board_starts_a_property_join_closes_the_panel_and_loads_no_screen()
    {
        var (board, lobby, selection) = Board();
        // Seating R1 has already sent one property join, so the checks compare against this count
        // and not against zero.
        var joins = board.Count("joinprops");
        var asked = lobby.Account.Count("USER_INFO");

        board.Tables.CreateNewTable();
        Assert.Equal(asked + 1, lobby.Account.Count("USER_INFO"));
        selection.Points.SeatButtons[1].Click();
        selection.Points.PointIncreement();
        // Three presses in a row, two through the button and one direct call, must add a single
        // join.
        selection.Points.PlayButton.Click();
        selection.Points.PlayButton.Click();
        selection.Points.Play();
        board.Advance(2);
        lobby.Advance(2);

        Assert.Equal(joins + 1, board.Count("joinprops"));
        Assert.Equal(RoomProperties.Of("RDC", 1, 1, 0, 6, 1, 1m), board.Client.LastProperties);
        Assert.False(board.Tables.BetPanel.Shown);
        Assert.Equal("", board.Preferences.GetString("ACTIVE_TABLE"));
        Assert.Empty(lobby.Loaded);
        // Calls that hide the loader are recorded in the same list, so only entries with Show set
        // count as a screen load.
        Assert.DoesNotContain(board.PageLoads, p => p.Show);

        // The new room gets a slot of its own beside the first.
        board.Server.onJoinRoomDone(RoomResult.SUCCESS, "R2");
        board.Server.onSubscribeRoomDone(RoomResult.SUCCESS, "R2");
        Assert.Equal(["R1", "R2"], board.Tables.Rooms.Where(r => r.Root.Shown).Select(r => r.teID.Text));
        Assert.Equal("R2", board.Preferences.GetString("ACTIVE_TABLE"));
    }

    [Fact]
    public void Reopening_the_boards_stake_panel_allows_the_next_table()
    {
        var (board, _, selection) = Board();
        board.Tables.CreateNewTable();
        selection.Points.Play();
        board.Server.onJoinRoomDone(RoomResult.SUCCESS, "R2");
        board.Server.onSubscribeRoomDone(RoomResult.SUCCESS, "R2");
        var joins = board.Count("joinprops");

        board.Tables.CreateNewTable();
        // The argument 2 reaches the join as "3", one higher, which shows that the new choice and
        // not the previous table's was sent.
        selection.SelectVariant(2);
        selection.Pool.Play();

        Assert.Equal(joins + 1, board.Count("joinprops"));
        Assert.Equal("3", board.Client.LastProperties!["Verient"]);
    }
}
