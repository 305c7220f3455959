using Microsoft.Xna.Framework;
using Tarvelo.Desktop;
using Tarvelo.Desktop.Screens;

namespace Tarvelo.EndToEnd.Tests.Window;

/// <summary>
/// The window at rest, as the showcase leaves it: no frame is drawn while nothing it shows
/// changes, one is for anything the window must show or its widgets must read, and a step
/// allocates nothing whether it draws or not. Counted in frames and bytes; how long a frame
/// takes is the frame bench's business.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FrameCostWindowTests(GameThread window) : IClassFixture<GameThread>
{
    private const int Quiet = 30;

    // Each needs a frame though the screen's own content stays as it was.
    public static TheoryData<string> Wakers => ["a key that shows nothing", "the pointer moving over the felt", "the window resized", "the window exposed"];

    [Theory]
    [MemberData(nameof(Wakers))]
    public void An_idle_window_draws_nothing_until_something_needs_a_frame_then_rests_again(string what)
    {
        window.Run(game =>
        {
            Settle(game);
            Assert.Equal(0, DrawnOver(game, Quiet));

            var before = game.Meter.Drawn;
            Wake(game, what);
            Assert.True(game.Meter.Drawn > before, $"no frame was drawn for {what}");

            Frames.RunFor(game, 0.5);
            Assert.Equal(0, DrawnOver(game, Quiet));
        });
    }

    [Fact]
    public void A_link_lights_up_under_the_pointer_resting_on_it_and_then_the_window_rests()
    {
        window.Run(game =>
        {
            var screen = new LinkSampleScreen(game.Kit!);
            game.Open(screen);
            var client = game.Window.ClientBounds;
            try
            {
                XTest.MoveTo(client.X + 2, client.Y + 2);
                Frames.RunFor(game, 0.5);
                Assert.Equal(0, DrawnOver(game, Quiet));
                var link = screen.Widgets.BoundsOf(screen.Link) ?? throw new InvalidOperationException("no link was placed");
                var unlit = Frames.Grab(game);

                // The toolkit finds the pointer over the link while it draws the frame of the move;
                // the underline is the painter's, in the next frame, which no input asks for.
                XTest.MoveTo(client.X + link.Center.X, client.Y + link.Center.Y);
                for (var i = 0; i < 60 && !screen.Widgets.IsHovered(screen.Link); i++)
                {
                    Frames.Step(game);
                }

                Assert.True(screen.Widgets.IsHovered(screen.Link), "the link never counted as under the pointer");
                var drawn = game.Meter.Drawn;
                Frames.Step(game);
                Assert.Equal(drawn + 1, game.Meter.Drawn);
                Assert.Equal(0, DrawnOver(game, Quiet));

                // Nothing was drawn since that frame, so the window shows what a frame drawn now shows.
                var lit = Frames.Grab(game);
                var underline = new Rectangle(link.X, link.Center.Y, link.Width, link.Bottom - link.Center.Y);
                Assert.True(Region.MeanDifference(unlit, lit, underline) > 3, "the link under the pointer looks as it does without it");
            }
            finally
            {
                XTest.MoveTo(client.X + 2, client.Y + 2);
                game.CloseTop();
                Frames.RunFor(game, 0.1);
            }
        });
    }

    // A change in one part of the window draws that part again over the frame before; what that
    // leaves on the screen must be what drawing the whole frame gives, to the pixel.
    [Theory]
    [InlineData("Connected", 40f)]
    [InlineData("Connecting...", 95f)]
    [InlineData("Ok", 200f)]
    public void A_frame_drawn_in_part_shows_what_the_whole_frame_shows(string word, float turn)
    {
        window.Run(game =>
        {
            var screen = new PatchSampleScreen(game.Kit!);
            game.Open(screen);
            try
            {
                Frames.RunFor(game, 0.3);

                // The first small change after a whole frame draws the window's picture whole; the next draws in part.
                screen.Turn = turn - 10f;
                Frames.Step(game);
                screen.Word = word;
                screen.Turn = turn;
                Frames.Step(game);
                var inPart = Frames.Grab(game);
                game.Meter.DrawEveryStep = true;
                var whole = Frames.Grab(game);
                game.Meter.DrawEveryStep = false;
                Assert.Equal(0.0, Region.MeanDifference(inPart, whole, new Rectangle(0, 0, whole.Width, whole.Height)));
            }
            finally
            {
                game.Meter.DrawEveryStep = false;
                game.CloseTop();
                Frames.RunFor(game, 0.1);
            }
        });
    }

    [Fact]
    public void A_step_of_the_showcase_allocates_nothing_whether_it_draws_or_not()
    {
        window.Run(game =>
        {
            Settle(game);
            Assert.Equal(0, AllocatedOver(game, 60));
            game.Meter.DrawEveryStep = true;
            try
            {
                Frames.RunFor(game, 0.2);
                Assert.Equal(0, AllocatedOver(game, 30));
            }
            finally
            {
                game.Meter.DrawEveryStep = false;
            }
        });
    }

    // The showcase with no box or countdown, the pointer off its buttons.
    private static void Settle(TarveloGame game)
    {
        var client = game.Window.ClientBounds;
        XTest.MoveTo(client.X + 2, client.Y + 2);
        Frames.Calm(game);
        Frames.RunFor(game, 0.5);
    }

    private static void Wake(TarveloGame game, string what)
    {
        var client = game.Window.ClientBounds;
        switch (what)
        {
            case "a key that shows nothing":
                FakeKeyboard.Tap(game, "Shift_L");
                break;
            case "the pointer moving over the felt":
                XTest.MoveTo(client.X + 20, client.Y + (client.Height / 2));
                Frames.RunFor(game, 0.1);
                break;
            case "the window resized":
                game.Resize(client.Width - 80, client.Height - 40);
                Frames.RunFor(game, 0.3);
                break;
            case "the window exposed":
                SdlWindow.Expose(game);
                Frames.Step(game);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(what), what, null);
        }
    }

    /// <summary>Frames drawn over <paramref name="steps"/> steps of the game's own loop (its events, then a frame).</summary>
    internal static long DrawnOver(TarveloGame game, int steps)
    {
        var before = game.Meter.Drawn;
        for (var i = 0; i < steps; i++)
        {
            Frames.Step(game);
        }

        return game.Meter.Drawn - before;
    }

    /// <summary>Bytes the game's thread allocates over <paramref name="steps"/> steps.</summary>
    internal static long AllocatedOver(TarveloGame game, int steps)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < steps; i++)
        {
            game.RunOneFrame();
        }

        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}

