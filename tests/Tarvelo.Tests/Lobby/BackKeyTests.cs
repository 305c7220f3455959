/*
 * Checks where the back key leads from each screen. Press takes the name of the current scene and,
 * for the board, a callback to the table; the result is read from the quit panel, the callback's
 * count and the scenes loaded. The web view is tested apart, because its target depends on which
 * of two screens was shown last.
 */
using Tarvelo.Account;
using Tarvelo.Lobby;

namespace Tarvelo.Tests.Lobby;

public class BackKeyTests
{
    /// <summary>
    /// An empty effect means that the press did nothing: an unknown or null scene name is ignored
    /// without an exception, just like Splash or profile.
    /// </summary>
    [Theory]
    [InlineData("login", "quit")]
    [InlineData("NewLobbyScene", "quit")]
    [InlineData("signup", "login")]
    [InlineData("addcash", "NewLobbyScene")]
    [InlineData("addcashlimit", "NewLobbyScene")]
    [InlineData("KYCManager", "NewLobbyScene")]
    [InlineData("redeemcoins", "NewLobbyScene")]
    [InlineData("WalletSceneNew", "NewLobbyScene")]
    [InlineData("Rewards", "NewLobbyScene")]
    [InlineData("offers", "NewLobbyScene")]
    [InlineData("refer", "NewLobbyScene")]
    [InlineData("transactionhistory", "NewLobbyScene")]
    [InlineData("betselection", "NewLobbyScene")]
    [InlineData("TournamentHistory", "NewLobbyScene")]
    [InlineData("Board", "table")]
    [InlineData("Splash", "")]
    [InlineData("profile", "")]
    [InlineData("LobiScene", "")]
    [InlineData("nowhere", "")]
    [InlineData(null, "")]
    public void The_back_key_does_what_its_screen_says(string? scene, string effect)
    {
        var f = new LobbyFixture();
        var table = 0;

        new BackKey(f.Account.Screens, f.Pop, f.Api).Press(scene, () => table++);

        // Folds the outcomes into one word. Loaded scenes are joined by a space, so loading two
        // would not match any expected name.
        var seen = f.Pop.QuitPanel.Shown ? "quit" : table == 1 ? "table" : string.Join(' ', f.Loaded);
        Assert.Equal(effect, seen);
    }

    [Theory]
    [InlineData("lobby", "NewLobbyScene")]
    [InlineData("login", "login")]
    [InlineData("login lobby", "NewLobbyScene")]
    [InlineData("lobby login", "login")]
    public void The_web_view_goes_back_to_the_screen_shown_last_of_sign_in_and_lobby(string shown, string back)
    {
        var f = new LobbyFixture();
        var menu = f.Menu();
        var login = new LoginController(f.Account.Root.CreateChild(), f.Api, f.User, f.Pop, f.Prefs, f.Account.Screens);
        // The screens are shown in the order given and before the press: "lobby login" ends on
        // login, so back leads there, while "login lobby" leads to the lobby.
        foreach (var screen in shown.Split(' '))
        {
            if (screen == "lobby")
            {
                menu.OnShown();
            }
            else
            {
                login.OnShown();
            }
        }

        new BackKey(f.Account.Screens, f.Pop, f.Api).Press("WEbviewScene");

        Assert.Equal([back], f.Loaded);
    }
}
