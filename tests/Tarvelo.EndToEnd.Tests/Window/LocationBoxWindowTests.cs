using Tarvelo.Desktop.Screens;

namespace Tarvelo.EndToEnd.Tests.Window;

/// <summary>
/// A box on the loading screen waits for the player: nothing turns behind it, so the window draws
/// no frames until something changes.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LocationBoxWindowTests(LocationCheckWindow window) : IClassFixture<LocationCheckWindow>
{
    [Fact]
    public void The_location_box_stops_the_spinner_and_the_window_rests_under_it()
    {
        window.Run(game =>
        {
            Frames.RunUntil(game, () => game.TopScreen is LoadingScreen l && l.Loader.WaitsForPlayer, "the location check's box never came up on the loading screen", 60);
            var loading = (LoadingScreen)game.TopScreen!;
            Assert.True(game.Account!.Location.OpenSettingPopUp.Shown || game.Account.Location.OpenPopUpFor.Shown, "the box is not the location check's");
            Frames.RunFor(game, 0.5);

            Assert.False(loading.Loader.Spinner.Root.ShownInHierarchy);
            Assert.Equal(0, FrameCostWindowTests.DrawnOver(game, 30));
        });
    }
}
