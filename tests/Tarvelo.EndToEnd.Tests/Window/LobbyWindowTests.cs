using System.Globalization;
using System.Text.Json;
using Microsoft.Xna.Framework;
using Tarvelo.Desktop;
using Tarvelo.Desktop.CardTable;
using Tarvelo.Desktop.Screens;
using Tarvelo.Lobby;
using Tarvelo.Realtime;
using Tarvelo.Shell;
using Tarvelo.Wire;

namespace Tarvelo.EndToEnd.Tests.Window;

/// <summary>
/// The game past sign-in in the real window, with its embedded servers on a fresh data folder, by
/// the virtual screen's mouse and keys only: registration with the code from the sandbox outbox,
/// the side menu, the settings and a policy page (opened on the product web site), a free Points
/// table for two from the contest grid (a double click starts one), the board where the room
/// server seats the player, back to the lobby, and a Pool 101 table through the stake selection. The screens met on the way are saved under artifacts/.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LobbyWindowTests(AccountWindow window) : IClassFixture<AccountWindow>
{
    private const string Name = "meera";
    private const string Password = "rummy42";

    [Fact]
    public void A_new_player_signs_up_sets_sound_off_and_reaches_a_seat_from_the_grid_and_from_the_stake_selection()
    {
        window.Run(game =>
        {
            using var pointer = new FakePointer();
            var mobile = "98" + Random.Shared.Next(10_000_000, 99_999_999).ToString(CultureInfo.InvariantCulture);
            var lobby = SignUp(game, pointer, mobile);
            Assert.Equal(Name, lobby.ShownHeader.Name);
            Save(game, "lobby");

            // The side menu: the header's button opens it, the first entry takes the highlight colours.
            pointer.Press(game, Bounds(lobby.Widgets, lobby.MenuButton));
            Assert.True(lobby.Side.Menu.Shown, "the menu button did not open the side menu");
            pointer.Press(game, Frames.ToScreen(game, lobby.Drawer.EntryAreas[0]));
            var account = lobby.Side.buttons[0];
            Assert.True(account.Selected.Shown);
            Assert.Equal(SideMenuController.Highlight, account.ButtonText.Tint);
            Save(game, "side-menu");

            // Settings: entry 5 closes the menu and opens the panel, one row per switch; sound goes off and stays off.
            pointer.Press(game, Frames.ToScreen(game, lobby.Drawer.EntryAreas[5]));
            Assert.False(lobby.Side.Menu.Shown);
            Assert.True(lobby.SettingsBox.Shown, "the settings entry did not open the settings");
            Frames.RunFor(game, 0.35);
            Assert.Equal(["Sound", "Music", "Vibration", "FourColour"], lobby.SettingsBox.Rows.Select(r => r.Name));
            pointer.Press(game, Bounds(lobby.SettingsBox.Widgets, lobby.Settings.Sound));
            Assert.False(lobby.Sounds.Sound, "the sound row did not turn sound off");
            Assert.Equal(SettingPanel.OffImage, lobby.Settings.Sound.Picture);
            Save(game, "settings");

            // A switch the panel gains later gets its own row, pressable like the others.
            var later = lobby.Settings.Root.Add(new Tarvelo.Engine.View("Later"));
            Frames.RunFor(game, 0.2);
            Assert.Equal(["Sound", "Music", "Vibration", "FourColour", "Later"], lobby.SettingsBox.Rows.Select(r => r.Name));
            Assert.NotNull(lobby.SettingsBox.Widgets.BoundsOf(later));
            lobby.Settings.Root.Remove(later);
            Frames.RunFor(game, 0.2);
            FakeKeyboard.Tap(game, "Escape");
            Frames.RunFor(game, 0.35);
            Assert.False(lobby.SettingsBox.Shown, "Escape did not close the settings");
            Assert.False(game.App.Pop.QuitPanel.Shown, "Escape on the settings went on to the quit prompt");
            Assert.Equal(0, game.Account!.Parts.Prefs.GetInt(SettingKeys.SOUND));

            // The policy pages: from the menu's legal entry to the list, one opens on the product web site and closes the menu.
            var opened = window.Pages.Opened.Count;
            pointer.Press(game, Bounds(lobby.Widgets, lobby.MenuButton));
            pointer.Press(game, Frames.ToScreen(game, lobby.Drawer.EntryAreas[4]));
            pointer.Press(game, Bounds(lobby.Drawer.Widgets, lobby.Side.Subbuttons[3]));
            Assert.True(lobby.Drawer.InfoShown, "the policy pages entry did not open the list");
            Frames.RunFor(game, 0.35);
            pointer.Press(game, Bounds(lobby.Drawer.InfoWidgets, lobby.Drawer.InfoItems[3]));
            Assert.Equal(opened + 1, window.Pages.Opened.Count);
            Assert.Equal(lobby.Shell.Pages.SiteUrl + ProductPages.PathOf(ProductPage.Privacy), window.Pages.Opened[^1]);
            Assert.True(lobby.Shell.Pages.IsOnSite(window.Pages.Opened[^1]));
            Assert.False(lobby.Drawer.InfoShown || lobby.Side.Menu.Shown, "the list and the menu stayed open after a page was opened");

            // Minimised and restored, the lobby is the same screen and draws whole again.
            SdlWindow.MinimiseAndRestore(game, () => Frames.RunFor(game, 0.3));
            Frames.RunFor(game, 0.5);
            Assert.Same(lobby, game.TopScreen);
            var restored = Frames.Grab(game);
            Assert.InRange(Region.Share(restored, new Rectangle(0, 0, 16, 12), Region.HeaderBand), 0.95, 1.0);

            // A free Points table for two, double-clicked: one board, seated at one table.
            var boards = 0;
            game.Scenes!.Loaded += (name, _) => boards += name == Scenes.Board ? 1 : 0;
            var free = Card(lobby, code: 1, seats: 2, amount: 0);
            pointer.DoubleTap(game, Frames.ToScreen(game, lobby.CardAreas[free]));
            var board = Seated(game, "the free Points table");
            Frames.RunFor(game, 1.0);
            Assert.Equal(1, boards);
            Assert.Equal((GameType.Practice, Variant.Points, 2), (board.Realtime.Session.Type, board.Realtime.Session.Verient, board.Realtime.Session.NumberOfUser));
            Save(game, "board");

            // Escape asks to leave the table; yes leads back to the lobby. Then a Pool 101 table through the stake selection.
            FakeKeyboard.Tap(game, "Escape");
            var yes = board.Shown!.resultPanel.QuitPanel.Children.First(c => c.Name == "Confirm");
            Frames.RunUntil(game, () => board.Widgets.BoundsOf(yes) is not null, "Escape on the board did not ask to leave", 5);
            Frames.RunFor(game, 0.3);
            pointer.Press(game, board.Widgets.BoundsOf(yes)!.Value);
            Frames.RunUntil(game, () => game.TopScreen is LobbyScreen, "leaving the table did not lead back to the lobby", 30);
            lobby = (LobbyScreen)game.TopScreen!;
            Frames.RunFor(game, 0.8);
            pointer.Press(game, Bounds(lobby.Widgets, lobby.Menu.FreeGameButton));
            Frames.RunUntil(game, () => game.TopScreen is BetSelectionScreen, "the free-game button did not open the stake selection");
            var selection = (BetSelectionScreen)game.TopScreen!;
            Frames.RunFor(game, 0.4);
            pointer.Press(game, Bounds(selection.Widgets, selection.Selection.VariantButtons[2]));
            Assert.True(selection.Selection.Pool.Root.Shown, "the Pool button did not show the Pool panel");
            pointer.Press(game, Bounds(selection.Widgets, selection.Selection.Pool.PoolButtons[1]));
            Assert.Equal(PoolLimit.Points101, selection.Session.VerientValue);
            Save(game, "stake-panel");
            pointer.Press(game, Bounds(selection.Widgets, selection.Selection.Pool.PlayButton));
            board = Seated(game, "the Pool 101 table");
            Assert.Equal((Variant.Pool, PoolLimit.Points101), (board.Realtime.Session.Verient, board.Realtime.Session.VerientValue));
            Assert.Equal(2, boards);
        });
    }

    [Fact]
    public void Every_screen_of_the_game_opens_by_its_name_and_the_ones_not_built_yet_lead_back_to_the_lobby()
    {
        window.Run(game =>
        {
            using var pointer = new FakePointer();
            ToLobby(game);
            foreach (var scene in Scenes.All)
            {
                if (scene is Scenes.Splash or Scenes.Login or Scenes.SignUp or Scenes.Board)
                {
                    continue; // the account flow's, and the board's, which opens a room
                }

                var before = game.TopScreen;
                game.Scenes!.LoadScene(scene);
                Frames.RunUntil(game, () => !ReferenceEquals(game.TopScreen, before) && game.Scenes.Current == scene, scene + " did not open");
                Frames.RunFor(game, 0.4);

                // At the smallest window and back at the first one, the screen's way on lies wholly inside the window.
                foreach (var (w, h) in (ValueTuple<int, int>[])[(800, 600), (1280, 720)])
                {
                    game.Resize(w, h);
                    Frames.RunFor(game, 0.4);
                    var way = game.TopScreen switch
                    {
                        ComingScreen c => Bounds(c.Widgets, c.BackButton),
                        BetSelectionScreen b => Bounds(b.Widgets, b.Selection.Points.PlayButton),
                        LobbyScreen l => Bounds(l.Widgets, l.Bottom.Home),
                        _ => throw new InvalidOperationException(scene + " opened " + game.TopScreen),
                    };
                    var viewport = game.GraphicsDevice.Viewport.Bounds;
                    Assert.True(viewport.Contains(way), $"the way on from {scene} ({way}) is not inside the {w}x{h} window");
                }

                if (game.TopScreen is ComingScreen coming)
                {
                    Assert.Equal(scene, coming.Scene);
                    pointer.Press(game, Bounds(coming.Widgets, coming.BackButton));
                    Frames.RunUntil(game, () => game.TopScreen is LobbyScreen, "the back button of " + scene + " did not lead to the lobby");
                    Frames.RunFor(game, 0.4);
                }
            }
        });
    }

    // Escape is the back key, by the screen's own rule: a quit prompt on the lobby, back to the lobby from the others.
    [Theory]
    [InlineData(Scenes.Lobby, "quit prompt")]
    [InlineData(Scenes.BetSelection, Scenes.Lobby)]
    [InlineData(Scenes.Wallet, Scenes.Lobby)]
    [InlineData(Scenes.Offers, Scenes.Lobby)]
    public void Escape_is_the_back_key_of_each_screen(string scene, string leadsTo)
    {
        window.Run(game =>
        {
            ToLobby(game);
            if (scene != Scenes.Lobby)
            {
                game.Scenes!.LoadScene(scene);
                Frames.RunUntil(game, () => game.Scenes.Current == scene, scene + " did not open");
            }

            Frames.RunFor(game, 0.4);
            FakeKeyboard.Tap(game, "Escape");
            Frames.RunFor(game, 0.4);
            if (leadsTo == "quit prompt")
            {
                Assert.True(game.App.Pop.QuitPanel.Shown, "Escape on the lobby did not ask whether to quit");
                FakeKeyboard.Tap(game, "Escape");
                Assert.False(game.App.Pop.QuitPanel.Shown, "a second Escape did not close the quit prompt");
            }
            else
            {
                Frames.RunUntil(game, () => game.Scenes!.Current == leadsTo && game.TopScreen is LobbyScreen, "Escape on " + scene + " did not lead to " + leadsTo);
                Assert.False(game.App.Pop.QuitPanel.Shown);
            }
        });
    }

    // Signed in by the form's objects (the other test does it by mouse and keys), then the lobby.
    private static void ToLobby(TarveloGame game)
    {
        Frames.RunUntil(game, () => game.Scenes?.Current is not null && game.TopScreen is not LoadingScreen, "the start-up chain never reached a screen", 60);
        game.Resize(1280, 720);
        if (!game.Account!.User.IsSignedIn)
        {
            game.Scenes!.LoadScene(Scenes.SignUp);
            Frames.RunUntil(game, () => game.TopScreen is SignUpScreen, "registration did not open");
            var s = ((SignUpScreen)game.TopScreen!).SignUp;
            s.name.Text = "Scene player";
            s.mobilenumber.Text = "95" + Random.Shared.Next(10_000_000, 99_999_999).ToString(CultureInfo.InvariantCulture);
            s.password.Text = Password;
            s.AgreeBtn.IsOn = true;
            Frames.Step(game);
            Assert.True(s.RegistrationBtn.Click());
        }
        else
        {
            game.Scenes!.LoadScene(Scenes.Lobby);
        }

        Frames.RunUntil(game, () => game.TopScreen is LobbyScreen && !game.Account.Api.PageLoader.Shown, "the lobby did not open", 30);
        Frames.RunFor(game, 0.4);
    }

    // From sign-in to the lobby as a new player would: the link to registration, the form typed in,
    // the agreement ticked, the number verified with the code the sandbox "sent".
    private static LobbyScreen SignUp(TarveloGame game, FakePointer pointer, string mobile)
    {
        // A player another test of this window signed in goes first.
        Frames.RunUntil(game, () => game.Scenes?.Current is not null && game.TopScreen is not LoadingScreen, "the start-up chain never reached a screen", 60);
        if (game.Account!.User.IsSignedIn)
        {
            game.Account.User.LogOut();
        }

        Frames.RunUntil(game, () => game.TopScreen is LoginScreen, "the start-up chain never reached sign-in", 60);
        game.Resize(1280, 720);
        Frames.RunFor(game, 0.5);
        var login = (LoginScreen)game.TopScreen!;
        pointer.Press(game, Bounds(login.Widgets, login.Login.SignUpButton));
        Frames.RunUntil(game, () => game.TopScreen is SignUpScreen signUp && signUp.Widgets.IsFocused(signUp.SignUp.name), "registration did not open with the name field holding the keyboard");
        var form = (SignUpScreen)game.TopScreen!;
        var s = form.SignUp;
        FakeKeyboard.Type(game, Name);
        FakeKeyboard.Tap(game, "Tab");
        FakeKeyboard.Type(game, mobile);
        FakeKeyboard.Tap(game, "Tab");
        FakeKeyboard.Type(game, Password);
        Assert.Equal((Name, mobile, Password), (s.name.Text, s.mobilenumber.Text, s.password.Text));
        pointer.Press(game, Bounds(form.Widgets, s.AgreeBtn));
        Assert.True(s.AgreeBtn.IsOn, "the agreement was not ticked");
        pointer.Press(game, Bounds(form.Widgets, s.VerifyFirstBtn));

        var dialog = s.Dialog;
        Frames.RunUntil(game, () => dialog.Verify.Interactable && !game.App.Loading.Panel.Shown, "no code was sent when the dialog opened");
        Frames.RunFor(game, 0.3);
        FakeKeyboard.Type(game, CodeSentTo(game, mobile));
        pointer.Press(game, Bounds(form.Otp.Widgets, dialog.Verify));
        Frames.RunUntil(game, () => game.TopScreen is LobbyScreen, "the verified registration did not open the lobby", 30);
        var lobby = (LobbyScreen)game.TopScreen!;
        Frames.RunUntil(game, () => !game.Account!.Api.PageLoader.Shown && lobby.Grid.Cards.Any(c => c.People.Text.Length > 0), "the lobby never showed a count from the server");
        Frames.RunFor(game, 0.4);
        return lobby;
    }

    // The newest message to the number on the embedded server's outbox page; its first word is the code.
    private static string CodeSentTo(TarveloGame game, string mobile)
    {
        var page = new Uri(game.Backend!.OutboxPage!, "?to=" + mobile);

        // Off the game's thread: its context runs continuations on the loop, which is waiting here.
        var text = Task.Run(async () =>
        {
            using var http = new HttpClient();
            return await http.GetStringAsync(page);
        }).GetAwaiter().GetResult();
        using var doc = JsonDocument.Parse(text);
        var newest = doc.RootElement.GetProperty("data").EnumerateArray().First();
        return newest.GetProperty("text").GetString()!.Split(' ')[0];
    }

    private static BoardScreen Seated(TarveloGame game, string what)
    {
        Frames.RunUntil(game, () => game.TopScreen is BoardScreen, what + " did not open the board", 30);
        var board = (BoardScreen)game.TopScreen!;
        var user = game.Account!.User;
        bool SeatedThere() => board.Realtime.Phase == RealtimeController.ROOM_SUBSCRIBE_DONE && board.Front?.Table.manager.mainPlayer.getPlayerID() == user.ID;
        for (var until = game.Loop.Now + 40; !SeatedThere() && game.Loop.Now < until;)
        {
            Frames.Step(game);
        }

        Assert.True(SeatedThere(), $"the room server never seated {user.Name} ({user.ID}) at {what}: phase {board.Realtime.Phase}, table {board.Front?.teID.Text ?? "none"}, seats "
            + board.Front?.Table.manager.mainPlayer.getPlayerID() + " / " + string.Join(", ", board.Front?.Table.manager.players.Select(p => p.getPlayerID() + ":" + p.getName()) ?? []) + ", message " + game.App.Pop.description.Text);
        Frames.RunFor(game, 0.5);
        return board;
    }

    private static int Card(LobbyScreen lobby, int code, int seats, decimal amount)
    {
        var cards = lobby.Grid.Cards;
        for (var i = 0; i < cards.Count; i++)
        {
            if (cards[i].game_type == code && cards[i].player == seats && cards[i].Amount == amount)
            {
                Assert.True(cards[i].Root.Shown, "the card is not on the grid");
                return i;
            }
        }

        throw new InvalidOperationException($"no card for code {code}, {seats} seats, stake {amount}");
    }

    private static Rectangle Bounds(WidgetLayer widgets, Tarvelo.Engine.View view) =>
        widgets.BoundsOf(view) ?? throw new InvalidOperationException(view.Name + " was not placed");

    private static void Save(TarveloGame game, string name)
    {
        Frames.RunFor(game, 0.4);
        Artifacts.Save(game, Frames.Grab(game), name);
    }
}

/// <summary>Screens kept to be looked at: under artifacts/ at the top of the checkout.</summary>
internal static class Artifacts
{
    public static void Save(TarveloGame game, FrameCapture frame, string name)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Tarvelo.slnx")))
        {
            dir = dir.Parent;
        }

        var folder = Path.Combine(dir?.FullName ?? AppContext.BaseDirectory, "artifacts");
        Directory.CreateDirectory(folder);
        game.SaveCapture(frame, Path.Combine(folder, name + ".png"));
    }
}
