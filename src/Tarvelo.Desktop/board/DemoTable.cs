using System.Globalization;
using Tarvelo.Desktop.Screens;
using Tarvelo.Lobby;
using Tarvelo.Wire;

namespace Tarvelo.Desktop.CardTable;

/// <summary>
/// The --demo-table switch: from sign-in it registers a fresh player (or, with a saved session,
/// starts in the lobby), then chooses a free Points table for two with the lobby's own stake panel
/// and start steps, so the board opens as it will from the lobby.
/// </summary>
internal static class DemoTable
{
    public static void Follow(SceneLoader scenes, ScreenKit kit, AccountServices account)
    {
        var started = false;
        scenes.Loaded += (name, screen) =>
        {
            if (name == "login")
            {
                scenes.LoadScene("signup");
            }
            else if (screen is SignUpScreen signup)
            {
                Register(kit, signup);
            }
            else if (name == "NewLobbyScene" && !started && account.Game is { } session)
            {
                started = true;
                var start = TableStart.FromLobby(account.Parts.Prefs, account.Api);
                var panel = new PointsGamePanelController(account.User, session, kit.Services.Pop, start, kit.Loop.Log);
                session.Type = GameType.Practice;
                panel.Root.Show();
                panel.SelectSeats(0);
                screen.Scope.After(0.5, panel.Play);
            }
        };
    }

    private static void Register(ScreenKit kit, SignUpScreen screen)
    {
        var form = screen.SignUp;
        var number = kit.Services.Random.Next(10_000_000, 99_999_999).ToString(CultureInfo.InvariantCulture);
        form.name.Text = "Meera " + number[..3];
        form.mobilenumber.Text = "98" + number;
        form.password.Text = "rummy-demo-42";
        form.AgreeBtn.IsOn = true;
        // A moment after the screen is up, as a player would press it.
        screen.Scope.After(0.5, () => form.RegistrationBtn.Click());
    }
}
