using Tarvelo.Desktop.Screens;
using Tarvelo.Engine;
using Tarvelo.Shell;

namespace Tarvelo.Desktop;

/// <summary>
/// The --demo-... switches: they do what a player would do, so that a screenshot or a window test
/// finds a screen in a known state with nobody at the keyboard.
/// </summary>
internal sealed class DemoSwitches
{
    private readonly GameOptions _options;
    private readonly GameLoop _loop;
    private readonly PopController _pop;
    private bool _opened;

    public DemoSwitches(GameOptions options, GameLoop loop, PopController pop)
    {
        _options = options;
        _loop = loop;
        _pop = pop;
    }

    /// <summary>Presses the showcase's buttons the switches name, once the loop runs.</summary>
    public void PressShowcaseButtons(ShowcaseScreen showcase)
    {
        void Press(string name) =>
            _loop.Post(() => showcase.Showcase.Buttons.Children.FirstOrDefault(b => b.Name == name)?.Click());

        if (_options.DemoCountdown)
        {
            Press("Deal");
        }

        if (_options.DemoLoading)
        {
            Press("Loading");
        }

        if (_options.DemoPopup)
        {
            Press("Message");
        }

        if (_options.DemoQuit)
        {
            _loop.Post(_pop.ShowQuit);
        }
    }

    /// <summary>Follows the account flow's screens as they load, for --demo-otp.</summary>
    public void FollowAccountFlow(SceneLoader scenes)
    {
        if (_options.DemoOtp)
        {
            scenes.Loaded += (name, screen) => WalkToOtp(scenes, name, screen);
        }

        if (_options.DemoLobby)
        {
            scenes.Loaded += (name, screen) => WalkToLobby(scenes, name, screen);
        }
    }

    // Registration with a fresh sample number, then what --demo-open names, once.
    private void WalkToLobby(SceneLoader scenes, string name, Screen screen)
    {
        if (name == "login")
        {
            scenes.LoadScene("signup");
        }
        else if (screen is SignUpScreen signup)
        {
            var form = signup.SignUp;
            form.name.Text = "Meera Iyer";
            form.mobilenumber.Text = "9" + (DateTime.UtcNow.Ticks % 1_000_000_000).ToString("D9", System.Globalization.CultureInfo.InvariantCulture);
            form.password.Text = "rummy-demo-42";
            form.AgreeBtn.IsOn = true;
            _loop.Post(form.SignUpAction);
        }
        else if (screen is LobbyScreen lobby && _options.DemoOpen is { } open && !_opened)
        {
            _opened = true;
            lobby.Scope.After(1.5, () => OpenFromLobby(scenes, lobby, open));
        }
    }

    private static void OpenFromLobby(SceneLoader scenes, LobbyScreen lobby, string open)
    {
        switch (open)
        {
            case "menu":
                lobby.HeaderMenu.Menu();
                lobby.Side.TaskOnClick(0);
                break;
            case "settings":
                lobby.Side.TaskOnClick(5);
                break;
            case "info":
                lobby.Drawer.Info.Root.Show();
                break;
            case "tournaments":
                lobby.Menu.Tournaments();
                break;
            case "free":
                lobby.Menu.FreeGame();
                break;
            case "cash":
                // The stake selection with the cash tab's table type, as the board's own stake panel shows it.
                lobby.Menu.CashGame();
                scenes.LoadScene(Scenes.BetSelection);
                break;
            default:
                scenes.LoadScene(open);
                break;
        }
    }

    // From sign-in to registration, filled as a player would, then the code dialog.
    private void WalkToOtp(SceneLoader scenes, string name, Screen screen)
    {
        if (name == "login")
        {
            scenes.LoadScene("signup");
        }
        else if (screen is SignUpScreen signup)
        {
            var form = signup.SignUp;
            form.name.Text = "Meera Iyer";
            form.mobilenumber.Text = "9876543210";
            form.password.Text = "rummy-demo-42";
            form.AgreeBtn.IsOn = true;
            _loop.Post(form.OpenOtpDialog);
        }
    }
}