/// <summary>
/// The sign-in screen at rest, its number field holding the keyboard: the caret's blinks are
/// drawn, each a frame, and nothing else; a step allocates nothing.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SignInFrameCostWindowTests(AccountWindow window) : IClassFixture<AccountWindow>
{
    [Fact]
    public void The_sign_in_screen_draws_the_blinks_of_its_caret_and_nothing_else_and_allocates_nothing()
    {
        window.Run(game =>
        {
            Frames.RunUntil(game, () => game.TopScreen is LoginScreen login && login.Widgets.IsFocused(login.Login.mobilenumber),
                "sign-in never opened with the number field holding the keyboard", 60);
            var client = game.Window.ClientBounds;
            XTest.MoveTo(client.X + 2, client.Y + 2);
            Frames.RunFor(game, 0.5);

            // 90 steps are 1.5 s: three or four turns of a caret blinking every 0.45 s.
            Assert.InRange(FrameCostWindowTests.DrawnOver(game, 90), 2, 6);

            Frames.RunFor(game, 0.2);
            Assert.Equal(0, FrameCostWindowTests.AllocatedOver(game, 90));
            game.Meter.DrawEveryStep = true;
            try
            {
                Frames.RunFor(game, 0.2);
                Assert.Equal(0, FrameCostWindowTests.AllocatedOver(game, 30));
            }
            finally
            {
                game.Meter.DrawEveryStep = false;
            }
        });
    }
}

/// <summary>
/// The lobby and what opens from it, at rest: nothing is drawn while nothing changes, and a step
/// allocates nothing whether it draws or not. The lobby asks the server for its counts every few
/// seconds and those answers are read on the game's thread, so each figure is the least over a few
/// short stretches: one stretch clear of an answer is enough to show what the frames cost.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LobbyFrameCostWindowTests(AccountWindow window) : IClassFixture<AccountWindow>
{
    public static TheoryData<string> Views => ["lobby", "side menu", "settings", "stake selection"];

    [Theory]
    [MemberData(nameof(Views))]
    public void The_screen_draws_nothing_at_rest_and_a_step_allocates_nothing_drawn_or_not(string view)
    {
        window.Run(game =>
        {
            Open(game, view);
            var client = game.Window.ClientBounds;
            XTest.MoveTo(client.X + 2, client.Y + 2);
            Frames.RunFor(game, 0.8);

            Assert.Equal(0, Least(() => FrameCostWindowTests.DrawnOver(game, 30)));
            Assert.Equal(0, Least(() => FrameCostWindowTests.AllocatedOver(game, 30)));
            game.Meter.DrawEveryStep = true;
            try
            {
                Frames.RunFor(game, 0.2);
                Assert.Equal(0, Least(() => FrameCostWindowTests.AllocatedOver(game, 30)));
            }
            finally
            {
                game.Meter.DrawEveryStep = false;
            }
        });
    }

    private static long Least(Func<long> stretch)
    {
        var least = long.MaxValue;
        for (var i = 0; i < 4 && least > 0; i++)
        {
            least = Math.Min(least, stretch());
        }

        return least;
    }

    // Registers once per window, then opens the lobby afresh and what the row names over it.
    private static void Open(TarveloGame game, string view)
    {
        Frames.RunUntil(game, () => game.Scenes?.Current is "login" or "signup" or "NewLobbyScene" or "betselection", "the start-up chain never reached sign-in or the lobby", 60);
        game.Resize(1280, 720);
        if (!game.Account!.User.IsSignedIn)
        {
            game.Scenes!.LoadScene("signup");
            Frames.RunUntil(game, () => game.TopScreen is SignUpScreen, "registration did not open");
            var s = ((SignUpScreen)game.TopScreen!).SignUp;
            s.name.Text = "Frame player";
            s.mobilenumber.Text = "96" + Random.Shared.Next(10_000_000, 99_999_999).ToString(System.Globalization.CultureInfo.InvariantCulture);
            s.password.Text = "rummy42";
            s.AgreeBtn.IsOn = true;
            Frames.Step(game);
            Assert.True(s.RegistrationBtn.Click());
        }
        else
        {
            game.Scenes!.LoadScene("NewLobbyScene");
        }

        Frames.RunUntil(game, () => game.TopScreen is LobbyScreen l && !game.Account.Api.PageLoader.Shown, "the lobby did not open", 30);
        var lobby = (LobbyScreen)game.TopScreen!;
        Frames.RunFor(game, 0.5);
        switch (view)
        {
            case "side menu":
                lobby.HeaderMenu.Menu();
                lobby.Side.TaskOnClick(0);
                break;
            case "settings":
                lobby.Side.TaskOnClick(5);
                break;
            case "stake selection":
                lobby.Menu.FreeGame();
                Frames.RunUntil(game, () => game.TopScreen is BetSelectionScreen, "the stake selection did not open");
                break;
        }

        Frames.RunFor(game, 0.5);
    }
}
