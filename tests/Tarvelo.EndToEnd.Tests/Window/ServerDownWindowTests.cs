/*
 * Signs a new player up in the real game, stops the embedded server under them, and checks that
 * the lobby and then the stake selection show the panel with the retry button. The steps build on
 * one another: registration needs a live server, and the panel must be seen hidden before the stop
 * for its later appearance to mean anything. The server stays down to the end, so the retry and
 * the stake selection both meet the same silence.
 */
using System.Globalization;
using Tarvelo.Desktop;
using Tarvelo.Desktop.Screens;
using Tarvelo.Lobby;

namespace Tarvelo.EndToEnd.Tests.Window;

/// <summary>
/// The game server going away under a signed-in player: the lobby and the stake selection say so
/// in words, with a retry button that asks again and keeps saying so while there is no answer.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ServerDownWindowTests(AccountWindow window) : IClassFixture<AccountWindow>
{
    [Fact]
    public void With_the_server_gone_the_lobby_and_the_stake_selection_say_it_cannot_be_reached_and_offer_retry()
    {
        window.Run(game =>
        {
            Frames.RunUntil(game, () => game.Scenes?.Current is "login", "the start-up chain never reached sign-in", 60);
            game.Resize(1280, 720);
            game.Scenes!.LoadScene("signup");
            Frames.RunUntil(game, () => game.TopScreen is SignUpScreen, "registration did not open");
            var s = ((SignUpScreen)game.TopScreen!).SignUp;
            s.name.Text = "Offline player";
            // Next leaves out its upper bound, so this adds eight digits, 10000000 to 99999998, to
            // the "94": ten digits in all, and hardly ever the same number twice.
            s.mobilenumber.Text = "94" + Random.Shared.Next(10_000_000, 99_999_999).ToString(CultureInfo.InvariantCulture);
            s.password.Text = "rummy42";
            s.AgreeBtn.IsOn = true;
            Frames.Step(game);
            Assert.True(s.RegistrationBtn.Click());
            Frames.RunUntil(game, () => game.TopScreen is LobbyScreen && !game.Account!.Api.PageLoader.Shown, "the lobby did not open", 30);
            var lobby = (LobbyScreen)game.TopScreen!;
            Frames.RunFor(game, 1.0);
            Assert.False(lobby.Watch.Panel.Shown, "the lobby says the server is down while it is up");

            // The embedded server stops; the lobby notices at its next check.
            Task.Run(async () => await game.Backend!.DisposeAsync()).Wait(TimeSpan.FromSeconds(20));
            // A stop just after one check goes unnoticed until the next, so the wait covers a
            // whole interval and ten seconds more.
            Frames.RunUntil(game, () => lobby.Watch.Panel.Shown, "the lobby never said the server cannot be reached", ServerWatch.CheckSeconds + 10);
            Frames.RunFor(game, 0.4);
            Assert.Equal(ServerWatch.NoConnection, lobby.Watch.Message.Text);
            var retry = lobby.Widgets.BoundsOf(lobby.Watch.RetryButton) ?? throw new InvalidOperationException("no retry button was placed");
            var frame = Frames.Grab(game);
            // At least 30% of the button's area must be light pixels, which shows that it was
            // painted and not merely given a place.
            Assert.InRange(Region.Share(frame, retry, c => c.R > 200 && c.G > 200 && c.B > 190), 0.3, 1.0);
            Save(game, frame);

            using var pointer = new FakePointer();
            pointer.Press(game, retry);
            // The button taking presses again marks the end of the attempt; only then does a panel
            // still showing prove that a failed retry keeps the message.
            Frames.RunUntil(game, () => lobby.Watch.RetryButton.Interactable, "the retry never came back");
            Assert.True(lobby.Watch.Panel.Shown, "a retry with the server still gone took the message away");
            Assert.Same(lobby, game.TopScreen);

            // The stake selection asks on opening, and says so too.
            lobby.Menu.FreeGame();
            Frames.RunUntil(game, () => game.TopScreen is BetSelectionScreen b && b.Watch.Panel.Shown, "the stake selection never said the server cannot be reached");
            var selection = (BetSelectionScreen)game.TopScreen!;
            Frames.RunFor(game, 0.3);
            Assert.NotNull(selection.Widgets.BoundsOf(selection.Watch.RetryButton));
        });
    }

    private static void Save(TarveloGame game, FrameCapture frame) => Artifacts.Save(game, frame, "server-down");
}
